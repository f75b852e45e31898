/*
 * Pins down how SoundRegistry turns named recipes into clips: on the first Get, through an alias,
 * or ahead of time on worker threads through Prepare. The tests count recipe runs in a local
 * variable that the recipe closes over, and compare clips by reference to show that one clip is
 * made and then shared. Faulty names are followed through a capturing log, since Get answers them
 * with null and an error entry.
 */
using Torvane.Platform.Audio;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Tests.Audio;

public class SoundRegistryTests
{
    [Fact]
    public void A_recipe_runs_once_on_first_use_and_aliases_share_its_clip()
    {
        var registry = new SoundRegistry(sampleRate: 8000);
        int made = 0;
        // The recipe is handed the registry's sample rate, so rate / 10 yields 800 samples at
        // 8000. With listed: false the name stays out of Names, while its alias "tone" still
        // appears there.
        registry.Register("tone:1", loop: true, rate => { made++; return new float[rate / 10]; }, listed: false);
        registry.Alias("tone", "tone:1");
        registry.Register("tick", loop: false, _ => [0f, 0.5f, 0f]);
        Assert.Equal(0, made);

        var clip = registry.Get("tone")!;
        Assert.Same(clip, registry.Get("tone:1"));
        Assert.Equal(("tone:1", 800, true, 8000), (clip.Name, clip.Samples.Length, clip.IsLoop, clip.SampleRate));
        Assert.Equal(1, made);
        Assert.Equal(["tone", "tick"], registry.Names);

        // A name registered again takes the new recipe.
        registry.Register("tick", loop: false, _ => [0f, 1f, 0f]);
        // "tick" had not been fetched before it was registered again, so this shows a recipe being
        // replaced before its first use.
        Assert.Equal(1f, registry.Get("tick")!.Samples[1]);
        Assert.Equal(["tone", "tick"], registry.Names);
    }

    [Fact]
    public void Unknown_names_are_logged_by_the_check_that_knows_them_or_with_the_list()
    {
        var log = new Log { ToConsole = false, Capture = true };
        var registry = new SoundRegistry(log);
        registry.Register("a", false, _ => [0f]);
        registry.Register("b", false, _ => [0f]);
        // A name check returns a message for a name it recognises and null to pass. "a:9"
        // therefore gets its own message, while "c" falls through to the list of sounds.
        registry.AddNameCheck(n => n.StartsWith("a:", StringComparison.Ordinal) ? $"no variant \"{n}\"" : null);

        Assert.Null(registry.Get("c"));
        Assert.Null(registry.Get("a:9"));
        Assert.Null(registry.Get(""));
        Assert.Equal(
            ["There is no sound called \"c\"; the sounds are: a, b.", "no variant \"a:9\"", "A sound was asked for without a name."],
            log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));

        Assert.Throws<ArgumentException>(() => registry.Register("", false, _ => []));
        Assert.Throws<KeyNotFoundException>(() => registry.Alias("x", "missing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundRegistry(sampleRate: 4000));
    }

    [Fact]
    public void Clips_made_ahead_on_workers_are_the_clips_get_would_make_and_their_faults_surface_at_get()
    {
        var registry = new SoundRegistry(sampleRate: 8000);
        int made = 0;
        // Holds the recipe on its worker until both Prepare calls are made, so the repeated
        // requests for "hum" arrive while its clip is still unfinished. The ten-second limit on
        // the wait keeps a broken registry from hanging the run.
        var release = new ManualResetEventSlim();
        registry.Register("hum", loop: true, rate =>
        {
            Interlocked.Increment(ref made);
            release.Wait(TimeSpan.FromSeconds(10));
            return Enumerable.Range(0, rate / 100).Select(i => MathF.Sin(i * 0.1f)).ToArray();
        });
        registry.Register("broken", loop: false, _ => throw new InvalidOperationException("no samples"));

        // A repeated, a throwing, an unknown and an empty name must all pass through Prepare
        // without an exception.
        registry.Prepare(["hum", "hum", "broken", "nothing", ""]);
        registry.Prepare(["hum"]);
        release.Set();
        var clip = registry.Get("hum")!;

        Assert.Equal(1, made);
        Assert.Equal((80, true), (clip.Samples.Length, clip.IsLoop));
        Assert.Equal(MathF.Sin(0.5f), clip.Samples[5]);
        Assert.Same(clip, registry.Get("hum"));
        registry.Prepare(["hum"]);
        Assert.Equal(1, made);
        // Assert.Throws wants the exact type, so the worker's exception has to reach the caller of
        // Get unwrapped, not inside an AggregateException.
        Assert.Equal("no samples", Assert.Throws<InvalidOperationException>(() => registry.Get("broken")).Message);
    }
}
