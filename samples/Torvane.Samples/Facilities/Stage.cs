using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Samples.Facilities;

/// <summary>What most samples stand on: a sun, a camera looking at a point, and helpers for shapes.</summary>
internal static class Stage
{
    /// <summary>A sun and a camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public static Camera CameraAndSun(Engine engine, Vector3 eye, Vector3 target)
    {
        var sun = engine.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Transform.Rotation = Rotations.FromEuler(50f, -30f, 0f);
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        return camera;
    }

    /// <summary>An object drawn with <paramref name="mesh"/> in <paramref name="color"/>, at a world position.</summary>
    public static SceneObject Shape(Engine engine, string name, Mesh mesh, Color color, Vector3 position, SceneObject? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material { Color = color };
        return obj;
    }
}
