using Torvane.Game.Bike;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// Turns a bike's garage ratings into its tuning. Each rating moves its settings along a straight line,
/// so a higher bar always means a stronger setting: power sets the torque factors, the top-speed limit
/// and the gearing that reaches it, handling the steering lock, the lean and the tyre grip, braking the
/// brake torque. Chassis and engine character (springs, wheelie, idle, the kind's tyres, a short first
/// gear, a restricted engine) come from the bike's design.
/// </summary>
public static class BikeTuning
{
    /// <summary>Engine RPM of the automatic upshift: just past the top of the efficiency table's plateau.</summary>
    public const float ShiftUpRpm = 2600f;

    /// <summary>Engine RPM of the automatic downshift.</summary>
    public const float ShiftDownRpm = 1400f;

    /// <summary>Ratio of one gear to the next one up.</summary>
    public const float GearStep = 1.5f;

    /// <summary>
    /// How far a bike is a sports machine, 0..1, from its power rating: 0 up to the streetfighter's
    /// 0.55, 1 from the superbike's 0.65 on. The sports bikes carry an engine, tyres, wheels and a
    /// riding position of another class (see the settings below), which is what puts them at 100 in
    /// under 3 s where the road bikes take 6 s or more.
    /// </summary>
    public static float Sport(float power) => Math.Clamp((power - 0.55f) / 0.1f, 0f, 1f);

    /// <summary>
    /// Mass of each physics wheel, kilograms: it sets the wheels' spin inertia, which the drive has to turn
    /// up along with the bike. The learner rolls on heavy steel wheels (about 930), the streetfighter on
    /// 615; the sports bikes on light forged ones (250 on the superbike to 190 on the hyper-sport).
    /// </summary>
    public static float WheelWeight(float power) => Lerp(1000f - 700f * power, 380f - 200f * power, Sport(power));

    /// <summary>The fastest any bike may go forward, speed units.</summary>
    public const float TopLimit = 220f;

    /// <summary>The torque factor: 55 + 110 per unit of power, and 82 more for a sports engine (66 on the learner, 210 on the superbike, 240 on the hyper-sport).</summary>
    public static float BikePower(float power) => 55f + 110f * power + 82f * Sport(power);

    /// <summary>
    /// The boost's torque factor: enough over the plain one to be felt on every bike. A sports bike's tyre
    /// is already near its limit under full power, so its boost adds half again rather than 80 %: more
    /// would only spin the tyre up.
    /// </summary>
    public static float ShiftPower(float power) => BikePower(power) * (1.8f - 0.3f * Sport(power)) + 10f;

    /// <summary>From about 112 for the learner (enough for the courses' fastest stretches) to <see cref="TopLimit"/> from power 0.63 up.</summary>
    public static float LimitForwardSpeed(float power) => MathF.Min(TopLimit, 92f + 205f * power);

    public static float MaxSteerAngle(float handling) => 27f + 7f * handling;

    public static float MaxTurn(float handling) => 1.3f + 0.4f * handling;

    /// <summary>
    /// Base grip of both tyres: 0.95 + 0.9 per unit of handling, and 1.2 more on a sports bike's tyres,
    /// which hold its pull without spinning up (from the power rating: the sports bikes also handle best,
    /// so the grip still rises with handling).
    /// </summary>
    public static float Stiffness(float handling, float power) => 0.95f + 0.9f * handling + 1.2f * Sport(power);

    /// <summary>
    /// Height of the riding centre of mass in the bike's frame, metres (the root sits <see cref="BikeBuilder.RideHeight"/>
    /// above the road): 0.2 m under the road on the road bikes, 0.1 m on the sports bikes. Kept under the
    /// road the hard pull of a sports engine would move the load onto the front tyre and let the rear step
    /// out after a small steering tap; a little higher the bike stays on its line.
    /// </summary>
    public static float CentreHeight(float power) => -0.6f + 0.1f * Sport(power);

    /// <summary>
    /// The deceleration a bike's brakes are made for, m/s²: 13 on the learner to 28 on the hyper-sport
    /// (from 100 the learner stops in about 53 m, the hyper-sport in 25 m).
    /// </summary>
    public static float BrakeDeceleration(float braking) => 10.35f + 22f * braking;

    /// <summary>
    /// Brake torque of each wheel, N·m: what gives <see cref="BrakeDeceleration"/> with both wheels braked,
    /// slowing the bike and the spin of its two wheels (each wheel a disc: its spin weighs half its mass at
    /// the rim). Below the tyres' grip, so the braking figure follows the braking bar rather than the grip.
    /// </summary>
    public static float BrakePower(float braking, float wheelWeight) =>
        BrakeDeceleration(braking) * (BikeBuilder.Mass + wheelWeight) * BikeBuilder.WheelRadius / 2f;

    /// <summary>
    /// The forward gears (index 0 stays reverse): the top gear turns the engine at <see cref="ShiftUpRpm"/>
    /// at the bike's speed limit, and each lower gear is <see cref="GearStep"/> times shorter.
    /// </summary>
    public static float[] Gears(float limitForwardSpeed, float reverse, int forwardGears)
    {
        float wheelRpm = limitForwardSpeed / BikeControlBase.SpeedUnitsPerMetrePerSecond / (2f * MathF.PI * BikeBuilder.WheelRadius) * 60f;
        var gears = new float[forwardGears + 1];
        gears[0] = reverse;
        float ratio = ShiftUpRpm / wheelRpm;
        for (int g = forwardGears; g >= 1; g--, ratio *= GearStep) gears[g] = ratio;
        return gears;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static void Apply(BikeControlBase.BikeSetting setting, BikeRating rating, BikeDesign design)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentNullException.ThrowIfNull(design);
        setting.bikePower = BikePower(rating.Power);
        setting.shiftPower = ShiftPower(rating.Power);
        setting.LimitForwardSpeed = MathF.Min(LimitForwardSpeed(rating.Power), design.SpeedLimit ?? TopLimit);
        setting.gears = Gears(setting.LimitForwardSpeed, setting.gears[0], setting.gears.Length - 1);
        setting.gears[1] *= design.LaunchGear;
        setting.shiftUpRPM = ShiftUpRpm;
        setting.shiftDownRPM = ShiftDownRpm;
        setting.maxSteerAngle = MaxSteerAngle(rating.Handling);
        setting.maxTurn = MaxTurn(rating.Handling);
        setting.stiffness = Stiffness(rating.Handling, rating.Power) + design.Grip;
        setting.shiftCentre = new System.Numerics.Vector3(0f, CentreHeight(rating.Power), 0f);
        setting.brakePower = BrakePower(rating.Braking, WheelWeight(rating.Power));
        setting.springs = design.Springs;
        setting.dampers = design.Dampers;
        setting.maxWheelie = design.MaxWheelie;
        setting.speedWheelie = design.SpeedWheelie;
        setting.idleRPM = design.IdleRpm;
    }
}
