using System.Diagnostics;
using Raylib_cs;
using Torvane.Platform.Desktop.Rendering;
using Torvane.Platform.Input;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop;

/// <summary>A drawn frame: RGBA bytes, rows from the top.</summary>
/// <param name="width">Width in pixels.</param>
/// <param name="height">Height in pixels.</param>
/// <param name="rgba">Four bytes a pixel (red, green, blue, alpha), rows from the top.</param>
public sealed class FrameImage(int width, int height, byte[] rgba)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    /// <summary>Four bytes a pixel (red, green, blue, alpha), rows from the top.</summary>
    public byte[] Rgba { get; } = rgba;

    /// <summary>The colour at column <paramref name="x"/>, row <paramref name="y"/> (from the top), channels 0..1.</summary>
    public Torvane.Platform.Mathematics.Color At(int x, int y)
    {
        int o = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Torvane.Platform.Mathematics.Color.FromBytes(Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]);
    }
}

/// <summary>How the window opens.</summary>
public sealed class DesktopOptions
{
    /// <summary>Width of the window's drawing area in pixels (at least 64). Default 1280.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Height of the window's drawing area in pixels (at least 64). Default 720.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The window's title. Default "Torvane".</summary>
    public string Title { get; init; } = "Torvane";

    /// <summary>The player may resize the window (down to 320 x 180). Default true.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Keep the window hidden (tests and benchmarks still draw into it).</summary>
    public bool Hidden { get; init; }
}

