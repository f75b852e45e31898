/*
 * Runs race scenes headless and checks what the controller, the race link, the fall cover and the
 * course objects do in them, along with pure helpers for ranks, needle angle and timer text. The
 * scene tests get their engine from Race, which seeds the progress store, registers the game,
 * loads the level and runs one frame. A test then advances simulated time with Run or Frames,
 * changes the bike or the shared state, and reads the outcome after the next frames. Whoever calls
 * Race owns the engine and disposes it with a using block.
 */
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Core;
using Torvane.Game.Level;
using Torvane.Game.Multiplayer;
using Torvane.Platform.Ui;
using Torvane.Game.Tests.Services;
using Torvane.Platform;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Multiplayer;

public class RaceSceneTests
{
    /// <summary>A race scene without a room: the local bike is player 1 and starts on its own.</summary>
    private static (Engine Engine, BikeUIControllerN Controller, RaceLink Link) Race(int level, int mode = 0)
    {
        // The store is filled before the game is registered and the scene loaded, so the scene
        // comes up with these choices already in place. Writing them after LoadNow would be too
        // late for anything read while loading.
        var engine = GameTestKit.Engine();
        var store = ProgressStore.Of(engine);
        store.WriteInt(ProgressKeys.MultiPlyerGameDB, 1);
        store.WriteInt(ProgressKeys.ModeDB, mode);
        store.WriteInt(ProgressKeys.BikeSelDB, 1);
        store.WriteString(ProgressKeys.PlayerNameDB, "Bo");
        GameSetup.Register(engine, new GameLaunch());
        engine.Scenes.LoadNow(GameScenes.RaceIndex(level));
        engine.Frames(1);
        // The controller is looked up among inactive objects too, so a hidden HUD does not turn
        // into a null here.
        return (engine, engine.FindComponent<BikeUIControllerN>(includeInactive: true)!, engine.FindComponent<RaceLink>()!);
    }

    [Fact]
    public void Controls_stay_dead_for_the_start_up_delays_and_no_bike_is_spawned_in_multiplayer()
    {
        var (engine, c, link) = Race(1);
        using (engine)
        {
            // In multiplayer the controller's own InsBike stays null; the bike to drive comes from
            // the link instead.
            Assert.Null(c.InsBike);
            Assert.Empty(engine.Lines(LogLevel.Error));
            var bike = link.LocalBike!;
            Assert.Equal("P1", bike.Object.Tag);
            Assert.Equal("Bo", bike.Object.Name);
            // The start-up delays end between about 4.0 and 4.2 s. At the first mark an accelerate
            // call must leave accelFwd at 0, and 0.2 s later the same call must set it to 1.
            engine.Run(4.0);
            c.BikeAccelForward(1f);
            Assert.Equal(0f, bike.accelFwd);
            Assert.False(bike.activeControl);
            engine.Run(0.2);
            Assert.True(c.InitBool);
            Assert.True(bike.activeControl);
            c.BikeAccelForward(1f);
            Assert.Equal(1f, bike.accelFwd);
            Assert.False(c.TrainingPanel!.ActiveSelf);
            // Comparing whole sequences also fixes the order of the two events and rules out a
            // third one.
            Assert.Equal(["Multiplayerstarted", "MultiPlayerLevel1"], engine.Analytics.Recorded.Select(r => r.Name));
        }
    }

    [Fact]
    public void Time_trial_in_a_race_scene_offers_more_time_on_the_first_live_frame()
    {
        var (engine, c, _) = Race(3, mode: 1);
        using (engine)
        {
            // 4.2 s is just past the start-up delays, so the panel has to open as soon as the
            // controls are live, with the timer at exactly 0.
            engine.Run(4.2);
            Assert.True(c.InitBool);
            Assert.True(c.RewardAdPanel!.ActiveSelf);
            Assert.Equal(0f, c.timer);
        }
    }

    [Fact]
    public void Two_falls_within_two_seconds_move_the_bike_once_and_both_count()
    {
        var (engine, c, link) = Race(1);
        using (engine)
        {
            engine.Run(4.5);
            var bike = link.LocalBike!;
            // The stored count starts from zero here, so the 2 read at the end comes from these
            // two falls alone.
            ProgressStore.Of(engine).WriteInt(ProgressKeys.RespawnAdCallDB, 0);
            // Moving the bike 40 m on makes a respawn visible as a jump; the flag set next is what
            // reports the fall to the following frame.
            bike.Transform.Position += new Vector3(0, 0, 40);
            bike.BikeFallBool = true;
            engine.Frames(1);
            var first = bike.Transform.Position;
            bike.Transform.Position += new Vector3(0, 0, 40);
            bike.BikeFallBool = true;
            engine.Frames(1);
            Assert.Equal(1, c.Respawns);
            // A second respawn would have put the bike back near the first spot, at a distance of
            // about 0. Staying more than 30 m away shows that the 40 m shift was left alone, even
            // though the fall was counted.
            Assert.True(Vector3.Distance(first, bike.Transform.Position) > 30f);
            Assert.Equal(2, ProgressStore.Of(engine).ReadInt(ProgressKeys.RespawnAdCallDB));
        }
    }

