using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Desktop.Rendering;
using Torvane.Samples.Scenes;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using RlMesh = Raylib_cs.Mesh;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench render`: the renderer against plain raylib drawing of the same meshes, interleaved
/// in one run in one 1280×720 window over the demo course (blocks of frames of each side in turn, the
/// course moving on between them), so both sides meet the same machine load. Our side: the 3D layer's
/// whole frame (culling, instancing, the shadow map, lit and fogged surfaces, sky, particles, light
/// glows) and showing it. The plain side: every renderer drawn with raylib's <c>DrawMesh</c> in its flat
/// colour (default shader, no texture, no light, no culling, no shadows, no sky) and showing it. Neither
/// side includes the engine's frame or the UI. Printed for shadow quality 2 and 0: the medians, the
/// ratios and the frame's allocation. With --screenshot the renderer's view is saved.
/// </summary>
public static class RenderBench
{
    private const int WarmUpFrames = 120;
    private const int Blocks = 10;
    private const int BlockFrames = 30;

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        string dir = BenchCommand.ScratchDirectory();
        var figures = new List<(string, double)>();
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new Log { ToConsole = false }, Headless = false, PersistPreferences = false });
            var settings = RenderSettings.Of(engine);
            settings.VSync = false;
            settings.TargetFrameRate = 0;
            settings.QualityLevel = RenderSettings.HighestQuality;
            var host = BenchCommand.OpenWindow(engine, "render");
            using (host)
            {
                // Only the 3D drawing is measured: no UI, no sound device.
                host.Layers.RemoveAll(l => l != host.Scene);
                DemoCourse.Build(engine, laps: 3);
                for (int i = 0; i < WarmUpFrames; i++) host.RunFrame();
                using var plain = new PlainScene(engine);
                foreach (int quality in new[] { RenderSettings.HighestQuality, RenderSettings.LowestQuality })
                {
                    settings.QualityLevel = quality;
                    var (ours, raw, alloc) = Interleaved(engine, host, plain);
                    string p = quality == RenderSettings.HighestQuality ? "" : "quality0_";
                    figures.Add((p + "frame_ms_median", Math.Round(ours[ours.Length / 2], 3)));
                    if (quality == RenderSettings.HighestQuality) figures.Add(("frame_ms_p99", Math.Round(ours[(int)(ours.Length * 0.99)], 3)));
                    figures.Add((p + "raw_frame_ms_median", Math.Round(raw[raw.Length / 2], 3)));
                    figures.Add((p + "frame_ratio", Math.Round(ours[ours.Length / 2] / raw[raw.Length / 2], 2)));
                    var stats = host.Scene.Stats;
                    if (quality == RenderSettings.HighestQuality)
                    {
                        figures.Add(("renderers", stats.Renderers));
                        figures.Add(("drawn", stats.Drawn));
                        figures.Add(("shadow_casters", stats.ShadowCasters));
                        figures.Add(("frame_alloc_bytes", alloc));
                    }
                    figures.Add((p + "draw_calls", stats.DrawCalls));
                    figures.Add((p + "program_switches", stats.ProgramSwitches));
                    figures.Add((p + "uniform_uploads", stats.UniformUploads));
                    figures.Add((p + "texture_binds", stats.TextureBinds));
                    figures.Add((p + "raw_draw_calls", plain.DrawCalls));
                    figures.Add((p + "raw_program_switches", plain.DrawCalls));
                    figures.Add((p + "raw_uniform_uploads", plain.DrawCalls * PlainScene.UniformsPerDraw));
                    figures.Add((p + "raw_texture_binds", plain.DrawCalls));
                    figures.AddRange(Breakdown(engine, host, plain, p));
                    if (quality == RenderSettings.HighestQuality && cl.Screenshot != null) { host.RequestScreenshot(cl.Screenshot, null); host.DrawFrame(); }
                }
            }
        }
        finally
        {
            BenchCommand.RemoveScratch(dir);
        }
        return figures;
    }

    /// <summary>Sorted frame times (ms) of our side and the plain side, in alternating blocks; and our side's bytes per frame.</summary>
    private static (double[] Ours, double[] Raw, double Alloc) Interleaved(Engine engine, DesktopHost host, PlainScene plain)
    {
        var ours = new double[Blocks * BlockFrames];
        var raw = new double[Blocks * BlockFrames];
        long allocated = 0;
        for (int b = 0; b < Blocks; b++)
        {
            for (int i = 0; i < BlockFrames; i++)
            {
                engine.Frame(1f / 60f);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.DrawFrame();
                ours[b * BlockFrames + i] = Elapsed(t0);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            for (int i = 0; i < BlockFrames; i++)
            {
                engine.Frame(1f / 60f);
                long t0 = Stopwatch.GetTimestamp();
                plain.Draw();
                raw[b * BlockFrames + i] = Elapsed(t0);
            }
        }
        Array.Sort(ours);
        Array.Sort(raw);
        return (ours, raw, allocated / (double)ours.Length);
    }

    /// <summary>
    /// Where the time of each side goes, pass by pass: medians over frames in which every pass waits
    /// for OpenGL to finish (so these frames are slower than the pipelined ones measured above).
    /// </summary>
    private static IEnumerable<(string, double)> Breakdown(Engine engine, DesktopHost host, PlainScene plain, string prefix)
    {
        const int frames = 60;
        var scene = host.Scene;
        var passes = new double[7][];
        for (int k = 0; k < passes.Length; k++) passes[k] = new double[frames];
        var rawDraw = new double[frames];
        var rawPresent = new double[frames];
        scene.MeasurePasses = true;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                engine.Frame(1f / 60f);
                long t0 = Stopwatch.GetTimestamp();
                host.DrawFrame();
                double total = Elapsed(t0);
                var t = scene.PassTimes;
                double[] parts = [t.Collect, t.Shadow, t.Opaque, t.Sky, t.Transparent, t.Sprites];
                for (int k = 0; k < parts.Length; k++) passes[k][i] = parts[k];
                passes[6][i] = total - parts.Sum();
                engine.Frame(1f / 60f);
                (rawDraw[i], rawPresent[i]) = plain.DrawMeasured();
            }
        }
        finally
        {
            scene.MeasurePasses = false;
        }
        string[] names = ["pass_collect_ms", "pass_shadow_ms", "pass_opaque_ms", "pass_sky_ms", "pass_transparent_ms", "pass_sprites_ms", "present_ms"];
        for (int k = 0; k < names.Length; k++) yield return (prefix + names[k], Median(passes[k]));
        yield return (prefix + "raw_draw_ms", Median(rawDraw));
        yield return (prefix + "raw_present_ms", Median(rawPresent));
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return Math.Round(values[values.Length / 2], 3);
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Every renderer of the scene as a raylib mesh, drawn with <c>DrawMesh</c> and raylib's default material in the renderer's flat colour.</summary>
    private sealed unsafe class PlainScene : IDisposable
    {
        private readonly RenderWorld _world;
        private readonly Dictionary<Torvane.Platform.Rendering.Mesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private Raylib_cs.Material _material;

        // Raylib's world is right-handed: mirror Z on the way in.
        private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

        public PlainScene(Engine engine)
        {
            _world = RenderWorld.Of(engine);
            _material = Raylib.LoadMaterialDefault();
            foreach (var r in _world.Renderers)
            {
                if (_meshes.ContainsKey(r.Mesh)) continue;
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
                _meshes[r.Mesh] = m;
            }
        }

        /// <summary>DrawMesh calls of the last frame.</summary>
        public int DrawCalls { get; private set; }

        /// <summary>
        /// What raylib's DrawMesh uploads for its default material on each call: the diffuse colour, the
        /// texture unit of the diffuse map and the model-view-projection matrix (besides binding the
        /// program, the texture and the vertex array once each).
        /// </summary>
        public const int UniformsPerDraw = 3;

        public void Draw() => Draw(measure: false);

        /// <summary>One frame that waits for OpenGL after the drawing: milliseconds of drawing and of showing the frame.</summary>
        public (double Draw, double Present) DrawMeasured() => Draw(measure: true);

        private (double, double) Draw(bool measure)
        {
            long t0 = Stopwatch.GetTimestamp();
            var cam = _world.ActiveCamera!;
            var pos = cam.Transform.Position;
            var camera = new Camera3D
            {
                Position = Vector3.Transform(pos, Mirror),
                Target = Vector3.Transform(pos + cam.Transform.Forward, Mirror),
                Up = Vector3.Transform(cam.Transform.Up, Mirror),
                FovY = cam.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            int calls = 0;
            foreach (var r in _world.Renderers)
            {
                if (!_meshes.TryGetValue(r.Mesh, out var mesh)) continue;
                calls++;
                var c = r.Material.Color;
                _material.Maps[0].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(r.Transform.WorldMatrix * Mirror));
            }
            Raylib.EndMode3D();
            DrawCalls = calls;
            double draw = 0;
            long t1 = t0;
            if (measure)
            {
                Rlgl.DrawRenderBatchActive();
                SceneRenderer.FinishGl();
                draw = Elapsed(t0);
                t1 = Stopwatch.GetTimestamp();
            }
            Raylib.EndDrawing();
            return (draw, measure ? Elapsed(t1) : 0);
        }

        public void Dispose()
        {
            foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
            Raylib.UnloadMaterial(_material);
        }
    }
}
