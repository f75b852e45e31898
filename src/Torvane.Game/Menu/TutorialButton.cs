using System.Numerics;

namespace Torvane.Game.Menu;

/// <summary>
/// A tutorial button's attention animation, stopped for good once the first level has started: when
/// its object becomes active and the tutorial key is not 0, the button is set back to its normal size
/// and its animation is disabled; while the key is 0 the animation runs.
/// </summary>
public abstract class TutorialButton : GameBehaviour
{
    /// <summary>The attention animation of the button.</summary>
    public ButtonPulse? PlayAnimBtn;

    /// <summary>The key that says the tutorial is done ("MenuTutDB" or "SelTutDB").</summary>
    protected abstract string DoneKey { get; }

    protected override void OnEnable()
    {
        if (Store.ReadInt(DoneKey) != 0)
        {
            Transform.LocalScale = Vector3.One;
            if (PlayAnimBtn != null) PlayAnimBtn.Enabled = false;
        }
        else if (PlayAnimBtn != null)
        {
            PlayAnimBtn.Enabled = true;
        }
    }
}
