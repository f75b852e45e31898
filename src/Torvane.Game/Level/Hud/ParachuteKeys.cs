using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Hud;

/// <summary>
/// The keyboard and gamepad for the parachute buttons: Space (pad A) presses the open button while it
/// is shown, A/D, the arrows or the left stick hold the steer buttons. Lives on the parachute controls,
/// so it acts only while they are shown.
/// </summary>
public sealed class ParachuteKeys : Behaviour
{
    public Button? OpenButton;

    /// <summary>What holding and letting go of a steer button does.</summary>
    public Action? LeftDown, LeftUp, RightDown, RightUp;

    private bool _left, _right;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.ButtonDown("Jump") && OpenButton != null && OpenButton.Object.ActiveInHierarchy) OpenButton.Click();
        float x = input.AxisRaw("Horizontal");
        bool left = x < -0.3f, right = x > 0.3f;
        if (left != _left) (left ? LeftDown : LeftUp)?.Invoke();
        if (right != _right) (right ? RightDown : RightUp)?.Invoke();
        _left = left;
        _right = right;
    }

    protected override void OnDisable()
    {
        if (_left) LeftUp?.Invoke();
        if (_right) RightUp?.Invoke();
        _left = _right = false;
    }
}
