using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// What a course tells the level about itself: its checkpoint triggers in riding order (the level's
/// checkpoint skip jumps to them) and the trigger that ends the ride. Maps set it with references.
/// </summary>
public sealed class CourseLayout : Behaviour
{
    /// <summary>The checkpoint triggers in riding order.</summary>
    public SceneObject[] Checkpoints = [];

    /// <summary>The trigger that ends the ride: "complete", or "FinishCol" before a skydive.</summary>
    public SceneObject? Finish;
}
