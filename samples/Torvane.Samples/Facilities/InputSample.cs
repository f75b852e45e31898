using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Scripting;

namespace Torvane.Samples.Facilities;

/// <summary>
/// A block steered by the "Horizontal" axis (arrows, A/D, the left stick) that jumps on "Jump"
/// (Space, pad A). An input script rides it first; in a window the keyboard and a pad join in.
/// </summary>
public static class InputSample
{
    /// <summary>The script: seconds are real seconds; keys are held, tapped or held for a time.</summary>
    public const string Script = """
        # Ride right, jump, ride back left.
        wait 0.5
        hold right 1
        tap space
        hold a 0.8
        """;

    private sealed class Rider : Behaviour
    {
        public float FarthestRight;
        public int Jumps;
        private float _rise;

        protected override void OnFrame()
        {
            var input = Engine.Input;
            var p = Transform.Position;
            p.X += input.Axis("Horizontal") * 4f * Time.Delta;     // smoothed: -1..1
            if (input.ButtonDown("Jump") && p.Y <= 0.5f) { _rise = 6f; Jumps++; }
            _rise -= 20f * Time.Delta;
            p.Y = MathF.Max(0.5f, p.Y + _rise * Time.Delta);
            Transform.Position = p;
            FarthestRight = MathF.Max(FarthestRight, p.X);
            if (input.KeyDown(Key.Escape)) Engine.App.RequestQuit();
        }
    }

    /// <summary>Runs the sample; 0 when the script moved the block right, made it jump and brought it back.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: the script is the engine's first input source.
        var script = InputScript.Parse(Script, out string? error);
        if (script == null) { Console.Error.WriteLine(error); return 1; }
        using var engine = new Engine(new EngineOptions { InputSource = script });
        Stage.CameraAndSun(engine, new Vector3(0f, 3f, -9f), new Vector3(0f, 1f, 0f));
        Stage.Shape(engine, "Ground", Mesh.Box(new Vector3(12f, 0.1f, 2f)), Color.FromHex("#6c757d"), new Vector3(0f, -0.05f, 0f));
        var rider = Stage.Shape(engine, "Rider", Mesh.Box(Vector3.One), Color.FromHex("#f4a261"), new Vector3(0f, 0.5f, 0f))
            .AddComponent<Rider>();

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "input (arrows or A/D, Space, Escape)", headlessFrames: 240);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        float x = rider.Transform.Position.X;
        engine.Log.Info($"Farthest right {rider.FarthestRight:0.0} m, {rider.Jumps} jump(s), ended at {x:0.0} m.");
        return !loop.Finished || (script.Finished && rider.FarthestRight > 2f && rider.Jumps == 1 && x < rider.FarthestRight - 1f) ? 0 : 1;
    }
}
