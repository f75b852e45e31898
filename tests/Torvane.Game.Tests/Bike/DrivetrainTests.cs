/*
 * Checks the drivetrain, steering and sound formulas of BikeControlBase as plain static functions,
 * with no engine or bike, so each row stands on its own.
 */
using Torvane.Game.Bike;

namespace Torvane.Game.Tests.Bike;

public class DrivetrainTests
{
    /// <summary>
    /// 1999 / 250 is 7.996 and counts as band 7, so a part band is dropped. 5499 gives 21, the last
    /// index of a table of 22, and higher or negative rpm stay at the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(249.9f, 0)]
    [InlineData(1999f, 7)]
    [InlineData(5200f, 20)]
    [InlineData(5499f, 21)]
    [InlineData(99999f, 21)]
    [InlineData(-300f, 0)]
    public void The_efficiency_index_is_the_rpm_band_clamped_to_the_table(float rpm, int index)
    {
        Assert.Equal(index, BikeControlBase.EfficiencyIndex(rpm, 250f, 22));
    }

    [Fact]
    public void The_rev_limiter_drops_an_engine_that_would_pass_5500_to_5200()
    {
        // 5500 × 0.95 + 7500 × 0.05 = 5600.
        Assert.Equal(5200f, BikeControlBase.NextEngineRpm(5500f, 750f, 10f));
        // 5500 × 0.95 + 5000 × 0.05 = 5475, which is under 5500, so the limiter leaves it alone.
        Assert.Equal(5475f, BikeControlBase.NextEngineRpm(5500f, 500f, 10f), 1e-3f);
        // The reverse ratio counts by its size.
        Assert.Equal(BikeControlBase.NextEngineRpm(1000f, 100f, 9f), BikeControlBase.NextEngineRpm(1000f, 100f, -9f));
    }

    /// <summary>
    /// Above speed 30 the lock is divided by speed / 30: 60 halves 30° to 15°. At 2000 that would
    /// leave under half a degree, but the row expects 1°.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 30f)]
    [InlineData(30f, 30f, 30f)]
    [InlineData(60f, 30f, 15f)]
    [InlineData(90f, 30f, 10f)]
    [InlineData(2000f, 30f, 1f)]
    [InlineData(90f, 0f, 0f)]
    public void Full_steer_turns_less_as_speed_rises(float speed, float maxSteer, float angle)
    {
        Assert.Equal(angle, BikeControlBase.SteeringAngle(1f, maxSteer, speed, 30f), 1e-4f);
        Assert.Equal(-angle, BikeControlBase.SteeringAngle(-1f, maxSteer, speed, 30f), 1e-4f);
    }

    /// <summary>
    /// The rows fit 1.2 + (rpm − 700) / 3300, held within 1 to 10: rpm 0 would give 0.99 and 40000
    /// about 13.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(700f, 1.2f)]
    [InlineData(4000f, 2.2f)]
    [InlineData(40000f, 10f)]
    public void Engine_pitch_follows_the_rpm_within_1_to_10(float rpm, float pitch)
    {
        Assert.Equal(pitch, BikeControlBase.EnginePitch(rpm, 700f, 4000f), 1e-4f);
    }

    [Fact]
    public void Blends_move_as_their_rules_say()
    {
        Assert.Equal(1f, BikeControlBase.StepToward(0.95f, 1f, 0.07f));
        Assert.Equal(0.07f, BikeControlBase.StepToward(0f, 1f, 0.07f), 1e-6f);
        Assert.Equal(1f, BikeControlBase.Blend(0f, 1f, 3f));
        // Unlike Blend above, FactorBlend does not cap the factor at 1, so it may overshoot the
        // target.
        Assert.Equal(1.5f, BikeControlBase.FactorBlend(0f, 1f, 1.5f));
        // From 10° to 350° the short way is −20°, so the result is −10° and not 350°.
        Assert.Equal(-10f, BikeControlBase.AngleBlend(10f, 350f, 1f), 1e-3f);
        Assert.Equal(0f, BikeControlBase.AngleBlend(10f, 350f, 0.5f), 1e-3f);
    }
}
