using Torvane.Platform;

namespace Torvane.Game.Services;

/// <summary>
/// Base of the service managers: exactly one instance of <typeparamref name="T"/> per running game,
/// found among the loaded objects or created on demand, kept across scene loads. The state that
/// would be static lives in the engine (<see cref="StateOf"/>), separately for every T, so two
/// engines in one process never share a manager. Main thread only; the per-type lock serialises
/// lookup and creation.
/// </summary>
public abstract class SDKSingleton<T> : GameBehaviour where T : SDKSingleton<T>, new()
{
    /// <summary>The per-engine state of the manager type <typeparamref name="T"/>.</summary>
    public sealed class SingletonState
    {
        /// <summary>When true, the accessor logs its diagnostics. A build-time switch: on in Debug builds, off in Release.</summary>
        public bool debugThis = DebugBuild;

        internal T? _instance;

        internal readonly object _lock = new();

        /// <summary>Set when an instance of T was destroyed; from then on the accessor returns null.</summary>
        public bool applicationIsQuitting { get; internal set; }
    }

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>The per-engine state of <typeparamref name="T"/>.</summary>
    public static SingletonState StateOf(Engine engine) => engine.Statics<SingletonState>();

    /// <summary>
    /// The one instance of <typeparamref name="T"/> in <paramref name="engine"/>, created on first use;
    /// null once an instance has been destroyed. Callers ask again every time they need it.
    /// </summary>
    public static T? Instance(Engine engine)
    {
        var state = StateOf(engine);
        string typeName = typeof(T).Name;
        if (state.applicationIsQuitting)
        {
            if (state.debugThis)
            {
                engine.Log.Warning("[Singleton] Instance '" + typeName + "' already destroyed on application quit. Won't create again - returning null.");
            }
            return null;
        }
        lock (state._lock)
        {
            if (state._instance == null)
            {
                var found = engine.FindComponents<T>();
                state._instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    if (state.debugThis)
                    {
                        engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    }
                    return state._instance;
                }
                if (state._instance == null)
                {
                    var holder = engine.CreateObject("(singleton) " + typeName);
                    state._instance = holder.AddComponent<T>();
                    holder.KeepAcrossSceneLoads();
                    if (state.debugThis)
                    {
                        engine.Log.Info("[Singleton] An instance of " + typeName + " is needed in the scene, so '" + holder + "' was created and is kept across scene loads.");
                    }
                }
                else
                {
                    state._instance.Object.KeepAcrossSceneLoads();
                    if (state.debugThis)
                    {
                        engine.Log.Info("[Singleton] Using instance already created: " + state._instance.Object.Name);
                    }
                }
            }
            return state._instance;
        }
    }

    /// <summary>
    /// The instance of <typeparamref name="T"/> if one has been made or found and lives; never
    /// searches or creates (for callers that must not bring a manager up, only use one that is up).
    /// </summary>
    public static T? Existing(Engine engine)
    {
        var state = StateOf(engine);
        if (state.applicationIsQuitting) return null;
        var instance = state._instance;
        return instance == null || instance.IsDestroyed ? null : instance;
    }

    /// <summary>Start-up hook; the base does nothing. <c>Instance</c> then <c>Init()</c> makes sure a manager exists.</summary>
    public virtual void Init()
    {
    }

    protected sealed override void OnDestroy()
    {
        StateOf(Engine).applicationIsQuitting = true;
        OnManagerDestroy();
    }

    /// <summary>What a manager does when its object is destroyed, after the accessor has been closed.</summary>
    protected virtual void OnManagerDestroy()
    {
    }
}
