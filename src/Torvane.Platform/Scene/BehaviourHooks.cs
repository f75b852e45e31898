/*
 * Works out by reflection which hooks a component type overrides and keeps the answer per type as
 * a set of flags. Behaviour.Bind asks BehaviourHookTable.Of for the component's runtime type and
 * stores the result, which Has can then test.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Torvane.Platform.Scene;

/// <summary>Which per-frame hooks a component type overrides; found once per type by reflection.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Start = 1,
    Frame = 2,
    PhysicsStep = 4,
    LateFrame = 8,
    AppPause = 16,
    Destroy = 32,
    TriggerEnter = 64,
    ContactEnter = 128,

    All = Start | Frame | PhysicsStep | LateFrame | AppPause | Destroy | TriggerEnter | ContactEnter,
}

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, which does no harm because the result
    /// depends only on the type.
    /// </summary>
    public static BehaviourHooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "OnStart")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "OnFrame")) hooks |= BehaviourHooks.Frame;
        if (Overrides(type, "OnPhysicsStep")) hooks |= BehaviourHooks.PhysicsStep;
        if (Overrides(type, "OnLateFrame")) hooks |= BehaviourHooks.LateFrame;
        if (Overrides(type, "OnAppPause")) hooks |= BehaviourHooks.AppPause;
        if (Overrides(type, "OnDestroy")) hooks |= BehaviourHooks.Destroy;
        if (Overrides(type, "OnTriggerEnter")) hooks |= BehaviourHooks.TriggerEnter;
        if (Overrides(type, "OnContactEnter")) hooks |= BehaviourHooks.ContactEnter;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Finds the most derived version, so Behaviour is the declaring type only when nothing
        // overrides the hook. The names are plain strings: after a rename the lookup gives null
        // and the hook counts as not overridden.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}

internal static class BehaviourHooksExtensions
{
    /// <summary>
    /// True when at least one bit is shared, so a combined flag matches on any part and None never
    /// matches.
    /// </summary>
    public static bool Has(this BehaviourHooks hooks, BehaviourHooks flag) => (hooks & flag) != 0;
}
