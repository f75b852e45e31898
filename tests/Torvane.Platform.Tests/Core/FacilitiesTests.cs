/*
 * Exercises the engine's smaller services: tweens, analytics, quitting and pausing, opening
 * addresses, and seeded random numbers. Only the tween test advances time; the others call a
 * service and look at its result directly. The analytics test builds its own engine so that the
 * event file lands in a temporary directory it can read afterwards.
 */
using System.Numerics;
using System.Text.Json;
using Torvane.Platform.Device;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tests.Core;

public class FacilitiesTests
{
    private sealed class PauseWatcher : Behaviour
    {
        public readonly List<bool> Seen = new();

        protected override void OnAppPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void A_scale_tween_reaches_its_target_then_calls_back_and_holds_at_time_scale_zero()
    {
        using var engine = TestKit.Engine();
        var o = engine.CreateObject("banner");
        int done = 0;
        engine.Tweens.Scale(o.Transform, new Vector3(2, 2, 2), 1f, () => done++);
        engine.Run(0.5);
        // Halfway through one second from scale 1 to 2 the value is near 1.5; the margin allows
        // for frames that don't land exactly on the half second.
        Assert.InRange(o.Transform.LocalScale.X, 1.45f, 1.55f);
        engine.Time.Scale = 0f;
        engine.Run(2);
        // Two more seconds of frames ran at time scale zero, so an unchanged value shows that
        // tweens follow scaled time.
        Assert.InRange(o.Transform.LocalScale.X, 1.45f, 1.55f);
        engine.Time.Scale = 1f;
        // 0.5 + 0.6 seconds overshoots the one-second duration, yet the scale must end exactly on
        // the target, not beyond it.
        engine.Run(0.6);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.Equal(1, done);
        // Adding 10 tells the two callbacks apart: 11 would mean this tween finished on a
        // destroyed object, 2 that the first one called back twice.
        engine.Tweens.Scale(o.Transform, Vector3.One, 1f, () => done += 10);
        o.Destroy();
        engine.Run(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Custom_events_are_written_as_json_lines()
    {
        string dir = TestKit.TempDir();
        // The engine is disposed before the file is read, so the check doesn't depend on when
        // lines are flushed.
        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new() { ToConsole = false } }))
        {
            engine.Analytics.CustomEvent("level_start2", new Dictionary<string, int> { ["Level_Num"] = 2 });
            engine.Analytics.CustomEvent("menu_open");
            Assert.Equal(2, engine.Analytics.Recorded.Count);
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("level_start2", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(2, first.RootElement.GetProperty("params").GetProperty("Level_Num").GetInt32());
    }

    [Fact]
    public void Quitting_asks_permission_and_pause_reaches_running_components()
    {
        using var engine = TestKit.Engine();
        var w = engine.CreateObject("w").AddComponent<PauseWatcher>();
        bool allow = false;
        int quitting = 0;
        // The delegate is asked at each request and reads the local variable, so flipping allow
        // changes the next answer without setting it again.
        engine.App.QuitPermission = () => allow;
        engine.App.Quitting += () => quitting++;
        engine.App.RequestQuit();
        Assert.False(engine.App.QuitRequested);
        allow = true;
        engine.App.RequestQuit();
        // The quit is already under way here, so this second call must not raise Quitting again.
        engine.App.Quit();
        Assert.True(engine.App.QuitRequested);
        Assert.Equal(1, quitting);
        engine.App.SetPaused(true);
        // Pausing while already paused is no change and isn't passed on, which is why the watcher
        // sees two calls for three.
        engine.App.SetPaused(true);
        engine.App.SetPaused(false);
        Assert.Equal([true, false], w.Seen);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.org/a; rm -rf /", true)]
    [InlineData("not a url", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        using var engine = TestKit.Engine();
        // The scheme of the parsed address decides. Odd characters after a valid https host don't
        // cause a refusal, whereas text that isn't an absolute address does.
        Assert.Equal(opened, engine.Device.OpenUrl(url));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new Randomness.GameRandom(42);
        var b = new Randomness.GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }
}
