using System.Numerics;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Tests;

/// <summary>
/// Window tests share one process-wide window system, so they run one at a time and apart from every
/// other test. Every test that opens a window (renderer and UI alike) joins this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

/// <summary>A test that needs a display; skipped, with the reason, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestWindow.Unavailable is { } why) Skip = why;
    }
}

/// <summary>An engine in a small window with a camera at the origin looking along +Z.</summary>
internal sealed class TestWindow : IDisposable
{
    public const int Width = 320, Height = 240;

    private static readonly Lazy<string?> Problem = new(() =>
        DisplayProbe.Problem() is { } why ? why + "; ./test starts Xvfb for window tests when it is installed" : null);

    /// <summary>Why no window can be opened here, or null.</summary>
    public static string? Unavailable => Problem.Value;

    private TestWindow(Engine engine, DesktopHost host, Camera camera)
    {
        Engine = engine;
        Host = host;
        Camera = camera;
    }

    public Engine Engine { get; }
    public DesktopHost Host { get; }
    public Camera Camera { get; }
    public RenderSettings Settings => RenderSettings.Of(Engine);

    public static TestWindow Open()
    {
        var engine = new Engine(new EngineOptions { PersistPreferences = false, Headless = false, Log = new Log { ToConsole = false, Capture = true } });
        var host = DesktopHost.TryOpen(engine, new DesktopOptions { Width = Width, Height = Height, Resizable = false }, out var error)
                   ?? throw new InvalidOperationException("the window did not open: " + error);
        var cam = engine.CreateObject("Camera").AddComponent<Camera>();
        var s = RenderSettings.Of(engine);
        s.FogDensity = 0f;
        s.Sky = Sky.ClearDay;
        return new TestWindow(engine, host, cam);
    }

    public Light Sun(Vector3 direction, float intensity = 1f)
    {
        var o = Engine.CreateObject("Sun");
        o.Transform.Rotation = Rotations.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Intensity = intensity;
        return l;
    }

    public MeshRenderer Add(Mesh mesh, Vector3 position, Color color, string? texture = null)
    {
        var o = Engine.CreateObject("Thing");
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Color = color, Texture = texture };
        return r;
    }

    /// <summary>Runs one engine frame, then draws and reads the window.</summary>
    public FrameImage Frame()
    {
        Engine.Frame(1f / 60f);
        return Host.CaptureFrame();
    }

    /// <summary>The window pixel a world point lands on (camera at its transform, the window's aspect).</summary>
    public (int X, int Y) PixelOf(Vector3 world)
    {
        var vp = Host.Scene.LastViewProjection;
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return ((int)((x + 1f) * 0.5f * Width), (int)((1f - y) * 0.5f * Height));
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
    }
}
