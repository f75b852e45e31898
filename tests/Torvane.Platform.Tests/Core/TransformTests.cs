/*
 * Fixes the rotation conventions and the parent and child arithmetic of transforms. The rotation
 * tests turn unit vectors with quaternions built from angles or directions and compare where they
 * land, with Z as forward and Y as up. The hierarchy test moves one parent and child pair through
 * a chain of changes, so each step there relies on the state left by the one before.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Tests.Core;

public class TransformTests
{
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 90, 0 }, { 0, 0, 200 }, { 10, 20, 30 },
        { 350, 170, 80 }, { 80, 270, 359 }, { 300, 45, 180 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var e = Rotations.ToEuler(q);
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 359.9999f));
        // Different angle triples can stand for the same rotation, so the rebuilt rotation is
        // compared rather than the three numbers.
        Assert.True(Rotations.Angle(q, Rotations.FromEuler(e)) < 0.05f, $"{e} does not rebuild ({x}, {y}, {z})");
        // Pitch must come back as given, with 350 and -10 counting as equal; pitches of 90 and 270
        // are exempt, since there yaw and roll turn about the same line.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(e.X, x)) < 0.05f || MathF.Abs(x - 90) < 1e-3 || MathF.Abs(x - 270) < 1e-3);
    }

    [Fact]
    public void Positive_angles_turn_clockwise_along_their_axis()
    {
        // Yaw right: forward becomes right. Pitch positive: nose down. Roll positive about forward: up leans left.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));
        AssertNear(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Rotations.FromEuler(0, 0, 90)));
        // Z is applied first, then X, then Y.
        var q = Rotations.FromEuler(90, 90, 0);
        // Pitch takes forward to down, and the yaw about Y then leaves it there. With yaw first,
        // forward would go to X and the pitch would not move it.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Hierarchy_composes_and_reparenting_keeps_world_placement()
    {
        using var engine = TestKit.Engine();
        var parent = engine.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is doubled by the scale, turned onto X by the yaw of 90, and added
        // to the parent's 10, giving 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // A point at the object's own position maps to its local origin; the same offset is added
        // to both sides.
        AssertNear(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // With no parent to supply the factor of two, the child has to carry it in its own scale
        // to keep its size.
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        parent.Transform.Position = Vector3.Zero;
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.SetParent(parent.Transform);
        child.Transform.Position = new Vector3(0, 5, 0);
        // Setting a world position divides by the parent's scale: 5 / 2 = 2.5, with the parent now
        // at the origin.
        AssertNear(new Vector3(0, 2.5f, 0), child.Transform.LocalPosition);
        // The child already hangs under this parent, so the call would close a loop and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        AssertNear(new Vector3(0, 45, 0), Rotations.ToEuler(q), 0.01f);
        // Forward and up are parallel here, which leaves the roll undetermined, so only the
        // forward direction is checked.
        var straightUp = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightUp));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
