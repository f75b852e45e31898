/*
 * Pins down when the engine calls a component's hooks and which objects its lookups find. Recorder
 * appends a word to Calls for each hook, and the tests compare that list after adding, switching,
 * destroying and running frames. Create and enable come at once when a component joins an active
 * object, start waits for the first frame, and destroy follows in a frame after the object was
 * told to go. OnEachFrame lets a test act in the middle of the engine's walk over its components.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs after "frame" has been recorded, so a frame whose callback throws is still counted.
        /// </summary>
        public Action<Recorder>? OnEachFrame;

        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnFrame() { Calls.Add("frame"); OnEachFrame?.Invoke(this); }
        protected override void OnPhysicsStep() => Calls.Add("step");
        protected override void OnLateFrame() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order()
    {
        using var engine = TestKit.Engine();
        var r = engine.CreateObject("o").AddComponent<Recorder>();
        Assert.Equal(["create", "enable"], r.Calls);
        // 0.02 seconds is long enough for one physics step, which falls between start and the
        // frame hook.
        engine.Frame(0.02f);
        Assert.Equal(["create", "enable", "start", "step", "frame", "late"], r.Calls);
        r.Object.Destroy();
        // Destroy disables the component immediately, but the destroy hook and the removal from
        // lookups are only seen after the next frame.
        Assert.Equal("disable", r.Calls[^1]);
        engine.Frame(0.001f);
        Assert.Equal(["disable", "destroy"], r.Calls[^2..]);
        Assert.Null(engine.Find("o"));
    }

    [Fact]
    public void Inactive_objects_create_their_components_on_first_activation_and_cascade()
    {
        using var engine = TestKit.Engine();
        var parent = engine.CreateObject("p", active: false);
        var child = engine.CreateObject("c", parent);
        var r = child.AddComponent<Recorder>();
        // The child is active itself, but its parent isn't, so even the create hook is held back
        // until the parent is switched on.
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["create", "enable"], r.Calls);
        parent.SetActive(false);
        Assert.Equal("disable", r.Calls[^1]);
        Assert.True(child.ActiveSelf);
        // The component was switched off again before any frame ran, so it has not started yet and
        // must get no frame hook here.
        engine.Frame(0.02f);
        Assert.DoesNotContain("frame", r.Calls);
        parent.SetActive(true);
        engine.Frame(0.02f);
        // The second activation enables the component again but must not create it again. Start
        // comes with its first active frame and then never repeats.
        Assert.Equal(1, r.Calls.Count(c => c == "create"));
        Assert.Equal(1, r.Calls.Count(c => c == "start"));
        Assert.Contains("frame", r.Calls);
    }

    [Fact]
    public void Destroying_and_adding_objects_while_the_engine_walks_them_is_safe()
    {
        using var engine = TestKit.Engine();
        var victims = Enumerable.Range(0, 5).Select(i => engine.CreateObject("v" + i).AddComponent<Recorder>()).ToList();
        var killer = engine.CreateObject("killer").AddComponent<Recorder>();
        // Acts once and then clears itself; otherwise each later frame would add another
        // "late-born" and the root count would grow.
        killer.OnEachFrame = k =>
        {
            foreach (var v in victims) v.Object.Destroy();
            k.Engine.CreateObject("late-born").AddComponent<Recorder>();
            k.OnEachFrame = null;
        };
        engine.Frames(3);
        Assert.All(victims, v => Assert.Equal("destroy", v.Calls[^1]));
        // Five victims are gone, which leaves the killer and the newborn as roots.
        Assert.Equal(2, engine.Roots.Count);
        var born = engine.Find("late-born")!.GetComponent<Recorder>()!;
        Assert.Contains("frame", born.Calls);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_keep_running()
    {
        using var engine = TestKit.Engine();
        var bad = engine.CreateObject("bad").AddComponent<Recorder>();
        // Throws in both frames. The good component must still reach a count of 2, so one failure
        // may neither end the walk nor stop later frames.
        bad.OnEachFrame = _ => throw new InvalidOperationException("boom");
        var good = engine.CreateObject("good").AddComponent<Recorder>();
        engine.Frames(2);
        Assert.Equal(2, good.Calls.Count(c => c == "frame"));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Recorder.OnFrame on 'bad' failed"));
    }

    [Fact]
    public void Lookup_by_path_name_tag_and_type()
    {
        using var engine = TestKit.Engine();
        var canvas = engine.CreateObject("BikeCanvas");
        var tach = engine.CreateObject("Tachometer", canvas);
        // Needle is the only inactive object, which lets the checks below tell apart the lookups
        // that see inactive objects from those that skip them.
        var needle = engine.CreateObject("Needle", tach, active: false);
        needle.Tag = "Gauge";
        needle.AddComponent<Recorder>();
        tach.Tag = "Gauge";
        Assert.Same(needle, engine.Find("BikeCanvas/Tachometer/Needle"));
        // A path must name each level; leaving out Tachometer finds nothing, although Needle lies
        // further down.
        Assert.Null(engine.Find("BikeCanvas/Needle"));
        Assert.Same(needle, engine.FindByName("Needle"));
        // Lookups by tag skip inactive objects, so Needle is passed over here although it was
        // tagged first, and only one match remains in the full list.
        Assert.Same(tach, engine.FindWithTag("Gauge"));
        Assert.Single(engine.FindAllWithTag("Gauge"));
        // The only Recorder sits on the inactive Needle, so it is found only when inactive objects
        // are asked for.
        Assert.Null(engine.FindComponent<Recorder>());
        Assert.NotNull(engine.FindComponent<Recorder>(includeInactive: true));
        Assert.Equal("BikeCanvas/Tachometer/Needle", needle.Path);
        Assert.Same(needle.GetComponent<Recorder>(), canvas.GetComponentInChildren<Recorder>(includeInactive: true));
        // Layer 32 is refused with an exception, so the value isn't wrapped or clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => needle.Layer = 32);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_only()
    {
        using var engine = TestKit.Engine();
        var r = engine.CreateObject("o").AddComponent<Recorder>();
        engine.Frames(1);
        r.Enabled = false;
        // Taken after disabling, as the baseline: three further frames must add nothing, and one
        // frame after enabling must add exactly one.
        int frames = r.Calls.Count(c => c == "frame");
        engine.Frames(3);
        Assert.Equal(frames, r.Calls.Count(c => c == "frame"));
        Assert.True(r.Object.ActiveInHierarchy);
        r.Enabled = true;
        engine.Frames(1);
        // The component had started before it was disabled, and enabling it again must not start
        // it a second time.
        Assert.Equal(1, r.Calls.Count(c => c == "start"));
        Assert.Equal(frames + 1, r.Calls.Count(c => c == "frame"));
    }
}
