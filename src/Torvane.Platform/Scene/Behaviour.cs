using System.Collections;
using Torvane.Platform.Logging;
using Torvane.Platform.Scheduling;

namespace Torvane.Platform.Scene;

/// <summary>
/// A component: behaviour attached to a <see cref="SceneObject"/>. The engine calls, in this order:
/// <see cref="OnCreate"/> once (when added to an active object, else at its first activation),
/// <see cref="OnEnable"/> each time it becomes enabled and active, <see cref="OnStart"/> once before
/// its first update, then every frame <see cref="OnFrame"/>, every physics step
/// <see cref="OnPhysicsStep"/> and after all updates <see cref="OnLateFrame"/>; then trigger and
/// contact callbacks, app pause, <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// Only the hooks a type overrides are ever called, so idle components cost nothing per frame.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _object;
    private bool _enabled = true;

    internal BehaviourHooks Hooks { get; private set; }
    internal bool Created { get; private set; }
    internal bool Started { get; set; }
    internal bool Running { get; private set; }
    internal bool StartQueued { get; set; }

    /// <summary>The object this component is attached to.</summary>
    /// <exception cref="InvalidOperationException">The component is not attached to an object.</exception>
    public SceneObject Object => _object ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The transform of the object this component is attached to.</summary>
    /// <exception cref="InvalidOperationException">The component is not attached to an object.</exception>
    public Transform Transform => Object.Transform;

    /// <summary>Whether the component has been added to an object.</summary>
    internal bool IsAttached => _object != null;

    /// <summary>The engine the component's object belongs to.</summary>
    /// <exception cref="InvalidOperationException">The component is not attached to an object.</exception>
    public Engine Engine => Object.Engine;

    /// <summary>The engine's log.</summary>
    protected Log Log => Engine.Log;

    /// <summary>The engine's time (frame time, physics step, time since start, time scale).</summary>
    protected Time.GameTime Time => Engine.Time;

    /// <summary>True once the component or its object was destroyed; it no longer runs.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component runs while its object is active. Default true.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null || !_object.ActiveInHierarchy) return;
            if (value) Activate(); else Deactivate();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Running;

    internal void Bind(SceneObject owner)
    {
        _object = owner;
        Hooks = BehaviourHookTable.Of(GetType());
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            Created = true;
            Engine.Guard(this, "create", static b => b.OnCreate());
            if (IsDestroyed || !_object!.ActiveInHierarchy) return;
        }
        if (!_enabled || Running) return;
        Running = true;
        Engine.Register(this);
        Engine.Guard(this, "enable", static b => b.OnEnable());
    }

    internal void Deactivate()
    {
        if (!Running) return;
        Running = false;
        Engine.Unregister(this);
        Engine.Sequences.StopAll(this);
        Engine.Guard(this, "disable", static b => b.OnDisable());
    }

    internal void InvokeStart() => OnStart();
    internal void InvokeFrame() => OnFrame();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeLateFrame() => OnLateFrame();
    internal void InvokeAppPause(bool paused) => OnAppPause(paused);
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Called once when the component first becomes part of an active object (when added, or at
    /// the object's first activation), even if disabled.</summary>
    protected virtual void OnCreate() { }
    /// <summary>Called each time the component starts running: enabled and its object active in the
    /// hierarchy.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once, before the component's first physics step or frame.</summary>
    protected virtual void OnStart() { }
    /// <summary>Called once every frame while the component runs.</summary>
    protected virtual void OnFrame() { }
    /// <summary>Called once for every physics step (0.02 s of scaled time) owed this frame, before the
    /// physics world steps; zero to ten times a frame.</summary>
    protected virtual void OnPhysicsStep() { }
    /// <summary>Called every frame after every component's <see cref="OnFrame"/>, the delayed calls,
    /// sequences and tweens.</summary>
    protected virtual void OnLateFrame() { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected virtual void OnAppPause(bool paused) { }
    /// <summary>Called when the component stops running: it was disabled, its object was deactivated or it
    /// is being destroyed.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once when the component is removed at the end of the frame in which it or its object
    /// was destroyed; only if it was created.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>
    /// A collider of this object (or of the body this object carries) began to overlap the trigger
    /// <paramref name="other"/>, or this object's trigger began to overlap <paramref name="other"/>.
    /// Called after the physics step that found it.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>A collider of this object (or of the body this object carries) began touching another.</summary>
    protected internal virtual void OnContactEnter(Physics.Contact contact) { }

    // ---- Delayed calls and sequences -----------------------------------------------------------

    /// <summary>Calls <paramref name="method"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Schedule(Action method, float delay) => Engine.Scheduler.Schedule(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> and then every <paramref name="period"/> scaled seconds.</summary>
    public void ScheduleRepeating(Action method, float delay, float period) =>
        Engine.Scheduler.Schedule(this, method, delay, period);

    /// <summary>Cancels every pending call of <paramref name="method"/> on this component.</summary>
    public void CancelScheduled(Action method) => Engine.Scheduler.Cancel(this, method);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelAllScheduled() => Engine.Scheduler.CancelAll(this);

    /// <summary>True when a call of <paramref name="method"/> is pending on this component.</summary>
    public bool IsScheduled(Action method) => Engine.Scheduler.IsScheduled(this, method);

    /// <summary>True when any delayed or repeating call is pending on this component.</summary>
    public bool IsAnyScheduled => Engine.Scheduler.IsAnyScheduled(this);

    /// <summary>Runs a timed sequence owned by this component; it stops when the component is disabled.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops <paramref name="sequence"/> before its next step; <c>null</c> or a finished sequence
    /// is ignored.</summary>
    public void StopSequence(Sequence? sequence) => Engine.Sequences.Stop(sequence);

    /// <summary>Stops every sequence this component runs.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);
}
