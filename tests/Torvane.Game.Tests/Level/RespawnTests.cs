/*
 * Checks what a fall or a direct respawn request does to the bike, the cool-down, the stored ad
 * counters and the screen cover. The tests start a level through LevelTestKit, set the bike's
 * checkpoint counter or pose, and then respawn it either through Fall or by calling RestBike. The
 * level controller picks up a fall while a frame runs, so results can be read only after the frame
 * that Fall advances.
 */
using System.Numerics;

namespace Torvane.Game.Tests.Level;

public class RespawnTests
{
    private static void Fall(Torvane.Platform.Engine engine, Game.Level.BikeUIController c)
    {
        // Only the flag is raised here; the controller reacts to it in the next frame and clears
        // it again, so one call stands for one fall.
        c.bikeScript!.BikeFallBool = true;
        engine.Frames(1);
    }

    [Fact]
    public void A_fall_returns_the_bike_to_its_checkpoint_once_per_cool_down()
    {
        var (engine, c) = LevelTestKit.Live(3);
        using var _ = engine;
        var bike = c.bikeScript!;
        bike.CheckpointCounter = 1;
        bike.Transform.Position = new Vector3(5f, 30f, 60f);
        Fall(engine, c);
        Assert.False(bike.BikeFallBool);
        Assert.Equal(c.Spwanpoints[1]!.Position, bike.Transform.Position);
        Assert.Equal(2f, c.restTime, 1);

        // A place away from spawn point 1 makes an ignored respawn visible. About 1 s of the 2 s
        // cool-down is left at the next fall, so the bike stays put although the fall and the ad
        // counter both go up to 2.
        bike.Transform.Position = new Vector3(0f, 50.6f, 90f);
        engine.Run(1.0);
        Fall(engine, c);
        Assert.NotEqual(c.Spwanpoints[1]!.Position.Z, bike.Transform.Position.Z, 1);
        Assert.Equal(2, engine.Store().ReadInt(ProgressKeys.RespawnAdCallDB));
        Assert.Equal(2, c.Falls);

        // With about 1 s left, 1.1 s uses up the cool-down, and the exact 0 shows that it stops
        // there instead of going negative.
        engine.Run(1.1);
        Assert.Equal(0f, c.restTime);
        Fall(engine, c);
        Assert.Equal(c.Spwanpoints[1]!.Position.Z, bike.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_fall_darkens_the_screen_with_a_message_that_clears_even_while_paused_and_the_gear_is_first_again()
    {
        var (engine, c) = LevelTestKit.Live(3);
        using var _ = engine;
        var bike = c.bikeScript!;
        var cover = c.FallCover!;
        Assert.False(cover.Object.ActiveSelf);
        bike.currentGear = 5;
        Fall(engine, c);
        Assert.True(cover.Object.ActiveSelf);
        Assert.Equal(1f, cover.Amount);
        Assert.Equal("Back to the checkpoint", cover.message!.Text);
        Assert.Equal(1, bike.currentGear);
        // It clears in real time, so pausing at once cannot leave the screen dark.
        engine.Time.Scale = 0f;
        engine.Run(Game.Level.Hud.FallCover.HoldSeconds + Game.Level.Hud.FallCover.FadeSeconds / 2);
        Assert.InRange(cover.Amount, 0.2f, 0.8f);
        engine.Run(Game.Level.Hud.FallCover.FadeSeconds);
        Assert.False(cover.Object.ActiveSelf);
    }

    [Fact]
    public void A_count_beyond_the_spawn_points_respawns_at_the_last_one()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        c.bikeScript!.CheckpointCounter = 7;
        Fall(engine, c);
        Assert.Equal(c.Spwanpoints[^1]!.Position.Z, c.bikeScript.Transform.Position.Z, 1);
    }

    [Fact]
    public void The_turn_of_the_spawn_point_sticks_after_the_bike_was_turned()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        var bike = c.bikeScript!;
        bike.Transform.Rotation = Platform.Mathematics.Rotations.FromEuler(0f, 120f, 0f);
        engine.Frames(3);
        Fall(engine, c);
        engine.Frames(3);
        // Adding 180, wrapping and subtracting 180 turns a yaw just below 360 into a small
        // negative one: 359.5 becomes 539.5, 179.5, then -0.5, which is within 1 degree of 0.
        Assert.InRange(Math.Abs(Platform.Mathematics.Rotations.Wrap360(bike.Transform.EulerAngles.Y + 180f) - 180f), 0f, 1f);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void From_level_three_every_sixth_respawn_request_asks_for_an_ad_break(int level, bool counted)
    {
        var (engine, c) = LevelTestKit.Live(level);
        using var _ = engine;
        var store = engine.Store();
        // The calls come with no frames between them, so the cool-down does not stop requests from
        // being counted. At level 3 the sixth one sets the respawn count back to 0 and adds 1 to
        // the pause ad count.
        for (int i = 0; i < 5; i++) c.RestBike();
        Assert.Equal(counted ? 5 : 0, store.ReadInt(ProgressKeys.RespawnAdCallDB));
        Assert.Equal(0, store.ReadInt(ProgressKeys.PauseAdCallDB));
        c.RestBike();
        Assert.Equal(counted ? 1 : 0, store.ReadInt(ProgressKeys.PauseAdCallDB));
        Assert.Equal(0, store.ReadInt(ProgressKeys.RespawnAdCallDB));
    }

    [Fact]
    public void Respawn_requests_before_the_controls_are_live_do_nothing()
    {
        // Load, unlike Live, leaves the level in its opening phase, and after 0.5 s a request must
        // neither count nor start a cool-down.
        var (engine, c) = LevelTestKit.Load(3);
        using var _ = engine;
        engine.Run(0.5);
        c.RestBike();
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.RespawnAdCallDB));
        Assert.Equal(0f, c.restTime);
    }
}
