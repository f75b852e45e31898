using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tweening;

/// <summary>Easing curves for tweens.</summary>
public enum Ease { Linear, OutQuad, InOutQuad, OutBack }

/// <summary>A running tween; cancel it or read whether it is over.</summary>
public sealed class Tween
{
    internal Tween(Transform target, Vector3 from, Vector3 to, float duration, Ease ease, bool unscaled, Action? done)
    {
        Target = target;
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        Unscaled = unscaled;
        Done = done;
    }

    public Transform Target { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public bool Unscaled { get; }
    internal Action? Done { get; }
    internal float Elapsed { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Cancel() => IsRunning = false;
}

/// <summary>
/// Animates a transform's local scale over a duration (scaled time unless asked otherwise), then
/// calls its completion. A new scale tween on the same transform replaces the running one.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Engine engine) => _engine = engine;

    public int Count => _tweens.Count;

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
        _tweens.RemoveAll(static t => !t.IsRunning);
    }

    public static float Apply(Ease ease, float k) => ease switch
    {
        Ease.OutQuad => 1f - (1f - k) * (1f - k),
        Ease.InOutQuad => k < 0.5f ? 2f * k * k : 1f - MathF.Pow(-2f * k + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(k - 1f, 3f) + 1.70158f * MathF.Pow(k - 1f, 2f),
        _ => k,
    };
}
