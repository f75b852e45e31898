using Torvane.Platform.Assets;
using Torvane.Platform.Device;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Randomness;
using Torvane.Platform.Scene;
using Torvane.Platform.Scenes;
using Torvane.Platform.Scheduling;
using Torvane.Platform.Services.Analytics;
using Torvane.Platform.Storage;
using Torvane.Platform.Time;
using Torvane.Platform.Tweening;

namespace Torvane.Platform;

/// <summary>
/// One running game: the scene objects and everything components reach (time, scenes, input,
/// preferences, assets, services, per-engine static state). Each test builds its own engine, so
/// engines never share state. <see cref="Frame"/> runs one frame; a host calls it in a loop.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>Most physics steps one frame may run; time beyond that is dropped.</summary>
    public const int MaxStepsPerFrame = 10;

    private readonly List<SceneObject> _roots = new();
    private readonly BehaviourList _frame = new();
    private readonly BehaviourList _physics = new();
    private readonly BehaviourList _late = new();
    private readonly BehaviourList _pause = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Behaviour> _componentDestroyQueue = new();
    // In running order; replaced (never changed in place) when a system joins, so a loop over it is never disturbed.
    private IEngineSystem[] _systems = [];
    // Room for every kind of per-engine state a game keeps, so one first asked for mid-ride does not grow the table.
    private readonly Dictionary<Type, object> _statics = new(128);
    private bool _disposed;

    /// <summary>Builds an engine with its own time, scenes, input, preferences, assets and services;
    /// nothing runs until the first <see cref="Frame"/>.</summary>
    /// <param name="options">Data directory, assets folder, input source, seed and service stand-ins;
    /// <c>null</c> uses <see cref="EngineOptions"/>'s defaults.</param>
    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = Options.Log ?? new Log();
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Sequences = new Sequencer(this);
        Scenes = new SceneManager(this);
        Assets = new AssetLibrary(Options.AssetsDirectory ?? AssetLibrary.FindDefaultRoot(), Log);
        Prefs = new PreferenceStore(System.IO.Path.Combine(Options.DataDirectory, "prefs.json"), Log, Options.PersistPreferences,
            Options.PreferencesReadOnlyReason);
        Input = new InputState(Options.InputSource ?? new NullInputSource(), new InputBindings(
            Options.PersistPreferences ? System.IO.Path.Combine(Options.DataDirectory, InputBindings.FileName) : null, Log));
        Device = new DeviceInfo(Options.Platform, Options.SystemMemoryMb, !Options.Offline, Options.UrlOpener ?? new SafeUrlOpener(Log));
        App = new AppLifecycle(this);
        Random = new GameRandom(Options.Seed);
        Repeatability = new Hosting.Repeatability(Log);
        Tweens = new TweenRunner(this);
        Analytics = Options.Analytics ?? new LocalCustomEventAnalytics(
            Options.PersistPreferences ? System.IO.Path.Combine(Options.DataDirectory, "analytics.jsonl") : null, Log);
    }

    /// <summary>The options the engine was built with.</summary>
    public EngineOptions Options { get; }
    /// <summary>The log this engine and its components write to (console, file, captured lines in
    /// tests).</summary>
    public Log Log { get; }
    /// <summary>Frame time, physics step time, time since start and since the scene loaded, and the global
    /// time scale.</summary>
    public GameTime Time { get; }
    /// <summary>Delayed and repeating calls per component, in scaled seconds.</summary>
    public Scheduler Scheduler { get; }
    /// <summary>Timed sequences (iterators that wait for seconds, a condition or the next frame), run after
    /// the updates.</summary>
    public Sequencer Sequences { get; }
    /// <summary>The scene catalog and the loads, which take effect at the end of a frame.</summary>
    public SceneManager Scenes { get; }
    /// <summary>JSON data assets under the assets folder, found by file name.</summary>
    public AssetLibrary Assets { get; }
    /// <summary>The persistent key-value preferences (<c>prefs.json</c> in the data directory), flushed at
    /// an orderly exit.</summary>
    public PreferenceStore Prefs { get; }
    /// <summary>Keys, buttons, axes, the pointer and typed text as they stand this frame.</summary>
    public InputState Input { get; }
    /// <summary>Platform kind, memory size, internet reachability and opening an outside address.</summary>
    public DeviceInfo Device { get; }
    /// <summary>Quit (with its permission and quitting event) and app pause and resume.</summary>
    public AppLifecycle App { get; }
    /// <summary>The game's random numbers, seeded by <see cref="EngineOptions.Seed"/>.</summary>
    public GameRandom Random { get; }
    /// <summary>Whether this run can repeat exactly; what breaks that reports itself here, and the log says so.</summary>
    public Hosting.Repeatability Repeatability { get; }
    /// <summary>Scale tweens on objects, run after the sequences each frame.</summary>
    public TweenRunner Tweens { get; }
    /// <summary>Custom analytics events of the game; by default written as JSON lines to
    /// <c>analytics.jsonl</c> in the data directory.</summary>
    public ICustomEventAnalytics Analytics { get; }

    /// <summary>The root objects of the scene, in order.</summary>
    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>Per-engine "static" state: one instance of <typeparamref name="T"/> per engine, made on first use.</summary>
    public T Statics<T>() where T : class, new()
    {
        if (!_statics.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _statics[typeof(T)] = value;
        }
        return (T)value;
    }

    // ---- Systems ---------------------------------------------------------------------------------

    /// <summary>
    /// Adds a facility that takes part in the frame (physics world, animation, UI, render world, audio).
    /// It runs at the place its <see cref="IEngineSystem.Order"/> declares, whatever order the systems
    /// were added in (after the systems already added at the same place). May be called while systems run:
    /// a system added then joins from the next pass over the systems.
    /// </summary>
    /// <returns><paramref name="system"/>.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="system"/> is null.</exception>
    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        var order = system.Order;
        int at = _systems.Length;
        while (at > 0 && _systems[at - 1].Order > order) at--;
        var systems = new IEngineSystem[_systems.Length + 1];
        Array.Copy(_systems, systems, at);
        systems[at] = system;
        Array.Copy(_systems, at, systems, at + 1, _systems.Length - at);
        _systems = systems;
        return system;
    }

    /// <summary>The systems in the order they run each step and frame (see <see cref="SystemOrder"/>).</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>The first added system that is a <typeparamref name="T"/>, or <c>null</c> when none has
    /// been added.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    // ---- Objects ---------------------------------------------------------------------------------

    /// <summary>Creates an active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name);
        if (!active) obj.SetActive(false);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            AddRoot(obj);
            obj.RefreshActivation();
        }
        return obj;
    }

    /// <summary>Finds an object by path of names from the roots ("BikeCanvas/Tachometer/Needle"), active or not.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != first) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first object anywhere in the scene named <paramref name="name"/>.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = true)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var found = FindByName(c.Object, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(includeInactive: false))
        {
            if (o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>Every active object with <paramref name="tag"/>.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(includeInactive: false))
        {
            if (o.Tag == tag) list.Add(o);
        }
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, roots in order and each
    /// subtree depth first.</summary>
    /// <param name="includeInactive">Also search inactive objects and disabled components; false by
    /// default.</param>
    /// <returns>A new list, empty when there is none.</returns>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every object of the scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            yield return o;
            var children = o.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].Object);
        }
    }

    /// <summary>Marks an object for removal at the end of the frame; it stops running at once.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        MarkDestroyed(obj);
        obj.RefreshActivation();
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.Object);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Behaviour? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.Deactivate();
        component.IsDestroyed = true;
        _componentDestroyQueue.Add(component);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    // ---- Component registration ------------------------------------------------------------------

    internal void Register(Behaviour b)
    {
        var h = b.Hooks;
        if (h.Has(BehaviourHooks.Frame)) _frame.Add(b);
        if (h.Has(BehaviourHooks.PhysicsStep)) _physics.Add(b);
        if (h.Has(BehaviourHooks.LateFrame)) _late.Add(b);
        if (h.Has(BehaviourHooks.AppPause)) _pause.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        var h = b.Hooks;
        if (h.Has(BehaviourHooks.Frame)) _frame.Remove(b);
        if (h.Has(BehaviourHooks.PhysicsStep)) _physics.Remove(b);
        if (h.Has(BehaviourHooks.LateFrame)) _late.Remove(b);
        if (h.Has(BehaviourHooks.AppPause)) _pause.Remove(b);
    }

    /// <summary>Runs a component callback; an exception is logged with its source and the game goes on.</summary>
    internal void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            LogFailure(b, hook, e);
        }
    }

    /// <summary>As the other overloads, passing <paramref name="arg"/> to a static call so that nothing is allocated.</summary>
    internal void Guard<T>(Behaviour b, string hook, T arg, Action<Behaviour, T> call)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            LogFailure(b, hook, e);
        }
    }

    /// <summary>Runs a scheduled call; the method's name is looked up only when the call throws (naming it allocates).</summary>
    internal void Guard(Behaviour b, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogFailure(b, call.Method.Name, e);
        }
    }

    internal void Guard(Behaviour b, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogFailure(b, hook, e);
        }
    }

    private void LogFailure(Behaviour b, string hook, Exception e)
    {
        string where = b.IsDestroyed ? "a destroyed object" : $"'{b.Object.Name}'";
        Log.Error($"{b.GetType().Name}.{hook} on {where} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        Options.OnComponentFailure?.Invoke(e);
    }

    // ---- The frame -------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds: input; starts; the physics
    /// steps owed (component steps, then each system's step: physics world and contacts); updates;
    /// delayed calls, sequences and tweens; late updates; destroys; a due scene load.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        App.TakePostedQuit();
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame(this);
        RunStarts();

        int steps = Time.TakePhysicsSteps(MaxStepsPerFrame);
        for (int i = 0; i < steps; i++)
        {
            Time.InPhysicsStep = true;
            RunStarts();
            _physics.Walk(this, "OnPhysicsStep", static b => b.InvokePhysicsStep());
            foreach (var system in _systems) system.PhysicsStep(GameTime.PhysicsStep);
            Time.StepCount++;
            Time.InPhysicsStep = false;
        }

        RunStarts();
        _frame.Walk(this, "OnFrame", static b => b.InvokeFrame());
        Scheduler.Run();
        Sequences.Run();
        Tweens.Run();
        _late.Walk(this, "OnLateFrame", static b => b.InvokeLateFrame());
        foreach (var system in _systems) system.LateFrame();
        FlushDestroys();
        Scenes.EndFrame();
        foreach (var system in _systems) system.EndFrame();
        Time.EndFrame();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts can enable more components; those start in the next pass.
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                b.StartQueued = false;
                if (b.Started || !b.Running) continue;
                b.Started = true;
                if (b.Hooks.Has(BehaviourHooks.Start)) Guard(b, "OnStart", static x => x.InvokeStart());
            }
            _startBatch.Clear();
        }
    }

    private void FlushDestroys()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                using var batch = new Snapshot<Behaviour>(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                foreach (var c in batch.Items) FinishComponent(c);
            }
            if (_destroyQueue.Count > 0)
            {
                using var batch = new Snapshot<SceneObject>(_destroyQueue);
                _destroyQueue.Clear();
                foreach (var o in batch.Items) FinishObject(o);
            }
        }
    }

    private void FinishObject(SceneObject obj)
    {
        using (var children = new Snapshot<Transform>(obj.Transform.ChildList))
        {
            foreach (var child in children.Items) FinishObject(child.Object);
        }
        using var components = new Snapshot<Behaviour>(obj.ComponentList);
        foreach (var c in components.Items)
        {
            c.IsDestroyed = true;
            FinishComponent(c);
        }
        obj.DetachFromParent();
    }

    private void FinishComponent(Behaviour c)
    {
        c.Deactivate();
        Scheduler.Forget(c);
        Sequences.StopAll(c);
        Tweens.Forget(c.Object);
        if (c.Created && c.Hooks.Has(BehaviourHooks.Destroy)) Guard(c, "OnDestroy", static x => x.InvokeDestroy());
        c.Object.RemoveComponent(c);
    }

    /// <summary>Destroys every root that does not survive scene loads, at once (scene change).</summary>
    internal void UnloadScene()
    {
        foreach (var system in _systems) system.SceneUnloading();
        foreach (var root in _roots.ToArray())
        {
            if (root.SurvivesSceneLoads) continue;
            Destroy(root);
        }
        FlushDestroys();
    }

    /// <summary>Tells every running component that the app went to the background or came back.</summary>
    internal void DispatchAppPause(bool paused) =>
        _pause.Walk(this, "OnAppPause", paused ? static b => b.InvokeAppPause(true) : static b => b.InvokeAppPause(false));

    /// <summary>
    /// Orderly shutdown: the systems are closed, pending preference writes are saved, the analytics
    /// file and the log are closed. Never throws: a step that fails (a full disk, a lost device) is
    /// logged and the next one still runs.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _systems)
        {
            if (s is IDisposable d) ShutDown(s.GetType().Name, d.Dispose);
        }
        ShutDown("the preference store", Prefs.Close);
        ShutDown("analytics", Analytics.Dispose);
        ShutDown("the log", Log.Dispose);
    }

    private void ShutDown(string what, Action close)
    {
        try
        {
            close();
        }
        catch (Exception e)
        {
            try { Log.Error($"Shutting down {what} failed: {e.GetType().Name}: {e.Message}"); }
            catch (Exception) { /* the log itself is gone; nothing is left to tell */ }
        }
    }
}

