using System.Collections;
using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Scheduling;

namespace Torvane.Samples.Facilities;

/// <summary>
/// Scaled and unscaled time, a delayed call, a repeating call and a sequence. After 1 s the game
/// pauses (time scale 0) for 1 real second: the scaled calls hold, the unscaled wait goes on.
/// </summary>
public static class TimeSample
{
    private sealed class Clockwork : Behaviour
    {
        public int Ticks;
        public bool Resumed, Done;

        protected override void OnStart()
        {
            Schedule(Pause, 1f);                  // once, after 1 scaled second
            ScheduleRepeating(Tick, 0.5f, 0.5f);  // every 0.5 scaled seconds
            StartSequence(Story());
        }

        private void Tick()
        {
            Ticks++;
            Transform.Rotate(new Vector3(0f, 0f, -30f));
        }

        private void Pause()
        {
            Time.Scale = 0f;
            Log.Info($"Paused at {Time.SinceStart:0.00} s scaled, {Time.UnscaledSinceStart:0.00} s real.");
        }

        private IEnumerator Story()
        {
            yield return Wait.UnscaledSeconds(2f);   // real seconds: passes while paused
            Time.Scale = 1f;
            Resumed = true;
            Log.Info($"Resumed at {Time.SinceStart:0.00} s scaled after {Ticks} ticks.");
            yield return Wait.Seconds(0.75f);        // scaled seconds
            Done = true;
            CancelScheduled(Tick);
            Log.Info($"Done at {Time.SinceStart:0.00} s scaled, {Time.UnscaledSinceStart:0.00} s real, {Ticks} ticks.");
        }
    }

    /// <summary>Runs the sample; 0 when the ticks held during the pause.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: a clock hand that ticks.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(0f, 0f, -5f), Vector3.Zero);
        var hand = Stage.Shape(engine, "Hand", Mesh.Box(new Vector3(0.15f, 1.6f, 0.1f)), Color.FromHex("#e63946"), Vector3.Zero);
        var clock = hand.AddComponent<Clockwork>();

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "time", headlessFrames: 270);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down. 1.75 scaled seconds in all: ticks at 0.5, 1 and 1.5 s, none while paused.
        return !loop.Finished || (clock.Done && clock.Ticks == 3) ? 0 : 1;
    }
}
