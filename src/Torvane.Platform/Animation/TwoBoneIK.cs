using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Animation;

/// <summary>
/// Analytic inverse kinematics for a chain of two bones (shoulder → elbow → wrist, hip → knee →
/// ankle). The bone lengths are kept; the chain bends in the plane that holds the root, the goal
/// and the pole direction, with the middle joint on the pole's side. A goal out of reach
/// straightens the chain and points it at the goal; a goal closer than the chain can fold gets the
/// end as close as it can. All positions and directions are in world space, in metres.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Where the middle and end joints go. <paramref name="root"/>, <paramref name="middle"/> and
    /// <paramref name="end"/> are the chain's joint positions now (they give the bone lengths and,
    /// when the pole is useless, the current bend); <paramref name="pole"/> is the direction the
    /// middle joint should bend toward. Returns false, changing nothing, for a chain with a bone
    /// of no length or a position that is not a number.
    /// </summary>
    public static bool Solve(Vector3 root, Vector3 middle, Vector3 end, Vector3 goal, Vector3 pole,
        out Vector3 newMiddle, out Vector3 newEnd)
    {
        newMiddle = middle;
        newEnd = end;
        if (!MathUtil.IsFinite(root) || !MathUtil.IsFinite(middle) || !MathUtil.IsFinite(end) || !MathUtil.IsFinite(goal)) return false;
        float upper = Vector3.Distance(root, middle);
        float lower = Vector3.Distance(middle, end);
        if (upper < Epsilon || lower < Epsilon) return false;

        var toGoal = goal - root;
        float distance = toGoal.Length();
        Vector3 direction;
        if (distance > Epsilon) direction = toGoal / distance;
        else
        {
            var toEnd = end - root;
            direction = toEnd.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(toEnd) : Vector3.Normalize(middle - root);
        }
        distance = Math.Clamp(distance, MathF.Abs(upper - lower), upper + lower);

        var bend = PerpendicularPart(MathUtil.IsFinite(pole) ? pole : Vector3.Zero, direction);
        if (bend.LengthSquared() < 1e-8f) bend = PerpendicularPart(middle - root, direction);
        if (bend.LengthSquared() < 1e-8f) bend = PerpendicularPart(MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, direction);
        bend = Vector3.Normalize(bend);

        // Law of cosines: the angle at the root between the goal line and the upper bone.
        float cos = (upper * upper + distance * distance - lower * lower) / (2f * upper * distance);
        cos = Math.Clamp(cos, -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        newMiddle = root + upper * (direction * cos + bend * sin);
        newEnd = root + direction * distance;
        return true;
    }

    /// <summary>
    /// Turns the chain's two upper joints so that <paramref name="end"/> reaches
    /// <paramref name="goal"/> (world), bending toward <paramref name="pole"/> (a world direction).
    /// Each bone turns by the smallest rotation that points it at its new place, so the twist of
    /// the pose it starts from is kept. <paramref name="weight"/> (0..1) blends the goal with where
    /// the end is now. The end joint keeps its rotation relative to the lower bone.
    /// </summary>
    public static bool Apply(Transform upper, Transform middle, Transform end, Vector3 goal, Vector3 pole, float weight = 1f)
    {
        if (!(weight > 0f)) return false;
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        if (weight < 1f) goal = Vector3.Lerp(c, goal, weight);
        if (!Solve(a, b, c, goal, pole, out var newB, out var newC)) return false;

        upper.Rotation = Rotations.FromToRotation(b - a, newB - a) * upper.Rotation;
        var midNow = middle.Position;
        var endNow = end.Position;
        middle.Rotation = Rotations.FromToRotation(endNow - midNow, newC - midNow) * middle.Rotation;
        return true;
    }

    private static Vector3 PerpendicularPart(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);
}
