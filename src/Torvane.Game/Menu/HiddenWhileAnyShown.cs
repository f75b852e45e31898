using Torvane.Platform.Scene;

namespace Torvane.Game.Menu;

/// <summary>
/// Keeps the main screen out of sight while a menu panel is in front: every frame after the updates,
/// <see cref="Target"/> is shown exactly when none of <see cref="Panels"/> is. Put it on an object that
/// stays active (not on <see cref="Target"/>, which it hides).
/// </summary>
public sealed class HiddenWhileAnyShown : Behaviour
{
    public SceneObject? Target;
    public SceneObject?[] Panels = [];

    protected override void OnLateFrame()
    {
        bool any = false;
        foreach (var p in Panels) any |= p is { ActiveSelf: true };
        Target?.SetActive(!any);
    }
}
