using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Props;

/// <summary>
/// A blinking landing marker: shows and hides the object named "Sphere", half a second on and half a
/// second off, starting visible. Each frame shows the marker exactly when the flag is set and asks for
/// the flag to flip half a second later; the first of those calls flips it, the later ones of the same
/// half-phase only confirm it. Going inactive cancels the pending calls.
/// </summary>
public sealed class LandSquare : GameBehaviour
{
    /// <summary>Name of the marker object the component blinks.</summary>
    public const string MarkerName = "Sphere";

    /// <summary>Seconds of each visible and hidden phase.</summary>
    public const float HalfPhase = 0.5f;

    /// <summary>The blinking object; found by name when the component starts.</summary>
    public SceneObject? SquareObect;

    private bool squareBool = true;
    private Action? _enable, _disable;

    internal bool SquareBool => squareBool;

    private Action EnableAction => _enable ??= Object_EnableCall;
    private Action DisableAction => _disable ??= Object_DisableCall;

    public void Object_EnableCall() => squareBool = true;

    public void Object_DisableCall() => squareBool = false;

    protected override void OnStart() => SquareObect = FindMarker();

    protected override void OnFrame()
    {
        if (SquareObect == null || SquareObect.IsDestroyed) return;
        SquareObect.SetActive(squareBool);
        if (squareBool) Schedule(DisableAction, HalfPhase);
        else Schedule(EnableAction, HalfPhase);
    }

    protected override void OnDisable()
    {
        CancelScheduled(DisableAction);
        CancelScheduled(EnableAction);
    }

    /// <summary>
    /// The active object named "Sphere": the marker's own one first (so several markers each blink
    /// their own), else the first in the scene. One that would hide this component itself is refused.
    /// </summary>
    private SceneObject? FindMarker()
    {
        var found = FindBelow(Object) ?? Engine.FindByName(MarkerName, includeInactive: false);
        if (found == null) return null;
        for (var o = Object; o != null; o = o.Parent)
        {
            if (o != found) continue;
            Log.Warning($"Landing marker '{Object.Path}' would hide itself by blinking '{found.Path}'; it does not blink.");
            return null;
        }
        return found;
    }

    private static SceneObject? FindBelow(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
        {
            var c = child.Object;
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (c.Name == MarkerName) return c;
            var deeper = FindBelow(c);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
