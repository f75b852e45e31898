using System.Numerics;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;

namespace Torvane.Game.Bike;

/// <summary>The frame update: manual gear keys, steering, lean and wheelie on the visual body, the roll held upright.</summary>
public abstract partial class BikeControlBase
{
    protected override void OnFrame() => FrameUpdate(Time.Delta);

    /// <summary>The frame update for a frame of <paramref name="ft"/> seconds; nothing before the set-up.</summary>
    internal void FrameUpdate(float ft)
    {
        if (wheels == null) return;
        var s = bikeSetting;
        var input = Engine.Input;

        if (activeControl && !s.automaticGear)
        {
            if (input.Down(InputAction.GearUp)) ShiftUp();
            if (input.Down(InputAction.GearDown)) ShiftDown();
        }

        steer2 = AngleBlend(steer2, steer * -s.maxSteerAngle, ft * 10f);
        MotorRotation = AngleBlend(MotorRotation, steer2 * s.maxTurn * MathUtil.Clamp01(speed / 100f), ft * 5f);
        if (s.bikeSteer != null)
        {
            var turn = Rotations.AngleAxis(wheels[0].collider.SteerAngle, Vector3.UnitY);
            s.bikeSteer.LocalRotation = SteerRotation * turn;
            // The front wheel turns with the fork: about the steering axis, carried through its own centre
            // (which lies on that axis), when axle and handlebar hang on the same body.
            var axle = wheels[0].axle;
            if (axle != null && axle.Parent == s.bikeSteer.Parent)
                axle.LocalRotation = SteerRotation * turn * Quaternion.Inverse(SteerRotation) * FrontAxleRotation;
        }

        if (crash)
        {
            if (s.MainBody != null) s.MainBody.LocalRotation = Quaternion.Identity;
            Wheelie = 0f;
            return;
        }

        var root = Object.Root.Transform;
        float worldZ = root.EulerAngles.Z;
        flipRotate = worldZ > 90f && worldZ < 270f ? 180f : 0f;
        Wheelie = Math.Clamp(Wheelie, 0f, s.maxWheelie);
        if (shifting && speed > 0f) Wheelie += s.speedWheelie * ft / (speed / 50f);
        else Wheelie = StepToward(Wheelie, 0f, s.speedWheelie * 2f * ft * 1.3f);

        float z = root.LocalEulerAngles.Z;
        deltaRotation1 = Rotations.FromEuler(-Wheelie, 0f, MotorRotation + (flipRotate - z));
        deltaRotation2 = Rotations.FromEuler(0f, 0f, flipRotate - z);
        // The body's current rotation is its object's: the same after a physics step, and the new pose
        // when code has just placed the bike (the body follows at the next step).
        if (myRigidbody != null) myRigidbody.MoveRotation(root.Rotation * deltaRotation2);
        if (s.MainBody != null) s.MainBody.LocalRotation = deltaRotation1;
    }
}