    [Fact]
    public void A_fall_into_the_harbour_splashes_then_the_cover_shows_and_the_bike_is_back_at_its_checkpoint()
    {
        var (engine, c, link) = Race(1);
        using (engine)
        {
            engine.Run(4.5);
            var bike = link.LocalBike!;
            var cover = c.FallCover!;
            // A gear other than first is set so that the later check can tell that the respawn put
            // it back to 1.
            bike.currentGear = 4;
            // Off the side of the first deck, over open water.
            bike.PlaceAt(new Vector3(25f, 3f, 60f), Quaternion.Identity);
            engine.Run(1.0);
            // Single fails on a missing splash and on a second one alike, and destroyed objects
            // are left out of the count.
            var splash = engine.AllObjects().Single(o => o.Name == "WaterSplash" && !o.IsDestroyed);
            Assert.Equal(0.2f, splash.Transform.Position.Y, 2);
            Assert.True(bike.Splashing);
            Assert.False(cover.Object.ActiveSelf);
            Assert.Equal(0, c.Respawns);

            // The first second has already used up part of the splash time, so waiting the full
            // SplashSeconds again surely passes the respawn.
            engine.Run(BikeControlBase.SplashSeconds);
            Assert.Equal(1, c.Respawns);
            Assert.True(cover.Object.ActiveSelf);
            Assert.Equal("Back to the checkpoint", cover.message!.Text);
            Assert.Equal(1, bike.currentGear);
            var start = engine.FindByName("Point1")!.Transform;
            // No checkpoint has been reached, so the bike returns to Point1. LanePosition shifts
            // that point by the bike's tag, which is why the raw position of Point1 is not the
            // expected one.
            Assert.True(Vector3.Distance(RaceLink.LanePosition(start, bike.Object.Tag), bike.Transform.Position) < 1f, $"back at the start: {bike.Transform.Position}");
            engine.Run(Game.Level.Hud.FallCover.HoldSeconds + Game.Level.Hud.FallCover.FadeSeconds + 0.1);
            Assert.False(cover.Object.ActiveSelf);
        }
    }

    [Fact]
    public void The_other_bike_splashes_where_it_meets_the_water_once_per_fall_and_no_cover_shows()
    {
        var (engine, c, _) = Race(1);
        using (engine)
        {
            engine.Run(4.5);
            // Moved from its snapshots alone, as the other player's bike is.
            var other = engine.CreateObject("Other");
            var watch = other.AddComponent<Game.Bike.Effects.WaterWatch>();
            // Counts the live splash objects in the scene, as a check on the watch's own counter
            // that does not rely on it.
            int Splashes() => engine.AllObjects().Count(o => o.Name == "WaterSplash" && !o.IsDestroyed);
            // The rows are run in order and their counts add up, so they can't be shuffled.
            // Returning to the deck in the fifth row ends the first fall; that lets the sixth row
            // raise the count from 1 to 2, while staying in the water in the fourth does not.
            foreach (var (at, splashes) in new (Vector3, int)[]
            {
                (new Vector3(0f, 8.6f, 60f), 0),   // on the deck over the water
                (new Vector3(25f, 5f, 60f), 0),    // falling, still above it
                (new Vector3(25f, 1.2f, 60f), 1),  // awash at the surface
                (new Vector3(25f, 0.9f, 60f), 1),  // held there: no second splash
                (new Vector3(0f, 8.6f, 0f), 1),    // back at the start
                (new Vector3(-20f, 1f, 120f), 2),  // the next fall
            })
            {
                other.Transform.Position = at;
                engine.Frames(2);
                Assert.Equal(splashes, watch.Splashes);
                Assert.Equal(splashes, Splashes());
            }
            var splash = engine.AllObjects().Last(o => o.Name == "WaterSplash");
            // The bike is at height 1 but the splash belongs at 0.2, the water surface, directly
            // below it.
            Assert.True(Vector3.Distance(new Vector3(-20f, 0.2f, 120f), splash.Transform.Position) < 1e-3f, $"at the surface: {splash.Transform.Position}");
            Assert.True(splash.GetComponent<Platform.Rendering.ParticleEmitter>()!.ParticleCount > 0);
            Assert.True(splash.GetComponent<Platform.Audio.AudioSource>()!.IsPlaying);
            Assert.False(c.FallCover!.Object.ActiveSelf);
            Assert.Equal(0, c.Respawns);
        }
    }

    [Fact]
    public void In_level_two_the_meter_aims_at_the_three_targets_in_turn()
    {
        var (engine, _, link) = Race(2);
        using (engine)
        {
            engine.Run(1.0);
            var score = link.LocalBike!.Object.GetComponentInChildren<PScoreN>()!;
            var shared = BikeControlN.Statics(engine);
            // The marker count picks the target: 0 gives TargetDis1, 1 gives TargetDis2, and from
            // 2 on it is TargetDis. The value 5 checks that a count beyond the last change keeps
            // the final target.
            foreach (var (markers, target) in new[] { (0, "TargetDis1"), (1, "TargetDis2"), (2, "TargetDis"), (5, "TargetDis") })
            {
                shared.CheckDistanceCounter = markers;
                engine.Frames(1);
                var at = engine.FindWithTag(target)!.Transform.Position;
                Assert.Equal(Vector3.Distance(score.Transform.Position, at), score.currentDis, 3);
            }
        }
    }

