using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Samples.Scenes;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using RlMesh = Raylib_cs.Mesh;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench render`: frame times of a course scene at 1280×720 in a window, through the
/// renderer (shadows, fog, sky, particles; at quality 2, and at 0 with no shadows) and, in the same run, the same meshes drawn with plain
/// raylib calls (one draw per mesh, flat colour). With --screenshot the renderer's view is saved.
/// </summary>
public static class RenderBench
{
    private const int WarmUpFrames = 120;
    private const int Frames = 300;

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));
        var figures = new List<(string, double)>();
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new Log { ToConsole = false }, Headless = false, PersistPreferences = false });
            var settings = RenderSettings.Of(engine);
            settings.VSync = false;
            settings.TargetFrameRate = 0;
            settings.QualityLevel = RenderSettings.HighestQuality;
            var host = DesktopHost.TryOpen(engine, new DesktopOptions { Width = 1280, Height = 720 }, out var error);
            if (host == null)
            {
                Console.Error.WriteLine($"torvane: bench render needs a window: {error}. Run it under a virtual display: xvfb-run -a ./run bench render");
                Environment.Exit(1);
            }
            using (host)
            {
                // Only the drawing is measured: no sound device.
                host.Layers.RemoveAll(l => l != host.Scene);
                DemoCourse.Build(engine, laps: 3);
                for (int i = 0; i < WarmUpFrames; i++) host.RunFrame();
                var times = Measure(host);
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++) host.RunFrame();
                long allocated = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / Frames;
                var stats = host.Scene.Stats;
                if (cl.Screenshot != null) { host.RequestScreenshot(cl.Screenshot, null); host.DrawFrame(); }
                settings.QualityLevel = RenderSettings.LowestQuality;
                var low = Measure(host);
                double raw = RawFrames(engine);
                figures.Add(("frame_ms_median", Math.Round(times[Frames / 2], 3)));
                figures.Add(("frame_ms_p99", Math.Round(times[(int)(Frames * 0.99)], 3)));
                figures.Add(("raw_frame_ms_median", Math.Round(raw, 3)));
                figures.Add(("quality0_frame_ms_median", Math.Round(low[Frames / 2], 3)));
                figures.Add(("renderers", stats.Renderers));
                figures.Add(("drawn", stats.Drawn));
                figures.Add(("shadow_casters", stats.ShadowCasters));
                figures.Add(("draw_calls", stats.DrawCalls));
                figures.Add(("frame_alloc_bytes", allocated));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return figures;
    }

    /// <summary>Sorted frame times in milliseconds of <see cref="Frames"/> whole frames (engine, drawing, showing).</summary>
    private static double[] Measure(DesktopHost host)
    {
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Elapsed(t0);
        }
        Array.Sort(times);
        return times;
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The median frame in milliseconds of drawing every renderer with DrawMesh and raylib's default material.</summary>
    private static unsafe double RawFrames(Engine engine)
    {
        var world = RenderWorld.Of(engine);
        var cam = world.ActiveCamera!;
        var meshes = new Dictionary<Torvane.Platform.Rendering.Mesh, RlMesh>(ReferenceEqualityComparer.Instance);
        var material = Raylib.LoadMaterialDefault();
        // Raylib's world is right-handed: mirror Z on the way in.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        var times = new double[Frames];
        try
        {
            foreach (var r in world.Renderers)
            {
                if (meshes.ContainsKey(r.Mesh)) continue;
                var g = MeshGeometry.Build(r.Mesh);
                var m = new RlMesh(g.VertexCount, g.TriangleCount);
                m.AllocVertices();
                m.AllocNormals();
                m.AllocTexCoords();
                var v = m.VerticesAs<float>();
                var n = m.NormalsAs<float>();
                var t = m.TexCoordsAs<float>();
                for (int i = 0; i < g.VertexCount; i++)
                {
                    var p = g.Position(i); var nn = g.Normal(i); var uv = g.Uv(i);
                    v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
                    n[i * 3] = nn.X; n[i * 3 + 1] = nn.Y; n[i * 3 + 2] = nn.Z;
                    t[i * 2] = uv.X; t[i * 2 + 1] = uv.Y;
                }
                Raylib.UploadMesh(ref m, false);
                meshes[r.Mesh] = m;
            }
            for (int f = -WarmUpFrames; f < Frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var pos = cam.Transform.Position;
                var camera = new Camera3D
                {
                    Position = Vector3.Transform(pos, mirror),
                    Target = Vector3.Transform(pos + cam.Transform.Forward, mirror),
                    Up = Vector3.Transform(cam.Transform.Up, mirror),
                    FovY = cam.FieldOfView,
                    Projection = CameraProjection.Perspective,
                };
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.BeginMode3D(camera);
                foreach (var r in world.Renderers)
                {
                    var c = r.Material.Color;
                    material.Maps[0].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                    Raylib.DrawMesh(meshes[r.Mesh], material, Matrix4x4.Transpose(r.Transform.WorldMatrix * mirror));
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (f >= 0) times[f] = Elapsed(t0);
            }
        }
        finally
        {
            foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
            Raylib.UnloadMaterial(material);
        }
        Array.Sort(times);
        return times[Frames / 2];
    }
}
