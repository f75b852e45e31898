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
        var loader = engine.CreateObject("StartupLoader");
        loader.AddComponent<StartupLoader>();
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
