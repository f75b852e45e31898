/*
 * Checks that the engine calls its systems by their SystemOrder value and not by when they were
 * added. In the first test stub systems append their calls to one shared journal, which is then
 * split by phase and compared with the enum's declared order. The second test creates the built-in
 * systems through their Of methods in a scrambled order and reads the resulting engine list.
 */
using Torvane.Platform.Animation;
using Torvane.Platform.Audio;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Tests.Core;

public class SystemOrderTests
{
    /// <summary>Writes each of its calls into a shared journal.</summary>
    private sealed class Recorder(SystemOrder order, List<string> journal) : IEngineSystem
    {
        /// <summary>
        /// The value returned here decides the stub's place, and the journal lines carry it too, so
        /// a line such as "late Physics" shows both the phase and who ran.
        /// </summary>
        public SystemOrder Order => order;

        public void PhysicsStep(float dt) => journal.Add($"step {order}");

        public void LateFrame() => journal.Add($"late {order}");

        public void EndFrame() => journal.Add($"end {order}");

        public void SceneUnloading() => journal.Add($"unload {order}");
    }

    private static readonly SystemOrder[] Declared = Enum.GetValues<SystemOrder>();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Systems_made_in_any_order_take_their_steps_in_the_declared_order(int seed)
    {
        using var engine = TestKit.Engine();
        var journal = new List<string>();
        var random = new Random(seed);
        var made = Declared.OrderBy(_ => random.Next()).ToArray();
        // Guards the test itself: a seed that happened to leave the declared order unchanged would
        // prove nothing about sorting.
        Assert.NotEqual(Declared, made);
        foreach (var order in made) engine.AddSystem(new Recorder(order, journal));
        // One physics step in the frame.
        engine.Frame(Torvane.Platform.Time.GameTime.PhysicsStep);
        // Loading another scene is what makes the engine send SceneUnloading, the source of the
        // "unload" lines.
        engine.Scenes.Catalog.Add(5, "Empty", _ => { });
        engine.Scenes.LoadNow(5);

        string[] Phase(string phase) => journal.Where(l => l.StartsWith(phase + " ", StringComparison.Ordinal)).ToArray();
        foreach (var phase in new[] { "step", "late", "end", "unload" })
            Assert.Equal(Declared.Select(o => $"{phase} {o}"), Phase(phase));
    }

    [Fact]
    public void The_engine_s_own_systems_run_physics_animation_ui_render_audio_whoever_asked_first()
    {
        using var engine = TestKit.Engine();
        var first = new Recorder(SystemOrder.Other, []);
        engine.AddSystem(first);
        var audio = AudioMixer.Of(engine);
        var ui = UiSystem.Of(engine);
        var render = RenderWorld.Of(engine);
        var animation = AnimationSystem.Of(engine);
        var physics = PhysicsWorld.Of(engine);
        var late = new Recorder(SystemOrder.Physics, []);
        engine.AddSystem(late);

        // The stub with order Other was added first yet ends last, while the late stub shares
        // Physics with the physics world and stands behind it, so equal orders keep the order in
        // which they were added.
        Assert.Equal<IEngineSystem>([physics, late, animation, ui, render, audio, first], engine.Systems);
    }
}
