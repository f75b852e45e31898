using System.Numerics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tests.Physics;

/// <summary>Small scenes for physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>A static floor whose top is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(Engine e, float top = 0f, float size = 200f, string name = "Floor")
    {
        var o = e.CreateObject(name);
        o.Position = new Vector3(0f, top - 0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        return c;
    }

    public static RigidBody Box(Engine e, Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box", SceneObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>Runs physics steps only (frames of exactly one step).</summary>
    public static void Steps(this Engine e, int n, Action? eachStep = null)
    {
        for (int i = 0; i < n; i++)
        {
            e.Frame(0.02f);
            eachStep?.Invoke();
        }
    }
}
