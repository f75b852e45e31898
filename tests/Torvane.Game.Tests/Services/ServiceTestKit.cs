using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;
using Torvane.Platform.Services.Analytics;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Tests.Services;

/// <summary>Engines with the game's services on their local stand-ins, in a fresh data folder.</summary>
internal static class ServiceTestKit
{
    public static string DataDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "torvane-svc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>An engine whose services behave as <paramref name="settings"/> say (no consent needed, 1 s loads by default).</summary>
    public static Engine Engine(ServiceSettings? settings = null, string? dataDir = null, bool offline = false, Action<string>? remote = null,
        Platform.Input.IInputSource? input = null)
    {
        dataDir ??= DataDir();
        remote?.Invoke(Path.Combine(dataDir, "remote-config.json"));
        return new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            PersistPreferences = false,
            DataDirectory = dataDir,
            Offline = offline,
            InputSource = input,
            Services = settings ?? Settings(),
        });
    }

    public static ServiceSettings Settings(AdFillMode fill = AdFillMode.Fill, string region = "other") =>
        new() { AdFill = fill, ConsentRegion = region, AdLoadSeconds = 1f, RewardedSeconds = 6f };

    /// <summary>Writes the remote configuration the local server answers with.</summary>
    public static Action<string> Remote(string json) => path => File.WriteAllText(path, json);

    /// <summary>Starts the services as the loading screen does, with <paramref name="units"/> as the ad configuration.</summary>
    public static AdManager Boot(Engine engine, params AdUnitConfig[] units)
    {
        var ads = AdManager.Instance(engine)!;
        if (units.Length > 0) ads.adConfigList = new AdConfigList { adUnits = units.ToList() };
        SDKManager.Instance(engine)!.Init();
        return ads;
    }

    public static AdUnitConfig Unit(string name, AdType type, int priority = 0, bool autoLoad = true, string? id = null) =>
        new() { adName = name, adType = type, priority = priority, autoLoad = autoLoad, adUnitId = id ?? "test/" + name };

    /// <summary>Runs frames until <paramref name="done"/> holds (true) or <paramref name="seconds"/> of game time pass (false).</summary>
    public static bool RunUntil(this Engine engine, Func<bool> done, double seconds = 30)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            engine.Frame(1f / 60f);
            if (i % 30 == 0) Thread.Sleep(1); // lets worker-thread answers (an HTTP fetch) arrive
        }
        return done();
    }

    /// <summary>Runs frames, a few milliseconds of real time apart, until <paramref name="done"/> holds or <paramref name="wallSeconds"/> of real time pass.</summary>
    public static bool RunUntilReal(this Engine engine, Func<bool> done, double wallSeconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (done()) return true;
            engine.Frame(1f / 60f);
            Thread.Sleep(4);
        }
        return done();
    }

    public static LocalAdNetwork Network(this Engine engine) => (LocalAdNetwork)ServiceHub.Of(engine).AdNetwork;

    public static string[] Sent(this Engine engine) =>
        ((LocalAnalyticsService)ServiceHub.Of(engine).Analytics).Sent.Select(e => e.Name).ToArray();

    public static string[] InfoLines(this Engine engine) =>
        engine.Log.Entries.Where(e => e.Level == LogLevel.Info && !e.Text.StartsWith("[Singleton]", StringComparison.Ordinal)).Select(e => e.Text).ToArray();

    public static bool Logged(this Engine engine, string text) => engine.Log.Entries.Any(e => e.Text == text);

    public static int Count(this Engine engine, string text) => engine.Log.Entries.Count(e => e.Text == text);

    /// <summary>Game time of every log entry equal to <paramref name="text"/>, seen through a listener added before the run.</summary>
    public static List<double> Times(this Engine engine, string text)
    {
        var times = new List<double>();
        engine.Log.Written += e => { if (e.Text == text) times.Add(engine.Time.SinceStart); };
        return times;
    }
}
