using Torvane.Platform.Mathematics;

namespace Torvane.Game.Bike;

/// <summary>The gearbox and the engine: gear changes, automatic shifting, reverse, RPM, efficiency and torque.</summary>
public abstract partial class BikeControlBase
{
    /// <summary>Engine RPM above which the rev limiter drops the engine back to <see cref="RevLimiterDrop"/>.</summary>
    public const float RevLimit = 5500f;

    public const float RevLimiterDrop = 5200f;

    /// <summary>Brake torque on the driven wheel once a speed limit is reached.</summary>
    public const float LimiterBrakeTorque = 2000f;

    /// <summary>
    /// The smallest slip the rear grip is divided by. <c>slip</c> starts at 0, which would make
    /// <c>stiffness / slip</c> infinite; from 0.05 the grip is at most twenty times the base stiffness,
    /// which already holds the tyre fast, and the rule is unchanged once slip has risen above it.
    /// </summary>
    public const float MinimumSlip = 0.05f;

    private float SceneTime => (float)Time.SinceSceneLoad;

    /// <summary>One gear up (manual: reverse → neutral → 1 → 2 ...). Refused inside the lockout and in the top gear; 1 s lockout after.</summary>
    public void ShiftUp()
    {
        float t = SceneTime;
        if (t < shiftDelay || currentGear >= bikeSetting.gears.Length - 1) return;
        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear || currentGear != 0)
        {
            currentGear += 1;
        }
        else if (NeutralGear)
        {
            currentGear = 1;
            NeutralGear = false;
        }
        else
        {
            NeutralGear = true;
        }
        shiftDelay = t + 1f;
        shiftTime = 1f;
    }

    /// <summary>One gear down (manual: ... 2 → 1 → neutral → reverse). Refused inside the lockout and in reverse; 0.1 s lockout after.</summary>
    public void ShiftDown()
    {
        float t = SceneTime;
        if (t < shiftDelay || (currentGear <= 0 && !NeutralGear)) return;
        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear)
        {
            currentGear -= 1;
        }
        else if (currentGear == 0)
        {
            NeutralGear = false;
        }
        else if (currentGear != 1)
        {
            currentGear -= 1;
        }
        else if (!NeutralGear)
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftTime = 2f;
        shiftDelay = t + 0.1f;
    }

    /// <summary>The automatic gearbox, with the throttle as read in this step.</summary>
    protected void AutomaticShift()
    {
        var s = bikeSetting;
        if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f) ShiftUp();
        }
        else if (currentGear == 1 && accel < 0f)
        {
            if (speed < 1f) ShiftDown();
        }
        else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake)
        {
            ShiftUp();
        }
        else if (motorRPM < s.shiftDownRPM && currentGear >= 2)
        {
            ShiftDown();
        }
    }

    /// <summary>At rest the bike may reverse; in reverse the throttle is inverted (back drives backward, forward brakes).</summary>
    protected void ReverseRule()
    {
        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < bikeSetting.gears[0] * -10f) accel = -accel;
    }

    /// <summary>The filtered RPM demand.</summary>
    public static float NextWantedRpm(float wanted, float accel) => accel * 5500f * 0.1f + wanted * 0.9f;

    /// <summary>The RPM a driven wheel reports to the engine.</summary>
    protected float WheelRpmSample(WheelComponent w)
    {
        if (NeutralGear) return bikeSetting.idleRPM * 2f * accel;
        if (brake && currentGear < 2) return accel * bikeSetting.idleRPM;
        return w.collider.Rpm;
    }

    /// <summary>The engine follows the wheels through the gear; past <see cref="RevLimit"/> it drops back to <see cref="RevLimiterDrop"/>.</summary>
    public static float NextEngineRpm(float motorRpm, float sample, float ratio)
    {
        float rpm = motorRpm * 0.95f + MathF.Abs(sample * ratio) * 0.05f;
        return rpm > RevLimit ? RevLimiterDrop : rpm;
    }

    /// <summary>The efficiency-table entry of an engine RPM (clamped to the table).</summary>
    public static int EfficiencyIndex(float motorRpm, float step, int tableLength)
    {
        float k = MathF.Floor(motorRpm / step);
        if (!(k > 0f)) return 0;
        return k >= tableLength - 1 ? tableLength - 1 : (int)k;
    }

    /// <summary>The drive torque rule for a driven wheel, with the speed limits.</summary>
    protected void ApplyDriveTorque(WheelComponent w, float efficiency)
    {
        var c = w.collider;
        var s = bikeSetting;
        if (MathF.Abs(c.Rpm) > MathF.Abs(wantedRPM))
        {
            c.MotorTorque = 0f;
        }
        else if (brake || accel == 0f || NeutralGear)
        {
            c.MotorTorque = 0f;
        }
        else if ((speed < s.LimitForwardSpeed && currentGear > 0) || (speed < s.LimitBackwardSpeed && currentGear == 0))
        {
            c.MotorTorque = s.gears[currentGear] * curTorque * efficiency + 0.9f * c.MotorTorque;
        }
        else
        {
            c.MotorTorque = 0f;
            c.BrakeTorque = LimiterBrakeTorque;
        }
    }

    /// <summary>The steering angle of a wheel: full below speed <c>maxSteerAngle</c>, then falling with speed.</summary>
    public static float SteeringAngle(float steer, float maxSteer, float speed, float maxSteerAngle)
    {
        float d = Math.Clamp(speed / maxSteerAngle, 1f, MathF.Max(1f, maxSteerAngle));
        if (!float.IsFinite(d)) d = 1f;
        return steer * maxSteer / d;
    }

    /// <summary>The engine sound pitch, 1..10.</summary>
    public static float EnginePitch(float motorRpm, float idleRpm, float shiftUpRpm)
    {
        float p = (motorRpm - idleRpm) / (shiftUpRpm - idleRpm) + 1.2f;
        return float.IsFinite(p) ? Math.Clamp(p, 1f, 10f) : 1f;
    }

    /// <summary>The rear grip: <c>stiffness / slip</c>, with <c>slip</c> never below <see cref="MinimumSlip"/>.</summary>
    public float RearStiffness()
    {
        float s = float.IsFinite(slip) ? MathF.Max(slip, MinimumSlip) : 1f;
        float k = bikeSetting.stiffness / s;
        return float.IsFinite(k) ? k : 0f;
    }

    // ---- Blending operations ---------------------------------------------------------------------

    /// <summary>Step toward: at most <paramref name="d"/> from <paramref name="x"/> toward <paramref name="target"/>.</summary>
    public static float StepToward(float x, float target, float d) => MathUtil.MoveTowards(x, target, d);

    /// <summary>Blend: x + (target − x) · t with t limited to 0..1.</summary>
    public static float Blend(float x, float target, float t) => x + (target - x) * MathUtil.Clamp01(t);

    /// <summary>Factor blend: x + (target − x) · k, k not limited.</summary>
    public static float FactorBlend(float x, float target, float k) => x + (target - x) * k;

    /// <summary>Angle blend: the shorter way from a to b, by t limited to 0..1.</summary>
    public static float AngleBlend(float a, float b, float t)
    {
        float d = Rotations.Wrap360(b - a);
        if (d > 180f) d -= 360f;
        return a + d * MathUtil.Clamp01(t);
    }
}
