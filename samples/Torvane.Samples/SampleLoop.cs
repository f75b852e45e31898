using System.Diagnostics;
using Raylib_cs;
using Torvane.Platform;
using Torvane.Platform.Desktop;

namespace Torvane.Samples;

/// <summary>
/// How a sample is asked to run: <c>--headless</c> runs without a window, <c>--frames N</c> stops
/// after N frames (headless runs default to the sample's own length), <c>--screenshot FILE</c> saves
/// the window's last frame as a PNG.
/// </summary>
public sealed record SampleArgs(bool Headless, int? Frames, string? Screenshot = null)
{
    /// <summary>Reads the options; null with <paramref name="error"/> for anything else.</summary>
    public static SampleArgs? Parse(IReadOnlyList<string> args, out string? error)
    {
        bool headless = false;
        int? frames = null;
        string? screenshot = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], out int n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                default:
                    error = $"unknown option '{args[i]}' (the options are --headless, --frames N and --screenshot FILE)";
                    return null;
            }
        }
        return new SampleArgs(headless, frames, screenshot);
    }
}

/// <summary>
/// The loop every sample runs: <see cref="Update"/> steps the engine one frame, <see cref="Draw"/>
/// shows it in the window (nothing headless). Headless frames are 1/60 s; windowed frames take the
/// real time passed. The loop ends when the frames are done, the sample quits or the window closes.
/// </summary>
public sealed class SampleLoop : IDisposable
{
    private readonly Engine _engine;
    private readonly DesktopHost? _window;
    private readonly int? _frames;
    private readonly int _length;
    private readonly string? _screenshot;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    /// <summary>Opens a window titled <paramref name="title"/> unless the run is headless; without a display it runs headless.</summary>
    public SampleLoop(Engine engine, SampleArgs args, string title, int headlessFrames)
    {
        _engine = engine;
        _length = headlessFrames;
        _screenshot = args.Screenshot;
        _frames = args.Frames ?? (args.Headless ? headlessFrames : null);
        if (!args.Headless)
        {
            _window = DesktopHost.TryOpen(engine, new DesktopOptions { Title = "Torvane sample: " + title }, out string? error);
            if (_window == null)
            {
                Console.Error.WriteLine($"No window ({error}); running headless.");
                _frames ??= headlessFrames;
            }
        }
    }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>
    /// True once the sample has run its whole length (the headless frame count), so its checks of
    /// the outcome apply; a window closed early, or a short <c>--frames</c>, skips them.
    /// </summary>
    public bool Finished => Frame >= _length;

    /// <summary>True while there are frames to run.</summary>
    public bool Running =>
        !_engine.App.QuitRequested && (_frames == null || Frame < _frames) && !(_window != null && Raylib.WindowShouldClose());

    /// <summary>Runs one engine frame: input, physics steps, components, delayed calls, sequences, tweens.</summary>
    public void Update()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _window == null ? 1f / 60f : (float)Math.Clamp(now - _last, 0.0, 0.25);
        _last = now;
        _engine.Frame(dt);
        Frame++;
    }

    /// <summary>Draws the scene and the UI and plays the sound of this frame (nothing headless).</summary>
    public void Draw() => _window?.DrawFrame();

    /// <summary>Saves the screenshot that was asked for, then closes the window.</summary>
    public void Dispose()
    {
        if (_window == null) return;
        if (_screenshot != null)
        {
            _window.RequestScreenshot(_screenshot, failure => Console.Error.WriteLine(failure == null
                ? $"Saved {_screenshot}." : $"The screenshot could not be saved: {failure}"));
            _window.DrawFrame();
        }
        _window.Dispose();
    }
}
