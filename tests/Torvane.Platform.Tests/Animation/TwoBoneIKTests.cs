/*
 * Checks TwoBoneIK.Solve, which takes the positions of a root, middle and end joint, a goal and a
 * pole, and gives back new middle and end positions with a success flag. The tests work on bare
 * vectors and need no engine. They cover goals within the chain's reach, beyond it and too close,
 * and then degenerate input.
 */
using System.Numerics;
using Torvane.Platform.Animation;

namespace Torvane.Platform.Tests.Animation;

public class TwoBoneIKTests
{
    // A chain of 0.3 m + 0.25 m hanging straight down from the origin.
    private static readonly Vector3 Root = Vector3.Zero;
    private static readonly Vector3 Middle = new(0, -0.3f, 0);
    private static readonly Vector3 End = new(0, -0.55f, 0);

    /// <summary>
    /// The bones of 0.3 and 0.25 reach from 0.3 - 0.25 = 0.05 to 0.55, and the last two goals sit
    /// at or next to those ends.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ReachableGoals => new()
    {
        { new(0.2f, -0.3f, 0.1f), Vector3.UnitZ },
        { new(0f, 0f, 0.5f), -Vector3.UnitY },
        { new(-0.1f, 0.2f, -0.3f), Vector3.UnitX },
        { new(0f, -0.549f, 0f), Vector3.UnitZ },       // almost straight
        { new(0.05f, 0f, 0f), Vector3.UnitZ },          // the shortest reach the chain can fold to
    };

    [Theory]
    [MemberData(nameof(ReachableGoals))]
    public void A_reachable_goal_is_reached_exactly_with_the_bones_kept_and_the_bend_toward_the_pole(Vector3 goal, Vector3 pole)
    {
        Assert.True(TwoBoneIK.Solve(Root, Middle, End, goal, pole, out var mid, out var end));
        Assert.True(Vector3.Distance(goal, end) < 1e-5f, $"end {end} misses {goal}");
        Assert.Equal(0.3f, Vector3.Distance(Root, mid), 5);
        Assert.Equal(0.25f, Vector3.Distance(mid, end), 5);

        // The middle joint lies on the pole's side of the root-to-goal line.
        var axis = Vector3.Normalize(goal - Root);
        // Taking away the part along the axis leaves the pole's sideways direction, the only part
        // that can steer the bend.
        var poleSide = pole - axis * Vector3.Dot(pole, axis);
        var offset = mid - axis * Vector3.Dot(mid, axis);
        // At the fully folded goal the middle joint lies on the line, and the sign of so small an
        // offset would be rounding noise.
        if (offset.Length() > 1e-4f) Assert.True(Vector3.Dot(offset, poleSide) > 0f, $"middle {mid} bends away from {pole}");
    }

    /// <summary>
    /// The goals lie 2, 5 and 0.56 from the root; the last is just 0.01 out of reach. Solve still
    /// returns true and stops at 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(3f, -4f, 0f)]
    [InlineData(0f, 0.56f, 0f)]
    public void An_unreachable_goal_straightens_the_chain_toward_it(float x, float y, float z)
    {
        var goal = new Vector3(x, y, z);
        Assert.True(TwoBoneIK.Solve(Root, Middle, End, goal, Vector3.UnitZ, out var mid, out var end));
        var dir = Vector3.Normalize(goal);
        Assert.True(Vector3.Distance(dir * 0.55f, end) < 1e-5f);
        Assert.True(Vector3.Distance(dir * 0.3f, mid) < 1e-5f);
    }

    [Fact]
    public void A_goal_too_close_folds_the_chain_flat_and_a_useless_pole_keeps_the_current_bend()
    {
        // The goal at 0.01 is nearer than the chain can fold, so the end stops at 0.05 while the
        // middle stays a full 0.3 out.
        Assert.True(TwoBoneIK.Solve(Root, Middle, End, new Vector3(0, -0.01f, 0), Vector3.UnitZ, out var mid, out var end));
        Assert.True(Vector3.Distance(new Vector3(0, -0.05f, 0), end) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, -0.3f, 0), mid) < 1e-3f);
        Assert.True(TwoBoneIK.Solve(Root, Middle, End, new Vector3(0, -0.1f, 0), Vector3.UnitZ, out mid, out _));
        // At distance 0.1 the middle joint sits 0.1875 along the line, which leaves √(0.09 -
        // 0.035) ≈ 0.23 sideways.
        Assert.True(mid.Z > 0.2f);

        // A pole along the goal line gives no plane: the current bend is kept.
        var bentMiddle = new Vector3(0, -0.2f, -0.2f);
        var bentEnd = bentMiddle + new Vector3(0, -0.25f, 0);
        Assert.True(TwoBoneIK.Solve(Root, bentMiddle, bentEnd, new Vector3(0, -0.4f, 0), -Vector3.UnitY, out mid, out _));
        Assert.True(mid.Z < 0f);
    }

    [Fact]
    public void Broken_input_changes_nothing()
    {
        // The middle joint on the root makes a bone of zero length. Solve returns false and hands
        // the input positions back.
        Assert.False(TwoBoneIK.Solve(Root, Root, End, Vector3.One, Vector3.UnitZ, out var mid, out var end));
        Assert.Equal(Root, mid);
        Assert.Equal(End, end);
        Assert.False(TwoBoneIK.Solve(Root, Middle, End, new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _, out end));
        Assert.Equal(End, end);
        // A pole that is not a number falls back to the current bend instead of poisoning the result.
        Assert.True(TwoBoneIK.Solve(Root, Middle, End, new Vector3(0.2f, -0.2f, 0), new Vector3(float.NaN, 0, 0), out mid, out _));
        // One sum checks all three parts, since a NaN or infinite part makes the sum non-finite.
        Assert.True(float.IsFinite(mid.X + mid.Y + mid.Z));
    }
}
