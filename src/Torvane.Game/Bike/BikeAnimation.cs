using Torvane.Platform.Mathematics;

namespace Torvane.Game.Bike;

/// <summary>
/// The rider of the single-player bike. Every frame it keeps the rider on the bike's visual body and
/// feeds its animator; from the level at which the selected bike's crashes count (see
/// <see cref="CrashLevel"/>) a hit in front of the bike at speed throws the rider off as a ragdoll,
/// puts the bike into its crashed state and, 2 seconds later, has the level controller respawn the
/// bike at its last checkpoint (<see cref="ResetBikezz"/>).
/// </summary>
/// <remarks>Set it up on a built bike and rider with <see cref="Attach"/>.</remarks>
public sealed partial class BikeAnimation : BikeAnimationBase<BikeControl>
{
    // Made with the component, so a crash schedules the recovery without allocating.
    private readonly Action _recover;

    public BikeAnimation() => _recover = ResetBikezz;

    /// <summary>Seconds from a crash to the respawn.</summary>
    public const float RecoveryDelay = 2f;

    /// <summary>The crash recovery has not been scheduled yet.</summary>
    public bool ResetBoolCallOnce = true;

    /// <summary>
    /// The first level on which the rider of bike <paramref name="bike"/> can crash: 5 for bike 1, 9 for
    /// bike 2, 13 for bike 3, 16 for bike 4 and 17 for every other bike (the levels at which the level
    /// controller offers the upgrade for bikes 1 to 4).
    /// </summary>
    public static int CrashLevel(int bike) => bike switch
    {
        1 => 5,
        2 => 9,
        3 => 13,
        4 => 16,
        _ => 17,
    };

    /// <summary>Whether crashes are detected with the selected bike on the loaded level.</summary>
    public bool CrashGate => CrashGateOverride ?? Store.ReadInt(ProgressKeys.LevelLoad) >= CrashLevel(Store.ReadInt(ProgressKeys.BikeSelDB));

    protected override void OnFrame()
    {
        if (!IsCreated) return;
        float dt = Time.Delta;
        if (timer != 0f) timer = MathUtil.MoveTowards(timer, 0f, dt);
        var bike = BikeScript;
        if (bike == null) return;

        if (CrashGate)
        {
            if (CrashTest())
            {
                bool thrown = ThrowOff();
                DisableRagdoll(true);
                if (thrown)
                {
                    Throw();
                    Log.Info($"Crash at speed {bike.speed:0.0}: the rider is thrown off ({Time.SinceSceneLoad:0.00} s into the level)");
                }
                SetAnimatorEnabled(false);
                bike.crash = true;
                timer = RestTime;
            }
            if (bike.crash && ResetBoolCallOnce)
            {
                bool thrown = ThrowOff();
                SetAnimatorEnabled(false);
                DisableRagdoll(true);
                if (thrown)
                {
                    Throw();
                    Log.Info($"The bike crashed: the rider is thrown off ({Time.SinceSceneLoad:0.00} s into the level)");
                }
                Schedule(_recover, RecoveryDelay);
                ResetBoolCallOnce = false;
            }
            if (timer == 0f && !bike.crash) Restore();
        }
        if (!bike.crash) Restore();
        FeedAnimator(dt);
    }

    /// <summary>
    /// The crash recovery, 2 seconds after a crash: the level controller respawns the bike, the rider
    /// goes back on it, the bike leaves its crashed state and the rider's scale is reset. The next
    /// frame switches the animator on and the ragdoll off.
    /// </summary>
    public void ResetBikezz()
    {
        Log.Info($"Crash recovery: the bike goes back to its checkpoint ({Time.SinceSceneLoad:0.00} s into the level)");
        BikeUIControllerScript ??= BikeRespawn.Find(Engine);
        if (!BikeRespawn.Call(BikeUIControllerScript))
            Log.Warning("The rider's crash recovery found no level controller to respawn the bike; it stays where it is.");
        ReattachRider();
        if (BikeScript != null) BikeScript.crash = false;
        if (player != null) player.LocalScale = System.Numerics.Vector3.One;
        ResetBoolCallOnce = true;
    }
}
