/*
 * Covers changing scenes, and the timing of what a change costs. WithScenes fills the catalog with
 * two scenes that each create one marked object, so finding "StartThing" or "MenuThing" tells
 * which scene is live. LoadNow acts at once, while Load and LoadInBackground take effect as frames
 * run, so the tests look both before and after a frame.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tests.Core;

public class SceneLoadingTests
{
    private sealed class Marker : Behaviour
    {
        public bool Destroyed;

        protected override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// Scene 0 is loaded already when the caller gets the engine, and the caller has to dispose it.
    /// </summary>
    private static Engine WithScenes()
    {
        var engine = TestKit.Engine();
        engine.Scenes.Catalog.Add(0, "Start", e => e.CreateObject("StartThing").AddComponent<Marker>());
        engine.Scenes.Catalog.Add(1, "Menu", e => e.CreateObject("MenuThing").AddComponent<Marker>());
        engine.Scenes.LoadNow(0);
        return engine;
    }

    [Fact]
    public void Background_load_with_held_activation_stops_at_point_nine_until_released()
    {
        using var engine = WithScenes();
        var op = engine.Scenes.LoadInBackground("Menu");
        // Has to be set before any frame runs, or the load could activate the scene before it is
        // held.
        op.AllowActivation = false;
        engine.Run(2);
        // Progress rests at 0.9 however long the engine runs; the last step to 1 comes with
        // activation, in the frame after release.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Start", engine.Scenes.CurrentName);
        op.AllowActivation = true;
        engine.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", engine.Scenes.CurrentName);
        Assert.NotNull(engine.Find("MenuThing"));
        Assert.Null(engine.Find("StartThing"));
    }

    [Fact]
    public void Loading_keeps_survivors_and_destroys_the_rest()
    {
        using var engine = WithScenes();
        var keeper = engine.CreateObject("Manager").AddComponent<Marker>();
        keeper.Object.KeepAcrossSceneLoads();
        // Fetched before the load, because afterwards the object can't be found and its Destroyed
        // flag is the only trace.
        var old = engine.Find("StartThing")!.GetComponent<Marker>()!;
        Assert.True(engine.Scenes.Load(1));
        // Load only accepts the request; the old scene lives on until the next frame.
        Assert.NotNull(engine.Find("StartThing"));
        engine.Frames(1);
        Assert.True(old.Destroyed);
        Assert.False(keeper.Destroyed);
        Assert.NotNull(engine.Find("Manager"));
        Assert.True(engine.Scenes.Reload());
        engine.Frames(1);
        // LoadCount is 3 by now: the first load in WithScenes, Load(1) and the reload. Subtracting
        // 1 leaves the two made here.
        Assert.Equal(2, engine.Scenes.LoadCount - 1);
        Assert.Single(engine.Roots, r => r.Name == "MenuThing");
        Assert.InRange(engine.Time.SinceSceneLoad, 0, 0.02);
    }

    [Fact]
    public void A_scene_that_is_not_in_the_build_is_logged_and_nothing_changes()
    {
        using var engine = WithScenes();
        Assert.False(engine.Scenes.Load("Nowhere"));
        var op = engine.Scenes.LoadInBackground(7);
        engine.Run(1);
        Assert.True(op.Failed);
        // A failed load never becomes done, so code that waits on IsDone alone would wait forever;
        // Failed has to be checked too.
        Assert.False(op.IsDone);
        Assert.Equal("Start", engine.Scenes.CurrentName);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Nowhere"));
    }

    [Fact]
    public void Build_times_name_where_a_scene_load_went_only_while_switched_on()
    {
        using var engine = WithScenes();
        var times = Hosting.BuildTimes.Of(engine);
        engine.Scenes.LoadNow(1);
        Assert.Empty(times.Parts);

        times.Enabled = true;
        engine.Scenes.Catalog.Add(2, "Level", e =>
        {
            var t = Hosting.BuildTimes.Of(e);
            for (int i = 0; i < 2; i++)
            {
                // This measurement closes at the end of the loop body, so it takes in the nested
                // parse and the sleep.
                using var part = t.Measure("course");
                using (t.Measure("course.parse")) _ = new byte[4096];
                Thread.Sleep(5);
            }
        });
        engine.Scenes.LoadNow(2);
        var parts = times.Parts.ToDictionary(p => p.Part);
        // Parts are listed in the order they first finish, so the nested "course.parse" precedes
        // "course", and "scene" closes last. The two passes are merged into one entry with a count
        // of 2.
        Assert.Equal(["unload", "course.parse", "course", "scene"], times.Parts.Select(p => p.Part));
        Assert.Equal((2, 2), (parts["course"].Count, parts["course.parse"].Count));
        Assert.True(parts["course"].Milliseconds >= 10 && parts["scene"].Milliseconds >= parts["course"].Milliseconds);
        // Two arrays of 4096 bytes make at least 8192 bytes, and an outer part includes what its
        // nested part allocated.
        Assert.True(parts["course.parse"].Bytes >= 2 * 4096 && parts["course"].Bytes >= parts["course.parse"].Bytes);
        times.Clear();
        Assert.Empty(times.Parts);
    }
}
