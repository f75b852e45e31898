using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Cameras;

/// <summary>The garage's follow camera as the showcase control sees it: a height to set.</summary>
public interface IShowcaseFollow
{
    float height { get; set; }
}

/// <summary>
/// The garage showcase: it turns the bike stand slowly by itself, and while the player drags
/// (<see cref="Click1"/> .. <see cref="click2"/>) turns it with the pointer and raises or lowers the follow
/// camera within 0..2.
/// </summary>
public sealed class CameraRot : GameBehaviour
{
    /// <summary>Degrees per second of the turn by itself.</summary>
    public const float AutoTurnSpeed = 7.5f;

    public bool clicked;

    /// <summary>Turn of the stand (degrees) and camera height.</summary>
    public float xAxis, yAxis;

    /// <summary>The object of the garage's follow camera (a component implementing <see cref="IShowcaseFollow"/>).</summary>
    public SceneObject? SmoothFollowCamera;

    /// <summary>The stand that is turned.</summary>
    public Transform? CarCamObj;

    public float xSpeed, yspeed;

    public bool AutoRotate = true;

    protected override void OnStart()
    {
        yAxis = 1f;
        xSpeed = 65f;
        yspeed = 10f;
    }

    protected override void OnLateFrame()
    {
        if (CarCamObj == null) return;
        float dt = Time.Delta;
        if (clicked)
        {
            xAxis += Engine.Input.Axis("Mouse X") * xSpeed * dt;
            yAxis -= Engine.Input.Axis("Mouse Y") * yspeed * dt;
            CarCamObj.Rotation = Rotations.FromEuler(0f, xAxis, 0f);
            yAxis = Math.Clamp(yAxis, 0f, 2f);
            if (SmoothFollowCamera?.GetComponent<IShowcaseFollow>() is { } follow) follow.height = yAxis;
        }
        else
        {
            xAxis = CarCamObj.EulerAngles.Y;
        }
        if (AutoRotate)
        {
            xAxis += dt * AutoTurnSpeed;
            CarCamObj.Rotation = Rotations.FromEuler(0f, xAxis, 0f);
        }
    }

    /// <summary>A drag of the showcase starts.</summary>
    public void Click1()
    {
        clicked = true;
        AutoRotate = false;
    }

    /// <summary>The drag ends; the showcase turns by itself again.</summary>
    public void click2()
    {
        clicked = false;
        AutoRotate = true;
    }
}
