using System.Numerics;
using Torvane.Game.Bike.Hud;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Bike.Cameras;

/// <summary>
/// A chase camera that also runs its own small HUD and debug keys: "G" sets the bike back on its wheels,
/// "R" reloads the scene, "E" switches the police lights; it forwards the on-screen controls to the bike.
/// After a crash it watches the rider. It takes its bike's parts when it is first activated.
/// </summary>
public sealed class BikeCamera : ChaseCamera
{
    /// <summary>The HUD widgets it fills.</summary>
    public sealed class BikeUIClass
    {
        public Image? tachometerNeedle;
        public Image? barShiftGUI;
        public Label? speedText;
        public Label? GearText;
    }

    /// <summary>Upward push of <see cref="RestBike"/>, newtons.</summary>
    public const float RestForce = 500000f;

    /// <summary>The rider (the bike's <c>bikeSetting.bikerMan</c>).</summary>
    public Transform? BikerMan;

    public BikeUIClass BikeUI = new();

    /// <summary>Gear shown.</summary>
    public int gearst;

    /// <summary>Tachometer needle angle, degrees.</summary>
    public float thisAngle = -150f;

    /// <summary>Seconds until <see cref="RestBike"/> may act again.</summary>
    public float restTime;

    public RigidBody? myRigidbody;

    /// <summary>Police-light state, 0 or 1.</summary>
    public int PLValue;

    protected override Transform? CrashFocus => BikerMan ?? target;

    protected override void OnStart()
    {
        if (target == null) return;
        bikeScript = target.Object.GetComponent<BikeControlBase>();
        if (bikeScript == null) return;
        cameraSwitchView = bikeScript.bikeSetting.cameraSwitchView;
        BikerMan = bikeScript.bikeSetting.bikerMan;
    }

    protected override void LookUpBike()
    {
        base.LookUpBike();
        myRigidbody = target!.Object.GetComponent<RigidBody>();
    }

    protected override void BeforeView()
    {
        var input = Engine.Input;
        if (input.KeyDown(Key.G)) RestBike();
        if (input.KeyDown(Key.R)) Engine.Scenes.Reload();
        if (input.KeyDown(Key.E)) PoliceLightSwitch();
        restTime = MathUtil.MoveTowards(restTime, 0f, Time.Delta);
        ShowBikeUI();
    }

    public void BikeAccelForward(float amount) { if (bikeScript != null) bikeScript.accelFwd = amount; }

    public void BikeAccelBack(float amount) { if (bikeScript != null) bikeScript.accelBack = amount; }

    public void BikeSteer(float amount) { if (bikeScript != null) bikeScript.steerAmount = amount; }

    public void BikeHandBrake(bool on) { if (bikeScript != null) bikeScript.brake = on; }

    public void BikeShift(bool on) { if (bikeScript != null) bikeScript.shift = on; }

    /// <summary>Lifts the bike and turns it upright, heading the camera's way; at most once in two seconds.</summary>
    public void RestBike()
    {
        if (restTime != 0f || myRigidbody == null) return;
        myRigidbody.AddForce(new Vector3(0f, RestForce, 0f));
        myRigidbody.MoveRotation(Rotations.FromEuler(0f, Transform.EulerAngles.Y, 0f));
        restTime = 2f;
    }

    /// <summary>Speed, gear, tachometer needle and boost bar.</summary>
    public void ShowBikeUI()
    {
        var bike = bikeScript;
        if (bike == null) return;
        gearst = bike.currentGear;
        BikeReadouts.ShowSpeed(BikeUI.speedText, bike.speed);
        BikeReadouts.ShowGear(BikeUI.GearText, bike, gearst, bike.speed);
        thisAngle = BikeReadouts.RpmNeedleAngle(bike.motorRPM);
        if (BikeUI.tachometerNeedle != null) BikeUI.tachometerNeedle.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -thisAngle);
        if (BikeUI.barShiftGUI != null) BikeUI.barShiftGUI.Transform.LocalScale = new Vector3(bike.powerShift / 100f, 1f, 1f);
    }

    /// <summary>Toggles the police lights of the bike, when it has them.</summary>
    public void PoliceLightSwitch()
    {
        if (target == null || target.Object.GetComponentInChildren<PoliceLights>(includeInactive: true) is not { } lights) return;
        PLValue = PLValue == 1 ? 0 : 1;
        lights.activeLight = PLValue == 1;
    }
}
