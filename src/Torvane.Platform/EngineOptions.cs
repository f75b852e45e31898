using Torvane.Platform.Device;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Analytics;

namespace Torvane.Platform;

/// <summary>How an engine is set up: where its data lives, which backends it talks to.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the preference store, analytics file and log. Default: a fresh temporary folder.</summary>
    public string DataDirectory { get; init; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "torvane-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Whether scenes are built without garbage collections (the collector collects at the scene change and
    /// gives room for the whole build). The collector's mode is the process's, so this is for a process that runs
    /// one engine at a time (the game, a benchmark), not for one that runs many side by side (tests). Default false.
    /// </summary>
    public bool BuildScenesWithoutCollections { get; init; }

    /// <summary>Folder of the data assets; null finds the game's assets folder.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>Whether preferences and analytics reach the disk. Tests may turn it off.</summary>
    public bool PersistPreferences { get; init; } = true;

    /// <summary>
    /// When set, the preferences are read but never saved, and this says why to the player (another
    /// copy of the game holds the data folder). Default: null, the store saves.
    /// </summary>
    public string? PreferencesReadOnlyReason { get; init; }

    /// <summary>The log to write to; <c>null</c> makes a new one (console on, no file).</summary>
    public Log? Log { get; init; }

    /// <summary>The first input source (window devices, a script); <c>null</c> reads no devices.</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>The platform whose code paths the game takes; desktop by default.</summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>System memory in megabytes reported to the game; null reads the machine's.</summary>
    public int? SystemMemoryMb { get; init; }

    /// <summary>No internet connection is reported.</summary>
    public bool Offline { get; init; }

    /// <summary>Seed of the engine's random numbers.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>What opens outside addresses; <c>null</c> uses a <see cref="SafeUrlOpener"/> that only
    /// logs.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Where custom analytics events go; <c>null</c> writes them to <c>analytics.jsonl</c> in
    /// <see cref="DataDirectory"/> (nowhere when <see cref="PersistPreferences"/> is off).</summary>
    public ICustomEventAnalytics? Analytics { get; init; }

    /// <summary>How the local outside services behave; null reads <c>services.json</c> of <see cref="DataDirectory"/>.</summary>
    public ServiceSettings? Services { get; init; }

    /// <summary>True for runs without a window (null renderer, audio and input devices).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// The D-Bus address of the session bus whose notification service shows local notifications
    /// ("unix:path=..."). Default null: $DBUS_SESSION_BUS_ADDRESS in windowed runs, none in headless
    /// runs (there notifications are logged and shown in the game).
    /// </summary>
    public string? NotificationBusAddress { get; init; }

    /// <summary>Where the room service looks for and hosts race rooms (default: the loopback range from port 47810, no broadcast).</summary>
    public Services.Rooms.RoomServiceSettings Rooms { get; init; } = new();

    /// <summary>Called with every exception a component threw (after it was logged); tests may rethrow.</summary>
    public Action<Exception>? OnComponentFailure { get; init; }
}
