using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Cameras;

/// <summary>
/// The garage camera: every physics step it takes the target's yaw and height (+ <see cref="height"/>)
/// as its wish; after every frame's updates it turns toward that yaw the short way round and rises
/// toward that height by the damping rates times the frame time, stands <see cref="distance"/> metres
/// behind the target along the new yaw and looks at it.
/// </summary>
public sealed class SmoothFollowMenu : GameBehaviour, IShowcaseFollow
{
    public Transform? target;

    /// <summary>Metres behind the target. Default 10.</summary>
    public float distance = 10f;

    /// <summary>Metres above the target. Default 5.</summary>
    public float height { get; set; } = 5f;

    /// <summary>Fraction of the yaw gap closed per second.</summary>
    public float rotationDamping = 3f;

    /// <summary>Fraction of the height gap closed per second.</summary>
    public float heightDamping = 2f;

    public float wantedRotationAngle, wantedHeight;

    protected override void OnPhysicsStep()
    {
        if (target == null) return;
        wantedRotationAngle = target.EulerAngles.Y;
        wantedHeight = target.Position.Y + height;
    }

    protected override void OnLateFrame()
    {
        if (target == null) return;
        float dt = Time.Delta;
        float yaw = Transform.EulerAngles.Y;
        float y = Transform.Position.Y;
        yaw = MathUtil.LerpAngle(yaw, wantedRotationAngle, rotationDamping * dt);
        y += (wantedHeight - y) * MathUtil.Clamp01(heightDamping * dt);
        var behind = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, yaw, 0f));
        var pos = target.Position - behind * distance;
        Transform.Position = new Vector3(pos.X, y, pos.Z);
        Transform.LookAt(target.Position);
    }
}