/// <summary>
/// Runs an engine in a native window: each frame it reads the devices, runs the engine's frame on the
/// real time that passed, then draws the layers in order (the 3D scene first, then the UI and anything
/// else added to <see cref="Layers"/>). It applies the game's <see cref="RenderSettings"/> (frame rate,
/// vertical sync), toggles fullscreen on F11, reports focus loss and regain as app pause and resume, and
/// turns a click on the window's close button into a quit request. One window per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Engine _engine;
    private readonly HashSet<IDesktopLayer> _opened = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IDesktopLayer> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<(string Path, Action<string?>? Done)> _shots = new();
    private readonly Stopwatch _clock = new();
    private long _lastTicks;
    private bool _everFocused;
    private int _appliedFps = -1;
    private bool? _appliedVsync;
    private bool _appliedFullscreen;
    private bool _closed;
    private bool _capture;
    private FrameImage? _captured;

    private DesktopHost(Engine engine, SceneRenderer scene, Ui.UiLayer ui)
    {
        _engine = engine;
        Scene = scene;
        Layers.Add(Scene);
        Layers.Add(ui);
        Layers.Add(new Audio.SoundLayer());
        Input = new RaylibInputSource();
        engine.Input.AddSource(Input);
    }

    /// <summary>The drawing layers, drawn in this order every frame; the 3D scene is first.</summary>
    public List<IDesktopLayer> Layers { get; } = new();

    /// <summary>The 3D layer, the first of <see cref="Layers"/>.</summary>
    public SceneRenderer Scene { get; }

    /// <summary>The window's keyboard, mouse and gamepads, added to the engine's input sources.</summary>
    public RaylibInputSource Input { get; }

    /// <summary>
    /// Bytes the main thread has allocated while the layers drew, since the window opened (the engine's
    /// frame not included): benchmarks read it before and after a run of frames.
    /// </summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Seconds the last frame took from start to finish (engine frame and drawing, before pacing).</summary>
    public double LastWorkSeconds { get; private set; }

    /// <summary>
    /// Null when a window can be opened here, else why not (no display set, nothing serving it, no
    /// OpenGL), without opening one. Tests that need a window skip with this reason.
    /// </summary>
    public static string? WindowProblem() => DisplayProbe.Problem();

    /// <summary>
    /// Opens the window; null with <paramref name="error"/> when no display can be had. The engine's
    /// input gains the window's devices.
    /// </summary>
    public static DesktopHost? TryOpen(Engine engine, DesktopOptions? options, out string? error)
    {
        options ??= new DesktopOptions();
        var settings = RenderSettings.Of(engine);
        Ui.UiLayer ui;
        if (Raylib.IsWindowReady())
        {
            error = "a window is already open in this process";
            return null;
        }
        using (var display = DisplayProbe.Open(out error))
        {
            if (display == null) return null;
            // Textures and fonts are made on worker threads while the window opens.
            SceneRenderer.StartMakingTextures();
            ui = new Ui.UiLayer();
            ui.StartLoading(engine);
            // Our own messages say what went wrong; raylib's would only repeat them on the console.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (settings.VSync) flags |= ConfigFlags.VSyncHint;
            if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL 3.3)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var host = new DesktopHost(engine, new SceneRenderer(), ui);
        engine.Device.Clipboard = new WindowClipboard();
        host._appliedVsync = settings.VSync;
        if (WindowEvents.Install() is { } why) engine.Log.Info($"Mouse clicks are read from the window's state only ({why}).");
        return host;
    }

    /// <summary>Runs until the game quits, the window closes or <paramref name="seconds"/> of unscaled time pass; returns the exit code.</summary>
    public int Run(double? seconds, string? screenshotAtExit = null)
    {
        // The scene as it was built is shown at once; its first frame (which may load a level) comes next.
        if (FirstFrameSeconds == null && !_closed) DrawFrame();
        while (!_closed)
        {
            if (Raylib.WindowShouldClose()) _engine.App.RequestQuit();
            if (_engine.App.QuitRequested) break;
            if (seconds != null && _engine.Time.UnscaledSinceStart + 1e-9 >= seconds.Value) break;
            RunFrame();
        }
        if (screenshotAtExit != null && !_closed)
        {
            // The state the run ended in, drawn once more and kept.
            RequestScreenshot(screenshotAtExit, null);
            DrawFrame();
        }
        return _engine.App.ExitCode;
    }

    /// <summary>One frame: devices, settings, engine frame on the real time passed, drawing.</summary>
    public void RunFrame()
    {
        long start = Stopwatch.GetTimestamp();
        double dt = 1.0 / 60.0;
        if (_clock.IsRunning) dt = (_clock.ElapsedTicks - _lastTicks) / (double)Stopwatch.Frequency;
        else _clock.Start();
        _lastTicks = _clock.ElapsedTicks;

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            var render = RenderSettings.Of(_engine);
            render.Fullscreen = !render.Fullscreen;
        }
        ApplySettings();
        TrackFocus();
        _engine.Frame((float)Math.Clamp(dt, 0.0, 0.25));
        CollectAfterLoads();
        DrawFrame(start);
    }

    private int _scenesSeen = -1, _collectIn;

    /// <summary>
    /// What a scene's building left behind is collected and given back while its loading panel shows:
    /// the parsed map right after the load, before the first drawing of the scene makes its GPU data;
    /// the texture pixels and geometry already on the GPU three frames later. The frames after that
    /// allocate nothing, so no collection would ever come to take it otherwise.
    /// </summary>
    private void CollectAfterLoads()
    {
        int scenes = _engine.Scenes.LoadCount;
        if (scenes != _scenesSeen)
        {
            _scenesSeen = scenes;
            _collectIn = 4;
        }
        if (_collectIn <= 0) return;
        _collectIn--;
        if (_collectIn is not (3 or 0)) return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Saves the frame being drawn to a PNG at <paramref name="path"/> once it is complete; <paramref name="done"/> gets null or the failure.</summary>
    public void RequestScreenshot(string path, Action<string?>? done) => _shots.Add((path, done));

    /// <summary>Draws the layers without running the engine (screenshots of the current state, benchmarks).</summary>
    public void DrawFrame() => DrawFrame(Stopwatch.GetTimestamp());

    /// <summary>Draws the current state and returns its pixels.</summary>
    public FrameImage CaptureFrame()
    {
        _capture = true;
        DrawFrame();
        var image = _captured!;
        _captured = null;
        return image;
    }

    private void DrawFrame(long start)
    {
        for (int i = 0; i < Layers.Count; i++)
        {
            var layer = Layers[i];
            if (_opened.Contains(layer)) continue;
            _opened.Add(layer);
            try
            {
                layer.Open(_engine);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The rest of the window goes on without it (no 3D, or no sound, but a running game).
                _failed.Add(layer);
                _engine.Log.Error($"{layer.GetType().Name} could not start: {e.Message}");
            }
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        // A first layer that paints the whole window clears it itself; clearing here as well would cost a
        // software renderer a pass over every pixel whenever that layer draws elsewhere first (a shadow map).
        if (!FirstLayerCoversWindow()) Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < Layers.Count; i++)
        {
            var layer = Layers[i];
            if (_failed.Contains(layer)) continue;
            try
            {
                layer.Draw(_engine, w, h);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Once per kind of failure, not every frame.
                string text = $"Drawing {layer.GetType().Name} failed: {e.GetType().Name}: {e.Message}";
                if (_reported.Add(text)) _engine.Log.Error(text + "\n" + e.StackTrace);
            }
        }
        DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (_shots.Count > 0 || _capture) SaveScreenshots();
        LastWorkSeconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        Raylib.EndDrawing();
        if (FirstFrameSeconds == null && SinceProcessStart() is { } since)
        {
            FirstFrameSeconds = since;
            _engine.Log.Info($"First frame shown {since.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started.");
        }
    }

    private bool FirstLayerCoversWindow() => Layers.Count > 0 && !_failed.Contains(Layers[0]) && Layers[0].CoversWindow;

    /// <summary>Seconds from the start of this process to the moment the first frame was shown, or null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    internal static double? SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private unsafe void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (_capture)
            {
                _capture = false;
                var pixels = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                _captured = new FrameImage(image.Width, image.Height, pixels);
            }
            foreach (var (path, done) in _shots)
            {
                string? failure = Screenshots.Save(image, path);
                if (failure == null) _engine.Log.Info($"Screenshot saved to {path}");
                else _engine.Log.Error($"Screenshot {path} could not be saved: {failure}");
                done?.Invoke(failure);
            }
        }
        finally
        {
            _shots.Clear();
            Raylib.UnloadImage(image);
        }
    }

    private void ApplySettings()
    {
        var s = RenderSettings.Of(_engine);
        if (s.TargetFrameRate != _appliedFps)
        {
            _appliedFps = s.TargetFrameRate;
            Raylib.SetTargetFPS(_appliedFps);
        }
        if (s.VSync != _appliedVsync)
        {
            _appliedVsync = s.VSync;
            if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // Fullscreen is a borderless window over the whole screen: no mode change, quick to switch.
        if (s.Fullscreen != _appliedFullscreen)
        {
            _appliedFullscreen = s.Fullscreen;
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != s.Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // A window that never had focus (a display without a window manager) is not "in the background".
        if (focused) _everFocused = true;
        if (_everFocused) _engine.App.SetPaused(!focused);
    }

    /// <summary>Closes the layers and the window.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        for (int i = Layers.Count - 1; i >= 0; i--)
        {
            try
            {
                Layers[i].Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _engine.Log.Error($"Closing {Layers[i].GetType().Name} failed: {e.Message}");
            }
        }
        Raylib.CloseWindow();
    }
}
