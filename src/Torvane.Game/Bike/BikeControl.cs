using Torvane.Platform;
using Torvane.Platform.Physics;

namespace Torvane.Game.Bike;

/// <summary>
/// The single-player bike, driven by the level controller. Its set-up runs when it first starts (scene
/// start); it plays its contact sound on every collision contact.
/// </summary>
public sealed partial class BikeControl : BikeControlBase
{
    /// <summary>State the game keeps once per running game (a static of the single-player bike).</summary>
    public sealed class Shared
    {
        /// <summary>Set by the "CanStart" trigger; read and reset by the ramp bike.</summary>
        public bool CanStart;
    }

    /// <summary>Input source, replaced at set-up.</summary>
    public ControlMode controlMode = ControlMode.simple;

    /// <summary>Set by the "complete" trigger; the level controller then completes the level.</summary>
    public bool CityLevelComplete;

    /// <summary>The single-player bike's statics of <paramref name="engine"/>.</summary>
    public static Shared Statics(Engine engine) => engine.Statics<Shared>();

    protected override bool TouchControl => controlMode == ControlMode.touch;

    protected override void SetControlMode(bool touch) => controlMode = touch ? ControlMode.touch : ControlMode.simple;

    protected override EngineMix EngineTargets => new(IdleStanding: 0.5f, LowStanding: 0.1f, IdleRunningBase: 1.6f, HighPulling: 0.5f, LowCoasting: 0.5f);

    protected override void OnStart()
    {
        myRigidbody = Object.GetComponent<RigidBody>();
        CityLevelComplete = false;
        CommonSetUp();
    }
}
