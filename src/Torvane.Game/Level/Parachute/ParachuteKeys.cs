using Torvane.Platform.Input;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// The parachute's on-screen buttons on the keyboard and gamepad: Space (pad A) presses the open button
/// while it is shown; Left/Right, A/D, the stick or the pad's arrows hold the steer buttons while they are
/// shown. It only reports changes, so it never fights a held on-screen button.
/// </summary>
public sealed class ParachuteKeys : GameBehaviour
{
    public ParachutController? controller;

    /// <summary>What the open button does (the controller's open and the camera's wider view).</summary>
    public Action? open;

    private bool _right, _left;

    protected override void OnFrame()
    {
        var c = controller;
        if (c == null) return;
        var input = Engine.Input;
        if (c.ParachuteOpen_Btn is { ActiveInHierarchy: true } && input.ButtonDown("Jump")) open?.Invoke();

        bool steerShown = c.ParachuteRight_Btn is { ActiveInHierarchy: true } || c.ParachuteLeft_Btn is { ActiveInHierarchy: true };
        float axis = input.AxisRaw("Horizontal");
        bool right = steerShown && (axis > 0.5f || input.PadHeld(PadButton.DPadRight));
        bool left = steerShown && (axis < -0.5f || input.PadHeld(PadButton.DPadLeft));
        if (right != _right)
        {
            if (right) c.Parcahute_RightMove_PoitDown(); else c.Parcahute_RightMove_PoitUP();
            _right = right;
        }
        if (left != _left)
        {
            if (left) c.Parcahute_LeftMove_PoitDown(); else c.Parcahute_LeftMove_PoitUP();
            _left = left;
        }
    }
}
