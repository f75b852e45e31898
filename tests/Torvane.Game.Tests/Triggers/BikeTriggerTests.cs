/*
 * Drives single-player bikes, and in one case a full race bike, into tagged trigger volumes and
 * checks what the game does in answer. Results are read from flags on the bike, keys in the
 * progress store, scene objects and log lines; an ad request is visible only as such a line. Most
 * tests place a volume over the bike with Enter, which also runs the frames the entry needs, so
 * assertions can follow at once.
 */
using System.Numerics;
using Torvane.Game.Tests.Services;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Effects;
using Torvane.Game.Core;
using Torvane.Platform.Audio;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;
using static Torvane.Game.Tests.Triggers.TriggerTestKit;

namespace Torvane.Game.Tests.Triggers;

public class BikeTriggerTests
{
    private const string Interstitial = "Calling show ad :Interstitial";

    /// <summary>
    /// Counts exact matches of the whole line, so a change to the logged wording makes the count
    /// zero.
    /// </summary>
    private static int AdRequests(Engine engine) => engine.Lines(LogLevel.Info).Count(l => l == Interstitial);

    [Theory]
    [InlineData("FinishCol")]
    [InlineData("rampstart")]
    [InlineData("CanStart")]
    [InlineData("Junction")]
    [InlineData("point3")]
    [InlineData("BikeFall")]
    [InlineData("complete")]
    [InlineData("Untagged")]
    public void Each_tag_sets_its_own_flag_or_key_and_nothing_else(string tag)
    {
        using var engine = GameTestKit.Engine();
        var bike = TriggerTestKit.Bike(engine, new Vector3(0, 10, 0));
        // Control is switched on first so that the "complete" case can be seen to take it away.
        bike.activeControl = true;
        var zone = Enter(engine, bike, tag);
        var store = ProgressStore.Of(engine);

        Assert.Contains("Trigger entered: Zone-" + tag, engine.Lines(LogLevel.Info));
        Assert.Equal(tag == "FinishCol", bike.ParachuteBool);
        Assert.Equal(tag == "FinishCol", zone.IsDestroyed);
        Assert.Equal(tag == "rampstart" ? 1 : 0, store.ReadInt("Collider1"));
        Assert.Equal(tag == "CanStart", BikeControl.Statics(engine).CanStart);
        Assert.Equal(tag == "Junction" ? 1 : 0, store.ReadInt("Collider2"));
        Assert.Equal(tag == "point3" ? 1 : 0, store.ReadInt("Collider3"));
        Assert.Equal(tag == "BikeFall", bike.BikeFallBool);
        Assert.Equal(tag == "BikeFall" ? 1 : 0, AdRequests(engine));
        Assert.Equal(tag != "complete", bike.activeControl);
        Assert.Equal(tag == "complete", bike.CityLevelComplete);
        // None of these tags may touch the checkpoint count; the "checkpoint" tag has its own test
        // below.
        Assert.Equal(0, bike.CheckpointCounter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_into_water_splashes_holds_the_bike_and_falls_once_after_the_splash(bool race)
    {
        using var engine = GameTestKit.Engine();
        BikeControlBase bike = race ? FullRaceBike(engine, new Vector3(0, 10, 0)) : TriggerTestKit.Bike(engine, new Vector3(0, 10, 0));
        bike.activeControl = true;
        var water = engine.CreateObject(MapTags.WaterFallPrefix + "1");
        water.Tag = MapTags.BikeFall;
        // With the bike at height 10 the box is centred at 9 and, being 4 tall, has its surface at
        // 11. The bike therefore starts inside the water, and the splash is expected at the centre
        // plus 2.
        water.Transform.Position = bike.Transform.Position - new Vector3(0f, 1f, 0f);
        var box = water.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 4f, 40f);
        box.IsTrigger = true;
        engine.Frames(3);

        var splash = engine.AllObjects().Single(o => o.Name == "WaterSplash");
        Assert.Equal(water.Transform.Position.Y + 2f, splash.Transform.Position.Y, 3);
        Assert.True(splash.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        Assert.NotNull(splash.GetComponent<AudioSource>()!.Clip);
        Assert.True(bike.Splashing);
        // The fall is held back while the splash plays; a fall zone without water sets this flag
        // within the three frames of Enter.
        Assert.False(bike.BikeFallBool);
        var held = bike.Transform.Position;
        engine.Frames(10);
        Assert.True(Vector3.Distance(held, bike.Transform.Position) < 0.05f, $"the bike should stay awash at the surface: {held} to {bike.Transform.Position}");

        // The deep zone further down is met while the splash plays: it must not make a second fall.
        Enter(engine, bike, MapTags.BikeFall);
        Assert.False(bike.BikeFallBool);
        Assert.Equal(0, AdRequests(engine));

        // Runs a full splash length plus a margin on top of the frames already passed, so the
        // delayed fall must have come by now.
        engine.Run(BikeControlBase.SplashSeconds + 0.1f);
        Assert.True(bike.BikeFallBool);
        Assert.False(bike.Splashing);
        // Two fall volumes were entered, yet the single-player bike makes one request in total.
        // The race bike makes none.
        Assert.Equal(race ? 0 : 1, AdRequests(engine));
        // Both kinds of bike were set up with gravity off, so finding it on shows that it was
        // switched on during the splash or the fall.
        Assert.True(bike.myRigidbody!.UseGravity);
        engine.Run(WaterSplash.LifeSeconds);
        Assert.DoesNotContain(engine.AllObjects(), o => o.Name == "WaterSplash" && !o.IsDestroyed);
    }

    /// <summary>A whole race bike as the race builds it, hanging still in the air like <see cref="TriggerTestKit.Bike"/>.</summary>
    private static BikeControlN FullRaceBike(Engine engine, Vector3 at)
    {
        var root = Game.Bike.Designs.BikeTemplates.BuildRace(engine, 1);
        root.Transform.Position = at;
        root.GetComponent<RigidBody>()!.UseGravity = false;
        engine.Frames(1);
        return root.GetComponent<BikeControlN>()!;
    }

    [Fact]
    public void A_checkpoint_counts_once_and_shows_the_banner_for_two_seconds()
    {
        using var engine = GameTestKit.Engine();
        var canvas = Ui.Canvas(engine, "BikeCanvas");
        var banner = CheckpointBanner.Build(canvas);
        var bike = TriggerTestKit.Bike(engine, new Vector3(0, 10, 0));

        var gate = Enter(engine, bike, "checkpoint");
        Assert.Equal(1, bike.CheckpointCounter);
        // The single-player gate is only hidden, not destroyed as a race marker is.
        Assert.False(gate.ActiveSelf);
        Assert.Equal("Checkpoint", CheckpointBanner.LabelOf(banner)!.Text);
        Assert.Equal(1, AdRequests(engine));

        engine.Run(0.6);
        // About 0.6 s after entry the banner has grown to full size. It is still full at about 1.8
        // s and back to zero scale by about 2.8 s, which brackets the two seconds without pinning
        // the exact frame.
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
        engine.Run(1.2);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
        engine.Run(1.0);
        Assert.Equal(Vector3.Zero, banner.Transform.LocalScale);

        // Staying in (or returning to) the hidden gate counts nothing more.
        gate.SetActive(true);
        gate.SetActive(false);
        engine.Run(0.5);
        Assert.Equal(1, bike.CheckpointCounter);
    }

    [Fact]
    public void A_fall_zone_asks_for_an_interstitial_at_every_entry_and_once_per_entry()
    {
        using var engine = GameTestKit.Engine();
        var bike = TriggerTestKit.Bike(engine, new Vector3(0, 10, 0));
        // After a crash the wheels collide too, so three colliders enter the same zone at once.
        bike.crash = true;
        // Lets the crash state take effect before the zone appears, so that the wheel colliders
        // are there to enter it.
        engine.Frames(2);
        Enter(engine, bike, "BikeFall");
        Assert.Equal(1, AdRequests(engine));
        // The flag is cleared by hand so that the second entry has to set it again.
        bike.BikeFallBool = false;
        // The zone is 4 wide, so a move of 20 takes the bike clear of the first one; the second
        // Enter then puts a new zone at the new place.
        bike.Transform.Position += new Vector3(0, 0, 20);
        Enter(engine, bike, "BikeFall");
        Assert.True(bike.BikeFallBool);
        Assert.Equal(2, AdRequests(engine));
    }

    [Fact]
    public void After_the_finish_the_bike_takes_no_input_and_rolls_out()
    {
        using var engine = GameTestKit.Engine();
        var bike = TriggerTestKit.Bike(engine, new Vector3(0, 10, 0));
        bike.activeControl = true;
        bike.myRigidbody!.Velocity = new Vector3(0, 0, 10);
        // Throttle is held while the bike finishes, so the zero accel below shows that the input
        // is ignored, not merely absent.
        bike.accelFwd = 1f;
        Enter(engine, bike, "complete");
        Assert.False(bike.activeControl);
        engine.Run(0.5);
        Assert.Equal(0f, bike.accel);
        // Half the speed or more must remain after half a second: finishing cuts the drive but
        // does not stop the bike dead.
        Assert.True(bike.myRigidbody.Velocity.Z > 5f);
    }
}
