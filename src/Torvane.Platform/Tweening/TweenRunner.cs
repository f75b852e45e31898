using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tweening;

/// <summary>Easing curves for tweens.</summary>
public enum Ease
{
    /// <summary>Even speed throughout.</summary>
    Linear,
    /// <summary>Fast at first, slowing to a stop (quadratic).</summary>
    OutQuad,
    /// <summary>Slow at both ends, fastest in the middle (quadratic).</summary>
    InOutQuad,
    /// <summary>Overshoots the end by about a tenth and settles back.</summary>
    OutBack,
}

/// <summary>A running tween; cancel it or read whether it is over.</summary>
public sealed class Tween
{
    internal Tween(Transform target, Vector3 from, Vector3 to, float duration, Ease ease, bool unscaled, Action? done) =>
        Reset(target, from, to, duration, ease, unscaled, done);

    internal void Reset(Transform target, Vector3 from, Vector3 to, float duration, Ease ease, bool unscaled, Action? done)
    {
        Target = target;
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        Unscaled = unscaled;
        Done = done;
        Elapsed = 0f;
        IsRunning = true;
    }

    /// <summary>The transform whose local scale is animated.</summary>
    public Transform Target { get; private set; } = null!;
    /// <summary>The local scale at the start (the scale the transform had when the tween began).</summary>
    public Vector3 From { get; private set; }
    /// <summary>The local scale at the end.</summary>
    public Vector3 To { get; private set; }
    /// <summary>Length of the tween in seconds (scaled or unscaled by <see cref="Unscaled"/>); 0 jumps to
    /// <see cref="To"/> in the next run.</summary>
    public float Duration { get; private set; }
    /// <summary>The easing curve from <see cref="From"/> to <see cref="To"/>.</summary>
    public Ease Ease { get; private set; }
    /// <summary>True when the tween runs on unscaled time, so it goes on while the game is paused (time
    /// scale 0).</summary>
    public bool Unscaled { get; private set; }
    internal Action? Done { get; private set; }
    // Started by Play: nobody holds it, so once over it serves the next Play.
    internal bool Pooled { get; set; }
    internal float Elapsed { get; set; }

    /// <summary>True until the tween ends, is cancelled, is replaced or its object is destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the tween where it is; its completion is not called.</summary>
    public void Cancel() => IsRunning = false;
}

/// <summary>
/// Animates a transform's local scale over a duration (scaled time unless asked otherwise), then
/// calls its completion. A new scale tween on the same transform replaces the running one.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new(8);
    private readonly Stack<Tween> _spare = new(8);

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>The number of tweens held, running or ended this frame.</summary>
    public int Count => _tweens.Count;

    /// <summary>Animates <paramref name="target"/>'s local scale from its present value to
    /// <paramref name="to"/>; a running scale tween of the same transform stops.</summary>
    /// <param name="target">The transform to scale.</param>
    /// <param name="to">The local scale to end at.</param>
    /// <param name="duration">Seconds; negative counts as 0 (the scale jumps at the next run).</param>
    /// <param name="onComplete">Called once when the scale reaches <paramref name="to"/>; an exception it
    /// throws is logged.</param>
    /// <param name="ease">The easing curve; linear by default.</param>
    /// <param name="unscaled">Run on unscaled time (on while paused); false by default.</param>
    /// <returns>The tween, to cancel it or to read whether it is running.</returns>
    public Tween Scale(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Ease.Linear, bool unscaled = false)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target) t.IsRunning = false;
        }
        var tween = new Tween(target, target.LocalScale, to, duration, ease, unscaled, onComplete);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// As <see cref="Scale"/>, for a caller that keeps no handle: the tween's storage is one that ended before
    /// (a checkpoint banner popping up and away allocates nothing after its first time).
    /// </summary>
    /// <param name="target">The transform to scale.</param>
    /// <param name="to">The local scale to end at.</param>
    /// <param name="duration">Seconds; negative counts as 0 (the scale jumps at the next run).</param>
    /// <param name="onComplete">Called once when the scale reaches <paramref name="to"/>; an exception it
    /// throws is logged.</param>
    /// <param name="ease">The easing curve; linear by default.</param>
    /// <param name="unscaled">Run on unscaled time (on while paused); false by default.</param>
    public void Play(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Ease.Linear, bool unscaled = false)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target) t.IsRunning = false;
        }
        var tween = _spare.Count > 0 ? _spare.Pop() : new Tween(target, target.LocalScale, to, duration, ease, unscaled, onComplete) { Pooled = true };
        tween.Reset(target, target.LocalScale, to, duration, ease, unscaled, onComplete);
        _tweens.Add(tween);
    }

    /// <summary>Cancels the tweens of <paramref name="target"/>.</summary>
    public void Cancel(Transform target)
    {
        foreach (var t in _tweens)
        {
            if (t.Target == target) t.IsRunning = false;
        }
    }

    internal void Forget(SceneObject obj) => Cancel(obj.Transform);

    internal void Run()
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsRunning) continue;
            if (t.Target.Object.IsDestroyed) { t.IsRunning = false; continue; }
            t.Elapsed += t.Unscaled ? _engine.Time.UnscaledDelta : _engine.Time.Delta;
            float k = t.Duration <= 0f ? 1f : MathUtil.Clamp01(t.Elapsed / t.Duration);
            t.Target.LocalScale = Vector3.Lerp(t.From, t.To, Apply(t.Ease, k));
            if (k >= 1f)
            {
                t.IsRunning = false;
                if (t.Done != null)
                {
                    try { t.Done(); }
                    catch (Exception e) { _engine.Log.Error($"A tween's completion failed: {e.Message}"); }
                }
            }
        }
        for (int i = _tweens.Count - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (t.IsRunning) continue;
            _tweens.RemoveAt(i);
            if (t.Pooled)
            {
                t.Reset(t.Target, t.To, t.To, 0f, Ease.Linear, false, null);
                t.IsRunning = false;
                _spare.Push(t);
            }
        }
    }

    /// <summary>The eased progress at linear progress <paramref name="k"/> (0..1): 0 at 0 and 1 at 1;
    /// <see cref="Ease.OutBack"/> overshoots 1 on the way.</summary>
    public static float Apply(Ease ease, float k) => ease switch
    {
        Ease.OutQuad => 1f - (1f - k) * (1f - k),
        Ease.InOutQuad => k < 0.5f ? 2f * k * k : 1f - MathF.Pow(-2f * k + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(k - 1f, 3f) + 1.70158f * MathF.Pow(k - 1f, 2f),
        _ => k,
    };
}
