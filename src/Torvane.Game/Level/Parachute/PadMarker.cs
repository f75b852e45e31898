using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// An arrow at the edge of the screen pointing to the landing pad whenever the parachute camera does
/// not show it; hidden while the pad is in view (or when the course has no pad).
/// </summary>
public sealed class PadMarker : GameBehaviour
{
    /// <summary>Gap between the arrow and the screen's edge, canvas units.</summary>
    public const float EdgeMargin = 70f;

    /// <summary>The arrow's size, canvas units.</summary>
    public const float Size = 72f;

    /// <summary>The part of the view (from the middle to the edge) that counts as showing the pad.</summary>
    public const float InView = 0.92f;

    public Camera? camera;
    public Image? arrow;

    /// <summary>The pad; looked up by name ("LandingZone") when not set.</summary>
    public Transform? pad;

    /// <summary>The pad is outside the view and the arrow shows.</summary>
    public bool Pointing { get; private set; }

    protected override void OnLateFrame()
    {
        pad ??= Engine.FindByName("LandingZone")?.Transform;
        Pointing = false;
        if (arrow == null) return;
        var box = arrow.Object.GetComponent<UiRect>()?.Canvas?.Box ?? new UiBox(0f, 0f, 1280f, 720f);
        if (camera == null || pad == null || !camera.Object.ActiveInHierarchy || box.Width <= 0f || box.Height <= 0f)
        {
            arrow.Enabled = false;
            return;
        }
        var cam = camera.Transform;
        var local = Vector3.Transform(pad.Position - cam.Position, Quaternion.Inverse(cam.Rotation));
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = box.Width / box.Height;
        if (local.Z > 0f)
        {
            float nx = local.X / (local.Z * tanHalf * aspect), ny = local.Y / (local.Z * tanHalf);
            if (MathF.Abs(nx) <= InView && MathF.Abs(ny) <= InView)
            {
                arrow.Enabled = false;
                return;
            }
        }
        // Out of view: the direction across the screen (behind the camera, the way to turn toward it).
        var dir = new Vector2(local.X / aspect, local.Y);
        if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0f, -1f);
        dir = Vector2.Normalize(dir);
        float hw = box.Width * 0.5f - EdgeMargin, hh = box.Height * 0.5f - EdgeMargin;
        float scale = MathF.Min(hw / MathF.Max(MathF.Abs(dir.X), 1e-6f), hh / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
        arrow.At(Anchors.Center, dir.X * scale, dir.Y * scale, Size, Size);
        arrow.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, MathF.Atan2(dir.Y, dir.X) * Rotations.Rad2Deg);
        arrow.Enabled = true;
        Pointing = true;
    }
}
