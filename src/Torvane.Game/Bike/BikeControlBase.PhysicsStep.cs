using System.Numerics;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Bike;

/// <summary>The physics step: input, gearbox, brakes and slip, boost, wheels, engine, torque and steering.</summary>
public abstract partial class BikeControlBase
{
    /// <summary>Force pulling an airborne bike down, per wheel in the air, newtons (world space).</summary>
    public static readonly Vector3 AirbornePull = new(0f, -10000f, 0f);

    /// <summary>Centre of mass while both wheels are in the air.</summary>
    public static readonly Vector3 AirborneCentre = new(0f, 0.2f, 0f);

    /// <summary>Brake torque while rolling without throttle.</summary>
    public const float RollingBrakeTorque = 3000f;

    protected override void OnPhysicsStep()
    {
        Step();
        HoldWhileSplashing();
    }

    private void Step()
    {
        if (wheels == null || myRigidbody == null) return;
        float dt = Time.StepDelta;
        var body = myRigidbody;
        var s = bikeSetting;

        // 1. Speed.
        speed = body.Velocity.Length() * SpeedUnitsPerMetrePerSecond;

        // 2. Posture.
        if (crash)
        {
            body.Constraints = MotionLocks.None;
            body.CenterOfMass = Vector3.Zero;
            if (!_toppled) Topple(body);
        }
        else
        {
            _toppled = false;
            body.Constraints = MotionLocks.RotationZ;
            body.CenterOfMass = s.shiftCentre;
        }

        // 3 and 4. Input.
        if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            shift = false;
            brake = false;
        }
        else if (TouchControl)
        {
            accel = accelFwd != 0f ? accelFwd : accelBack;
            steer = StepToward(steer, steerAmount, 0.07f);
        }
        else
        {
            accel = 0f;
            shift = false;
            brake = false;
            if (crash)
            {
                steer = 0f;
            }
            else
            {
                var input = Engine.Input;
                steer = StepToward(steer, input.Axis("Horizontal"), 0.1f);
                accel = input.Axis("Vertical");
                brake = input.Held(InputAction.Brake);
                shift = input.Held(InputAction.Boost);
            }
        }

        // 5 to 8. Brake lights, gearbox, reverse, wanted RPM.
        BrakeLights();
        if (s.automaticGear) AutomaticShift();
        ReverseRule();
        wantedRPM = NextWantedRpm(wantedRPM, accel);

        // 9. The wheel pass.
        float sample = 0f;
        int driven = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
            {
                sample += WheelRpmSample(w);
                driven++;
            }

            c.Enabled = !crash;
            var meshCollider = w.wheel.Object.GetComponent<Collider>();
            if (meshCollider != null) meshCollider.Enabled = crash;

            BrakeAndSlip(w, i);
            if (i == 1)
            {
                float grip = RearStiffness();
                c.ForwardFriction.Stiffness = grip;
                c.SidewaysFriction.Stiffness = grip;
            }
            Boost(dt);

            w.rotation = Rotations.Wrap360(w.rotation + dt * c.Rpm * 360f / 60f);
            w.wheel.LocalRotation = Rotations.FromEuler(w.rotation, 0f, 0f);