/// <summary>
/// The one declared order of the engine's systems. Each step and each frame, the systems take their
/// part in this order, whatever order they were created in: within a step the physics world moves the
/// bodies and reports contacts; after the components' late updates animation poses the rigs on the
/// settled bodies, the UI routes the pointer over the laid-out widgets, the render world moves its
/// particles, and at the end of the frame the audio mixer advances on the frame's final state.
/// </summary>
public enum SystemOrder
{
    /// <summary>The physics world: bodies, wheels, joints, contact and trigger callbacks.</summary>
    Physics,

    /// <summary>Animation: animator parameters, poses and inverse kinematics.</summary>
    Animation,

    /// <summary>The user interface: layout and pointer routing.</summary>
    Ui,

    /// <summary>The render world: its drawables and particle emitters.</summary>
    Render,

    /// <summary>Audio: the mixer's sources and voices.</summary>
    Audio,

    /// <summary>Anything else (registries and the like), after the declared systems.</summary>
    Other,
}

/// <summary>
/// A facility that takes part in every frame: the physics world (its step and contact callbacks),
/// the UI's pointer routing, the renderer's bookkeeping. Every member has a do-nothing default.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Where the system runs among the others (<see cref="SystemOrder.Other"/> by default).</summary>
    SystemOrder Order => SystemOrder.Other;

    /// <summary>After the components' physics step, once per 0.02 s step.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the components' late updates.</summary>
    void LateFrame() { }

    /// <summary>Last thing in the frame, after destroys and scene loads.</summary>
    void EndFrame() { }

    /// <summary>Before the objects of the current scene are destroyed by a scene load.</summary>
    void SceneUnloading() { }
}
