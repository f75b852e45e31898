using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>A recipe for a scene object (an effect, a prop) that can be placed many times.</summary>
public sealed class SceneTemplate(string name, Func<Engine, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new copy at a world position and rotation.</summary>
    public SceneObject Instantiate(Engine engine, Vector3 position, Quaternion rotation)
    {
        var o = build(engine);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }
}
