using System.Numerics;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Bike.Rider;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// Builds the skydive: the parachutist "ParachutePlayer" (the rider in the outfit of the chosen bike, with
/// its canopy, body, controller and skydive poses), the parachute camera "ParachuteCamera" following it, and
/// the on-screen buttons "ParachuteControls" (open, left, right) under the HUD canvas. All three start
/// hidden; the level controller's swap shows them and puts the parachutist where the bike was.
/// <code>
/// // In the level scene's builder:
/// var rig = ParachuteRig.Build(engine, canvas);
/// controller.ParachutePlayer = rig.Player;        // BikeUIController fields of the swap
/// controller.ParachuteCamera = rig.Camera;
/// controller.ParachuteControls = rig.Controls;
/// controller.ParachutControllerScript = rig.Controller;
/// </code>
/// The keyboard and gamepad work the buttons too (Space or pad A opens; Left/Right, A/D or the stick steers).
/// </summary>
public sealed class ParachuteRig
{
    /// <summary>Mass of the parachutist with the gear, kilograms.</summary>
    public const float Mass = 85f;

    /// <summary>The body's own drag in free fall, per second: a fall settles at about 3.3 metres per second.</summary>
    public const float BodyDrag = 3f;

    /// <summary>The harness (the canopy's origin) above the parachutist's origin, metres.</summary>
    public static readonly Vector3 Harness = new(0f, 0.62f, -0.02f);

    private ParachuteRig(SceneObject player, ParachutController controller, RiderCharacter rider, SceneObject canopy,
        SceneObject camera, SmoothFollow2 follow, SceneObject controls, Action open)
    {
        Player = player;
        Controller = controller;
        Rider = rider;
        Canopy = canopy;
        Camera = camera;
        Follow = follow;
        Controls = controls;
        Open = open;
    }

    public SceneObject Player { get; }
    public ParachutController Controller { get; }
    public RiderCharacter Rider { get; }
    public SceneObject Canopy { get; }
    public SceneObject Camera { get; }
    public SmoothFollow2 Follow { get; }
    public SceneObject Controls { get; }

    /// <summary>The open button's action: the canopy opens and the camera pulls back to the parachute view.</summary>
    public Action Open { get; }

    /// <param name="engine">The level's engine.</param>
    /// <param name="canvas">The HUD canvas the buttons go on.</param>
    /// <param name="bike">The chosen bike (outfit); by default "BikeSelDB".</param>
    public static ParachuteRig Build(Engine engine, UiParent canvas, int? bike = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int chosen = bike ?? ProgressStore.Of(engine).ReadInt(ProgressKeys.BikeSelDB);

        var rider = RiderBuilder.Build(engine, null, RiderOutfit.ForBike(chosen));
        var player = rider.Root;
        player.Name = "ParachutePlayer";
        player.SetActive(false);
        rider.Animator.AddFloat(ParachutController.AnimParameter);
        rider.Animator.AddFloat(SkydivePoses.BlendParameter);
        rider.Animator.Graph = SkydivePoses.Graph(SkydivePoses.Make(rider));
        rider.Animator.Evaluate(0f);

        var body = player.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.Drag = BodyDrag;
        body.AngularDrag = 0.05f;
        body.CanSleep = false;
        var hull = player.AddComponent<CapsuleCollider>();
        hull.Radius = 0.3f;
        hull.Height = 1.5f;
        hull.Center = new Vector3(0f, -0.3f, 0f);

        var canopy = ParachuteCanopy.Build(engine, player);
        canopy.Transform.LocalPosition = Harness;
        canopy.AddComponent<ParcahuteScaleAdjust>();
        canopy.AddComponent<CanopyDrag>().body = body;

        var cloth = player.AddComponent<ParachutePlayerCloth>();
        cloth.Mats = [rider.Materials.Helmet, rider.Materials.Suit];
        cloth.Bike1BodyMat = RiderOutfit.Set1.SuitMaterial();
        cloth.Bike1HelmetMat = RiderOutfit.Set1.HelmetMaterial();
        cloth.Bike2BodyMat = RiderOutfit.Set2.SuitMaterial();
        cloth.Bike2HelmetMat = RiderOutfit.Set2.HelmetMaterial();
        cloth.Bike3BodyMat = RiderOutfit.Set3.SuitMaterial();
        cloth.Bike3HelmetMat = RiderOutfit.Set3.HelmetMaterial();
        cloth.Bike4BodyMat = RiderOutfit.Set4.SuitMaterial();
        cloth.Bike4HelmetMat = RiderOutfit.Set4.HelmetMaterial();

        player.AddComponent<SkydiveAnimation>().anim = rider.Animator;
        var controller = player.AddComponent<ParachutController>();
        controller.ParachuteObj = canopy;
        controller.ParachuteRigidBody = body;

        var cameraObject = engine.CreateObject("ParachuteCamera", active: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Depth = 2f;
        cameraObject.AddComponent<AudioListener>();
        var follow = cameraObject.AddComponent<SmoothFollow2>();
        follow.target = player.Transform;
        follow.frameAlsoName = "LandingZone";

        void OpenCanopy()
        {
            controller.Parcahute_Call();
            follow.Parcahute_OnCam();
        }

        var controls = Ui.Group(canvas, "ParachuteControls").Object;
        var openButton = Ui.Button(controls, "OpenBtn", "OPEN", OpenCanopy, ButtonStyle.Primary, 34f).At(Anchors.Bottom, 0f, 70f, 300f, 96f).Translated();
        var left = Ui.HoldButton(controls, "LeftBtn", UiIcons.ArrowLeft, controller.Parcahute_LeftMove_PoitDown, controller.Parcahute_LeftMove_PoitUP)
            .At(Anchors.BottomLeft, 50f, 50f, 150f, 150f);
        var right = Ui.HoldButton(controls, "RightBtn", UiIcons.ArrowRight, controller.Parcahute_RightMove_PoitDown, controller.Parcahute_RightMove_PoitUP)
            .At(Anchors.BottomRight, -50f, 50f, 150f, 150f);
        // The arrow toward the landing pad when the camera does not show it.
        var marker = Ui.Image(controls, "PadMarker", UiTheme.Accent, sprite: UiIcons.ArrowRight).At(Anchors.Center, 0f, 0f, PadMarker.Size, PadMarker.Size);
        marker.BlocksPointer = false;
        marker.Enabled = false;
        var padMarker = controls.AddComponent<PadMarker>();
        padMarker.camera = camera;
        padMarker.arrow = marker;
        // Every button starts hidden: the open button is offered only once the free fall has lasted.
        openButton.Object.SetActive(false);
        left.Object.SetActive(false);
        right.Object.SetActive(false);
        controls.SetActive(false);
        controller.ParachuteOpen_Btn = openButton.Object;
        controller.ParachuteLeft_Btn = left.Object;
        controller.ParachuteRight_Btn = right.Object;

        var keys = player.AddComponent<ParachuteKeys>();
        keys.controller = controller;
        keys.open = OpenCanopy;

        return new ParachuteRig(player, controller, rider, canopy, cameraObject, follow, controls, OpenCanopy);
    }
}
