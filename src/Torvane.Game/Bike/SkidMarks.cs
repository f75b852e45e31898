using System.Numerics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>
/// Leaves skid marks behind the physics wheel on its object while the bike enables it (the wheel is on
/// the ground) and the tyre slides. Marks are world points in a ring of <see cref="Capacity"/>; a mark
/// that starts a new strip has <see cref="Mark.StartsStrip"/> set. A renderer draws them as strips.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>Marks kept; the oldest are overwritten.</summary>
    public const int Capacity = 512;

    /// <summary>Least distance between two marks of a strip, metres.</summary>
    public const float Spacing = 0.25f;

    /// <summary>One point of a mark strip.</summary>
    public readonly record struct Mark(Vector3 Point, Vector3 Normal, bool StartsStrip);

    private readonly Mark[] _marks = new Mark[Capacity];
    private int _next;
    private bool _inStrip;

    /// <summary>Sideways slip (radians) or forward slip ratio above which the tyre marks the ground.</summary>
    public float SlipThreshold { get; set; } = 0.25f;

    /// <summary>How many marks there are (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Mark <paramref name="i"/>, oldest first.</summary>
    public Mark this[int i] => _marks[(_next - Count + i + Capacity) % Capacity];

    protected override void OnPhysicsStep()
    {
        var wheel = Object.GetComponent<PhysicsWheel>();
        if (wheel == null || !wheel.GetGroundHit(out var hit)
            || (MathF.Abs(hit.SidewaysSlip) < SlipThreshold && MathF.Abs(hit.ForwardSlip) < 2f * SlipThreshold))
        {
            _inStrip = false;
            return;
        }
        if (_inStrip && Vector3.DistanceSquared(this[Count - 1].Point, hit.Point) < Spacing * Spacing) return;
        _marks[_next] = new Mark(hit.Point + hit.Normal * 0.01f, hit.Normal, !_inStrip);
        _next = (_next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
        _inStrip = true;
    }

    protected override void OnDisable() => _inStrip = false;
}
