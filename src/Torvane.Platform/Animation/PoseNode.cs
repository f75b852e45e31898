using System.Numerics;

namespace Torvane.Platform.Animation;

/// <summary>
/// A node of an animator's blend tree. Each frame the animator first advances the whole tree by
/// the frame time (crossfades move on), then asks the root for a pose: one local rotation per
/// joint of the animator's skeleton. A tree belongs to one animator; build a new tree per animator.
/// Every buffer is made when the animator binds its skeleton, so evaluating allocates nothing.
/// </summary>
public abstract class PoseNode
{
    internal Animator? Owner { get; set; }

    /// <summary>The direct children of this node.</summary>
    internal abstract PoseNode[] Children { get; }

    /// <summary>Every pose this node and its children show (for binding the joints they name).</summary>
    internal virtual void CollectPoses(List<Pose> into)
    {
        foreach (var c in Children) c.CollectPoses(into);
    }

    /// <summary>Resolves parameters and poses against the animator and its skeleton; makes buffers.</summary>
    internal virtual void Bind(Animator animator, Skeleton skeleton)
    {
        foreach (var c in Children) c.Bind(animator, skeleton);
    }

    /// <summary>Advances time-dependent state by <paramref name="dt"/> scaled seconds; <paramref name="snap"/> jumps to the target (first frame).</summary>
    internal virtual void Advance(Animator animator, float dt, bool snap)
    {
        var children = Children;
        for (int i = 0; i < children.Length; i++) children[i].Advance(animator, dt, snap);
    }

    /// <summary>Writes this node's pose into <paramref name="output"/> (one local rotation per skeleton joint).</summary>
    internal abstract void Write(Animator animator, Quaternion[] output);

    /// <summary>Blends <paramref name="b"/> into <paramref name="a"/> by <paramref name="t"/> (0 keeps a, 1 gives b), joint by joint.</summary>
    internal static void BlendInto(Quaternion[] a, Quaternion[] b, float t)
    {
        for (int i = 0; i < a.Length; i++) a[i] = Quaternion.Slerp(a[i], b[i], t);
    }
}

/// <summary>A leaf: one still pose.</summary>
public sealed class PoseClip : PoseNode
{
    private Quaternion[] _resolved = [];

    /// <summary>A leaf that always shows <paramref name="pose"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="pose"/> is null.</exception>
    public PoseClip(Pose pose) => Pose = pose ?? throw new ArgumentNullException(nameof(pose));

    /// <summary>The pose shown.</summary>
    public Pose Pose { get; }

    internal override PoseNode[] Children => [];

    internal override void CollectPoses(List<Pose> into) => into.Add(Pose);

    internal override void Bind(Animator animator, Skeleton skeleton) => _resolved = skeleton.Resolve(Pose);

    internal override void Write(Animator animator, Quaternion[] output) => Array.Copy(_resolved, output, output.Length);
}

/// <summary>
/// A one-dimensional blend by a float parameter: children sit at ascending thresholds; a value
/// between two thresholds blends those two children by where it lies between them, and a value
/// outside the range shows the nearest end child.
/// </summary>
public sealed class FloatBlend : PoseNode
{
    private readonly float[] _thresholds;
    private readonly PoseNode[] _nodes;
    private int _parameter = -1;
    private Quaternion[] _scratch = [];

