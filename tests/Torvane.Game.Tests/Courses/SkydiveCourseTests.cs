/*
 * Flies the parachutist through the skydive of a course twice, once opened and steered and once
 * left alone, and checks that the first flight lands and the second fails. The shared book fixture
 * decides whether a level has a skydive at all. Fly builds the scene, then steps it frame by frame
 * with keys fed through a manual input source, and calls SteerToward before a step so that the
 * heading is corrected while the canopy flies.
 */
using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Parachute;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using Torvane.Tools.CourseBuilder;

namespace Torvane.Game.Tests.Courses;

/// <summary>The skydive endings flown with the game's parachutist from where the bike leaves the launch.</summary>
public class SkydiveCourseTests(CourseBookFixture book) : IClassFixture<CourseBookFixture>
{
    public static TheoryData<int> Levels => CourseKit.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Opened_and_steered_the_skydive_lands_on_the_pad_and_never_opened_it_fails(int level)
    {
        // A level without a skydive passes here without a flight.
        if (book[level].Skydive == null) return;
        Assert.True(Fly(level, open: true) == (true, false), $"level {level}: opened at the button and steered, the parachutist misses the pad");
        Assert.True(Fly(level, open: false) == (false, true), $"level {level}: never opened, the parachutist still lands");
    }

    /// <summary>Lands (or fails) the parachutist put where the bike is when the swap comes, 0.5 s past the launch.</summary>
    private static (bool Landed, bool Failed) Fly(int level, bool open)
    {
        var keys = new ManualInputSource();
        using var engine = GameTestKit.Engine(keys);
        var map = CourseKit.Load(engine, level);
        var launch = map.Find("Course")!.GetComponent<CourseLayout>()!.Finish!.Transform;
        var pad = engine.FindByName("LandingZone")!.Position;
        var rig = ParachuteRig.Build(engine, Ui.Canvas(engine, "BikeCanvas"), bike: 1);
        engine.Frames(2);
        var heading = launch.Forward with { Y = 0 };
        rig.Player.SetActive(true);
        rig.Controls.SetActive(true);
        // Clearing Y shortens the heading, so it is normalized again to make the start exactly 12
        // units ahead of the launch.
        rig.Player.Transform.SetPositionAndRotation(launch.Position + Vector3.Normalize(heading) * 12f, Rotations.LookRotation(heading));
        var c = rig.Controller;
        bool pressed = false;
        // Gives up after 5400 steps, 90 s at 60 frames a second; both flags are then false, which
        // fails either assertion.
        for (int i = 0; i < 60 * 90 && !c.LandingBool && !c.LandingFailedBool; i++)
        {
            if (open && !pressed && c.ParachuteOpen_Btn!.ActiveSelf)
            {
                keys.Press(Key.Space);
                pressed = true;
            }
            else
            {
                keys.Release(Key.Space);
            }
            if (open) SteerToward(keys, rig.Player.Transform, pad);
            engine.Frames(1);
        }
        return (c.LandingBool, c.LandingFailedBool);
    }

    private static void SteerToward(ManualInputSource keys, Torvane.Platform.Scene.Transform t, Vector3 goal)
    {
        var forward = t.Forward with { Y = 0f };
        var to = (goal - t.Position) with { Y = 0f };
        // Both yaws run from +Z toward +X: facing +Z with the goal at +X gives 90 degrees and
        // presses Right. Within 3 degrees neither key is held, which avoids constant swapping.
        float angle = MathUtil.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg);
        if (angle > 3f) { keys.Press(Key.Right); keys.Release(Key.Left); }
        else if (angle < -3f) { keys.Press(Key.Left); keys.Release(Key.Right); }
        else { keys.Release(Key.Left); keys.Release(Key.Right); }
    }
}
