using Torvane.Game;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Device;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using System.Runtime.InteropServices;
using Torvane.Platform.Scripting;
using Torvane.Platform.Storage;
using Torvane.Platform.Ui;

namespace Torvane;

public static class Program
{
    public const int UsageExitCode = 2;

    /// <summary>Exit code of a start refused because another copy of the game holds the data folder.</summary>
    public const int AlreadyRunningExitCode = 1;

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"torvane: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return UsageExitCode;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Bench != null) return Bench.BenchCommand.Run(cl);
        if (cl.Medals) return MedalsCommand.Run(cl.Check);
        return Play(cl);
    }

    /// <summary>Plays the game as the command line asks; returns the exit code.</summary>
    public static int Play(CommandLine cl)
    {
        string dataDir = Path.GetFullPath(cl.DataDir ?? CommandLine.DefaultDataDir());
        var log = new Log { MinimumLevel = cl.LogLevel };
        InputScript? script = null;
        if (cl.Script != null)
        {
            string? text = InputScript.ReadFile(cl.Script, out var readError);
            if (text == null)
            {
                Console.Error.WriteLine($"torvane: the script {cl.Script} cannot be read: {readError}");
                return UsageExitCode;
            }
            script = InputScript.Parse(text, out var scriptError, ScriptCommands.Extra);
            if (script == null)
            {
                Console.Error.WriteLine($"torvane: the script {cl.Script} is malformed: {scriptError}");
                return UsageExitCode;
            }
        }
        Torvane.Game.Level.Records.Replay? replay = null;
        if (cl.Replay != null)
        {
            replay = Torvane.Game.Level.Records.Replay.Load(cl.Replay, out var replayProblem);
            if (replay == null)
            {
                Console.Error.WriteLine($"torvane: {replayProblem}");
                return UsageExitCode;
            }
        }
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"torvane: the data folder {dataDir} cannot be created: {e.Message}");
            return UsageExitCode;
        }
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out bool busy, out var lockError);
        string? readOnlyReason = null;
        if (folderLock == null)
        {
            if (busy && !cl.NoSave)
            {
                Console.Error.WriteLine($"torvane: the game is already running with the data folder {dataDir}.");
                Console.Error.WriteLine("torvane: close the other copy, or start this one with --no-save to play without saving.");
                return AlreadyRunningExitCode;
            }
            readOnlyReason = busy
                ? "another copy of the game is using this data folder"
                : "the data folder cannot be locked";
            if (!busy) Console.Error.WriteLine($"torvane: the data folder {dataDir} cannot be locked ({lockError}); nothing is saved in this run.");
        }
        log.OpenFile(Path.Combine(dataDir, "torvane.log"));
        var services = Platform.Services.ServiceSettings.Load(dataDir, log);
        if (cl.AdFill is { } fill) services.AdFill = fill;
        if (cl.ConsentRegion != null) services.ConsentRegion = cl.ConsentRegion;
        if (cl.RemoteConfigUrl != null) services.RemoteConfigUrl = cl.RemoteConfigUrl;

        var options = new EngineOptions
        {
            BuildScenesWithoutCollections = true,
            DataDirectory = dataDir,
            PreferencesReadOnlyReason = readOnlyReason,
            Log = log,
            InputSource = script,
            Platform = cl.Platform,
            Offline = cl.Offline,
            Seed = cl.Seed,
            Headless = cl.Headless,
            Rooms = new Platform.Services.Rooms.RoomServiceSettings { FirstPort = cl.RoomPort, LanPermitted = cl.Lan },
            Services = services,
            UrlOpener = new SafeUrlOpener(log, launch: !cl.Headless),
        };
        int code;
        using (var engine = new Engine(options))
        {
            // From the first moment: a Ctrl+C while the game is still starting closes it as the close button does.
            using var signals = QuitOnSignals(engine);
            UiSystem.Of(engine); // registers the UI script commands before the first script line runs
            DesktopHost? host = null;
            if (!cl.Headless)
            {
                host = DesktopHost.TryOpen(engine, null, out var windowError);
                if (host == null)
                {
                    Console.Error.WriteLine($"torvane: {windowError}.");
                    Console.Error.WriteLine("torvane: run with --headless, or under a virtual display: xvfb-run -a ./run ...");
                    return 1;
                }
            }
            using (host)
            {
                RegisterScreenshotCommand(script, host);
                RegisterShowAdCommand(script);
                HoldAfterStoreAnswerWhenAsked(engine);
                var launch = new GameLaunch
                {
                    Level = cl.Level,
                    Lobby = cl.Lobby,
                    Services = cl.Services,
                    Mode = cl.Mode,
                    Bike = cl.Bike,
                    Ride = cl.Ride,
                    RideSpawn = cl.Spawn,
                    Autopilot = cl.Autopilot,
                    Pilot = cl.Pilot,
                    ReplayFile = cl.Replay,
                    Controls = cl.Controls,
                };
                GameSetup.Install(engine, launch);
                SavingNotice.ShowIfNeeded(engine);
                if (host != null)
                {
                    // A window's frames last as long as the display and the machine make them.
                    if (script != null || cl.Autopilot) engine.Repeatability.Break("frame times follow the window's clock");
                    code = host.Run(cl.Seconds, cl.Screenshot);
                }
                else
                {
                    code = HeadlessHost.Run(engine, cl.Seconds, realTime: cl.RealTime);
                    if (cl.Screenshot != null) engine.Log.Info($"Screenshot {cl.Screenshot} skipped: a headless run draws no pixels.");
                }
            }
            foreach (var line in GameReports.ExitLines(engine)) Console.WriteLine(line);
            engine.Log.Info($"Peak resident memory {ProcessMemory.PeakResidentBytes() / (1024 * 1024)} MB.");
        }
        return code;
    }

    /// <summary>
    /// The script's "show-ad TYPE" (Banner, MREC, Interstitial, InterstitialOpen, Rewarded, AppOpen):
    /// asks the ad manager for an ad as the game's screens do (the manager decides as always); and
    /// "privacy-options", which opens the consent service's privacy-options form.
    /// </summary>
    private static void RegisterShowAdCommand(InputScript? script)
    {
        if (script == null) return;
        script.Register("show-ad", (e, c) =>
        {
            if (!Enum.TryParse<Game.Services.Ads.AdUnitConfig.AdType>(c.Rest, ignoreCase: false, out var type) || !Enum.IsDefined(type))
            {
                return ScriptOutcome.Fail("show-ad takes Banner, MREC, Interstitial, InterstitialOpen, Rewarded or AppOpen");
            }
            var ads = Game.Services.Ads.AdManager.Instance(e);
            if (type == Game.Services.Ads.AdUnitConfig.AdType.Rewarded) ads?.ShowReward(() => e.Log.Info("The script's rewarded video granted its reward."));
            else ads?.ShowAd(type);
            return ScriptOutcome.Done;
        });
        script.Register("privacy-options", (e, c) =>
        {
            Game.Services.Ads.GoogleMobileAdsConsentController.Instance(e)?.ShowPrivacyOptionsForm(null);
            return ScriptOutcome.Done;
        });
    }

    /// <summary>The environment variable that makes the game hold after the store's answer (tests only).</summary>
    public const string HoldAfterStoreAnswerVariable = "TORVANE_HOLD_AFTER_STORE_ANSWER";

    /// <summary>
    /// With <see cref="HoldAfterStoreAnswerVariable"/> set to 1, the game stops at the moment the store
    /// has recorded its answer to a purchase and the reward is not yet written: it says so on standard
    /// output and waits there, so a test can kill it (SIGKILL) at exactly that point. Should nobody kill
    /// it within a minute, it kills itself, so nothing after that point is ever saved.
    /// </summary>
    private static void HoldAfterStoreAnswerWhenAsked(Engine engine)
    {
        if (Environment.GetEnvironmentVariable(HoldAfterStoreAnswerVariable) != "1") return;
        if (Platform.Services.ServiceHub.Of(engine).Store is not Platform.Services.Store.LocalStoreService store) return;
        store.AnswerRecorded = () =>
        {
            Console.Out.WriteLine("torvane: the store's answer is recorded; holding before the reward until killed.");
            Console.Out.Flush();
            Thread.Sleep(TimeSpan.FromSeconds(60));
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        };
    }

    /// <summary>
    /// SIGINT (Ctrl+C) and SIGTERM end the run as the window's close button does: the engine quits at
    /// its next frame and the orderly shutdown saves pending writes. A second signal, when the first one
    /// has not ended the run, ends the process at once.
    /// </summary>
    private static IDisposable QuitOnSignals(Engine engine)
    {
        int received = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return; // not cancelled: the process ends now
            context.Cancel = true;
            engine.App.PostQuit($"{context.Signal} received: closing.");
        }
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM; Ctrl+C is still caught.
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }

    /// <summary>
    /// The script's "screenshot FILE": in a window the frame being drawn is saved once it is complete;
    /// headless there are no pixels, so it is logged as skipped and the script goes on.
    /// </summary>
    private static void RegisterScreenshotCommand(InputScript? script, DesktopHost? host)
    {
        if (script == null) return;
        script.Register("screenshot", (e, c) =>
        {
            if (c.Rest.Length == 0) return ScriptOutcome.Fail("screenshot takes a file name");
            if (host == null)
            {
                e.Log.Info($"Screenshot {c.Rest} skipped: a headless run draws no pixels.");
                return ScriptOutcome.Done;
            }
            host.RequestScreenshot(c.Rest, null);
            return ScriptOutcome.Done;
        });
    }
}