            var axle = w.axle.LocalPosition;
            bool hit = c.GetGroundHit(out var ground);
            bool touching = hit && (i == 1 || (i == 0 && Wheelie == 0f));
            float y;
            var skid = c.Object.GetComponent<SkidMarks>();
            if (touching)
            {
                if (bikeParticles.brakeParticleTemplate != null) SurfaceEffect(i, w, ground, dt);
                var p = w.wheel.Position;
                var up = Object.Root.Transform.Up;
                y = axle.Y - (Vector3.Dot(p - ground.Point, up) - c.Radius);
                float travel = bikeWheels.setting.Distance;
                y = Math.Clamp(y, w.startPos.Y - travel, w.startPos.Y + travel);
                body.AngularDrag = crash ? 0f : 10f;
                grounded = true;
                if (skid != null) skid.Enabled = true;
            }
            else
            {
                grounded = false;
                if (skid != null) skid.Enabled = false;
                Particle[i]?.GetComponentInChildren<ParticleEmitter>(includeInactive: true)?.Stop();
                y = w.startPos.Y - bikeWheels.setting.Distance;
                if (!wheels[0].collider.IsGrounded && !wheels[1].collider.IsGrounded)
                {
                    body.CenterOfMass = AirborneCentre;
                    body.AngularDrag = 1f;
                    body.AddForce(AirbornePull);
                }
            }
            if (float.IsFinite(y)) w.axle.LocalPosition = new Vector3(axle.X, y, axle.Z);
        }

        // 10. Engine.
        if (driven > 1) sample /= driven;
        motorRPM = NextEngineRpm(motorRPM, driven == 0 ? 0f : sample, s.gears[currentGear]);
        float efficiency = efficiencyTable[EfficiencyIndex(motorRPM, efficiencyTableStep, efficiencyTable.Length)];

        // 11. Torque and steering.
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.drive) ApplyDriveTorque(w, efficiency);
            w.collider.SteerAngle = SteeringAngle(steer, w.maxSteer, speed, s.maxSteerAngle);
        }

        // 12 and 13. Pitch, gear-change sound timer, engine sound.
        Pitch = EnginePitch(motorRPM, s.idleRPM, s.shiftUpRPM);
        shiftTime = StepToward(shiftTime, 0f, 0.1f);
        EngineSoundMix();
    }

    /// <summary>Roll rate given to a bike as it crashes, radians per second about its length.</summary>
    public const float CrashToppleRate = 1.6f;

    /// <summary>Particles per second of each exhaust flame while the boost burns.</summary>
    public const float BoostFlameRate = 50f;

    private bool _toppled;

    /// <summary>
    /// A crashed bike has no rider to hold it up: balanced on its two wheels it would stand where it
    /// hit, so once, as the crash starts, it is given a roll toward the side it leant to (the right when
    /// it stood straight) and falls over as the free body it now is.
    /// </summary>
    private void Topple(RigidBody body)
    {
        _toppled = true;
        float side = MotorRotation > 0f ? 1f : -1f;
        body.AngularVelocity += Object.Root.Transform.Forward * (side * CrashToppleRate);
    }

    /// <summary>The brake and slip rules for wheel <paramref name="index"/> (1 is the rear).</summary>
    private void BrakeAndSlip(WheelComponent w, int index)
    {
        bool rear = index == 1;
        if (!brake && accel >= 0f)
        {
            w.collider.BrakeTorque = accel == 0f ? RollingBrakeTorque : 0f;
            slip = FactorBlend(slip, 1f, 0.02f);
            w_rotate = w.rotation;
        }
        else if (!brake)
        {
            slip = FactorBlend(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            Braking(w);
        }
        else if (rear || accel < 0f)
        {
            if (accel > 0f) slip += MathUtil.Clamp01(accel * 0.01f) * (bikeSetting.slipBrake - slip);
            else slip = FactorBlend(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            Braking(w);
        }
        // Brake held without reverse on the front wheel: it keeps its brake torque.
    }

    private void Braking(WheelComponent w)
    {
        wantedRPM = 0f;
        w.collider.BrakeTorque = bikeSetting.brakePower;
        w.rotation = w_rotate;
    }

    /// <summary>Spends and refills the boost reserve and picks the torque factor. Runs once per wheel.</summary>
    private void Boost(float dt)
    {
        var s = bikeSetting;
        if (shift && currentGear >= 2 && speed > 50f && shifmotor)
        {
            shifting = true;
            if (powerShift == 0f) shifmotor = false;
            powerShift = StepToward(powerShift, 0f, dt * 10f);
            BoostOn(dt);
            curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
            FlameRates(powerShift > 0f ? BoostFlameRate : 0f, dt);
        }
        else
        {
            shifting = false;
            if (powerShift > 20f) shifmotor = true;
            BoostOff(dt);
            powerShift = StepToward(powerShift, 100f, dt * 5f);
            curTorque = s.bikePower;
            FlameRates(0f, dt);
        }
    }
}
