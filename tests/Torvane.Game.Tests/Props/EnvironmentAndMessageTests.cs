/*
 * Builds a small engine per test, adds one script to a fresh object, steps time by frames or
 * seconds, and reads the effect back from public state such as the current sky, a light's flags or
 * an object's active state. Nothing is shared between tests, because each one creates and disposes
 * its own engine. Timing checks work in pairs, looking just before and just after a deadline, so a
 * changed delay has to be changed in the test data as well.
 */
using Torvane.Game.Level.Props;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Props;

/// <summary>The random sky, device-adapted shadows, self-hiding messages and the waiting text.</summary>
public class EnvironmentAndMessageTests
{
    [Fact]
    public void Random_sky_draws_0_to_4_evenly_and_the_first_sky_takes_two_of_the_five()
    {
        // One frame has to run before the counters are read, since the draw happens in the script
        // and not in this test.
        using var engine = GameTestKit.Engine();
        var skies = new List<RandomSkyScript>();
        for (int i = 0; i < 5000; i++) skies.Add(engine.CreateObject("Sky" + i).AddComponent<RandomSkyScript>());
        engine.Frames(1);
        var counts = new int[5];
        foreach (var s in skies) counts[s.counter]++;
        // 5000 draws over five values give 1000 each with a standard deviation of about 28, so a
        // band of 150 either way is over five deviations wide and an even draw practically never
        // leaves it.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));

        var render = RenderSettings.Of(engine);
        // The copy made by "with" is a separate object. Assert.Same compares references, so a
        // round passes only if the script replaced this sky, even when it picks ClearDay.
        var before = Sky.ClearDay with { Name = "Before" };
        for (int round = 0; round < 60; round++)
        {
            render.Sky = before;
            var sky = engine.CreateObject("Round" + round).AddComponent<RandomSkyScript>();
            engine.Frames(1);
            // Counters 0 and 1 share ClearDay, which therefore comes up in two fifths of the
            // draws, while the other three skies get one fifth each.
            var expected = sky.counter switch { 0 or 1 => Sky.ClearDay, 2 => Sky.Sunset, 3 => Sky.Overcast, _ => Sky.Night };
            Assert.Same(expected, render.Sky);
        }
    }

    /// <summary>
    /// The rows at 2000 and 2001 pin the limit as exclusive: exactly 2000 MB still counts as a weak
    /// device.
    /// </summary>
    [Theory]
    [InlineData(1024, false)]
    [InlineData(2000, false)]
    [InlineData(2001, true)]
    [InlineData(16384, true)]
    public void Shadows_and_quality_follow_the_device_memory_above_2000_MB(int memoryMb, bool shadows)
    {
        using var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            PersistPreferences = false,
            SystemMemoryMb = memoryMb,
        });
        // The lamp is created before the sun and the setter is given no light, so the setter has
        // to pick by kind; taking the first light found would fail.
        var lamp = engine.CreateObject("BrakeLight").AddComponent<Light>();
        var sun = engine.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        // The sun starts with the opposite of the expected value and the quality at 1, which is
        // neither 0 nor 2, so a setter that does nothing cannot pass.
        sun.Shadows = !shadows;
        RenderSettings.Of(engine).QualityLevel = 1;
        var setter = engine.CreateObject("Shadows").AddComponent<SetShadowSettt>();

        engine.Frames(1);
        Assert.Same(sun, setter.DirectinlaLighttt);
        Assert.Equal(shadows, sun.Shadows);
        Assert.Equal(shadows ? 2 : 0, RenderSettings.Of(engine).QualityLevel);
        Assert.True(lamp.Shadows, "other lights are left alone");
    }

    /// <summary>
    /// Each name selects the component in the test's switch, and the number is that component's
    /// delay in seconds.
    /// </summary>
    public static TheoryData<string, float> Messages => new()
    {
        { nameof(DelayFalseObj), 2.3f },
        { nameof(UnlockModemsgFalse), 2.3f },
        { nameof(TrainPanelDisable), 2f },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Message_hides_itself_after_its_delay_and_hiding_it_earlier_cancels_the_pending_call(string kind, float delay)
    {
        using var engine = GameTestKit.Engine();
        var message = engine.CreateObject("Message");
        Behaviour component = kind switch
        {
            nameof(DelayFalseObj) => message.AddComponent<DelayFalseObj>(),
            nameof(UnlockModemsgFalse) => message.AddComponent<UnlockModemsgFalse>(),
            _ => message.AddComponent<TrainPanelDisable>(),
        };

        // The two runs end 0.05 s before and 0.05 s after the delay, for example at 2.25 s and
        // 2.35 s for 2.3 s.
        engine.Run(delay - 0.05);
        Assert.True(message.ActiveSelf);
        engine.Run(0.1);
        Assert.False(message.ActiveSelf);

        // Shown again, hidden early by the game and shown once more: only the last showing counts.
        message.SetActive(true);
        engine.Run(delay * 0.7);
        message.SetActive(false);
        Assert.False(component.IsAnyScheduled);
        message.SetActive(true);
        // By now 1.4 delays have passed since the first of these two showings but only 0.7 since
        // the second, so a call left over from the first would already have hidden the message.
        // The next 0.4 brings the second to 1.1 delays.
        engine.Run(delay * 0.7);
        Assert.True(message.ActiveSelf);
        engine.Run(delay * 0.4);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Not_enough_cash_message_stays_until_its_button_hides_it()
    {
        using var engine = GameTestKit.Engine();
        var message = engine.CreateObject("NotEnoughCash");
        var script = message.AddComponent<NotEnoughCashScript>();
        // Five seconds is more than twice the longest delay of the self-hiding messages.
        engine.Run(5.0);
        Assert.True(message.ActiveSelf);
        script.DialogueCall();
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Waiting_text_cycles_three_texts_of_13_characters_every_0_07_seconds_and_showing_it_again_keeps_one_cycle()
    {
        using var engine = GameTestKit.Engine();
        var panel = engine.CreateObject("Waiting", active: false);
        var label = engine.CreateObject("Text", panel).AddComponent<Label>();
        var waiting = panel.AddComponent<WaitingTextAnimtezz>();
        waiting.WaitingTxt = label;

        var seen = new List<string>();
        for (int call = 0; call < 18; call++)
        {
            waiting.a();
            seen.Add(label.Text);
        }
        string two = "Waiting . .  ", three = "Waiting . . .", one = "Waiting .    ";
        // The first two calls of a cycle leave the label as it is: empty on the first pass, but
        // still showing the ninth call's single dot on the second. That is why the second half of
        // the expected list swaps its first two entries for "one".
        string[] cycle = ["", "", two, two, two, three, three, three, one];
        Assert.Equal(cycle.Concat(cycle.Skip(0).Select((t, i) => i < 2 ? one : t)), seen);
        Assert.All(new[] { one, two, three }, t => Assert.Equal(13, t.Length));
        // Eighteen calls are two full cycles of nine, so the counter is back at its start.
        Assert.Equal(0, waiting.N);

        // Showing it starts the cycle at once; hiding and showing it again does not add a second one.
        panel.SetActive(true);
        engine.Frames(1);
        Assert.Equal(1, waiting.N);
        panel.SetActive(false);
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(1, engine.Scheduler.Count);
        // Three periods fit into 0.22 s. A single cycle is then near its fourth call, and calls
        // three to five show two dots; a doubled cycle would be near its seventh, which shows
        // three.
        engine.Run(0.07 * 3 + 0.01);
        Assert.Equal(two, label.Text);
    }
}
