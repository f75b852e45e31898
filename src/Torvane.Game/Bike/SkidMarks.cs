using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>
/// Leaves skid marks behind the physics wheel on its object while the bike enables it (the wheel is on
/// the ground) and the tyre slides or is braked hard (a heavy wheel braked with the bike's brake power
/// scrubs the road long before it locks). Marks are ground points in a ring of <see cref="Capacity"/>; a mark
/// that starts a new strip has <see cref="Mark.StartsStrip"/> set. Each pair of marks of one strip
/// becomes a quad of the wheel's <see cref="SkidTrail"/>, which draws and fades them.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>Marks kept; the oldest are overwritten.</summary>
    public const int Capacity = SkidTrail.Capacity;

    /// <summary>Least distance between two marks of a strip, metres.</summary>
    public const float Spacing = 0.25f;

    /// <summary>One point of a mark strip, laid at <paramref name="Time"/> (seconds since the game started).</summary>
    public readonly record struct Mark(Vector3 Point, Vector3 Normal, bool StartsStrip, float Time);

    private readonly Mark[] _marks = new Mark[Capacity];
    private int _next;
    private bool _inStrip;

    /// <summary>Sideways slip (radians) or forward slip ratio above which the tyre marks the ground.</summary>
    public float SlipThreshold { get; set; } = 0.25f;

    /// <summary>Brake torque from which a rolling tyre leaves a mark, newton-metres (above the 3000 of a closed throttle).</summary>
    public float HardBrakeTorque { get; set; } = 4000f;

    /// <summary>Colour of the marks (the rubber); its alpha is the opacity of a fresh mark.</summary>
    public Color MarkColor { get; set; } = new(0.05f, 0.05f, 0.05f, 0.85f);

    /// <summary>How many marks there are (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>The drawn marks, made when the emitter starts.</summary>
    public SkidTrail? Trail { get; private set; }

    /// <summary>Mark <paramref name="i"/>, oldest first.</summary>
    public Mark this[int i] => _marks[(_next - Count + i + Capacity) % Capacity];

    /// <summary>Puts a skid-mark emitter on each physics wheel of a bike that has been set up (once).</summary>
    public static void Fit(BikeControlBase bike)
    {
        if (bike.wheels == null) return;
        foreach (var w in bike.wheels)
        {
            var o = w.collider.Object;
            if (o.GetComponent<SkidMarks>() == null) o.AddComponent<SkidMarks>();
        }
    }

    protected override void OnStart()
    {
        Trail ??= SkidTrail.Create(Engine, Object.Name + "SkidTrail", MarkColor);
    }

    protected override void OnPhysicsStep()
    {
        var wheel = Object.GetComponent<PhysicsWheel>();
        if (wheel == null || !wheel.GetGroundHit(out var hit)
            || (MathF.Abs(hit.SidewaysSlip) < SlipThreshold && MathF.Abs(hit.ForwardSlip) < 2f * SlipThreshold && wheel.BrakeTorque < HardBrakeTorque))
        {
            _inStrip = false;
            return;
        }
        Add(hit.Point, hit.Normal, (float)Time.SinceStart);
    }

    /// <summary>Records a sliding contact at <paramref name="point"/>; called by the physics step, open for tools and tests.</summary>
    public void Add(Vector3 point, Vector3 normal, float time)
    {
        if (_inStrip && Vector3.DistanceSquared(this[Count - 1].Point, point) < Spacing * Spacing) return;
        var mark = new Mark(point, normal, !_inStrip, time);
        if (_inStrip)
        {
            var last = this[Count - 1];
            Trail?.AddSegment(last.Point, point, normal, last.Time, time);
        }
        _marks[_next] = mark;
        _next = (_next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
        _inStrip = true;
    }

    /// <summary>Ends the current strip: the next mark starts a new one.</summary>
    public void Break() => _inStrip = false;

    protected override void OnDisable() => _inStrip = false;

    protected override void OnDestroy()
    {
        if (Trail != null && !Trail.Object.IsDestroyed) Trail.Object.Destroy();
        Trail = null;
    }
}
