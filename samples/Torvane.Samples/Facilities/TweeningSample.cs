using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Tweening;

namespace Torvane.Samples.Facilities;

/// <summary>
/// Three blocks pulse with the three easings; each tween's completion starts the next one back,
/// so they breathe on their own. A tween animates a local scale over scaled seconds.
/// </summary>
public static class TweeningSample
{
    /// <summary>Runs the sample; 0 when the completions chained the tweens.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(0f, 2f, -7f), Vector3.Zero);
        int completions = 0;
        Ease[] eases = [Ease.OutQuad, Ease.InOutQuad, Ease.OutBack];
        for (int i = 0; i < eases.Length; i++)
        {
            var block = Stage.Shape(engine, eases[i].ToString(), Mesh.Box(Vector3.One), Color.FromHex("#118ab2"), new Vector3((i - 1) * 2.2f, 0f, 0f));
            var ease = eases[i];
            void Grow() => engine.Tweens.Scale(block.Transform, new Vector3(1.6f), 0.6f, Shrink, ease);
            void Shrink() { completions++; engine.Tweens.Scale(block.Transform, Vector3.One, 0.6f, Grow, ease); }
            Grow();
        }

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "tweening", headlessFrames: 150);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down: in 2.5 s each block grew twice (0.6 s each way), so six growths ended.
        engine.Log.Info($"{completions} growths ended; {engine.Tweens.Count} tweens running.");
        return !loop.Finished || (completions == 6 && engine.Tweens.Count == 3) ? 0 : 1;
    }
}