    /// <summary>A blend of <paramref name="entries"/> by a float parameter.</summary>
    /// <param name="parameter">Name of the animator's float parameter that picks the blend.</param>
    /// <param name="entries">Children with their thresholds, in ascending order of threshold.</param>
    /// <exception cref="ArgumentException"><paramref name="parameter"/> is empty, there is no entry, a
    /// threshold is not a finite number or the thresholds do not rise.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="parameter"/> or an entry's node is
    /// null.</exception>
    public FloatBlend(string parameter, params (float Threshold, PoseNode Node)[] entries)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (entries.Length == 0) throw new ArgumentException("A blend needs at least one child.", nameof(entries));
        _thresholds = new float[entries.Length];
        _nodes = new PoseNode[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            if (!float.IsFinite(entries[i].Threshold)) throw new ArgumentException($"Threshold {i} of the blend by '{parameter}' is not a number.", nameof(entries));
            if (i > 0 && entries[i].Threshold <= entries[i - 1].Threshold)
                throw new ArgumentException($"The thresholds of the blend by '{parameter}' must rise: {entries[i - 1].Threshold} then {entries[i].Threshold}.", nameof(entries));
            _thresholds[i] = entries[i].Threshold;
            _nodes[i] = entries[i].Node ?? throw new ArgumentNullException(nameof(entries));
        }
        Parameter = parameter;
    }

    /// <summary>Name of the float parameter that picks the blend.</summary>
    public string Parameter { get; }

    internal override PoseNode[] Children => _nodes;

    internal override void Bind(Animator animator, Skeleton skeleton)
    {
        _parameter = animator.ResolveParameter(Parameter, AnimatorParameterKind.Float);
        _scratch = new Quaternion[skeleton.Count];
        base.Bind(animator, skeleton);
    }

    internal override void Write(Animator animator, Quaternion[] output)
    {
        float v = animator.FloatAt(_parameter);
        int last = _thresholds.Length - 1;
        if (v <= _thresholds[0] || last == 0) { _nodes[0].Write(animator, output); return; }
        if (v >= _thresholds[last]) { _nodes[last].Write(animator, output); return; }
        int i = 0;
        while (v >= _thresholds[i + 1]) i++;
        float t = (v - _thresholds[i]) / (_thresholds[i + 1] - _thresholds[i]);
        _nodes[i].Write(animator, output);
        if (t <= 0f) return;
        _nodes[i + 1].Write(animator, _scratch);
        BlendInto(output, _scratch, t);
    }
}

/// <summary>
/// A crossfade by a bool parameter: shows <see cref="WhenTrue"/> while the parameter is true and
/// <see cref="WhenFalse"/> while it is false, fading linearly between them over
/// <see cref="FadeSeconds"/> scaled seconds whenever the parameter changes (a change halfway
/// through a fade turns back from where the fade is). The first frame shows the target at once.
/// </summary>
public sealed class BoolCrossfade : PoseNode
{
    private int _parameter = -1;
    private Quaternion[] _scratch = [];

    /// <summary>A crossfade between two nodes by a bool parameter.</summary>
    /// <param name="parameter">Name of the animator's bool parameter.</param>
    /// <param name="whenFalse">Shown while the parameter is false.</param>
    /// <param name="whenTrue">Shown while the parameter is true.</param>
    /// <param name="fadeSeconds">Length of a fade in scaled seconds, 0 or more (0 switches at
    /// once).</param>
    /// <exception cref="ArgumentException"><paramref name="parameter"/> is empty.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="parameter"/>, <paramref name="whenFalse"/>
    /// or <paramref name="whenTrue"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="fadeSeconds"/> is negative or not a
    /// number.</exception>
    public BoolCrossfade(string parameter, PoseNode whenFalse, PoseNode whenTrue, float fadeSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!float.IsFinite(fadeSeconds) || fadeSeconds < 0f) throw new ArgumentOutOfRangeException(nameof(fadeSeconds), fadeSeconds, "A fade lasts 0 or more seconds.");
        Parameter = parameter;
        WhenFalse = whenFalse ?? throw new ArgumentNullException(nameof(whenFalse));
        WhenTrue = whenTrue ?? throw new ArgumentNullException(nameof(whenTrue));
        FadeSeconds = fadeSeconds;
        _children = [WhenFalse, WhenTrue];
    }

    private readonly PoseNode[] _children;

    /// <summary>Name of the bool parameter that picks the side.</summary>
    public string Parameter { get; }
    /// <summary>The node shown while the parameter is false.</summary>
    public PoseNode WhenFalse { get; }
    /// <summary>The node shown while the parameter is true.</summary>
    public PoseNode WhenTrue { get; }
    /// <summary>Length of a full fade, in scaled seconds.</summary>
    public float FadeSeconds { get; }

    /// <summary>How far the fade is toward <see cref="WhenTrue"/>, 0..1.</summary>
    public float Weight { get; private set; }

    internal override PoseNode[] Children => _children;

    internal override void Bind(Animator animator, Skeleton skeleton)
    {
        _parameter = animator.ResolveParameter(Parameter, AnimatorParameterKind.Bool);
        _scratch = new Quaternion[skeleton.Count];
        base.Bind(animator, skeleton);
    }

    internal override void Advance(Animator animator, float dt, bool snap)
    {
        float target = animator.BoolAt(_parameter) ? 1f : 0f;
        Weight = snap || FadeSeconds <= 0f ? target : Mathematics.MathUtil.MoveTowards(Weight, target, dt / FadeSeconds);
        base.Advance(animator, dt, snap);
    }

    internal override void Write(Animator animator, Quaternion[] output)
    {
        if (Weight <= 0f) { WhenFalse.Write(animator, output); return; }
        if (Weight >= 1f) { WhenTrue.Write(animator, output); return; }
        WhenFalse.Write(animator, output);
        WhenTrue.Write(animator, _scratch);
        BlendInto(output, _scratch, Weight);
    }
}

