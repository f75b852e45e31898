using Torvane.Game.Data;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level;
using Torvane.Game.Level.Hud;
using Torvane.Game.Level.Parachute;
using Torvane.Platform;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Scenes;

/// <summary>
/// Build index 2, "gameplay": the HUD and panels, the level controller (which places the course of
/// "LevelLoad" and the bike of "BikeSelDB" when it is created) and the bike camera.
/// </summary>
public static class GameplayScene
{
    /// <summary>Options of the scene builder that the game itself never sets.</summary>
    internal sealed class Options
    {
        /// <summary>A map asset placed instead of "MapLevel" + N (the test courses).</summary>
        public string? MapAsset;
    }

    /// <summary>Places <paramref name="mapAsset"/> as the course of every level built by this engine (tests).</summary>
    internal static void UseMap(Engine engine, string? mapAsset) => engine.Statics<Options>().MapAsset = mapAsset;

    public static void Build(Engine engine)
    {
        var options = engine.Statics<Options>();
        // The course is read and parsed, and the bike's sounds made, on worker threads while the HUD is built.
        var store = ProgressStore.Of(engine);
        int levelNumber = store.ReadInt(ProgressKeys.LevelLoad);
        if (options.MapAsset != null || levelNumber is >= 1 and <= ProgressKeys.LevelCount)
            PrepareLevel(engine, options.MapAsset ?? GameScenes.MapAsset(levelNumber), store.ReadInt(ProgressKeys.BikeSelDB));
        var level = engine.CreateObject("Level", active: false);
        var controller = level.AddComponent<BikeUIController>();
        controller.MapAssetOverride = options.MapAsset;
        var (replayToShow, quitAfterReplay) = Level.Records.ReplayLaunch.Of(engine).Take();
        controller.ReplayToShow = replayToShow;
        level.AddComponent<Level.Records.ReplayRecorder>();
        var ghost = level.AddComponent<Level.Records.GhostRider>();
        // The scene's own Time-trial time, kept by level 1 (the other levels have fixed limits).
        controller.timer = LevelCatalog.FirstLevelTrialSeconds;
        for (int b = 1; b <= ProgressKeys.BikeCount; b++) SetTemplate(controller, b, BikeTemplate(b));

        var times = Platform.Hosting.BuildTimes.Of(engine);
        bool touch = engine.Device.IsMobile;
        SceneObject canvas;
        using (times.Measure("hud"))
        {
            LevelHud.Build(engine, controller, touch);
            canvas = engine.Find("BikeCanvas")!;
            ghost.GapText = Level.Records.RecordsHud.BuildGap(canvas);
        }
        using (times.Measure("parachute"))
        {
            var rig = ParachuteRig.Build(engine, canvas);
            controller.ParachutePlayer = rig.Player;
            controller.ParachuteCamera = rig.Camera;
            controller.ParachuteControls = rig.Controls;
            controller.ParachutControllerScript = rig.Controller;
            if (!touch) LevelHud.AddParachuteKeyHint(rig.Controls, rig.Controller);
        }
        // Activating the level controller places the course and the bike.
        using (times.Measure("level")) level.SetActive(true);
        if (controller.ReplayToShow is { } replay && controller.BuildProblem == null)
        {
            BuildReplay(engine, level, replay, quitAfterReplay);
            return;
        }
        Level.Autopilot.LevelAutopilot.EnableIfLaunched(engine, controller);

        if (controller.InsBike == null)
        {
            // No bike to chase (a level that could not be built): a still view behind the message.
            var still = engine.CreateObject(BikeCameraRig.ObjectName);
            still.AddComponent<Camera>().FieldOfView = 65f;
            if (controller.Spwanpoints.Length > 0 && controller.Spwanpoints[0] is { } start)
            {
                still.Transform.Position = start.Position - start.Forward * 6f + Vector3.UnitY * 2.4f;
                still.Transform.LookAt(start.Position + start.Forward * 4f);
            }
            controller.BikeCamera = still;
            return;
        }
        using var measured = times.Measure("camera");
        var chase = BikeCameraRig.Build(engine, controller.InsBike.Transform);
        controller.BikeCamera = chase.Object;
        if (controller.BikeControls != null) BikeCameraRig.SwitchButton(controller.BikeControls, chase);
    }

    /// <summary>
    /// Starts on worker threads what building a level waits for and needs nothing of the scene: the map read and
    /// parsed, the component types found, the bike's sounds made. Started again (by the scene) it does nothing.
    /// </summary>
    /// <param name="engine">The engine the level will be built in.</param>
    /// <param name="mapAsset">The course's map asset ("MapLevel3").</param>
    /// <param name="bike">The garage bike (1..11; other numbers make no sounds ahead).</param>
    public static void PrepareLevel(Engine engine, string mapAsset, int bike)
    {
        LevelMapLoader.Prepare(engine, mapAsset);
        ComponentRegistry.Prepare();
        if (bike is >= 1 and <= ProgressKeys.BikeCount) Bike.Designs.BikeBuilder.PrepareSounds(engine, bike);
    }

    /// <summary>The replay's puppets, its playback with the chase camera on the puppet bike, and its HUD.</summary>
    private static void BuildReplay(Engine engine, SceneObject level, Level.Records.Replay replay, bool quitOnExit)
    {
        var puppets = Level.Records.ReplayPuppets.Build(engine, replay.Info.bike, ghost: false);
        var playback = level.AddComponent<Level.Records.ReplayPlayback>();
        playback.Replay = replay;
        playback.Rig = puppets;
        playback.QuitOnExit = quitOnExit;
        var (a, b, t) = replay.At(0);
        puppets.Apply(replay.Frame(a), replay.Frame(b), t);
        var bike = puppets.Bike!;
        var chase = BikeCameraRig.Build(engine, bike.Transform);
        chase.cameraSwitchView = Level.Records.ReplayPlayback.Viewpoints(bike);
        playback.Camera = chase;
        Level.Records.RecordsHud.BuildReplayBar(engine, playback, replay, chase.CameraSwitch);
        engine.Log.Info($"Replay of level {replay.Info.level} ({(replay.Info.mode == 1 ? "time" : "free")}, bike {replay.Info.bike}): {replay.Frames} frames, {replay.Duration:0.0} s");
    }

    /// <summary>The template of bike <paramref name="number"/> (1..11), with its rider seated.</summary>
    public static SceneTemplate BikeTemplate(int number) => Bike.Designs.BikeTemplates.Get(number);

    private static void SetTemplate(BikeUIController c, int b, SceneTemplate t)
    {
        switch (b)
        {
            case 1: c.Bike1 = t; break;
            case 2: c.Bike2 = t; break;
            case 3: c.Bike3 = t; break;
            case 4: c.Bike4 = t; break;
            case 5: c.Bike5 = t; break;
            case 6: c.Bike6 = t; break;
            case 7: c.Bike7 = t; break;
            case 8: c.Bike8 = t; break;
            case 9: c.Bike9 = t; break;
            case 10: c.Bike10 = t; break;
            case 11: c.Bike11 = t; break;
        }
    }
}
