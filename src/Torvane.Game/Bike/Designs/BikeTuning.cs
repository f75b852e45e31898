using Torvane.Game.Bike;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// Turns a bike's garage ratings into its tuning. Each rating moves its settings along a straight line,
/// so a higher bar always means a stronger setting: power sets the torque factors, the top-speed limit
/// and the gearing that reaches it, handling the steering lock, the lean and the tyre grip, braking the
/// brake torque. Chassis and engine character (springs, wheelie, idle) come from the bike's design.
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
    /// Mass of each physics wheel, kilograms: it sets the wheels' spin inertia, which the drive has to turn
    /// up along with the bike. The learner rolls on heavy steel wheels (about 930), the strongest bikes
    /// on light forged ones (about 335).
    /// </summary>
    public static float WheelWeight(float power) => 1000f - 700f * power;

    /// <summary>The fastest any bike may go forward, speed units.</summary>
    public const float TopLimit = 220f;

    public static float BikePower(float power) => 55f + 110f * power;

    /// <summary>The boost's torque factor: enough over the plain one to be felt on every bike.</summary>
    public static float ShiftPower(float power) => BikePower(power) * 1.8f + 10f;

    /// <summary>From about 112 for the learner (enough for the courses' fastest stretches) to <see cref="TopLimit"/> from power 0.63 up.</summary>
    public static float LimitForwardSpeed(float power) => MathF.Min(TopLimit, 92f + 205f * power);

    public static float MaxSteerAngle(float handling) => 27f + 7f * handling;

    public static float MaxTurn(float handling) => 1.3f + 0.4f * handling;

    public static float Stiffness(float handling) => 0.95f + 0.9f * handling;

    public static float BrakePower(float braking) => 6000f + 5000f * braking;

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

    public static void Apply(BikeControlBase.BikeSetting setting, BikeRating rating, BikeDesign design)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentNullException.ThrowIfNull(design);
        setting.bikePower = BikePower(rating.Power);
        setting.shiftPower = ShiftPower(rating.Power);
        setting.LimitForwardSpeed = LimitForwardSpeed(rating.Power);
        setting.gears = Gears(setting.LimitForwardSpeed, setting.gears[0], setting.gears.Length - 1);
        setting.shiftUpRPM = ShiftUpRpm;
        setting.shiftDownRPM = ShiftDownRpm;
        setting.maxSteerAngle = MaxSteerAngle(rating.Handling);
        setting.maxTurn = MaxTurn(rating.Handling);
        setting.stiffness = Stiffness(rating.Handling);
        setting.brakePower = BrakePower(rating.Braking);
        setting.springs = design.Springs;
        setting.dampers = design.Dampers;
        setting.maxWheelie = design.MaxWheelie;
        setting.speedWheelie = design.SpeedWheelie;
        setting.idleRPM = design.IdleRpm;
    }
}
