using System.Numerics;
using Torvane.Platform.Input;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Tests.Ui;

/// <summary>An engine with a hand-driven pointer and a 1280 x 720 screen (one canvas unit per pixel).</summary>
internal sealed class UiKit : IDisposable
{
    public UiKit()
    {
        Input = new ManualInputSource();
        Engine = TestKit.Engine(Input);
        Ui = UiSystem.Of(Engine);
        Canvas = Platform.Ui.Ui.Canvas(Engine, "Canvas");
    }

    public Engine Engine { get; }
    public ManualInputSource Input { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    /// <summary>Window pixel of a canvas point (canvas units have Y up, pixels Y down).</summary>
    public static Vector2 Pixel(float x, float y) => new(x, 720f - y);

    public void MoveTo(Vector2 pixel)
    {
        Input.Pointer = pixel;
        Engine.Frames(1);
    }

    public void Press(Vector2 pixel)
    {
        Input.Pointer = pixel;
        Input.PointerHeld = true;
        Engine.Frames(1);
    }

    public void Release(Vector2? at = null)
    {
        if (at != null) Input.Pointer = at;
        Input.PointerHeld = false;
        Engine.Frames(1);
    }

    public void Tap(Vector2 pixel)
    {
        Press(pixel);
        Release();
    }

    public void Dispose() => Engine.Dispose();
}
