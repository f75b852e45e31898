using Torvane.Game.Data;
using Torvane.Platform;

namespace Torvane.Game.Scenes;

/// <summary>Build index 0: first-run data, then on to the menu.</summary>
public static class StartupScene
{
    public static void Build(Engine engine, GameLaunch launch)
    {
        var splash = engine.CreateObject("Splash");
        splash.AddComponent<SplashScript>();
        if (launch.Ride) { RideScene.Route(engine, launch); return; }
        if (launch.Lobby)
        {
            engine.CreateObject("LobbyStarter").AddComponent<LobbyStarter>();
            return;
        }
        if (launch.Controls) { ControlsScreen.Build(engine); return; }
        if (launch.Level is { } level)
        {
            var direct = engine.CreateObject("LevelStarter").AddComponent<LevelStarter>();
            direct.level = level;
            direct.mode = launch.Mode;
            direct.bike = launch.Bike;
            return;
        }
        var loader = engine.CreateObject("StartupLoader");
        loader.AddComponent<StartupLoader>();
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

    protected override void OnStart()
    {
        Store.WriteInt(ProgressKeys.LevelLoad, level);
        Store.WriteInt(ProgressKeys.ModeDB, mode);
        Store.WriteInt(ProgressKeys.BikeSelDB, bike);
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 0);
        Engine.Scenes.Load(GameScenes.GameplayIndex);
    }
}

/// <summary>Opens the menu in the background once the start-up scene has shown for a moment.</summary>
public sealed class StartupLoader : GameBehaviour
{
    /// <summary>How long the start-up scene shows before the menu is let in, in seconds.</summary>
    public float holdSeconds = 1f;

    private Platform.Scenes.SceneLoadOperation? _load;

    protected override void OnStart()
    {
        _load = Engine.Scenes.LoadInBackground(GameScenes.MenuName);
        _load.AllowActivation = false;
    }

    protected override void OnFrame()
    {
        if (_load != null && Time.SinceSceneLoad >= holdSeconds) _load.AllowActivation = true;
    }
}

/// <summary>Opens the multiplayer lobby straight from the start-up scene (<c>--lobby</c>).</summary>
public sealed class LobbyStarter : GameBehaviour
{
    protected override void OnStart() => Engine.Scenes.Load(GameScenes.LobbyIndex);
}
