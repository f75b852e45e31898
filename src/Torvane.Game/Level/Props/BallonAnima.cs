using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Props;

/// <summary>
/// A balloon shuttling between two points at a constant speed along straight lines. Each frame it
/// steps towards its current target (never past it) and turns at a target: at <see cref="Target1"/>
/// in the same frame (it takes its first step back at once), at <see cref="Target2"/> from the next
/// frame on. With the two targets on one point it sits there and flips its direction every frame.
/// </summary>
public sealed class BallonAnima : GameBehaviour
{
    /// <summary>Squared distance below which the balloon counts as at a target (a distance of 0.00001).</summary>
    public const float ArrivedSquared = 9.9999994e-11f;

    public Transform? Target1;
    public Transform? Target2;

    /// <summary>World units per second.</summary>
    public float speed;

    private int counter;
    private bool _warned;

    /// <summary>1 while heading for <see cref="Target1"/>, 2 while heading for <see cref="Target2"/>.</summary>
    internal int Counter => counter;

    protected override void OnStart() => counter = 1;

    protected override void OnFrame()
    {
        if (Target1 == null || Target2 == null)
        {
            if (!_warned) Log.Warning($"Balloon '{Object.Path}' needs both Target1 and Target2; it stays where it is.");
            _warned = true;
            return;
        }
        float step = speed * Time.Delta;
        if (counter == 1) Transform.Position = MoveTowards(Transform.Position, Target1.Position, step);
        if (Arrived(Target1.Position)) counter = 2;
        if (counter == 2) Transform.Position = MoveTowards(Transform.Position, Target2.Position, step);
        if (Arrived(Target2.Position)) counter = 1;
    }

    private bool Arrived(Vector3 target) => Vector3.DistanceSquared(Transform.Position, target) < ArrivedSquared;

    /// <summary>A straight step of at most <paramref name="maxStep"/> from <paramref name="from"/> towards <paramref name="to"/>, never past it.</summary>
    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float squared = delta.LengthSquared();
        if (squared == 0f || (maxStep >= 0f && squared <= maxStep * maxStep)) return to;
        return from + delta / MathF.Sqrt(squared) * maxStep;
    }
}
