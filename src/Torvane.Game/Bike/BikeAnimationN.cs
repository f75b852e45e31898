using Torvane.Platform.Mathematics;

namespace Torvane.Game.Bike;

/// <summary>
/// The rider of the race bike. It shares the single-player rider's ragdoll, animator feed and goals
/// (and pins its left foot too at speed). It has no crash gate: a hit in front of the bike at speed
/// plays the crash sound and throws the rider off, but the race rider never puts the bike into its
/// crashed state, so the same frame seats the rider again; when something else crashed the bike, the
/// rider has the race controller respawn it as soon as the crash timer has run out.
/// </summary>
public sealed partial class BikeAnimationN : BikeAnimationBase<BikeControlN>
{
    /// <summary>The bike's speed above which the left foot is pinned to its peg.</summary>
    public const float LeftFootSpeed = 30f;

    /// <summary>The rider of the race bike is thrown off.</summary>
    public bool BikeCrash;

    protected override bool PinLeftFoot => BikeScript != null && BikeScript.speed > LeftFootSpeed;

    protected override void OnCreated() => BikeCrash = false;

    protected override void OnFrame()
    {
        if (!IsCreated) return;
        float dt = Time.Delta;
        if (timer != 0f) timer = MathUtil.MoveTowards(timer, 0f, dt);
        var bike = BikeScript;
        if (bike == null) return;

        if (CrashTest())
        {
            ThrowOff();
            BikeCrash = true;
            DisableRagdoll(true);
            SetAnimatorEnabled(false);
            timer = RestTime;
        }
        if (timer == 0f)
        {
            SetAnimatorEnabled(true);
            DisableRagdoll(false);
            BikeCrash = false;
            ReattachRider();
            if (bike.crash)
            {
                BikeUIControllerScript ??= BikeRespawn.Find(Engine);
                BikeRespawn.Call(BikeUIControllerScript);
            }
            bike.crash = false;
        }
        if (!bike.crash) Restore();
        FeedAnimator(dt);
    }
}
