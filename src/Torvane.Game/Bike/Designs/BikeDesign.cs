using System.Numerics;
using Torvane.Game.Bike.Rider;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Designs;

/// <summary>A flashing lamp of the police bike: red or blue, on the body or on the handlebar.</summary>
public readonly record struct PoliceLamp(Vector3 At, bool Red, bool OnSteer);

/// <summary>
/// What a bike's model gives back to the builder: where the boost flames leave the exhausts, where the
/// tail and head lamps glow, and the police bike's flashing lamps.
/// </summary>
public readonly record struct BikeModelPoints(Vector3 Flame1, Vector3 Flame2, Vector3 TailLamp, Vector3 HeadLamp, PoliceLamp[]? PoliceLamps = null);

/// <summary>The parts a bike's model is built into.</summary>
public sealed class BikeModelContext
{
    public required BikeKit Kit { get; init; }

    /// <summary>The leaning, wheelie-lifting body; fixed parts go here.</summary>
    public required SceneObject Body { get; init; }

    /// <summary>Handlebar and fork, turned about the steering axis.</summary>
    public required SceneObject Steer { get; init; }

    public required SceneObject FrontWheel { get; init; }
    public required SceneObject RearWheel { get; init; }

    public required BikeDesign Design { get; init; }

    /// <summary>The top of the steering head.</summary>
    public Vector3 Head => Design.Head;

    public Vector3 FrontAxle => BikeDesign.FrontAxle;
    public Vector3 RearAxle => BikeDesign.RearAxle;

    /// <summary>Where the rider's fists close on the bar.</summary>
    public Vector3 LeftGrip => Design.Seat + RiderFit.LeftGrip;
    public Vector3 RightGrip => Design.Seat + RiderFit.RightGrip;

    /// <summary>The foot pegs under the rider's boots.</summary>
    public Vector3 LeftPeg => Design.Seat + RiderFit.PegUnder(RiderFit.LeftFoot);
    public Vector3 RightPeg => Design.Seat + RiderFit.PegUnder(RiderFit.RightFoot);

    /// <summary>
    /// Dresses both wheels (tyre size as a fraction of the radius, and how far the rear tyre is stretched
    /// across the wheel, see <see cref="BikeKit.Wheel"/>).
    /// </summary>
    public void Wheels(WheelStyle style, float frontTyre, float rearTyre, bool knobby = false, bool twinFrontDiscs = false, float rearWidth = 1f)
    {
        Kit.Wheel(FrontWheel, FrontWheel.Transform.Position, Design.FrontTyre, frontTyre, style, knobby, twinFrontDiscs);
        Kit.Wheel(RearWheel, RearWheel.Transform.Position, Design.RearTyre, rearTyre, style, knobby, width: rearWidth);
    }
}

/// <summary>
/// One bike of the garage: its name, its seat and steering geometry, the character of its chassis and
/// engine, its paint and the code that builds its looks. The physics footprint (mass, wheels, hull) is
/// the same for every bike; power, handling and braking come from the garage ratings.
/// </summary>
public sealed record BikeDesign
{
    /// <summary>Visual axle centres in the bike's frame when the bike stands on its suspension.</summary>
    public static readonly Vector3 FrontAxle = new(0f, -RestDrop, BikeBuilder.HalfWheelbase);
    public static readonly Vector3 RearAxle = new(0f, -RestDrop, -BikeBuilder.HalfWheelbase);

    /// <summary>How far the visual wheels sit below their set-up height when the bike stands still, metres.</summary>
    public const float RestDrop = 0.1f;

    public required int Number { get; init; }
    public required string Name { get; init; }

    /// <summary>Seat origin (under the rider's hips) in the bike's frame.</summary>
    public required Vector3 Seat { get; init; }

    /// <summary>Height of the top of the steering head above the axles, metres.</summary>
    public required float HeadHeight { get; init; }

    /// <summary>Rake of the steering axis from vertical, degrees (the top leans back).</summary>
    public required float Rake { get; init; }

    public required BikePaint Paint { get; init; }

    /// <summary>Outer radius of the visual tyres, metres (the physics wheels are the same for every bike).</summary>
    public float FrontTyre { get; init; } = BikeBuilder.WheelRadius;
    public float RearTyre { get; init; } = BikeBuilder.WheelRadius;

    /// <summary>Suspension spring and damper.</summary>
    public float Springs { get; init; } = 35000f;
    public float Dampers { get; init; } = 4000f;

    /// <summary>Wheelie limit and rate.</summary>
    public float MaxWheelie { get; init; } = 40f;
    public float SpeedWheelie { get; init; } = 30f;

    /// <summary>
    /// Grip the kind's tyres add to the base grip that handling gives (0 by default): the streetfighter's
    /// sticky road tyres and the supermoto's slicks, which let them turn tightest.
    /// </summary>
    public float Grip { get; init; }

    /// <summary>
    /// How much shorter than the rest of the gearbox the first gear is (1 by default, the even spacing):
    /// the torque of a big twin, which pulls the cruiser and the police bike off the line.
    /// </summary>
    public float LaunchGear { get; init; } = 1f;

    /// <summary>The engine's own speed limit, speed units, where it is below what the power rating gives (a learner's restricted engine); null for none.</summary>
    public float? SpeedLimit { get; init; }

    /// <summary>Idle engine speed, and the playback speed of the idle layer (the engine's note at rest).</summary>
    public float IdleRpm { get; init; } = 700f;
    public float IdlePitch { get; init; } = 1f;

    /// <summary>Builds the looks into the context; gives back where the flames and lamps sit.</summary>
    public required Func<BikeModelContext, BikeModelPoints> Model { get; init; }

    /// <summary>The top of the steering head: up and back from the front axle along the raked axis.</summary>
    public Vector3 Head
    {
        get
        {
            float rake = Rake * MathF.PI / 180f;
            float rise = HeadHeight + RestDrop;
            return FrontAxle + new Vector3(0f, rise, -rise * MathF.Tan(rake));
        }
    }

    /// <summary>Unit vector up the steering axis.</summary>
    public Vector3 SteerAxis
    {
        get
        {
            float rake = Rake * MathF.PI / 180f;
            return new Vector3(0f, MathF.Cos(rake), -MathF.Sin(rake));
        }
    }
}
