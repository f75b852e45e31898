using Torvane.Game.Bike;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// Turns a bike's garage ratings into its tuning. Each rating moves its settings along a straight line,
/// so a higher bar always means a stronger setting: power sets the torque factors and the top-speed
/// limit, handling the steering lock, the lean and the tyre grip, braking the brake torque. Chassis and
/// engine character (springs, wheelie, idle) come from the bike's design.
/// </summary>
public static class BikeTuning
{
    public static float BikePower(float power) => 90f + 80f * power;

    public static float ShiftPower(float power) => BikePower(power) * 1.25f + 10f;

    public static float LimitForwardSpeed(float power) => 180f + 50f * power;

    public static float MaxSteerAngle(float handling) => 27f + 7f * handling;

    public static float MaxTurn(float handling) => 1.3f + 0.4f * handling;

    public static float Stiffness(float handling) => 0.95f + 0.2f * handling;

    public static float BrakePower(float braking) => 6000f + 5000f * braking;

    public static void Apply(BikeControlBase.BikeSetting setting, BikeRating rating, BikeDesign design)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentNullException.ThrowIfNull(design);
        setting.bikePower = BikePower(rating.Power);
        setting.shiftPower = ShiftPower(rating.Power);
        setting.LimitForwardSpeed = LimitForwardSpeed(rating.Power);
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
