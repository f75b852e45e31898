using Torvane.Game.Content.Maps;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Bike.Cameras;

/// <summary>
/// Builds the single-player level's camera: an object "BikeCamera" with the drawing camera, the sound
/// listener and the chase camera <see cref="BikeCameraFollow"/>, whose view geometry on the course's
/// layer blocks (it moves in rather than look through a wall).
/// <code>
/// // In the level scene's builder:
/// var chase = BikeCameraRig.Build(engine);               // takes the "Player" bike 1.2 s after start
/// var chase = BikeCameraRig.Build(engine, bike.Transform); // or follows a bike from the first frame
/// BikeCameraRig.SwitchButton(bikeControls, chase);       // the view button ("C" on the keyboard), under the
///                                                        // bike's control group so the parachute swap hides it
/// // The level controller's BikeCamera field is chase.Object; the parachute swap copies its pose.
/// </code>
/// </summary>
public static class BikeCameraRig
{
    public const string ObjectName = "BikeCamera";

    /// <summary>The layers that block the chase view: the course's own.</summary>
    public static readonly int CourseMask = Layers.Mask(MapLayers.Default);

    public static BikeCameraFollow Build(Engine engine, Transform? target = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(ObjectName, parent);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = ChaseCamera.BaseFieldOfView;
        camera.Depth = 1f;
        o.AddComponent<AudioListener>();
        var follow = o.AddComponent<BikeCameraFollow>();
        follow.lineOfSightMask = CourseMask;
        if (target != null)
        {
            follow.target = target;
            follow.bikeScript = target.Object.GetComponent<BikeControlBase>();
            if (follow.bikeScript != null) follow.cameraSwitchView = follow.bikeScript.bikeSetting.cameraSwitchView;
            o.Transform.SetPositionAndRotation(target.Position - target.Forward * follow.distance + new System.Numerics.Vector3(0f, follow.height + 1.8f, 0f), target.Rotation);
        }
        return follow;
    }

    /// <summary>A view button ("CameraBtn", top right of <paramref name="parent"/>) that steps the chase camera through its views.</summary>
    public static Button SwitchButton(UiParent parent, ChaseCamera chase)
    {
        ArgumentNullException.ThrowIfNull(chase);
        var button = Ui.Button(parent, "CameraBtn", "VIEW", chase.CameraSwitch, ButtonStyle.Ghost, 24f).At(Anchors.TopRight, -130f, -24f, 110f, 64f).Translated();
        return button;
    }
}
