using Torvane.Samples.Facilities;

namespace Torvane.Samples;

/// <summary>One runnable sample: its name on the command line, what it shows, and its entry point.</summary>
public sealed record Sample(string Name, string Summary, Func<SampleArgs, int> Run);

/// <summary>Every sample, one per engine facility, in the order a newcomer meets them.</summary>
public static class SampleCatalog
{
    /// <summary>The samples, by name.</summary>
    public static IReadOnlyList<Sample> All { get; } =
    [
        new("scene-objects", "objects, hierarchy, components and their hooks, lookups, destroy", SceneObjectsSample.Run),
        new("time", "scaled and unscaled time, delayed and repeating calls, sequences, pause", TimeSample.Run),
        new("scenes", "a scene catalog, loads at the end of a frame, background loads, survivors", ScenesSample.Run),
        new("assets", "JSON data assets found by name; a missing one is logged, not thrown", AssetsSample.Run),
        new("preferences", "the key-value store: write, flush, read back in a new engine", PreferencesSample.Run),
        new("input", "keys, axes and buttons from the keyboard, a pad or an input script", InputSample.Run),
        new("physics", "rigid bodies, colliders, forces, contacts and a ray cast", PhysicsSample.Run),
        new("rendering", "meshes, materials, lights, sky, fog and particles", RenderingSample.Run),
        new("ui", "a canvas with a panel, labels, a button, a slider and a toggle", UiSample.Run),
        new("audio", "a clip made by code, a looping source, pitch and volume, the mixer", AudioSample.Run),
        new("splines", "a path through control points and an object following it", SplinesSample.Run),
        new("tweening", "scale tweens with easing and a completion call", TweeningSample.Run),
        new("animation", "an animator blending poses by a parameter, and a limb pinned by IK", AnimationSample.Run),
        new("demo-course", "the stunt course the render benchmark draws", DemoCourseSample.Run),
        new("ui-showcase", "every kind of widget over the demo course", UiShowcaseSample.Run),
    ];
}
