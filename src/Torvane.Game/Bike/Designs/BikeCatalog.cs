/*
 * Turns a bike number into a new BikeDesign that holds plain figures and a Model delegate. Design
 * only picks the builder; parts are placed when Model is invoked with a context c. The delegate
 * takes its kit, materials and seat position from c, places parts through k and the helpers
 * imported from BikeParts, and returns a BikeModelPoints. Parts that turn with the bars go under
 * c.Steer, the rest under c.Body. The returned points repeat lamp positions by hand, so a moved
 * lamp needs its point moved too. No state is kept between calls, and properties a builder omits
 * keep BikeDesign's own values.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using static Torvane.Game.Bike.Designs.BikeParts;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// The eleven bikes of the garage, from the learner bike to the hyper-sport V4: their geometry, chassis
/// and engine character, paint and models. Profiles of side panels are (z, y) points in the bike's frame.
/// </summary>
public static class BikeCatalog
{
    /// <summary>The design of bike <paramref name="number"/> (1..11).</summary>
    public static BikeDesign Design(int number) => number switch
    {
        1 => Sparrow(),
        2 => Ridge(),
        3 => Bruiser(),
        4 => Metro(),
        5 => Viper(),
        6 => Strada(),
        7 => Patrol(),
        8 => Slide(),
        9 => Apex(),
        10 => TonUp(),
        11 => Tempest(),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, $"Bikes are numbered 1 to {BikeRatings.Count}."),
    };

    /// <summary>
    /// Takes x, y, z with x positive on the right, y up and z forward, so anything behind the
    /// bike's origin has a negative z. Slab and side panel profiles put z first and then y, so swap
    /// the order when carrying a point from one form to the other.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- 1: the learner bike --------------------------------------------------------------------

    /// <summary>A small, upright learner bike: round lamps, bench seat, single cylinder, thin tyres, a rack with the learner plate, violet and white.</summary>
    private static BikeDesign Sparrow() => new()
    {
        Number = 1,
        Name = "Sparrow 125",
        Seat = V(0f, 0.44f, -0.28f),
        HeadHeight = 0.58f,
        Rake = 28f,
        SpeedLimit = 105f,
        IdleRpm = 750f,
        IdlePitch = 1.1f,
        Paint = BikePaint.Of("#6a3cc8", "#f4f4f4", "#3a3d44", "#1c1c1e", "#c4c9d0"),
        Model = c =>
        {
            // Nothing in this body is captured from the builder: the seat comes from c.Design, so
            // the parts measured from s follow the Seat set above, while those with literal
            // coordinates stay where they are and must be moved by hand.
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            // The frame and the swingarm are both given this point, which is what makes them meet.
            // Change it here and not in either call.
            var pivot = V(0f, 0.02f, -0.14f);
            c.Wheels(WheelStyle.FiveSpoke, 0.2f, 0.22f, rearWidth: 0.8f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.085f, 0.02f, p.Chrome, p.Metal);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head);
            Frame(c, 0.08f, 0.02f, pivot);
            Swingarm(c, pivot, p.Frame, boxed: false);
            Engine(c, EngineKind.Single, V(0f, -0.1f, 0.04f), p.Metal, p.Metal, 0.24f);
            k.Ball(c.Body, "Tank", V(0.3f, 0.2f, 0.44f), p.Paint, V(0f, 0.5f, 0.1f));
            // The stripe shares the tank's centre and is 0.01 wider but 0.04 shorter, so it breaks
            // the surface only along the flanks. At mid-height the two ellipsoids cross about 0.1
            // ahead of and behind the middle, and beyond that the stripe is buried in the tank.
            k.Ball(c.Body, "TankStripe", V(0.31f, 0.05f, 0.4f), p.Accent, V(0f, 0.5f, 0.1f));
            k.Slab(c.Body, "SideCover", [(-0.04f, 0.42f), (-0.34f, 0.42f), (-0.3f, 0.2f), (-0.08f, 0.18f)], 0.11f, 0.11f, p.Accent);
            // A box is placed by its centre, so half the 0.07 thickness is taken off the seat
            // height: 0.44 - 0.035 puts the centre at 0.405 and the cushion's top exactly at s.Y.
            k.Box(c.Body, "Seat", V(0.26f, 0.07f, 0.58f), p.Seat, V(0f, s.Y - 0.035f, s.Z - 0.06f));
            k.Slab(c.Body, "Tail", [(-0.36f, 0.42f), (-0.72f, 0.47f), (-0.74f, 0.4f), (-0.4f, 0.35f)], 0.1f, 0.08f, p.Paint);
            Fender(c, c.Body, c.RearAxle, 0.34f, 95f, 160f, 0.13f, p.Paint);
            // The front fender hangs from c.Steer so that it turns with the wheel, while the rear
            // one above is fixed to c.Body.
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 35f, 125f, 0.11f, p.Paint);
            k.Box(c.Body, "Plate", V(0.18f, 0.12f, 0.01f), p.Accent, V(0f, 0.3f, -0.8f), V(-20f, 0f, 0f));
            // The same position is typed again in BrakeGlow at the end of this model. Move both
            // together or the glow leaves the lamp.
            RoundTailLamp(c, V(0f, 0.43f, -0.77f), 0.04f, p.Chrome);
            // Luggage rack over the tail with the learner plate on its back.
            foreach (float sd in new[] { -1f, 1f })
            {
                k.Tube(c.Body, "Rack", V(sd * 0.09f, 0.5f, -0.56f), V(sd * 0.09f, 0.52f, -0.8f), 0.011f, p.Chrome, 6);
                // The stay starts just short of the rail's rear end, at z -0.78, and runs down and
                // forward to z -0.6, which makes a triangle under the rail on each side.
                k.Tube(c.Body, "RackStay", V(sd * 0.09f, 0.52f, -0.78f), V(sd * 0.1f, 0.38f, -0.6f), 0.01f, p.Chrome, 6);
            }
            // The cross tube runs between the rear ends of the two side rails, (±0.09, 0.52,
            // -0.8), so its ends must change with theirs.
            k.Tube(c.Body, "Rack", V(-0.09f, 0.52f, -0.8f), V(0.09f, 0.52f, -0.8f), 0.011f, p.Chrome, 6);
            var learner = new Material { Name = "LearnerL", Color = Color.FromHex("#d41e2a") };
            // The centre height comes from the rack: half of the plate's 0.19 is 0.095, so its
            // lower edge is at 0.535, just above the rail's centre line at 0.52.
            var plateAt = V(0f, 0.63f, -0.81f);
            k.Box(c.Body, "LearnerPlate", V(0.19f, 0.19f, 0.012f), p.Accent, plateAt);
            // The upright of the letter. Its centre is 0.01 behind the plate's centre; the plate
            // is 0.012 thick and the letter 0.01, so its face stands 0.009 out from the plate's
            // back and its front is sunk 0.001 into it, leaving no gap.
            k.Box(c.Body, "LearnerL", V(0.04f, 0.13f, 0.01f), learner, plateAt + V(-0.03f, 0.01f, -0.01f));
            // The foot of the letter. It covers x -0.05 to 0.05 and the upright x -0.05 to -0.01,
            // so their left edges line up and the foot points to +x, which reads as an L to
            // someone looking from behind.
            k.Box(c.Body, "LearnerL", V(0.1f, 0.04f, 0.01f), learner, plateAt + V(0f, -0.045f, -0.01f));
            RoundLamp(c, c.Steer, c.Head + V(0f, -0.1f, 0.14f), 0.08f, p.Chrome);
            Mirrors(c, c.Steer, 0.1f, 0.14f);
            // Exhaust returns the pipe's outlet, so the model points follow when the path or the
            // silencer is changed.
            var tip = k.Exhaust(c.Body, [V(0.07f, 0.05f, 0.14f), V(0.13f, -0.2f, 0.06f), V(0.15f, -0.2f, -0.25f), V(0.17f, -0.05f, -0.45f)], 0.022f, 0.28f, 0.045f, p.Chrome, p.Chrome);
            // The model points take two outlets. With a single pipe the second is the same tip
            // moved by a small offset, here 0.02 up. The last point lies 0.1 ahead of the round
            // lamp's centre, at z 0.24 from the head against the lamp's 0.14.
            return new BikeModelPoints(tip, tip + V(0f, 0.02f, 0f), BrakeGlow(V(0f, 0.43f, -0.77f)), c.Head + V(0f, -0.1f, 0.24f));
        },
    };

    // ---- 2: the trail bike ----------------------------------------------------------------------

    /// <summary>A tall trail bike: thin knobbly tyres on wire wheels, high fender, long flat rear fender, flared side number plates, hand guards, high pipe on the right, yellow and black.</summary>
    private static BikeDesign Ridge() => new()
    {
        Number = 2,
        Name = "Ridge 250",
        Seat = V(0f, 0.58f, -0.22f),
        HeadHeight = 0.70f,
        Rake = 24f,
        FrontTyre = 0.31f,
        Springs = 31000f,
        Dampers = 3500f,
        MaxWheelie = 45f,
        SpeedWheelie = 36f,
        IdleRpm = 800f,
        IdlePitch = 1.15f,
        Paint = BikePaint.Of("#f5c518", "#1b1b1d", "#2d2f33", "#1b1b1d", "#1f2124"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.06f, -0.12f);
            c.Wheels(WheelStyle.Spoked, 0.22f, 0.24f, knobby: true, rearWidth: 0.8f);
            // Here the fork takes its colour from p.Paint and p.Dark and is built upside down,
            // unlike the chrome and metal one of the learner bike.
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.08f, 0.024f, p.Paint, p.Dark, upsideDown: true);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head);
            HandGuards(c, p.Paint);
            // The average of the two grips is the point midway between them, so the pad stays
            // centred on the bars when the grip positions change.
            k.Box(c.Steer, "BarPad", V(0.1f, 0.04f, 0.04f), p.Accent, (c.LeftGrip + c.RightGrip) / 2f + V(0f, 0.02f, 0f));
            Frame(c, 0.07f, 0.02f, pivot, 0.08f);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.Single, V(0f, -0.06f, 0.05f), p.Dark, p.Metal, 0.22f);
            // The plate lies under the engine, whose centre is at y -0.06, and the 8 degree pitch
            // keeps it from lying level.
            k.Box(c.Body, "SkidPlate", V(0.22f, 0.03f, 0.4f), p.Metal, V(0f, -0.19f, 0.05f), V(8f, 0f, 0f));
            // Slim tank with shrouds reaching forward to the fork.
            k.Slab(c.Body, "Tank", [(0.3f, 0.7f), (0.02f, 0.66f), (0.0f, 0.5f), (0.28f, 0.5f)], 0.14f, 0.1f, p.Paint);
            k.Slab(c.Body, "Shroud", [(0.34f, 0.64f), (0.1f, 0.6f), (0.05f, 0.3f), (0.22f, 0.3f)], 0.17f, 0.15f, p.Paint);
            // Both width numbers are 0.175, more than the shroud's 0.17 and 0.15, so the stripe
            // stands proud on both flanks. Widen the shroud past that and the stripe disappears
            // into it.
            k.Slab(c.Body, "ShroudStripe", [(0.3f, 0.46f), (0.08f, 0.44f), (0.07f, 0.38f), (0.26f, 0.4f)], 0.175f, 0.175f, p.Accent);
            // One long flat seat over the tank's back to the tail.
            k.Slab(c.Body, "Seat", [(0.12f, s.Y + 0.06f), (-0.62f, s.Y + 0.02f), (-0.62f, s.Y - 0.04f), (0.1f, s.Y - 0.02f)], 0.12f, 0.11f, p.Seat);
            k.Slab(c.Body, "SideCover", [(-0.1f, 0.56f), (-0.58f, 0.58f), (-0.44f, 0.28f), (-0.16f, 0.3f)], 0.11f, 0.11f, p.Accent);
            // One call gives the panel on both sides. Its x of 0.15 lies outside the side cover's
            // 0.11, and the 26 is the flare.
            SidePanels(c, "SidePlate", [(-0.16f, 0.56f), (-0.6f, 0.6f), (-0.5f, 0.3f), (-0.2f, 0.3f)], 0.15f, 0.012f, 26f, p.Paint);
            // It has the same thickness and flare as the plate and sits 0.01 further out, so it
            // stays parallel to the plate's face. A different angle here would make one end sink
            // into the plate.
            SidePanels(c, "PlateNumber", [(-0.28f, 0.52f), (-0.46f, 0.53f), (-0.44f, 0.38f), (-0.3f, 0.38f)], 0.16f, 0.012f, 26f, p.Accent);
            // The profile tapers from 0.06 thick at z -0.5 to 0.04 at z -1.06, with the top edge
            // rising towards the rear.
            k.Slab(c.Body, "RearFender", [(-0.5f, 0.56f), (-1.06f, 0.63f), (-1.06f, 0.59f), (-0.5f, 0.5f)], 0.11f, 0.1f, p.Paint);
            // The fender's underside is at about y 0.572 at this z, and the lamp reaches from
            // 0.5525 to 0.5875, so it hangs from the underside with its top buried in the fender.
            TailLamp(c, V(0f, 0.57f, -0.95f), V(0.12f, 0.035f, 0.05f));
            // High front fender under the lower clamp, and the number plate with its small lamp.
            var under = c.Head - c.Design.SteerAxis * 0.3f;
            // The profile is written relative to a point 0.3 down the steering axis from the head,
            // so the fender moves with the head and the rake. It reaches 0.34 ahead of that point
            // and 0.14 behind it.
            k.Slab(c.Steer, "HighFender", [(under.Z + 0.34f, under.Y - 0.06f), (under.Z - 0.14f, under.Y + 0.0f), (under.Z - 0.14f, under.Y - 0.04f), (under.Z + 0.34f, under.Y - 0.09f)], 0.085f, 0.085f, p.Paint);
            var plate = c.Head + V(0f, -0.1f, 0.1f);
            // The points are offsets from plate. The front edge goes from z +0.1 at the bottom to
            // +0.04 at the top, which leans the plate back.
            k.Slab(c.Steer, "NumberPlate", [(plate.Z + 0.04f, plate.Y + 0.16f), (plate.Z - 0.01f, plate.Y + 0.16f), (plate.Z + 0.04f, plate.Y - 0.16f), (plate.Z + 0.1f, plate.Y - 0.14f)], 0.14f, 0.11f, p.Accent);
            k.Box(c.Steer, "PlateLamp", V(0.09f, 0.05f, 0.02f), Lens(), plate + V(0f, 0.02f, 0.09f));
            // The path dips from y 0.12 to 0 and then climbs to 0.36 while moving out to x 0.19,
            // which carries the pipe up the right side and clear of the side panels at 0.15 and
            // 0.16.
            var tip = k.Exhaust(c.Body, [V(0f, 0.12f, 0.18f), V(0.12f, 0.0f, 0.1f), V(0.17f, 0.12f, -0.16f), V(0.19f, 0.3f, -0.36f), V(0.19f, 0.36f, -0.46f)], 0.022f, 0.36f, 0.06f, p.Chrome, p.Metal);
            // There is one pipe again, so the second outlet is the tip moved 0.02 towards the
            // centre. The front point is the plate lamp's position pushed 0.05 further forward.
            return new BikeModelPoints(tip, tip + V(-0.02f, 0f, 0f), BrakeGlow(V(0f, 0.57f, -0.95f)), plate + V(0f, 0.02f, 0.14f));
        },
    };

    // ---- 3: the cruiser -------------------------------------------------------------------------

    /// <summary>A long, low cruiser: chrome V-twin, teardrop tank, deep fenders, pull-back bars, a fat rear tyre, leather saddlebags, sissy bar, a low chrome pipe each side, burgundy.</summary>
    private static BikeDesign Bruiser() => new()
    {
        Number = 3,
        Name = "Bruiser 900",
        Seat = V(0f, 0.34f, -0.40f),
        HeadHeight = 0.50f,
        Rake = 32f,
        Springs = 33000f,
        Dampers = 4200f,
        MaxWheelie = 32f,
        SpeedWheelie = 24f,
        LaunchGear = 1.5f,
        IdleRpm = 620f,
        IdlePitch = 0.9f,
        Paint = BikePaint.Of("#7b1e2b", "#e8d9b0", "#17171a", "#4a2c1e", "#d4d8de"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, -0.02f, -0.2f);
            // The rearWidth of 1.5 is shared with the V4 and is the largest in the garage; the
            // swingarm tubes and the rear fender below are spread to suit it.
            c.Wheels(WheelStyle.Spoked, 0.3f, 0.34f, rearWidth: 1.5f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.1f, 0.026f, p.Chrome, p.Chrome);
            // Subtracting along SteerAxis goes down the fork, so the cover stays on the legs if
            // the rake changes.
            k.Box(c.Steer, "ForkCover", V(0.26f, 0.16f, 0.1f), p.Chrome, c.Head - c.Design.SteerAxis * 0.12f);
            // Pull-back bars: risers up, the bar sweeping back to the grips.
            var clampTop = c.Head + V(0f, 0.12f, 0.02f);
            // This model builds its bars from tubes and does not call k.Handlebar. The riser ends
            // at clampTop, where both halves of the bar begin.
            k.Tube(c.Steer, "Riser", c.Head, clampTop, 0.02f, p.Chrome);
            // Each grip is paired with its side's sign, so one body serves both: sd mirrors the x
            // offsets, and the grip itself supplies the end point.
            foreach (var (g, sd) in new[] { (c.LeftGrip, -1f), (c.RightGrip, 1f) })
            {
                // The elbow between the flat middle of the bar and the part swept back to the
                // grip. It is 0.02 higher than the clamp, and both tubes use it so that they join.
                var bend = V(sd * 0.22f, clampTop.Y + 0.02f, clampTop.Z);
                k.Tube(c.Steer, "Bar", V(0f, clampTop.Y, clampTop.Z), bend, 0.016f, p.Chrome);
                // Stops 0.06 inboard of the grip's centre, which is where the 0.12 long grip below
                // begins.
                k.Tube(c.Steer, "Bar", bend, g + V(-sd * 0.06f, 0f, 0f), 0.016f, p.Chrome);
                k.Tube(c.Steer, "Grip", g - V(sd * 0.06f, 0f, 0f), g + V(sd * 0.06f, 0f, 0f), 0.021f, p.Dark);
            }
            Frame(c, 0.09f, 0.025f, pivot, -0.02f);
            // With two outer shocks this bike draws its own plain swingarm tubes and does not call
            // the Swingarm helper. The shocks' x of 0.185 lies just outside the arm's 0.18 at the
            // axle.
            TwinShocks(c, s.Y - 0.06f, s.Z - 0.1f, 0.185f, p.Chrome);
            // The arm widens from x 0.13 at the pivot to 0.18 at the axle, which leaves room for
            // the wide rear wheel. The café racer, on a standard rear wheel, keeps its arm
            // straight at 0.12.
            k.Tube(c.Body, "Swingarm", V(-0.13f, pivot.Y, pivot.Z), V(-0.18f, c.RearAxle.Y, c.RearAxle.Z), 0.024f, p.Frame);
            k.Tube(c.Body, "Swingarm", V(0.13f, pivot.Y, pivot.Z), V(0.18f, c.RearAxle.Y, c.RearAxle.Z), 0.024f, p.Frame);
            Engine(c, EngineKind.VTwin, V(0f, -0.14f, 0.02f), p.Chrome, p.Chrome, 0.28f);
            k.Disc(c.Body, "AirFilter", 0.09f, 0.05f, p.Chrome, V(0.17f, 0.1f, 0.0f), 18);
            k.Ball(c.Body, "Tank", V(0.36f, 0.24f, 0.56f), p.Paint, V(0f, 0.5f, 0.02f));
            // It is 0.01 wider than the tank and much shorter and flatter, so only a small patch
            // shows on each flank.
            k.Ball(c.Body, "TankBadge", V(0.37f, 0.07f, 0.2f), p.Accent, V(0f, 0.5f, 0.04f));
            // Its y of 0.62 is the top of the tank: centre 0.5 plus half of the 0.24 height. Half
            // of the console's thickness is therefore sunk into the tank.
            k.Box(c.Body, "Console", V(0.08f, 0.03f, 0.3f), p.Chrome, V(0f, 0.62f, 0.02f));
            // Scooped solo seat and the deep rear fender.
            k.Slab(c.Body, "Seat", [(s.Z + 0.22f, s.Y - 0.02f), (s.Z - 0.16f, s.Y + 0.08f), (s.Z - 0.24f, s.Y + 0.04f), (s.Z - 0.12f, s.Y - 0.06f), (s.Z + 0.18f, s.Y - 0.08f)], 0.16f, 0.17f, p.Seat);
            // The span from 75 to 195 is 120 degrees, against 65 on the learner bike, and the last
            // argument raises the number of segments for that longer arc.
            Fender(c, c.Body, c.RearAxle, 0.37f, 75f, 195f, 0.34f, p.Paint, 9);
            // A narrow strip over the same arc. Its radius is 0.005 greater than the fender's,
            // which lifts it clear of the paint; with equal radii the two surfaces would coincide.
            Fender(c, c.Body, c.RearAxle, 0.375f, 75f, 195f, 0.05f, p.Accent, 9);
            Fender(c, c.Steer, c.FrontAxle, 0.36f, 10f, 150f, 0.16f, p.Paint, 8);
            RoundTailLamp(c, V(0f, 0.1f, -1.08f), 0.035f, p.Chrome);
            // Leather saddlebags hung either side of the fender, and the chrome sissy bar with its pad.
            var leather = new Material { Name = "Leather", Color = Color.FromHex("#6b4226") };
            var flap = new Material { Name = "LeatherFlap", Color = Color.FromHex("#4d2e1a") };
            (float, float)[] bag = [(-0.46f, 0.3f), (-0.96f, 0.3f), (-0.98f, 0.12f), (-0.9f, 0.0f), (-0.56f, 0.0f), (-0.46f, 0.1f)];
            SidePanels(c, "Saddlebag", bag, 0.29f, 0.085f, 0f, leather);
            // The flap begins 0.02 above the bag, overhangs it at the front and ends at y 0.2.
            // Being further out and thicker than the bag, it covers the upper part of its face.
            SidePanels(c, "BagFlap", [(-0.45f, 0.32f), (-0.97f, 0.32f), (-0.97f, 0.2f), (-0.45f, 0.2f)], 0.3f, 0.09f, 0f, flap);
            foreach (float sd in new[] { -1f, 1f })
            {
                // The x of 0.39 is the sum of the flap's 0.3 and 0.09, so the buckle sits on its
                // outer face. At y 0.2 it straddles the flap's lower edge, 0.03 above and 0.03
                // below.
                k.Box(c.Body, "Buckle", V(0.02f, 0.06f, 0.04f), p.Chrome, V(sd * 0.39f, 0.2f, -0.6f));
                k.Box(c.Body, "Buckle", V(0.02f, 0.06f, 0.04f), p.Chrome, V(sd * 0.39f, 0.2f, -0.82f));
                // The uprights lean inward as they rise, from x 0.17 to 0.12, and the cross tube
                // after the loop joins their tops at the same height and z.
                k.Tube(c.Body, "SissyBar", V(sd * 0.17f, 0.24f, -0.6f), V(sd * 0.12f, 0.86f, -0.76f), 0.014f, p.Chrome, 8);
            }
            k.Tube(c.Body, "SissyBar", V(-0.12f, 0.86f, -0.76f), V(0.12f, 0.86f, -0.76f), 0.014f, p.Chrome, 8);
            // The pad's -14 degree tilt follows the uprights, which go back 0.16 over a rise of
            // 0.62, about 14.5 degrees. Recompute it if their ends move.
            k.Box(c.Body, "Backrest", V(0.2f, 0.16f, 0.05f), p.Seat, V(0f, 0.68f, -0.7f), V(-14f, 0f, 0f));
            RoundLamp(c, c.Steer, c.Head + V(0f, -0.06f, 0.16f), 0.11f, p.Chrome);
            k.Tube(c.Body, "Footboard", V(-0.3f, -0.05f, 0.25f), V(0.3f, -0.05f, 0.25f), 0.02f, p.Chrome);
            // The two pipes are not mirror images. This one starts at z 0.2 and the left one at z
            // -0.12, as for two separate cylinders, and both end their paths at z -0.4 with equal
            // silencers.
            var right = k.Exhaust(c.Body, [V(0.02f, 0.12f, 0.2f), V(0.16f, -0.18f, 0.18f), V(0.2f, -0.22f, -0.2f), V(0.23f, -0.2f, -0.4f)], 0.028f, 0.56f, 0.048f, p.Chrome, p.Chrome);
            var left = k.Exhaust(c.Body, [V(-0.02f, 0.08f, -0.12f), V(-0.18f, -0.16f, -0.14f), V(-0.2f, -0.2f, -0.26f), V(-0.23f, -0.18f, -0.4f)], 0.028f, 0.56f, 0.048f, p.Chrome, p.Chrome);
            // Two real outlets here, so no offset copy is needed. The right one is passed first,
            // but the order is not a rule about sides: other models pass left before right.
            return new BikeModelPoints(right, left, BrakeGlow(V(0f, 0.1f, -1.08f)), c.Head + V(0f, -0.06f, 0.3f));
        },
    };

    // ---- 4: the roadster ------------------------------------------------------------------------

    /// <summary>A naked roadster: parallel twin, angular tank, round lamp, short tail with twin round lamps and grab rails, hugger, bar-end mirrors, belly exhaust, teal and black.</summary>
    private static BikeDesign Metro() => new()
    {
        Number = 4,
        Name = "Metro 650",
        Seat = V(0f, 0.46f, -0.25f),
        HeadHeight = 0.60f,
        Rake = 27f,
        IdleRpm = 700f,
        IdlePitch = 1f,
        Paint = BikePaint.Of("#14a8a4", "#101214", "#202226", "#17181a", "#16181b"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.03f, -0.14f);
            c.Wheels(WheelStyle.FiveSpoke, 0.22f, 0.28f, rearWidth: 1.15f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.09f, 0.024f, p.Dark, p.Metal);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head);
            Frame(c, 0.08f, 0.024f, pivot);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.ParallelTwin, V(0f, -0.1f, 0.04f), p.Dark, p.Metal, 0.28f);
            Radiator(c, V(0f, 0.1f, 0.3f), 0.3f, 0.22f);
            k.Slab(c.Body, "Tank", [(0.32f, 0.58f), (0.14f, 0.66f), (-0.08f, 0.56f), (-0.04f, 0.42f), (0.3f, 0.44f)], 0.17f, 0.12f, p.Paint);
            // Its width numbers, 0.19 and 0.18, both exceed the tank's 0.17 and 0.12, so the scoop
            // covers the tank's front corner and does not merge with it.
            k.Slab(c.Body, "TankScoop", [(0.36f, 0.5f), (0.22f, 0.52f), (0.16f, 0.34f), (0.3f, 0.32f)], 0.19f, 0.18f, p.Accent);
            k.Slab(c.Body, "Seat", [(-0.08f, s.Y + 0.03f), (-0.52f, s.Y + 0.06f), (-0.52f, s.Y - 0.03f), (-0.06f, s.Y - 0.05f)], 0.13f, 0.12f, p.Seat);
            k.Slab(c.Body, "Tail", [(-0.4f, s.Y - 0.03f), (-0.76f, s.Y + 0.12f), (-0.78f, s.Y + 0.06f), (-0.44f, s.Y - 0.1f)], 0.1f, 0.06f, p.Paint);
            k.Slab(c.Body, "SideCover", [(-0.06f, 0.42f), (-0.36f, 0.42f), (-0.3f, 0.24f), (-0.1f, 0.24f)], 0.12f, 0.12f, p.Accent);
            // Each width number is 0.005 more than the tail's, and the top edge rises 0.02 above
            // the tail's at z -0.76, so the stripe shows on the flanks and along the top.
            k.Slab(c.Body, "TailStripe", [(-0.5f, s.Y + 0.03f), (-0.76f, s.Y + 0.14f), (-0.77f, s.Y + 0.11f), (-0.52f, s.Y + 0.0f)], 0.105f, 0.065f, p.Chrome);
            foreach (float sd in new[] { -1f, 1f })
            {
                // A lamp on each side at x ±0.045. The glow point returned below uses x 0, midway
                // between them, with the same y and z.
                RoundTailLamp(c, V(sd * 0.045f, s.Y + 0.08f, -0.79f), 0.03f, p.Dark);
                k.Tube(c.Body, "GrabRail", V(sd * 0.15f, s.Y + 0.02f, -0.3f), V(sd * 0.15f, s.Y + 0.06f, -0.62f), 0.014f, p.Chrome, 6);
            }
            k.Tube(c.Body, "PlateHanger", V(0f, 0.44f, -0.6f), V(0f, 0.26f, -0.86f), 0.012f, p.Dark);
            // Hung 0.01 behind the end of the hanger and at the same height, so the two must be
            // moved together.
            k.Box(c.Body, "Plate", V(0.17f, 0.11f, 0.01f), p.Chrome, V(0f, 0.26f, -0.87f), V(-10f, 0f, 0f));
            // Hugger over the wide rear tyre.
            Fender(c, c.Body, c.RearAxle, 0.35f, 60f, 125f, 0.22f, p.Paint, 4);
            Fender(c, c.Body, c.RearAxle, 0.355f, 60f, 125f, 0.04f, p.Chrome, 4);
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 40f, 120f, 0.12f, p.Paint, 5);
            RoundLamp(c, c.Steer, c.Head + V(0f, -0.1f, 0.15f), 0.085f, p.Dark);
            // Mirrors hung under the bar ends.
            foreach (var (g, sd) in new[] { (c.LeftGrip, -1f), (c.RightGrip, 1f) })
            {
                // The stalk starts 0.07 outboard of the grip's centre and ends at 0.17. The mirror
                // is centred at 0.22 with a half width of 0.065, so its inner edge at 0.155
                // overlaps the stalk's end.
                k.Tube(c.Steer, "MirrorStalk", g + V(sd * 0.07f, 0f, 0f), g + V(sd * 0.17f, -0.06f, 0.02f), 0.008f, p.Dark, 6);
                k.Ball(c.Steer, "Mirror", V(0.13f, 0.07f, 0.025f), p.Chrome, g + V(sd * 0.22f, -0.07f, 0.02f));
            }
            var tip = k.Exhaust(c.Body, [V(0.05f, -0.02f, 0.2f), V(0.06f, -0.24f, 0.1f), V(0.12f, -0.24f, -0.12f)], 0.024f, 0.18f, 0.07f, p.Dark, p.Metal);
            // The belly pipe has one outlet, so the second point is moved 0.04 towards the centre
            // line.
            return new BikeModelPoints(tip, tip + V(-0.04f, 0f, 0f), BrakeGlow(V(0f, s.Y + 0.08f, -0.79f)), c.Head + V(0f, -0.1f, 0.25f));
        },
    };

    // ---- 5: the streetfighter -------------------------------------------------------------------

    /// <summary>A streetfighter: triple, twin stacked lamps, sharp shrouds, stubby high tail, two stacked silencers, side plate, gold upside-down fork, graphite and acid green.</summary>
    private static BikeDesign Viper() => new()
    {
        Number = 5,
        Name = "Viper 765",
        Seat = V(0f, 0.50f, -0.20f),
        HeadHeight = 0.64f,
        Rake = 24f,
        Springs = 36000f,
        Grip = 1.65f,
        IdleRpm = 720f,
        IdlePitch = 1.05f,
        Paint = BikePaint.Of("#3a3d42", "#3ad23e", "#3ad23e", "#151618", "#3ad23e"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            // A material of this model's own, made on each build, because the fork's gold is not
            // one of the five colours given to BikePaint.Of.
            var gold = new Material { Name = "Gold", Color = Color.FromHex("#d2a22b") };
            var pivot = V(0f, 0.05f, -0.12f);
            c.Wheels(WheelStyle.ThreeSpoke, 0.22f, 0.3f, twinFrontDiscs: true, rearWidth: 1.25f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.095f, 0.024f, p.Dark, gold, upsideDown: true);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head);
            Frame(c, 0.1f, 0.026f, pivot, 0.06f);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.Triple, V(0f, -0.08f, 0.06f), p.Dark, p.Dark, 0.3f);
            Radiator(c, V(0f, 0.12f, 0.3f), 0.34f, 0.24f);
            k.Slab(c.Body, "Tank", [(0.3f, 0.62f), (0.08f, 0.7f), (-0.1f, 0.6f), (-0.06f, 0.44f), (0.28f, 0.46f)], 0.17f, 0.1f, p.Paint);
            k.Slab(c.Body, "Shroud", [(0.42f, 0.56f), (0.2f, 0.6f), (0.08f, 0.32f), (0.3f, 0.26f)], 0.2f, 0.16f, p.Paint);
            // Slightly wider than the shroud (0.205 and 0.17 against 0.2 and 0.16) and following
            // its front edge, so it shows as a coloured rim.
            k.Slab(c.Body, "ShroudEdge", [(0.44f, 0.5f), (0.36f, 0.54f), (0.22f, 0.28f), (0.3f, 0.26f)], 0.205f, 0.17f, p.Accent);
            k.Slab(c.Body, "Seat", [(-0.1f, s.Y + 0.02f), (-0.42f, s.Y + 0.05f), (-0.42f, s.Y - 0.03f), (-0.08f, s.Y - 0.06f)], 0.13f, 0.11f, p.Seat);
            // Stubby tail kicked up high, lime on top, with two upright lamp strips.
            k.Slab(c.Body, "Tail", [(-0.3f, s.Y - 0.04f), (-0.64f, s.Y + 0.3f), (-0.7f, s.Y + 0.26f), (-0.38f, s.Y - 0.14f)], 0.14f, 0.06f, p.Paint);
            // At z -0.64 its top is 0.01 above the tail's, so the accent colour shows on the upper
            // surface.
            k.Slab(c.Body, "TailStripe", [(-0.44f, s.Y + 0.12f), (-0.64f, s.Y + 0.31f), (-0.69f, s.Y + 0.27f), (-0.46f, s.Y + 0.06f)], 0.125f, 0.07f, p.Accent);
            foreach (float sd in new[] { -1f, 1f })
            {
                // The two strips share the y and z used for the brake glow below, which sits
                // between them at x 0. The backward tilt is the same on both sides, so it takes no
                // sd.
                k.Box(c.Body, "TailLamp", V(0.02f, 0.09f, 0.03f), TailLens(), V(sd * 0.04f, s.Y + 0.22f, -0.69f), V(-35f, 0f, 0f));
            }
            // The plate hangs on the left, at negative x, while the two silencers occupy the right
            // at x 0.19.
            k.Tube(c.Body, "PlateHanger", V(-0.16f, 0.14f, -0.62f), V(-0.18f, 0.1f, -0.86f), 0.012f, p.Dark);
            k.Box(c.Body, "Plate", V(0.15f, 0.1f, 0.01f), p.Chrome, V(-0.18f, 0.1f, -0.87f));
            Fender(c, c.Body, c.RearAxle, 0.35f, 60f, 120f, 0.2f, p.Accent, 4);
            // Two small lamps stacked in a sharp cowl.
            var cowl = c.Head + V(0f, -0.1f, 0.13f);
            // The front face is upright at 0.08 ahead of cowl, and the lamps are placed against
            // that number.
            k.Slab(c.Steer, "Cowl", [(cowl.Z + 0.08f, cowl.Y + 0.12f), (cowl.Z - 0.06f, cowl.Y + 0.14f), (cowl.Z - 0.06f, cowl.Y - 0.14f), (cowl.Z + 0.08f, cowl.Y - 0.1f)], 0.09f, 0.07f, p.Paint);
            // Centred at 0.085 and 0.02 deep, the lamp is sunk 0.005 into the cowl's face at 0.08
            // and stands 0.015 out of it. The upper and lower lamps are 0.09 apart and 0.05 tall,
            // which leaves a 0.04 gap.
            k.Box(c.Steer, "LampUpper", V(0.11f, 0.05f, 0.02f), Lens(), cowl + V(0f, 0.05f, 0.085f));
            k.Box(c.Steer, "LampLower", V(0.09f, 0.05f, 0.02f), Lens(), cowl + V(0f, -0.04f, 0.085f));
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 45f, 120f, 0.11f, p.Dark, 5);
            // Two short silencers stacked on the right under the tail.
            var lower = k.Exhaust(c.Body, [V(0.05f, 0.0f, 0.22f), V(0.12f, -0.2f, 0.1f), V(0.15f, -0.14f, -0.2f), V(0.19f, 0.08f, -0.4f)], 0.026f, 0.2f, 0.058f, p.Chrome, p.Metal);
            // The path ends 0.16 above the lower pipe's, at y 0.24 against 0.08, with the same x,
            // so the silencers lie one over the other.
            var upper = k.Exhaust(c.Body, [V(0.05f, 0.04f, 0.2f), V(0.14f, -0.1f, 0.06f), V(0.17f, 0.0f, -0.2f), V(0.19f, 0.24f, -0.38f)], 0.026f, 0.2f, 0.058f, p.Chrome, p.Metal);
            // The two outlets are one above the other on the same side, not left and right.
            return new BikeModelPoints(lower, upper, BrakeGlow(V(0f, s.Y + 0.22f, -0.69f)), cowl + V(0f, 0f, 0.14f));
        },
    };

    // ---- 6: the superbike -----------------------------------------------------------------------

    /// <summary>A superbike: full fairing with a screen, clip-ons, tall sharp tail with a lamp bar, twin under-seat exhausts, hugger, racing blue and white.</summary>
    private static BikeDesign Strada() => new()
    {
        Number = 6,
        Name = "Strada RR",
        Seat = V(0f, 0.52f, -0.16f),
        HeadHeight = 0.74f,
        Rake = 22f,
        Springs = 38000f,
        Dampers = 4300f,
        IdleRpm = 780f,
        IdlePitch = 1.1f,
        Paint = BikePaint.Of("#1f4fb8", "#f2f4f7", "#2a2c31", "#16171a", "#f2f4f7"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.06f, -0.12f);
            c.Wheels(WheelStyle.FiveSpoke, 0.21f, 0.31f, twinFrontDiscs: true, rearWidth: 1.3f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.09f, 0.023f, p.Chrome, p.Dark);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head, clipOns: true);
            Frame(c, 0.11f, 0.03f, pivot, 0.04f);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.Four, V(0f, -0.08f, 0.06f), p.Dark, p.Dark, 0.32f);
            k.Slab(c.Body, "Tank", [(0.3f, 0.7f), (0.06f, 0.74f), (-0.08f, 0.56f), (0.02f, 0.46f), (0.28f, 0.5f)], 0.17f, 0.11f, p.Paint);
            // Nose with its two lamps, the screen, the side panels and the belly pan.
            k.Slab(c.Body, "Nose", [(0.72f, 0.4f), (0.64f, 0.6f), (0.44f, 0.72f), (0.34f, 0.58f), (0.4f, 0.34f)], 0.19f, 0.12f, p.Paint);
            // The first point, (0.44, 0.72), is also the top corner of the nose, so the glass
            // grows out of it without a gap. The other three faired bikes join their screens to
            // the bodywork in the same way.
            k.Slab(c.Body, "Screen", [(0.44f, 0.72f), (0.2f, 0.86f), (0.17f, 0.84f), (0.38f, 0.7f)], 0.13f, 0.1f, p.Glass);
            k.Slab(c.Body, "Fairing", [(0.5f, 0.42f), (0.36f, 0.6f), (0.04f, 0.4f), (0.0f, 0.0f), (0.3f, -0.04f)], 0.22f, 0.2f, p.Accent);
            // Wider than the fairing's 0.22 and 0.2 so that the paint colour lies over the
            // accent-coloured panel.
            k.Slab(c.Body, "FairingStripe", [(0.46f, 0.36f), (0.38f, 0.46f), (0.06f, 0.22f), (0.1f, 0.14f)], 0.225f, 0.225f, p.Paint);
            k.Slab(c.Body, "Belly", [(0.34f, -0.02f), (0.02f, 0.0f), (-0.08f, -0.2f), (0.26f, -0.22f)], 0.16f, 0.2f, p.Paint);
            foreach (float sd in new[] { -1f, 1f })
            {
                // The turn about y changes sign with the side, 12 degrees one way on the left and
                // the other way on the right, which keeps the pair symmetrical.
                k.Box(c.Body, "Lamp", V(0.1f, 0.04f, 0.03f), Lens(), V(sd * 0.08f, 0.5f, 0.7f), V(0f, -sd * 12f, 0f));
            }
            k.Slab(c.Body, "Seat", [(-0.08f, s.Y + 0.03f), (-0.4f, s.Y + 0.05f), (-0.4f, s.Y - 0.03f), (-0.06f, s.Y - 0.04f)], 0.12f, 0.11f, p.Seat);
            // Tall sharp tail: blue, a white flash down each flank and a white seat cowl, the lamp a bar across its end.
            k.Slab(c.Body, "Tail", [(-0.2f, s.Y - 0.06f), (-0.78f, s.Y + 0.2f), (-0.86f, s.Y + 0.14f), (-0.36f, s.Y - 0.16f)], 0.14f, 0.075f, p.Paint);
            // The widths 0.145 and 0.12 stand outside the tail's 0.14 and 0.075, so the flash
            // shows on each flank.
            k.Slab(c.Body, "TailPanel", [(-0.3f, s.Y - 0.08f), (-0.66f, s.Y + 0.08f), (-0.7f, s.Y + 0.03f), (-0.36f, s.Y - 0.13f)], 0.145f, 0.12f, p.Accent);
            // Narrower than the tail, so it shows only because its top edge is higher: y +0.21 at
            // z -0.76, above the tail's highest point at +0.2.
            k.Slab(c.Body, "SeatCowl", [(-0.42f, s.Y + 0.08f), (-0.76f, s.Y + 0.21f), (-0.8f, s.Y + 0.18f), (-0.44f, s.Y + 0.04f)], 0.09f, 0.06f, p.Accent);
            // The tail's rearmost point is z -0.86 at this same height. The lamp is 0.03 deep, so
            // it reaches from -0.84 to -0.87: buried in the bodywork, with 0.01 showing behind.
            TailLamp(c, V(0f, s.Y + 0.14f, -0.855f), V(0.15f, 0.03f, 0.03f));
            Fender(c, c.Body, c.RearAxle, 0.35f, 60f, 120f, 0.22f, p.Paint, 4);
            k.Tube(c.Body, "PlateHanger", V(0f, 0.36f, -0.7f), V(0f, 0.24f, -0.96f), 0.012f, p.Dark);
            k.Box(c.Body, "Plate", V(0.18f, 0.12f, 0.01f), p.Chrome, V(0f, 0.22f, -0.97f), V(-15f, 0f, 0f));
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 40f, 125f, 0.12f, p.Paint, 5);
            // Two pipes under the tail.
            var left = k.Exhaust(c.Body, [V(0f, -0.1f, 0.1f), V(0f, -0.16f, -0.18f), V(-0.08f, 0.2f, -0.44f)], 0.026f, 0.28f, 0.055f, p.Chrome, p.Metal);
            // Both pipes start with the same two points on the centre line, so they run as one
            // until z -0.18 and then part to x ±0.08. Edit those shared points in both paths or
            // the pipes separate early.
            var right = k.Exhaust(c.Body, [V(0f, -0.1f, 0.1f), V(0f, -0.16f, -0.18f), V(0.08f, 0.2f, -0.44f)], 0.026f, 0.28f, 0.055f, p.Chrome, p.Metal);
            // The left outlet comes first here. The front point lies 0.1 ahead of the two lamps,
            // between them.
            return new BikeModelPoints(left, right, BrakeGlow(V(0f, s.Y + 0.14f, -0.855f)), V(0f, 0.5f, 0.8f));
        },
    };

    // ---- 7: the police bike ---------------------------------------------------------------------

    /// <summary>The police tourer: big fairing and screen, panniers and a top box, crash bars, a chrome pipe each side, a light mast with flashing lamps, white and navy.</summary>
    private static BikeDesign Patrol() => new()
    {
        Number = 7,
        Name = "Patrol 1300",
        Seat = V(0f, 0.48f, -0.28f),
        HeadHeight = 0.60f,
        Rake = 28f,
        Springs = 36000f,
        Dampers = 4400f,
        MaxWheelie = 30f,
        SpeedWheelie = 24f,
        LaunchGear = 1.2f,
        IdleRpm = 680f,
        IdlePitch = 0.95f,
        Paint = BikePaint.Of("#f2f4f7", "#1b2a5a", "#2a2c31", "#17181a", "#c4c9d0"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.03f, -0.16f);
            // One material serves the fairing, the panniers and the top box, so a change to its
            // colour or its 6 by 2 repeat reaches all of them.
            var checker = new Material { Name = "Checker", Color = Color.FromHex("#f5c518"), Texture = "checker", TextureScale = new Vector2(6f, 2f) };
            c.Wheels(WheelStyle.FiveSpoke, 0.24f, 0.3f, twinFrontDiscs: true, rearWidth: 1.2f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.1f, 0.025f, p.Chrome, p.Metal);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head);
            Frame(c, 0.1f, 0.028f, pivot);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.Four, V(0f, -0.1f, 0.05f), p.Metal, p.Metal, 0.34f);
            k.Slab(c.Body, "Tank", [(0.3f, 0.62f), (0.1f, 0.68f), (-0.1f, 0.56f), (-0.06f, 0.42f), (0.28f, 0.44f)], 0.2f, 0.14f, p.Paint);
            // Frame-mounted fairing with a tall screen and the lamp pods.
            k.Slab(c.Body, "Fairing", [(0.6f, 0.26f), (0.56f, 0.56f), (0.42f, 0.74f), (0.26f, 0.72f), (0.2f, 0.3f)], 0.3f, 0.2f, p.Paint);
            // Band and check strip are stacked in layers: the fairing is 0.3 wide, the band 0.305
            // and the check 0.31. They do not overlap in height either, since the band ends at y
            // 0.42 and the check starts at 0.44.
            k.Slab(c.Body, "FairingBand", [(0.6f, 0.3f), (0.58f, 0.42f), (0.22f, 0.42f), (0.21f, 0.3f)], 0.305f, 0.3f, p.Accent);
            k.Slab(c.Body, "FairingCheck", [(0.58f, 0.44f), (0.57f, 0.49f), (0.23f, 0.49f), (0.22f, 0.44f)], 0.31f, 0.31f, checker);
            k.Slab(c.Body, "Screen", [(0.42f, 0.74f), (0.26f, 1.0f), (0.21f, 0.99f), (0.3f, 0.72f)], 0.2f, 0.15f, p.Glass);
            k.Box(c.Body, "Lamp", V(0.24f, 0.07f, 0.03f), Lens(), V(0f, 0.36f, 0.615f));
            // Crash bars, panniers and the light mast.
            foreach (float sd in new[] { -1f, 1f })
            {
                k.Tube(c.Body, "CrashBar", V(sd * 0.12f, 0.3f, 0.22f), V(sd * 0.32f, 0.05f, 0.22f), 0.018f, p.Chrome);
                // Starts where the upper tube ends, at (±0.32, 0.05, 0.22), then returns inward to
                // x 0.2. This elbow is the widest point of the bar.
                k.Tube(c.Body, "CrashBar", V(sd * 0.32f, 0.05f, 0.22f), V(sd * 0.2f, -0.16f, 0.16f), 0.018f, p.Chrome);
                k.Box(c.Body, "Pannier", V(0.18f, 0.32f, 0.46f), p.Paint, V(sd * 0.3f, 0.22f, -0.62f));
                // The band is 0.005 larger than the pannier in x and z, and the check strip
                // another 0.005 larger, so each wraps right round the box with its faces just
                // outside the layer beneath.
                k.Box(c.Body, "PannierBand", V(0.185f, 0.06f, 0.465f), p.Accent, V(sd * 0.3f, 0.24f, -0.62f));
                k.Box(c.Body, "PannierCheck", V(0.19f, 0.03f, 0.47f), checker, V(sd * 0.3f, 0.19f, -0.62f));
                k.Tube(c.Body, "Mast", V(sd * 0.16f, s.Y + 0.1f, s.Z - 0.55f), V(sd * 0.16f, s.Y + 0.58f, s.Z - 0.62f), 0.012f, p.Dark);
            }
            // Joins the tops of the two poles. The two mast lamps in the list below use the same x
            // and z and sit 0.04 above this bar, so all of these move as a set.
            k.Tube(c.Body, "MastBar", V(-0.16f, s.Y + 0.58f, s.Z - 0.62f), V(0.16f, s.Y + 0.58f, s.Z - 0.62f), 0.012f, p.Dark);
            k.Slab(c.Body, "Seat", [(-0.06f, s.Y + 0.04f), (-0.5f, s.Y + 0.1f), (-0.52f, s.Y - 0.02f), (-0.04f, s.Y - 0.05f)], 0.15f, 0.14f, p.Seat);
            k.Slab(c.Body, "Tail", [(-0.4f, s.Y + 0.0f), (-0.8f, s.Y + 0.06f), (-0.82f, s.Y - 0.06f), (-0.44f, s.Y - 0.12f)], 0.12f, 0.1f, p.Paint);
            TailLamp(c, V(0f, s.Y + 0.0f, -0.83f), V(0.14f, 0.05f, 0.03f));
            // Top box between the mast's poles: white with the navy band and a checked strip.
            var box = V(0f, s.Y + 0.26f, -0.78f);
            // The box is 0.3 wide, so its sides at ±0.15 fit inside the pole centres at ±0.16. A
            // wider box would run through the mast.
            k.Box(c.Body, "TopBox", V(0.3f, 0.24f, 0.3f), p.Paint, box);
            // The lid overlaps the box: its top is 0.125 above the box's centre against 0.12 for
            // the box, and it is 0.01 larger in x and z so that it wraps the rim.
            k.Box(c.Body, "TopBoxLid", V(0.31f, 0.05f, 0.31f), p.Accent, box + V(0f, 0.1f, 0f));
            k.Box(c.Body, "TopBoxCheck", V(0.305f, 0.035f, 0.305f), checker, box + V(0f, -0.03f, 0f));
            // The box's back face is 0.15 behind its centre. At -0.152 and 0.01 thick, the strip
            // is sunk 0.003 into that face and stands 0.007 out.
            k.Box(c.Body, "Reflector", V(0.2f, 0.03f, 0.01f), TailLens(), box + V(0f, -0.08f, -0.152f));
            Fender(c, c.Steer, c.FrontAxle, 0.34f, 20f, 135f, 0.13f, p.Paint, 6);
            // The mirrors go on c.Body because the fairing is fixed to the frame; on the learner
            // bike they hang from c.Steer and turn with the bars.
            Mirrors(c, c.Body, 0.06f, 0.14f);
            var tip = k.Exhaust(c.Body, [V(0.06f, 0.0f, 0.2f), V(0.14f, -0.22f, 0.1f), V(0.17f, -0.2f, -0.3f), V(0.19f, -0.16f, -0.44f)], 0.026f, 0.34f, 0.055f, p.Chrome, p.Chrome);
            // The same path and silencer as the right pipe with x negated, so a change to one has
            // to be made in the other.
            var left = k.Exhaust(c.Body, [V(-0.06f, 0.0f, 0.2f), V(-0.14f, -0.22f, 0.1f), V(-0.17f, -0.2f, -0.3f), V(-0.19f, -0.16f, -0.44f)], 0.026f, 0.34f, 0.055f, p.Chrome, p.Chrome);
            // Two lamps above the mast bar and two on the fairing. The first flag is crossed
            // between the pairs: true on the left of the mast and on the right of the fairing,
            // false on the other two.
            PoliceLamp[] lamps =
            [
                new(V(-0.16f, s.Y + 0.62f, s.Z - 0.62f), true, false),
                new(V(0.16f, s.Y + 0.62f, s.Z - 0.62f), false, false),
                new(V(-0.2f, 0.58f, 0.54f), false, false),
                new(V(0.2f, 0.58f, 0.54f), true, false),
            ];
            // This is the one model that passes lamps as a fifth argument; the others leave it
            // out.
            return new BikeModelPoints(tip, left, BrakeGlow(V(0f, s.Y, -0.83f)), V(0f, 0.36f, 0.7f), lamps);
        },
    };

    // ---- 8: the supermoto -----------------------------------------------------------------------

    /// <summary>A supermoto: trail frame on wide road tyres, beak fender, white side number plates, hand guards, twin high cans, magenta and white.</summary>
    private static BikeDesign Slide() => new()
    {
        Number = 8,
        Name = "Slide 450",
        Seat = V(0f, 0.60f, -0.20f),
        HeadHeight = 0.72f,
        Rake = 23f,
        Springs = 33000f,
        Dampers = 3800f,
        MaxWheelie = 45f,
        SpeedWheelie = 38f,
        Grip = 0.4f,
        IdleRpm = 820f,
        IdlePitch = 1.2f,
        Paint = BikePaint.Of("#c2187a", "#f2f2f4", "#2a2b30", "#18181a", "#1c1d21"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.08f, -0.12f);
            c.Wheels(WheelStyle.ThreeSpoke, 0.2f, 0.27f, rearWidth: 1.2f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.085f, 0.025f, p.Paint, p.Dark, upsideDown: true);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head);
            HandGuards(c, p.Accent);
            Frame(c, 0.075f, 0.022f, pivot, 0.1f);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.Single, V(0f, -0.05f, 0.06f), p.Dark, p.Dark, 0.22f);
            // Two narrow radiators, 0.04 wide, stand at x ±0.16, one under each shroud, in place
            // of the single centred one on the road bikes.
            Radiator(c, V(0.16f, 0.22f, 0.22f), 0.04f, 0.22f);
            Radiator(c, V(-0.16f, 0.22f, 0.22f), 0.04f, 0.22f);
            k.Slab(c.Body, "Tank", [(0.32f, 0.72f), (0.04f, 0.7f), (0.0f, 0.52f), (0.3f, 0.52f)], 0.13f, 0.1f, p.Paint);
            k.Slab(c.Body, "Shroud", [(0.36f, 0.68f), (0.06f, 0.66f), (0.02f, 0.34f), (0.26f, 0.32f)], 0.17f, 0.16f, p.Accent);
            k.Slab(c.Body, "Seat", [(0.14f, s.Y + 0.06f), (-0.64f, s.Y + 0.03f), (-0.64f, s.Y - 0.03f), (0.12f, s.Y - 0.02f)], 0.11f, 0.1f, p.Seat);
            k.Slab(c.Body, "SideCover", [(-0.12f, 0.58f), (-0.6f, 0.6f), (-0.46f, 0.3f), (-0.18f, 0.32f)], 0.11f, 0.1f, p.Paint);
            SidePanels(c, "SidePlate", [(-0.16f, 0.6f), (-0.5f, 0.63f), (-0.44f, 0.3f), (-0.2f, 0.32f)], 0.15f, 0.012f, 26f, p.Accent);
            // Uses the plate's flare of 26 and lies 0.01 further out, so it stays parallel to the
            // plate and in front of it.
            SidePanels(c, "PlateStripe", [(-0.2f, 0.36f), (-0.45f, 0.36f), (-0.44f, 0.31f), (-0.22f, 0.33f)], 0.16f, 0.012f, 26f, p.Paint);
            k.Slab(c.Body, "RearFender", [(-0.52f, 0.6f), (-1.05f, 0.68f), (-1.05f, 0.64f), (-0.52f, 0.54f)], 0.1f, 0.09f, p.Paint);
            // Runs about 0.01 above the fender's top edge and is much narrower, so it shows as a
            // line down the middle.
            k.Slab(c.Body, "FenderStripe", [(-0.6f, 0.62f), (-1.05f, 0.69f), (-1.05f, 0.67f), (-0.6f, 0.6f)], 0.03f, 0.03f, p.Accent);
            TailLamp(c, V(0f, 0.63f, -0.98f), V(0.07f, 0.035f, 0.05f));
            // Low beak fender hugging the tyre, and a small lamp mask.
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 30f, 120f, 0.11f, p.Paint, 5);
            var mask = c.Head + V(0f, -0.12f, 0.1f);
            // Like the lamp and the front point below, the mask is drawn from offsets to the head,
            // so the group moves as one when HeadHeight or Rake is changed.
            k.Slab(c.Steer, "LampMask", [(mask.Z + 0.06f, mask.Y + 0.14f), (mask.Z - 0.02f, mask.Y + 0.16f), (mask.Z + 0.02f, mask.Y - 0.14f), (mask.Z + 0.1f, mask.Y - 0.1f)], 0.12f, 0.09f, p.Accent);
            k.Box(c.Steer, "MaskLamp", V(0.08f, 0.06f, 0.02f), Lens(), mask + V(0f, 0.0f, 0.1f));
            // Twin cans high under the tail, one each side of the fender.
            var right = k.Exhaust(c.Body, [V(0.02f, 0.14f, 0.2f), V(0.1f, 0.04f, 0.12f), V(0.14f, 0.24f, -0.24f), V(0.15f, 0.38f, -0.42f), V(0.15f, 0.43f, -0.52f)], 0.022f, 0.24f, 0.05f, p.Chrome, p.Metal);
            // Mirrors the right pipe by negating x; y, z and the silencer sizes must stay equal
            // for the pair to match.
            var left = k.Exhaust(c.Body, [V(-0.02f, 0.14f, 0.2f), V(-0.1f, 0.04f, 0.12f), V(-0.14f, 0.24f, -0.24f), V(-0.15f, 0.38f, -0.42f), V(-0.15f, 0.43f, -0.52f)], 0.022f, 0.24f, 0.05f, p.Chrome, p.Metal);
            return new BikeModelPoints(right, left, BrakeGlow(V(0f, 0.63f, -0.98f)), mask + V(0f, 0f, 0.14f));
        },
    };

    // ---- 9: the sport bike ----------------------------------------------------------------------

    /// <summary>A sport bike: cross-plane four, sharp fairing with slit lamps, split tail lamps, big stubby side exhaust, orange hugger, gold wheels, orange and black.</summary>
    private static BikeDesign Apex() => new()
    {
        Number = 9,
        Name = "Apex 1000",
        Seat = V(0f, 0.50f, -0.14f),
        HeadHeight = 0.72f,
        Rake = 21.5f,
        Springs = 38000f,
        Dampers = 4300f,
        IdleRpm = 760f,
        IdlePitch = 1.05f,
        Paint = BikePaint.Of("#f26b1d", "#141416", "#1c1d20", "#141416", "#c9a227"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.06f, -0.12f);
            c.Wheels(WheelStyle.TenSpoke, 0.21f, 0.31f, twinFrontDiscs: true, rearWidth: 1.3f);
            // The second fork material is p.Rim, which ties the fork to the gold of the wheels: a
            // new rim colour changes both.
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.09f, 0.024f, p.Accent, p.Rim, upsideDown: true);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head, clipOns: true);
            Frame(c, 0.12f, 0.03f, pivot, 0.02f);
            Swingarm(c, pivot, p.Metal);
            Engine(c, EngineKind.Four, V(0f, -0.08f, 0.06f), p.Dark, p.Dark, 0.32f);
            k.Slab(c.Body, "Tank", [(0.3f, 0.68f), (0.04f, 0.72f), (-0.08f, 0.54f), (0.02f, 0.44f), (0.28f, 0.48f)], 0.18f, 0.1f, p.Accent);
            k.Slab(c.Body, "Nose", [(0.74f, 0.46f), (0.58f, 0.62f), (0.42f, 0.7f), (0.34f, 0.56f), (0.44f, 0.36f)], 0.18f, 0.1f, p.Paint);
            k.Slab(c.Body, "Screen", [(0.42f, 0.7f), (0.24f, 0.8f), (0.22f, 0.78f), (0.36f, 0.68f)], 0.11f, 0.09f, p.Glass);
            k.Slab(c.Body, "Fairing", [(0.54f, 0.46f), (0.4f, 0.62f), (0.1f, 0.48f), (-0.02f, 0.08f), (0.22f, -0.1f), (0.4f, 0.1f)], 0.22f, 0.19f, p.Paint);
            // Wider than the fairing (0.22 and 0.19) at both numbers, so the dark shape lies on
            // its surface. It imitates an opening; no hole is cut.
            k.Slab(c.Body, "Intake", [(0.36f, 0.3f), (0.24f, 0.36f), (0.1f, 0.2f), (0.2f, 0.12f)], 0.225f, 0.225f, p.Accent);
            foreach (float sd in new[] { -1f, 1f })
            {
                // The -20 pitch is common to both lamps, while the 18 degree turn about y flips
                // with the side.
                k.Box(c.Body, "SlitLamp", V(0.1f, 0.025f, 0.03f), Lens(), V(sd * 0.09f, 0.56f, 0.64f), V(-20f, -sd * 18f, 0f));
            }
            k.Box(c.Body, "Intake", V(0.08f, 0.06f, 0.02f), p.Accent, V(0f, 0.44f, 0.74f));
            k.Slab(c.Body, "Seat", [(-0.08f, s.Y + 0.03f), (-0.38f, s.Y + 0.06f), (-0.38f, s.Y - 0.03f), (-0.06f, s.Y - 0.04f)], 0.12f, 0.11f, p.Seat);
            k.Slab(c.Body, "Tail", [(-0.22f, s.Y - 0.06f), (-0.7f, s.Y + 0.2f), (-0.82f, s.Y + 0.2f), (-0.8f, s.Y + 0.14f), (-0.36f, s.Y - 0.14f)], 0.14f, 0.06f, p.Paint);
            k.Slab(c.Body, "TailTip", [(-0.66f, s.Y + 0.16f), (-0.7f, s.Y + 0.21f), (-0.83f, s.Y + 0.21f), (-0.81f, s.Y + 0.13f)], 0.08f, 0.062f, p.Accent);
            k.Slab(c.Body, "TailStripe", [(-0.3f, s.Y + 0.0f), (-0.66f, s.Y + 0.19f), (-0.68f, s.Y + 0.17f), (-0.32f, s.Y - 0.03f)], 0.04f, 0.03f, p.Accent);
            // Two lamps swept up either side of the tail's tip.
            foreach (float sd in new[] { -1f, 1f })
            {
                // The roll about z changes sign with the side, so the lamps mirror each other.
                // Their y and z match the glow point below, which sits midway between them.
                k.Box(c.Body, "TailLamp", V(0.07f, 0.025f, 0.03f), TailLens(), V(sd * 0.05f, s.Y + 0.15f, -0.815f), V(0f, 0f, sd * 25f));
            }
            Fender(c, c.Body, c.RearAxle, 0.35f, 60f, 120f, 0.22f, p.Paint, 4);
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 40f, 125f, 0.12f, p.Accent, 5);
            var tip = k.Exhaust(c.Body, [V(0.0f, -0.14f, 0.12f), V(0.1f, -0.2f, -0.05f), V(0.18f, -0.1f, -0.22f)], 0.028f, 0.2f, 0.085f, p.Metal, p.Metal);
            // The lone outlet is repeated 0.03 higher as the second point. The front point keeps
            // the slit lamps' height of 0.56 and lies 0.12 ahead of them.
            return new BikeModelPoints(tip, tip + V(0f, 0.03f, 0f), BrakeGlow(V(0f, s.Y + 0.15f, -0.815f)), V(0f, 0.56f, 0.76f));
        },
    };

    // ---- 10: the café racer ---------------------------------------------------------------------

    /// <summary>A café racer: long low tank, humped solo seat with a number roundel, round tail lamp, clip-ons, fly screen, twin peashooters, racing green and cream.</summary>
    private static BikeDesign TonUp() => new()
    {
        Number = 10,
        Name = "Ton-Up 900",
        Seat = V(0f, 0.44f, -0.26f),
        HeadHeight = 0.66f,
        Rake = 28f,
        IdleRpm = 680f,
        IdlePitch = 0.95f,
        Paint = BikePaint.Of("#1f4d2b", "#efe6cf", "#17181a", "#3b2a20", "#d4d8de"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            var pivot = V(0f, 0.0f, -0.16f);
            c.Wheels(WheelStyle.Spoked, 0.22f, 0.26f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.09f, 0.022f, p.Chrome, p.Chrome);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head, clipOns: true);
            Frame(c, 0.09f, 0.022f, pivot);
            // The shocks' x of 0.12 equals that of the two straight arm tubes below, so shock and
            // arm lie in one plane on each side.
            TwinShocks(c, s.Y - 0.04f, s.Z - 0.22f, 0.12f, p.Dark);
            k.Tube(c.Body, "Swingarm", V(-0.12f, pivot.Y, pivot.Z), V(-0.12f, c.RearAxle.Y, c.RearAxle.Z), 0.022f, p.Frame);
            k.Tube(c.Body, "Swingarm", V(0.12f, pivot.Y, pivot.Z), V(0.12f, c.RearAxle.Y, c.RearAxle.Z), 0.022f, p.Frame);
            Engine(c, EngineKind.ParallelTwin, V(0f, -0.1f, 0.02f), p.Chrome, p.Metal, 0.3f);
            k.Pill(c.Body, "Tank", V(0f, 0.52f, 0.26f), V(0f, 0.5f, -0.12f), 0.14f, p.Paint);
            // The stripe's centre line is 0.08 above the tank's, with a radius of 0.065 against
            // 0.14. Its top is at 0.145 from the tank's centre line, only 0.005 proud, and the two
            // circles cross about 0.033 either side of the middle, so a band roughly 0.066 wide
            // shows.
            k.Pill(c.Body, "TankStripe", V(0f, 0.6f, 0.26f), V(0f, 0.58f, -0.12f), 0.065f, p.Accent);
            // The stripe's top is near y 0.658 at this z, and the cap covers 0.65 to 0.67, so it
            // is seated in the stripe and not floating above it.
            k.Disc(c.Body, "FillerCap", 0.035f, 0.02f, p.Chrome, V(0f, 0.66f, 0.12f));
            k.Slab(c.Body, "Seat", [(-0.08f, s.Y + 0.02f), (-0.38f, s.Y + 0.03f), (-0.38f, s.Y - 0.04f), (-0.06f, s.Y - 0.05f)], 0.13f, 0.12f, p.Seat);
            k.Slab(c.Body, "Hump", [(-0.36f, s.Y - 0.04f), (-0.42f, s.Y + 0.16f), (-0.52f, s.Y + 0.2f), (-0.64f, s.Y + 0.14f), (-0.68f, s.Y - 0.02f)], 0.14f, 0.09f, p.Accent);
            // The upper points lie 0.01 above the hump's at z -0.52 and -0.64, and the 0.035 width
            // keeps the stripe to a narrow line along the ridge.
            k.Slab(c.Body, "HumpStripe", [(-0.4f, s.Y + 0.16f), (-0.52f, s.Y + 0.21f), (-0.64f, s.Y + 0.15f), (-0.64f, s.Y + 0.13f), (-0.4f, s.Y + 0.13f)], 0.035f, 0.035f, p.Paint);
            // The racing number roundel on the hump's back, and the round lamp on a chrome bracket under it.
            var back = BikeKit.Along(Vector3.UnitY, -Vector3.UnitZ);
            // The rotation back turns the y axis to point along -z, so the cylinder's flat face
            // looks to the rear.
            k.Place(c.Body, "Roundel", Mesh.Cylinder(0.075f, 0.01f, 18), p.Paint, V(0f, s.Y + 0.07f, -0.675f), back);
            // Placed 0.002 further back than the disc and turned by the same rotation, so the ring
            // frames its edge and stays visible.
            k.Place(c.Body, "RoundelRing", Mesh.Torus(0.08f, 0.14f, 18), p.Accent, V(0f, s.Y + 0.07f, -0.677f), back);
            Fender(c, c.Body, c.RearAxle, 0.34f, 110f, 150f, 0.12f, p.Chrome, 3);
            k.Tube(c.Body, "LampBracket", V(0f, s.Y - 0.06f, -0.62f), V(0f, s.Y - 0.1f, -0.74f), 0.012f, p.Chrome, 6);
            // At the bracket's height and 0.02 behind its end. The glow point in the return
            // repeats this position.
            RoundTailLamp(c, V(0f, s.Y - 0.1f, -0.76f), 0.045f, p.Chrome);
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 40f, 125f, 0.1f, p.Chrome, 5);
            RoundLamp(c, c.Steer, c.Head + V(0f, -0.12f, 0.15f), 0.095f, p.Chrome);
            // All four points are offsets from c.Head, and the parent is c.Steer, so the screen
            // stays with the lamp below it as the bars turn.
            k.Slab(c.Steer, "FlyScreen", [(c.Head.Z + 0.2f, c.Head.Y - 0.02f), (c.Head.Z + 0.12f, c.Head.Y + 0.12f), (c.Head.Z + 0.1f, c.Head.Y + 0.1f), (c.Head.Z + 0.17f, c.Head.Y - 0.04f)], 0.11f, 0.08f, p.Glass);
            var right = k.Exhaust(c.Body, [V(0.07f, 0.06f, 0.18f), V(0.14f, -0.2f, 0.12f), V(0.16f, -0.18f, -0.2f), V(0.17f, -0.12f, -0.4f)], 0.022f, 0.4f, 0.036f, p.Chrome, p.Chrome);
            var left = k.Exhaust(c.Body, [V(-0.07f, 0.06f, 0.18f), V(-0.14f, -0.2f, 0.12f), V(-0.16f, -0.18f, -0.2f), V(-0.17f, -0.12f, -0.4f)], 0.022f, 0.4f, 0.036f, p.Chrome, p.Chrome);
            // The left outlet is passed first and the right second.
            return new BikeModelPoints(left, right, BrakeGlow(V(0f, s.Y - 0.1f, -0.76f)), c.Head + V(0f, -0.12f, 0.26f));
        },
    };

    // ---- 11: the hyper-sport --------------------------------------------------------------------

    /// <summary>The hyper-sport V4: winglets, sharp tall red tail, four outlets high either side, the fattest rear tyre, red wheels, carbon black and red.</summary>
    private static BikeDesign Tempest() => new()
    {
        Number = 11,
        Name = "Tempest V4",
        Seat = V(0f, 0.53f, -0.14f),
        HeadHeight = 0.75f,
        Rake = 21.5f,
        Springs = 39000f,
        Dampers = 4400f,
        MaxWheelie = 42f,
        SpeedWheelie = 32f,
        IdleRpm = 800f,
        IdlePitch = 1.1f,
        Paint = BikePaint.Of("#1a1b1f", "#d0102b", "#d0102b", "#121214", "#d0102b"),
        Model = c =>
        {
            var k = c.Kit;
            var p = k.Paint;
            var s = c.Design.Seat;
            // Used for both winglets and the front fender. It has the same texture name as the
            // police bike's check, but repeats it 14 by 14, which makes the squares far finer.
            var carbon = new Material { Name = "Carbon", Color = Color.FromHex("#2a2b30"), Texture = "checker", TextureScale = new Vector2(14f, 14f) };
            var pivot = V(0f, 0.07f, -0.12f);
            c.Wheels(WheelStyle.FiveSpoke, 0.2f, 0.32f, twinFrontDiscs: true, rearWidth: 1.5f);
            k.Fork(c.Steer, c.Head, c.FrontAxle, 0.092f, 0.025f, p.Dark, new Material { Name = "Gold", Color = Color.FromHex("#d2a22b") }, upsideDown: true);
            k.Handlebar(c.Steer, c.LeftGrip, c.RightGrip, c.Head, clipOns: true);
            Frame(c, 0.12f, 0.032f, pivot, 0.03f);
            Swingarm(c, pivot, p.Accent);
            Engine(c, EngineKind.V4, V(0f, -0.08f, 0.06f), p.Dark, p.Dark, 0.3f);
            k.Slab(c.Body, "Tank", [(0.3f, 0.72f), (0.04f, 0.76f), (-0.08f, 0.56f), (0.02f, 0.44f), (0.28f, 0.48f)], 0.18f, 0.1f, p.Paint);
            // Much narrower than the tank, so it shows by height: its top edge is 0.02 above the
            // tank's at z 0.3 and 0.01 above at z 0.04.
            k.Slab(c.Body, "TankStripe", [(0.3f, 0.74f), (0.04f, 0.77f), (0.02f, 0.72f), (0.28f, 0.7f)], 0.06f, 0.05f, p.Accent);
            k.Slab(c.Body, "Nose", [(0.76f, 0.44f), (0.62f, 0.62f), (0.44f, 0.74f), (0.34f, 0.58f), (0.42f, 0.32f)], 0.17f, 0.1f, p.Accent);
            k.Slab(c.Body, "Screen", [(0.44f, 0.74f), (0.18f, 0.88f), (0.15f, 0.86f), (0.38f, 0.72f)], 0.12f, 0.09f, p.Glass);
            k.Slab(c.Body, "Fairing", [(0.58f, 0.44f), (0.42f, 0.64f), (0.06f, 0.44f), (-0.04f, 0.04f), (0.28f, -0.12f), (0.46f, 0.12f)], 0.22f, 0.2f, p.Paint);
            k.Slab(c.Body, "FairingFlash", [(0.54f, 0.3f), (0.48f, 0.38f), (0.0f, 0.12f), (0.06f, 0.06f)], 0.225f, 0.225f, p.Accent);
            foreach (float sd in new[] { -1f, 1f })
            {
                // The last argument moves the slab sideways. 0.25 less the winglet's 0.03 is 0.22,
                // the fairing's own width number, so the root meets the fairing's side. Widening
                // the fairing means raising this offset as well.
                k.Slab(c.Body, "Winglet", [(0.5f, 0.5f), (0.36f, 0.54f), (0.32f, 0.5f), (0.48f, 0.46f)], 0.03f, 0.03f, carbon, sd * 0.25f);
                k.Box(c.Body, "Lamp", V(0.12f, 0.03f, 0.03f), Lens(), V(sd * 0.08f, 0.52f, 0.72f), V(-15f, -sd * 20f, 0f));
            }
            k.Slab(c.Body, "Seat", [(-0.08f, s.Y + 0.03f), (-0.36f, s.Y + 0.05f), (-0.36f, s.Y - 0.03f), (-0.06f, s.Y - 0.04f)], 0.12f, 0.11f, p.Seat);
            k.Slab(c.Body, "Tail", [(-0.2f, s.Y - 0.06f), (-0.66f, s.Y + 0.26f), (-0.8f, s.Y + 0.28f), (-0.76f, s.Y + 0.2f), (-0.34f, s.Y - 0.16f)], 0.15f, 0.05f, p.Accent);
            // Wider than the tail at both numbers (0.155 and 0.1 against 0.15 and 0.05), so the
            // dark flash lies over the red flanks.
            k.Slab(c.Body, "TailFlash", [(-0.36f, s.Y - 0.02f), (-0.68f, s.Y + 0.2f), (-0.7f, s.Y + 0.14f), (-0.4f, s.Y - 0.1f)], 0.155f, 0.1f, p.Paint);
            // Two thin lamps forming a V across the tail's end.
            foreach (float sd in new[] { -1f, 1f })
            {
                // Mirrored by the sign of the roll, as are the x positions. The glow point uses
                // the same y and z at x 0.
                k.Box(c.Body, "TailLamp", V(0.07f, 0.018f, 0.03f), TailLens(), V(sd * 0.03f, s.Y + 0.24f, -0.785f), V(0f, 0f, -sd * 20f));
            }
            Fender(c, c.Body, c.RearAxle, 0.35f, 60f, 120f, 0.24f, p.Accent, 4);
            k.Tube(c.Body, "PlateHanger", V(0.14f, 0.2f, -0.62f), V(0.2f, 0.12f, -0.8f), 0.012f, p.Dark);
            Fender(c, c.Steer, c.FrontAxle, 0.33f, 40f, 125f, 0.12f, carbon, 5);
            // Four outlets: a pair stacked each side, swept up under the tail.
            var right = Vector3.Zero;
            // Both variables need a starting value because the compiler cannot tell that the loops
            // assign them. The zeros do not survive: each side is visited, and each has a pipe
            // with rise above 0.
            var left = Vector3.Zero;
            foreach (float sd in new[] { -1f, 1f })
            {
                // rise separates the lower pipe, 0, from the upper one, 0.1, on each side.
                foreach (float rise in new[] { 0f, 0.1f })
                {
                    // The first two points take half of rise and the last takes all of it, so the
                    // pair spreads as it runs back: the starts are at y -0.14 and -0.09, 0.05
                    // apart, and the ends at 0.02 and 0.12, 0.1 apart.
                    var tip = k.Exhaust(c.Body, [V(sd * 0.02f, -0.14f + rise * 0.5f, 0.14f), V(sd * 0.12f, -0.18f + rise * 0.5f, -0.04f), V(sd * 0.19f, 0.02f + rise, -0.28f)], 0.024f, 0.22f, 0.045f, p.Metal, p.Metal);
                    // Four pipes are built but the model points hold two outlets, so only the
                    // upper tip of each side is kept. The test on sd puts the positive side in
                    // right.
                    if (rise > 0f) { if (sd > 0f) right = tip; else left = tip; }
                }
            }
            // Hands on the upper outlets, right before left, with a front point 0.08 ahead of the
            // two lamps and at their height.
            return new BikeModelPoints(right, left, BrakeGlow(V(0f, s.Y + 0.24f, -0.785f)), V(0f, 0.52f, 0.8f));
        },
    };
}
