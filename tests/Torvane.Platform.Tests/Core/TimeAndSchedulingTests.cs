/*
 * Pins down how engine time drives physics steps, delayed calls and sequences. Each test puts one
 * Caller component on a fresh engine, runs it for a number of seconds or frames, and reads the
 * counters or the list the component filled. Between runs the tests change the time scale, which
 * stretches or halts scaled time while unscaled time goes on. Results that depend on accumulated
 * fractions of a frame are checked as ranges.
 */
using System.Collections;
using Torvane.Platform.Scene;
using Torvane.Platform.Scheduling;

namespace Torvane.Platform.Tests.Core;

public class TimeAndSchedulingTests
{
    private sealed class Caller : Behaviour
    {
        public int A, B, Ticks, Steps;
        public readonly List<string> Seq = new();

        public void CallA() => A++;
        public void CallB() => B++;
        public void Tick() => Ticks++;

        protected override void OnPhysicsStep() => Steps++;

        /// <summary>
        /// Passes through each kind of wait in turn and notes a word after it, so the last entry of
        /// Seq tells which wait is still pending. The gate is asked from outside, which lets a test
        /// hold the sequence at the condition.
        /// </summary>
        public IEnumerator Script(Func<bool> gate)
        {
            Seq.Add("begin");
            yield return null;
            Seq.Add("next-frame");
            yield return Wait.Seconds(1f);
            Seq.Add("scaled");
            yield return Wait.UnscaledSeconds(1f);
            Seq.Add("unscaled");
            yield return Wait.Until(gate);
            Seq.Add("condition");
            yield return Nested();
            Seq.Add("end");
        }

        private IEnumerator Nested()
        {
            Seq.Add("nested");
            yield return Wait.Seconds(0.5f);
        }
    }

    [Fact]
    public void Physics_steps_come_from_accumulated_scaled_time()
    {
        using var engine = TestKit.Engine();
        var c = engine.CreateObject("o").AddComponent<Caller>();
        engine.Run(1.0);
        // One scaled second at 0.02 s per step gives 50 steps; 49 is accepted because the last one
        // may still be short of a full step through rounding.
        Assert.InRange(c.Steps, 49, 50);
        engine.Time.Scale = 0f;
        int before = c.Steps;
        engine.Run(1.0);
        Assert.Equal(before, c.Steps);
        Assert.InRange(engine.Time.UnscaledSinceStart, 1.99, 2.01);
        Assert.InRange(engine.Time.SinceStart, 0.99, 1.01);
        // Two real seconds at half scale make one scaled second, so about 50 further steps are due
        // again.
        engine.Time.Scale = 0.5f;
        engine.Run(2.0);
        Assert.InRange(c.Steps - before, 49, 51);
    }

    [Fact]
    public void Delayed_calls_hold_at_time_scale_zero_and_resume_after()
    {
        using var engine = TestKit.Engine();
        var c = engine.CreateObject("o").AddComponent<Caller>();
        c.Schedule(c.CallA, 1f);
        engine.Run(0.5);
        engine.Time.Scale = 0f;
        engine.Run(5);
        Assert.Equal(0, c.A);
        engine.Time.Scale = 1f;
        // 0.5 s had passed before the pause, so this brings the scaled total to 0.9 s, just short
        // of the delay; the 0.15 s after it makes 1.05 s. The 5 s at scale zero must count for
        // nothing.
        engine.Run(0.4);
        Assert.Equal(0, c.A);
        engine.Run(0.15);
        Assert.Equal(1, c.A);
    }

    [Fact]
    public void Calls_are_keyed_by_method_and_cancel_one_or_all()
    {
        using var engine = TestKit.Engine();
        var c = engine.CreateObject("o").AddComponent<Caller>();
        c.Schedule(c.CallA, 0.5f);
        c.Schedule(c.CallB, 0.5f);
        c.ScheduleRepeating(c.Tick, 0f, 0.1f);
        Assert.True(c.IsScheduled(c.CallA));
        c.CancelScheduled(c.CallA);
        Assert.False(c.IsScheduled(c.CallA));
        engine.Run(1.0);
        Assert.Equal((0, 1), (c.A, c.B));
        // With no initial delay the ticks fall at 0, 0.1 and so on up to 0.9, which is ten; the
        // one at 1.0 may or may not fall inside the run.
        Assert.InRange(c.Ticks, 10, 11);
        c.CancelAllScheduled();
        engine.Run(1.0);
        Assert.InRange(c.Ticks, 10, 11);
        Assert.False(c.IsAnyScheduled);
    }

    [Fact]
    public void Deactivation_keeps_delayed_calls_and_destruction_cancels_them()
    {
        using var engine = TestKit.Engine();
        var c = engine.CreateObject("o").AddComponent<Caller>();
        c.Schedule(c.CallA, 0.2f);
        c.Object.SetActive(false);
        // The object is inactive for the whole run, yet the call still arrives, unlike a sequence,
        // which deactivation stops.
        engine.Run(0.5);
        Assert.Equal(1, c.A);
        c.Object.SetActive(true);
        c.Schedule(c.CallA, 0.2f);
        c.Object.Destroy();
        engine.Run(0.5);
        Assert.Equal(1, c.A);
    }

    [Fact]
    public void Sequences_wait_for_frames_scaled_and_unscaled_time_conditions_and_nested_sequences()
    {
        using var engine = TestKit.Engine();
        var c = engine.CreateObject("o").AddComponent<Caller>();
        bool gate = false;
        var seq = c.StartSequence(c.Script(() => gate));
        // The script runs up to its first yield inside StartSequence, before any frame has passed.
        Assert.Equal(["begin"], c.Seq);
        engine.Frames(1);
        Assert.Equal("next-frame", c.Seq[^1]);
        engine.Time.Scale = 0f;
        // Three seconds at scale zero do not move a wait of one scaled second.
        engine.Run(3);
        Assert.Equal("next-frame", c.Seq[^1]);
        engine.Time.Scale = 1f;
        engine.Run(1.05);
        Assert.Equal("scaled", c.Seq[^1]);
        engine.Time.Scale = 0f;
        // Here scale zero makes no difference, because this wait counts unscaled time.
        engine.Run(1.05);
        Assert.Equal("unscaled", c.Seq[^1]);
        engine.Time.Scale = 1f;
        engine.Run(0.5);
        Assert.Equal("unscaled", c.Seq[^1]);
        gate = true;
        engine.Frames(1);
        // One frame is enough to see the gate open and to enter the nested sequence, whose own
        // wait of 0.5 s then holds back "end".
        Assert.Equal(["condition", "nested"], c.Seq[^2..]);
        engine.Run(0.55);
        Assert.Equal("end", c.Seq[^1]);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Sequences_stop_when_their_component_is_disabled()
    {
        using var engine = TestKit.Engine();
        var c = engine.CreateObject("o").AddComponent<Caller>();
        var seq = c.StartSequence(c.Script(() => true));
        c.Object.SetActive(false);
        // The waits in the script add up to 2.5 s and its gate is open, so a sequence that
        // survived deactivation would have moved on well within these 5 s.
        engine.Run(5);
        Assert.False(seq.IsRunning);
        Assert.Equal(["begin"], c.Seq);
    }
}
