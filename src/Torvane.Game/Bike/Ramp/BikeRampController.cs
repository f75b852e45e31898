using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Ramp;

/// <summary>
/// Runs the giant ramp jump of a level as a scripted sequence. Once armed ("CanStart"), the first start
/// point the player's bike passed ("Collider1".."Collider3") swaps it for the ramp bike of the same model:
/// the ramp bike flies its prepared path under the ramp camera while the real bike waits, hidden, at the
/// landing point of that start point. When the ramp bike reports the end of its path the real bike and its
/// camera come back there, pushed forward, and the ramp bike and ramp camera go.
/// </summary>
public sealed class BikeRampController : GameBehaviour
{
    /// <summary>Forward speed the landing gives the player's bike, metres per second (a velocity change).</summary>
    public const float LandingPush = 25f;

    /// <summary>Seconds after the start before the player's bike is looked up (it is placed by then).</summary>
    public const float InitDelay = 1.2f;

    /// <summary>The camera object looked for first.</summary>
    public const string MainCameraName = "Main Camera";

    public SceneObject? RampBike;
    public SceneObject? RampBike1, RampBike2, RampBike3, RampBike4, RampBike5, RampBike6, RampBike7, RampBike8, RampBike9, RampBike10, RampBike11;
    public SceneObject? RampCamera;
    public SceneObject? BikeCamera;
    public SceneObject? PlayerBike;
    public BikeControl? BikeControlScript;
    public BikeRampAI? BikeRampAIScript;
    public BikeRampAI? BikeRampAIScript1, BikeRampAIScript2, BikeRampAIScript3, BikeRampAIScript4, BikeRampAIScript5, BikeRampAIScript6,
        BikeRampAIScript7, BikeRampAIScript8, BikeRampAIScript9, BikeRampAIScript10, BikeRampAIScript11;
    public RampSplineController? splineControllerScript;
    public RampSplineController? splineControllerScript1, splineControllerScript2, splineControllerScript3, splineControllerScript4,
        splineControllerScript5, splineControllerScript6, splineControllerScript7, splineControllerScript8, splineControllerScript9,
        splineControllerScript10, splineControllerScript11;
    public bool InitBool;
    public SceneObject? RampCamPos1, RampCamPos2, RampCamPos3;
    public Transform? Pos1, Pos2, Pos3;

    protected override void OnStart()
    {
        BikeCamera = Engine.FindByName(MainCameraName)
            ?? RenderWorld.Of(Engine).ActiveCamera?.Object;
        Log.Info("BIKE SEL DB:" + Store.ReadInt(ProgressKeys.BikeSelDB).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Schedule(InitControls, InitDelay);
    }

    /// <summary>Finds the player's bike and picks the ramp bike of the bike chosen in the garage.</summary>
    public void InitControls()
    {
        PlayerBike = Engine.FindWithTag(MapTags.Player);
        BikeControlScript = Engine.FindComponent<BikeControl>();
        switch (Store.ReadInt(ProgressKeys.BikeSelDB))
        {
            case 1: Choose(RampBike1, BikeRampAIScript1, splineControllerScript1); break;
            case 2: Choose(RampBike2, BikeRampAIScript2, splineControllerScript2); break;
            case 3: Choose(RampBike3, BikeRampAIScript3, splineControllerScript3); break;
            case 4: Choose(RampBike4, BikeRampAIScript4, splineControllerScript4); break;
            case 5: Choose(RampBike5, BikeRampAIScript5, splineControllerScript5); break;
            case 6: Choose(RampBike6, BikeRampAIScript6, splineControllerScript6); break;
            case 7: Choose(RampBike7, BikeRampAIScript7, splineControllerScript7); break;
            case 8: Choose(RampBike8, BikeRampAIScript8, splineControllerScript8); break;
            case 9: Choose(RampBike9, BikeRampAIScript9, splineControllerScript9); break;
            case 10: Choose(RampBike10, BikeRampAIScript10, splineControllerScript10); break;
            case 11: Choose(RampBike11, BikeRampAIScript11, splineControllerScript11); break;
        }
        InitBool = true;
    }

    private void Choose(SceneObject? bike, BikeRampAI? ai, RampSplineController? spline)
    {
        RampBike = bike;
        BikeRampAIScript = ai;
        splineControllerScript = spline;
        // The ramp bike's looks are made now, not when it first flies.
        bike?.GetComponent<RampBikeModel>()?.Build();
    }

    protected override void OnFrame()
    {
        if (!InitBool || BikeControlScript == null) return;

        if (BikeControl.Statics(Engine).CanStart && RampBike != null && PlayerBike != null)
        {
            StartAt(1, RampCamPos1, Pos1);
            StartAt(2, RampCamPos2, Pos2);
            StartAt(3, RampCamPos3, Pos3);
        }

        if (BikeRampAIScript != null && BikeRampAIScript.rampStop) Land();
    }

    /// <summary>Start point <paramref name="n"/>: when the player's bike passed it, the ramp bike takes over.</summary>
    private void StartAt(int n, SceneObject? camPos, Transform? landing)
    {
        if (Store.ReadInt(KeyOf(n)) != 1) return;
        var player = PlayerBike!.Transform;
        RampBike!.SetActive(true);
        RampBike.Transform.SetPositionAndRotation(player.Position, player.Rotation);
        if (RampCamera != null)
        {
            RampCamera.SetActive(true);
            if (camPos != null) RampCamera.Transform.SetPositionAndRotation(camPos.Transform.Position, camPos.Transform.Rotation);
        }
        BikeCamera?.SetActive(false);
        PlayerBike.SetActive(false);
        if (landing != null) player.SetPositionAndRotation(landing.Position, landing.Rotation);
        Store.WriteInt(BikeControl.RampStartKey, 0);
        Store.WriteInt(BikeControl.JunctionKey, 0);
        Store.WriteInt(BikeControl.Point3Key, 0);
    }

    /// <summary>The ramp bike has landed: the player's bike and camera return with a push forward.</summary>
    private void Land()
    {
        BikeCamera?.SetActive(true);
        if (PlayerBike != null)
        {
            PlayerBike.SetActive(true);
            var player = PlayerBike.Transform;
            BikeCamera?.Transform.SetPositionAndRotation(player.Position, player.Rotation);
            PlayerBike.GetComponent<RigidBody>()?.AddForce(player.Forward * LandingPush, ForceMode.VelocityChange);
        }
        RampBike?.SetActive(false);
        RampCamera?.SetActive(false);
        BikeRampAIScript!.rampStop = false;
    }

    /// <summary>The progress key of start point <paramref name="n"/> (1..3).</summary>
    public static string KeyOf(int n) => n switch
    {
        1 => BikeControl.RampStartKey,
        2 => BikeControl.JunctionKey,
        3 => BikeControl.Point3Key,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "Start points are 1 to 3."),
    };
}
