/*
 * Checks CameraRot, which turns a showcase stand by itself or by pointer drag and sets the height
 * of a follow camera. The test feeds pointer axes through Drag, brackets the drag with Click1 and
 * click2, and measures yaw and height after timed runs.
 */
using Torvane.Game.Bike.Cameras;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Cameras;

/// <summary>Stands in for the garage's follow camera.</summary>
public sealed class FollowFixture : Behaviour, IShowcaseFollow
{
    public float height { get; set; } = 1f;
}

public class ShowcaseCameraTests
{
    /// <summary>Holds the pointer axes at fixed values.</summary>
    private sealed class Drag : IInputSource
    {
        /// <summary>
        /// The test changes these between runs; Poll copies both into the axis overrides, so a new
        /// value counts from the next poll.
        /// </summary>
        public float X, Y;

        public void Poll(Engine engine, RawInput into)
        {
            into.AxisOverrides["Mouse X"] = X;
            into.AxisOverrides["Mouse Y"] = Y;
        }
    }

    [Fact]
    public void The_stand_turns_by_itself_until_a_drag_and_again_after_it_with_the_height_kept_in_0_to_2()
    {
        var drag = new Drag();
        using var engine = GameTestKit.Engine(drag);
        var stand = engine.CreateObject("Stand");
        var follow = engine.CreateObject("FollowCamera").AddComponent<FollowFixture>();
        var rot = engine.CreateObject("Showcase").AddComponent<CameraRot>();
        rot.CarCamObj = stand.Transform;
        rot.SmoothFollowCamera = follow.Object;
        engine.Frames(1);

        float Yaw() => stand.Transform.EulerAngles.Y;
        float before = Yaw();
        engine.Run(2.0);
        // The idle turn is 7.5 degrees a second, so two seconds give 15.
        Assert.Equal(15f, MathUtil.DeltaAngle(before, Yaw()), 0);

        rot.Click1();
        drag.Y = -1f;           // pulling down raises the camera, at 10 a second
        engine.Run(1.0);
        // Height starts at 1 and reaches the limit of 2 after 0.1 seconds; the rest of the second
        // shows that it holds there.
        Assert.Equal(2f, follow.height, 3);
        drag.Y = 1f;
        drag.X = 1f;            // and the stand follows the pointer at 65 degrees a second
        float dragged = Yaw();
        engine.Run(0.5);
        Assert.Equal(32.5f, MathUtil.DeltaAngle(dragged, Yaw()), 0);
        engine.Run(2.0);
        Assert.Equal(0f, follow.height, 3);

        rot.click2();
        drag.X = drag.Y = 0f;
        before = Yaw();
        engine.Run(1.0);
        Assert.Equal(7.5f, MathUtil.DeltaAngle(before, Yaw()), 0);
    }
}