/// <summary>
/// An additive layer: shows <see cref="Base"/> with the difference between <see cref="Layer"/> and
/// <see cref="Reference"/> added on top, joint by joint in local space, scaled by
/// <see cref="Weight"/> (0 shows the base alone). A lean made as "centre pose plus a bend" thus
/// adds the same bend to any base: upright, tucked or braced.
/// </summary>
public sealed class AdditiveLayer : PoseNode
{
    private Quaternion[] _reference = [];
    private Quaternion[] _scratch = [];
    private float _weight;

    /// <summary>An additive layer over a base.</summary>
    /// <param name="basis">The pose shown beneath.</param>
    /// <param name="layer">The pose whose difference from <paramref name="reference"/> is added.</param>
    /// <param name="reference">The pose the layer is measured from (the layer's neutral pose).</param>
    /// <param name="weight">Strength of the layer, 0..1; 1 by default.</param>
    /// <exception cref="ArgumentNullException"><paramref name="basis"/>, <paramref name="layer"/> or
    /// <paramref name="reference"/> is null.</exception>
    public AdditiveLayer(PoseNode basis, PoseNode layer, Pose reference, float weight = 1f)
    {
        Base = basis ?? throw new ArgumentNullException(nameof(basis));
        Layer = layer ?? throw new ArgumentNullException(nameof(layer));
        Reference = reference ?? throw new ArgumentNullException(nameof(reference));
        Weight = weight;
        _children = [Base, Layer];
    }

    private readonly PoseNode[] _children;

    /// <summary>The node shown beneath the layer.</summary>
    public PoseNode Base { get; }
    /// <summary>The node whose difference from <see cref="Reference"/> is added on top.</summary>
    public PoseNode Layer { get; }
    /// <summary>The neutral pose the layer's difference is measured from.</summary>
    public Pose Reference { get; }

    /// <summary>Strength of the layer, 0..1 (values outside are clamped; not-a-number reads 0).</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Mathematics.MathUtil.Clamp01(value) : 0f;
    }

    internal override PoseNode[] Children => _children;

    internal override void CollectPoses(List<Pose> into)
    {
        into.Add(Reference);
        base.CollectPoses(into);
    }

    internal override void Bind(Animator animator, Skeleton skeleton)
    {
        _reference = skeleton.Resolve(Reference);
        _scratch = new Quaternion[skeleton.Count];
        base.Bind(animator, skeleton);
    }

    internal override void Write(Animator animator, Quaternion[] output)
    {
        Base.Write(animator, output);
        if (_weight <= 0f) return;
        Layer.Write(animator, _scratch);
        for (int i = 0; i < output.Length; i++)
        {
            var delta = Quaternion.Inverse(_reference[i]) * _scratch[i];
            if (_weight < 1f) delta = Quaternion.Slerp(Quaternion.Identity, delta, _weight);
            output[i] = Quaternion.Normalize(output[i] * delta);
        }
    }
}