    /// <summary>
    /// The same pair is given in both orders, so the rank can't depend on which player comes first;
    /// equal distances give both players a tie.
    /// </summary>
    [Theory]
    [InlineData(12.0f, 30.5f, "1st", "2nd")]
    [InlineData(30.5f, 12.0f, "2nd", "1st")]
    [InlineData(7.25f, 7.25f, "Tie", "Tie")]
    public void Ranks_follow_the_smaller_remaining_distance(float p1, float p2, string r1, string r2) =>
        Assert.Equal((r1, r2), RankShow.Ranks(p1, p2));

    /// <summary>
    /// The first two rows fix the slope at 75 degrees per 1500 rpm, or 0.05 per rpm. At 5300 rpm
    /// that is -175 + 265 = 90, the upper stop, and at 9000 the unclamped 275 is held to 90.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(1500f, -100f)]
    [InlineData(5300f, 90f)]
    [InlineData(9000f, 90f)]
    public void Needle_angle_follows_the_rpm_within_its_stops(float rpm, float angle) =>
        Assert.Equal(angle, BikeUIControllerN.NeedleAngle(rpm));

    /// <summary>
    /// The text is minutes, seconds and hundredths: 75.25 s is 1 minute, 15 seconds and 25
    /// hundredths. TimerParts does the split and ShowTimer pads each part to two digits.
    /// </summary>
    [Theory]
    [InlineData(75.25f, "01:15:25")]
    [InlineData(0f, "00:00:00")]
    [InlineData(360f, "06:00:00")]
    public void Race_timer_text(float left, string text)
    {
        var label = new Label();
        BikeUIControllerN.TimerParts(left, out int minutes, out int seconds, out int fraction);
        BikeUIController.ShowTimer(label, minutes, seconds, fraction);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void Every_race_course_has_its_triggers_twice_and_its_distance_targets()
    {
        for (int level = 1; level <= GameScenes.RaceCount; level++)
        {
            var (engine, _, _) = Race(level);
            using (engine)
            {
                var all = engine.AllObjects().ToList();
                // Each checkpoint trigger on layer 16 needs a partner on layer 17, so the two
                // counts must agree; the finish is held to exactly one per layer.
                Assert.Equal(all.Count(o => o.Tag == "checkpoint" && o.Layer == 16), all.Count(o => o.Tag == "checkpoint" && o.Layer == 17));
                Assert.Single(all, o => o.Tag == "RaceFinish" && o.Layer == 16);
                Assert.Single(all, o => o.Tag == "RaceFinish" && o.Layer == 17);
                Assert.Single(all, o => o.Tag == "TargetDis");
                // The extra distance targets differ by level: 2 and 6 have both, 4, 5 and 9 have
                // just the first, and the others have neither.
                Assert.Equal(level is 2 or 6 or 4 or 5 or 9, all.Any(o => o.Tag == "TargetDis1"));
                Assert.Equal(level is 2 or 6, all.Any(o => o.Tag == "TargetDis2"));
                Assert.Contains(all, o => o.Tag == "BikeFall");
                Assert.Empty(engine.Lines(LogLevel.Error));
            }
        }
    }

    [Fact]
    public void Malformed_race_messages_are_dropped_without_a_fault()
    {
        var (engine, _, link) = Race(1);
        using (engine)
        {
            // These two messages are well formed but carry an unusable position, one not a number
            // and one a billion units away, so a length check alone would let them through.
            var nan = RaceMessages.MotionMessage(1, new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.Zero, 0, 5, 0);
            var far = RaceMessages.MotionMessage(1, new Vector3(1e9f, 0, 0), Quaternion.Identity, Vector3.Zero, 0, 5, 0);
            var random = new byte[64];
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(5).NextBytes(random);
            byte[][] garbage =
            [
                [], [RaceMessages.Intro], [RaceMessages.Intro, 0], [RaceMessages.Intro, 200], nan, far, nan[..10], random,
                [RaceMessages.Finish, 1, 2], [RaceMessages.Result, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0], [RaceMessages.Go, 1], [255],
            ];
            foreach (var m in garbage) ((Platform.Services.Rooms.IRoomCallbacks)link).OnMessage(m);
            engine.Frames(2);
            Assert.Null(link.Outcome);
            Assert.Single(engine.FindAllWithTag("P1"));
            Assert.Empty(engine.FindAllWithTag("P2"));
            Assert.Empty(engine.Lines(LogLevel.Error));
            // Twelve bad messages leave a single warning, so a peer that keeps sending them does
            // not fill the log.
            Assert.Single(engine.Lines(LogLevel.Warning), l => l.StartsWith("A malformed race message"));
        }
    }
}
