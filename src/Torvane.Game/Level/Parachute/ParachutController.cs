using Torvane.Game.Content.Maps;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Animation;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// The parachutist of a skydive ending. From its first activation (the swap from the bike): a jump, free
/// fall after 1.2 seconds, the open button offered 5 seconds later; opening (2 seconds), hanging under the
/// canopy, which shows 0.5 seconds after that. It drifts forward all the time and is steered left and
/// right by the held steer buttons; falling is the physics world's. Entering a "complete" zone lands it
/// (<see cref="LandingBool"/>), a "failed" zone fails the level (<see cref="LandingFailedBool"/>).
/// </summary>
/// <remarks>The animator's "Anim" parameter holds the state: 0 jump, 1 free fall, 2 opening, 3 hanging, 4 landed.</remarks>
public sealed class ParachutController : GameBehaviour
{
    public const string AnimParameter = "Anim";

    public const int JumpState = 0, FreeFallState = 1, OpeningState = 2, CanopyState = 3, LandedState = 4;

    /// <summary>Delays of the timed states, scaled seconds.</summary>
    public const float JumpSeconds = 1.2f, OpenOfferSeconds = 5f, OpeningSeconds = 2f, CanopyShowSeconds = 0.5f;

    /// <summary>Forward drift and sideways steering speed, metres per second.</summary>
    public const float DriftSpeed = 2.5f, SteerSpeed = 1f;

    /// <summary>Turn while steering, degrees per second about the own Y and Z axes.</summary>
    public const float SteerYaw = 10f, SteerRoll = 2f;

    public Animator? anim;
    public SceneObject? ParachuteOpen_Btn, ParachuteLeft_Btn, ParachuteRight_Btn;
    public bool RightMoveBool, LeftMoveBool;

    /// <summary>The canopy.</summary>
    public SceneObject? ParachuteObj;

    public RigidBody? ParachuteRigidBody;

    /// <summary>Landed in the landing zone.</summary>
    public bool LandingBool;

    /// <summary>Entered a failure zone.</summary>
    public bool LandingFailedBool;

    /// <summary>The state last given to the animator ("Anim").</summary>
    public int AnimState { get; private set; }

    // The delayed calls' delegates, made with the component so the skydive allocates none.
    private readonly Action _skyDive, _openOffer, _canopyIdle, _canopyShown;

    public ParachutController()
    {
        _skyDive = SkyDive_Call;
        _openOffer = Parachute_OnBtn;
        _canopyIdle = ParcahuteIdle_Call;
        _canopyShown = ParcahuteObj_oPEN;
    }

    protected override void OnStart()
    {
        anim = Object.GetComponent<Animator>();
        ParachuteOpen_Btn?.SetActive(false);
        ParachuteObj?.SetActive(false);
        SkyDive_JumpCall();
        Schedule(_skyDive, JumpSeconds);
        LandingBool = false;
    }

    /// <summary>The jump off the bike.</summary>
    public void SkyDive_JumpCall() => SetAnim(JumpState);

    /// <summary>Free fall; the open button comes 5 seconds later.</summary>
    public void SkyDive_Call()
    {
        SetAnim(FreeFallState);
        Schedule(_openOffer, OpenOfferSeconds);
    }

    public void Parachute_OnBtn() => ParachuteOpen_Btn?.SetActive(true);

    /// <summary>The open button: the canopy opens and the steer buttons appear.</summary>
    public void Parcahute_Call()
    {
        SetAnim(OpeningState);
        ParachuteLeft_Btn?.SetActive(true);
        ParachuteRight_Btn?.SetActive(true);
        ParachuteOpen_Btn?.SetActive(false);
        Schedule(_canopyIdle, OpeningSeconds);
        AdManager.Instance(Engine)?.UpdateBannerPosition(BannerPosition.Top);
    }

    public void ParcahuteIdle_Call()
    {
        SetAnim(CanopyState);
        Schedule(_canopyShown, CanopyShowSeconds);
    }

    public void ParcahuteObj_oPEN()
    {
        if (ParachuteRigidBody != null) ParachuteRigidBody.AngularDrag = 4f;
        ParachuteObj?.SetActive(true);
    }

    public void Parcahute_RightMove_PoitDown() => RightMoveBool = true;

    public void Parcahute_RightMove_PoitUP() => RightMoveBool = false;

    public void Parcahute_LeftMove_PoitDown() => LeftMoveBool = true;

    public void Parcahute_LeftMove_PoitUP() => LeftMoveBool = false;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        var t = Transform;
        t.Translate(new System.Numerics.Vector3(0f, 0f, DriftSpeed * dt));
        if (RightMoveBool)
        {
            t.Translate(new System.Numerics.Vector3(SteerSpeed * dt, 0f, 0f));
            t.Rotate(new System.Numerics.Vector3(0f, SteerYaw, SteerRoll) * dt);
        }
        else if (LeftMoveBool)
        {
            t.Translate(new System.Numerics.Vector3(-SteerSpeed * dt, 0f, 0f));
            t.Rotate(new System.Numerics.Vector3(0f, -SteerYaw, -SteerRoll) * dt);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == MapTags.Complete)
        {
            SetAnim(LandedState);
            ParachuteObj?.SetActive(false);
            if (ParachuteRigidBody != null)
            {
                ParachuteRigidBody.AngularDrag = 0.05f;
                ParachuteRigidBody.Constraints = MotionLocks.All;
            }
            LandingBool = true;
        }
        if (tag == MapTags.Failed) LandingFailedBool = true;
    }

    private void SetAnim(int state)
    {
        AnimState = state;
        if (anim != null && anim.HasParameter(AnimParameter, AnimatorParameterKind.Float)) anim.SetFloat(AnimParameter, state);
    }
}
