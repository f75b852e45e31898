using System.Numerics;
using Torvane.Game.Bike.Rider;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

public sealed partial class BikeAnimation
{
    /// <summary>
    /// For scenes outside the levels (the ride course): true detects crashes with any bike on any
    /// level, false never; null (the default) goes by the selected bike and the loaded level.
    /// </summary>
    public bool? CrashGateOverride;

    /// <summary>
    /// Puts <paramref name="rider"/> on <paramref name="bike"/> in one call: see
    /// <see cref="RiderMount.Attach{TAnimation, TBike}"/>. Returns the rider animation, created.
    /// </summary>
    public static BikeAnimation Attach(BikeControl bike, RiderCharacter rider, IKPointsClass? points = null,
        Transform? eventPoint = null, AudioSource? crashSound = null) =>
        RiderMount.Attach<BikeAnimation, BikeControl>(bike, rider, points, eventPoint, crashSound);
}

public sealed partial class BikeAnimationN
{
    /// <summary>Puts <paramref name="rider"/> on the race bike <paramref name="bike"/>, as <see cref="BikeAnimation.Attach"/>.</summary>
    public static BikeAnimationN Attach(BikeControlN bike, RiderCharacter rider, IKPointsClass? points = null,
        Transform? eventPoint = null, AudioSource? crashSound = null) =>
        RiderMount.Attach<BikeAnimationN, BikeControlN>(bike, rider, points, eventPoint, crashSound);
}

/// <summary>Seats a built rider on a built bike and wires its rider animation.</summary>
public static class RiderMount
{
    /// <summary>
    /// Seats <paramref name="rider"/> on <paramref name="bike"/> and adds the rider animation to the
    /// bike's root:
    /// <list type="number">
    /// <item>the rider becomes a child of the bike's <c>MainBody</c> where it is now (build it at the
    /// seat: its root's origin is the seat surface, facing the bike's forward), which is its rest pose
    /// there;</item>
    /// <item>its ragdoll is added (<see cref="RiderRagdoll"/>) unless it has one;</item>
    /// <item><paramref name="points"/> are the hand and foot points; when null, points are made where the
    /// seated rider holds the grips (children of the handlebar, so the hands turn with it) and rests
    /// on the pegs (children of the visual body);</item>
    /// <item><paramref name="eventPoint"/> is the origin of the crash ray; when null, one is made on the
    /// bike's root just in front of the front wheel, a quarter metre above its axle;</item>
    /// <item><paramref name="crashSound"/> plays when the rider is thrown off; when null, a source with the
    /// bike's contact-sound clip is added;</item>
    /// <item>inverse kinematics is on, and the bike's <c>bikerMan</c> becomes the rider's pelvis when unset.</item>
    /// </list>
    /// A bike without its <c>MainBody</c> cannot carry a rider and is refused with an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static TAnimation Attach<TAnimation, TBike>(TBike bike, RiderCharacter rider,
        BikeAnimationBase<TBike>.IKPointsClass? points, Transform? eventPoint, AudioSource? crashSound)
        where TAnimation : BikeAnimationBase<TBike>, new()
        where TBike : BikeControlBase
    {
        ArgumentNullException.ThrowIfNull(bike);
        ArgumentNullException.ThrowIfNull(rider);
        var mainBody = bike.bikeSetting.MainBody
            ?? throw new ArgumentException($"Bike '{bike.Object.Name}' has no MainBody to seat a rider on.", nameof(bike));
        var engine = bike.Engine;
        var root = rider.Root.Transform;
        root.SetParent(mainBody, keepWorld: true);
        RiderRagdoll.Add(rider);

        points ??= DefaultPoints<TBike>(bike, rider, mainBody);
        if (eventPoint == null)
        {
            var e = engine.CreateObject("EventPoint", bike.Object);
            e.Transform.LocalPosition = FrontOf(bike);
            eventPoint = e.Transform;
        }
        if (crashSound == null && bike.bikeSounds.lowCrash?.Clip is { } clip)
        {
            crashSound = engine.CreateObject("RiderCrash", bike.Object).AddComponent<AudioSource>();
            crashSound.Clip = clip;
            crashSound.Loop = false;
        }
        bike.bikeSetting.bikerMan ??= rider.Pelvis.Transform;

        var animation = bike.Object.AddComponent<TAnimation>();
        animation.myBike = bike.Transform;
        animation.player = root;
        animation.eventPoint = eventPoint;
        animation.crashSound = crashSound;
        animation.IKPoints = points;
        animation.ikActive = true;
        if (bike.Object.ActiveInHierarchy) animation.Create();
        return animation;
    }

    /// <summary>Just ahead of the front wheel, a quarter metre above its axle, in the root's frame.</summary>
    private static Vector3 FrontOf(BikeControlBase bike)
    {
        var wheel = bike.bikeWheels.wheels.wheelFront;
        float radius = bike.bikeWheels.setting.Radius;
        if (wheel == null) return new Vector3(0f, 0.5f, 1f);
        var local = bike.Transform.InverseTransformPoint(wheel.Position);
        return new Vector3(0f, local.Y + 0.25f, local.Z + radius + 0.05f);
    }

    private static BikeAnimationBase<TBike>.IKPointsClass DefaultPoints<TBike>(BikeControlBase bike, RiderCharacter rider, Transform mainBody)
        where TBike : BikeControlBase
    {
        var engine = bike.Engine;
        var seat = rider.Root.Transform;
        var bars = bike.bikeSetting.bikeSteer ?? mainBody;

        Transform Point(string name, Transform parent, Vector3 at, Quaternion rotation)
        {
            var o = engine.CreateObject(name, parent.Object);
            o.Transform.SetPositionAndRotation(seat.TransformPoint(at), seat.Rotation * rotation);
            return o.Transform;
        }

        // The seated pose's own fists and boots (see the rider's pose maker).
        return new BikeAnimationBase<TBike>.IKPointsClass
        {
            rightHand = Point("RightHandPoint", bars, RiderFit.RightGrip, Rotations.FromEuler(20f, -8f, 0f)),
            leftHand = Point("LeftHandPoint", bars, RiderFit.LeftGrip, Rotations.FromEuler(20f, 8f, 0f)),
            rightFoot = Point("RightFootPoint", mainBody, RiderFit.RightFoot, Rotations.FromEuler(8f, 6f, 0f)),
            leftFoot = Point("LeftFootPoint", mainBody, RiderFit.LeftFoot, Rotations.FromEuler(8f, -6f, 0f)),
        };
    }
}
