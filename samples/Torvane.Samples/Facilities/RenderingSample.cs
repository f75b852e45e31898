using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Samples.Facilities;

/// <summary>
/// Every mesh shape with a textured material on a stage, a sunset sky with fog, a point light and
/// a smoke emitter; the camera circles the stage. Headless, the render world keeps the same state
/// (particles move) without drawing.
/// </summary>
public static class RenderingSample
{
    /// <summary>Runs the sample; 0 when the scene holds its renderers, lights and particles.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: settings first (sky, fog, quality), then the objects.
        using var engine = new Engine();
        var settings = RenderSettings.Of(engine);
        settings.Sky = Sky.Sunset;
        settings.FogDensity = 0.01f;
        var camera = Stage.CameraAndSun(engine, new Vector3(0f, 4f, -10f), Vector3.Zero);
        Stage.Shape(engine, "Stage", Mesh.Cylinder(7f, 0.4f, 48), Color.White, new Vector3(0f, -0.2f, 0f))
            .GetComponent<MeshRenderer>()!.Material = new Material { Texture = "tiles", TextureScale = new Vector2(6f, 6f) };
        Mesh[] shapes = [Mesh.Box(Vector3.One), Mesh.Wedge(Vector3.One), Mesh.Cylinder(0.5f, 1f), Mesh.Sphere(0.5f),
            Mesh.Capsule(0.4f, 1.4f), Mesh.Torus(0.6f)];
        string[] textures = ["checker", "arrows", "metal", "football", "stripes", "hazard"];
        for (int i = 0; i < shapes.Length; i++)
        {
            float a = i * MathF.Tau / shapes.Length;
            var obj = Stage.Shape(engine, shapes[i].Shape.ToString(), shapes[i], Color.FromHex("#f6bd60"),
                new Vector3(MathF.Sin(a) * 4f, 0.7f, MathF.Cos(a) * 4f));
            obj.GetComponent<MeshRenderer>()!.Material.Texture = textures[i];
        }
        var lamp = engine.CreateObject("Lamp").AddComponent<Light>();        // a point light: a small glow
        lamp.Color = Color.FromHex("#ff595e");
        lamp.Range = 5f;
        lamp.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var smoke = engine.CreateObject("Smoke").AddComponent<ParticleEmitter>();
        smoke.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);          // forward points up
        smoke.Rate = 30f;
        smoke.EndSizeFactor = 3f;
        smoke.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.8f);

        // Loop: update, then draw. The camera circles the stage once every 12 seconds.
        using var loop = new SampleLoop(engine, args, "rendering", headlessFrames: 180);
        while (loop.Running)
        {
            loop.Update();
            float t = (float)engine.Time.SinceStart * MathF.Tau / 12f;
            camera.Transform.Position = new Vector3(MathF.Sin(t) * 10f, 4f, -MathF.Cos(t) * 10f);
            camera.Transform.LookAt(Vector3.Zero);
            loop.Draw();
        }

        // Shut down.
        var world = RenderWorld.Of(engine);
        engine.Log.Info($"{world.Renderers.Count} renderers, {world.Lights.Count} lights, {smoke.ParticleCount} particles; camera {world.ActiveCamera?.Object.Name}.");
        return !loop.Finished || (world.Renderers.Count == 7 && world.Sun != null && smoke.ParticleCount > 0) ? 0 : 1;
    }
}
