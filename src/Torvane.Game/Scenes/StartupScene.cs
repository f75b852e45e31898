using Torvane.Game.Data;
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>Build index 0: first-run data, then the loading screen that starts the services and lets the menu in.</summary>
public static class StartupScene
{
    public static void Build(Engine engine, GameLaunch launch)
    {
        var splash = engine.CreateObject("Splash");
        splash.AddComponent<SplashScript>();
        if (launch.Ride) { RideScene.Route(engine, launch); return; }
        if (launch.ReplayFile is { } replay)
        {
            engine.CreateObject("ReplayStarter").AddComponent<ReplayStarter>().file = replay;
            return;
        }
        if (launch.Lobby)
        {
            engine.CreateObject("LobbyStarter").AddComponent<LobbyStarter>();
            return;
        }
        if (launch.Controls) { ControlsScreen.Build(engine); return; }
        if (launch.Level is { } level)
        {
            // Shown while the level is built.
            Ui.Cover(Ui.Canvas(engine, "LoadingCanvas"), "Backdrop", LoadingBackdrop);
            var direct = engine.CreateObject("LevelStarter").AddComponent<LevelStarter>();
            direct.level = level;
            direct.mode = launch.Mode;
            direct.bike = launch.Bike;
            direct.startServices = launch.Services;
            return;
        }
        GameAdCreatives.Install(engine);
        Services.Notifications.NotificationManager.Start(engine);
        BuildLoadingScreen(engine);
        PanelLoadAds.Build(engine);
    }

    /// <summary>The colour behind the loading screens.</summary>
    public static readonly Color LoadingBackdrop = new(0.05f, 0.07f, 0.12f, 1f);

    /// <summary>The loading screen: title, time bar and percentage over a dark backdrop.</summary>
    public static LoadingScreen BuildLoadingScreen(Engine engine)
    {
        var t = Menu.Translations.Of(engine);
        var canvas = Ui.Canvas(engine, "LoadingCanvas");
        Ui.Cover(canvas, "Backdrop", LoadingBackdrop);
        Ui.Text(canvas, "Title", "TORVANE", 96f, bold: true).At(Anchors.Center, 0f, 110f, 900f, 140f);
        Ui.Text(canvas, "Tagline", t.Get("Motorbike stunts above the clouds"), 30f, color: UiTheme.MutedText).At(Anchors.Center, 0f, 30f, 900f, 50f);
        var bar = Ui.Slider(canvas, "ProgressBar").At(Anchors.Center, 0f, -90f, 720f, 36f);
        var text = Ui.Text(canvas, "ProgressText", "0%", 30f, bold: true).At(Anchors.Center, 0f, -150f, 300f, 50f);
        Ui.Text(canvas, "Loading", t.Get("Loading..."), 24f, color: UiTheme.MutedText).At(Anchors.Center, 0f, -40f, 400f, 40f);
        var holder = engine.CreateObject("LoadingScreen", active: false);
        var screen = holder.AddComponent<LoadingScreen>();
        screen.progressBar = bar;
        screen.progressText = text;
        holder.SetActive(true);
        return screen;
    }
}

/// <summary>
/// Starts a level straight from the start-up scene (<c>--level</c>): writes the level, mode and bike
/// as the menu does before it loads the level scene, then loads it.
/// </summary>
public sealed class LevelStarter : GameBehaviour
{
    public int level = 1;
    public int mode;
    public int bike = 1;

    /// <summary>Start the services first, as the loading screen does on the way to the menu.</summary>
    public bool startServices;

    protected override void OnStart()
    {
        if (startServices)
        {
            GameAdCreatives.Install(Engine);
            SDKManager.Instance(Engine)?.Init();
            AdManager.Instance(Engine);
        }
        Store.WriteInt(ProgressKeys.LevelLoad, level);
        Store.WriteInt(ProgressKeys.ModeDB, mode);
        Store.WriteInt(ProgressKeys.BikeSelDB, bike);
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 0);
        // The first frame has been shown: the texts the HUD shows first and the level are made ready on worker
        // threads while the rest of this frame runs.
        Menu.Translations.Prepare(Engine);
        if (level is >= 1 and <= ProgressKeys.LevelCount) GameplayScene.PrepareLevel(Engine, GameScenes.MapAsset(level), bike);
        Engine.Scenes.Load(GameScenes.GameplayIndex);
    }
}

/// <summary>Opens the level scene on a recorded run (<c>--replay</c>); leaving the replay quits, and so does a file that cannot be played.</summary>
public sealed class ReplayStarter : GameBehaviour
{
    public string? file;

    protected override void OnStart()
    {
        if (file == null) return;
        var replay = Level.Records.Replay.Load(file, out var message);
        if (replay == null)
        {
            Log.Error(message!);
            Engine.App.Quit(2);
            return;
        }
        Level.Records.ReplayLaunch.Play(Engine, replay, quitOnExit: true);
    }
}

/// <summary>Opens the multiplayer lobby straight from the start-up scene (<c>--lobby</c>).</summary>
public sealed class LobbyStarter : GameBehaviour
{
    protected override void OnStart() => Engine.Scenes.Load(GameScenes.LobbyIndex);
}
