using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Menu;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Device;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Menu;

/// <summary>The menu scene for the menu tests: the real scene builder, headless, started by one frame.</summary>
internal static class MenuTestKit
{
    public static Engine NewEngine(IInputSource? input = null, bool persist = false, string? dataDir = null,
        PlatformKind platform = PlatformKind.Desktop, bool offline = false) =>
        new(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            InputSource = input,
            PersistPreferences = persist,
            Platform = platform,
            Offline = offline,
            DataDirectory = dataDir ?? Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });

    /// <summary>Loads "MenuBike" in a new engine (after <paramref name="before"/> has written the store) and runs its start.</summary>
    public static (Engine Engine, MenuScript Menu) Load(Action<ProgressStore>? before = null, IInputSource? input = null,
        PlatformKind platform = PlatformKind.Desktop, bool offline = false, bool persist = false)
    {
        var engine = NewEngine(input, persist, platform: platform, offline: offline);
        GameSetup.Register(engine, new GameLaunch());
        before?.Invoke(ProgressStore.Of(engine));
        return (engine, Open(engine));
    }

    /// <summary>Loads the menu scene in <paramref name="engine"/> and runs its first frame.</summary>
    public static MenuScript Open(Engine engine)
    {
        engine.Scenes.LoadNow(GameScenes.MenuIndex);
        engine.Frames(1);
        return engine.FindComponent<MenuScript>()!;
    }

    public static ProgressStore Store(this Engine engine) => ProgressStore.Of(engine);

    public static bool Shown(this Platform.Scene.SceneObject? o) => o is { ActiveInHierarchy: true };
}
