using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Animation;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterKind
{
    /// <summary>A number (speed, lean); reads 0 when unknown.</summary>
    Float,
    /// <summary>A flag (grounded, crashed); reads false when unknown.</summary>
    Bool,
}

/// <summary>
/// Poses a skeleton of scene objects (the joints are descendants of this component's object,
/// found by name) from a blend tree driven by named float and bool parameters, then pins hands and
/// feet to goals by inverse kinematics.
/// <para>
/// Each frame, after all late updates (see <see cref="AnimationSystem"/>), an enabled animator:
/// advances its tree by the scaled frame time; writes the pose's local rotation into every joint
/// and puts each joint back at its bind position (so a joint that physics moved, a ragdoll limb,
/// returns to the skeleton); resets each limb's goal to where the pose put its end; raises
/// <see cref="IKPass"/>; and solves each limb whose weights are above 0. A disabled animator leaves
/// the joints alone (a ragdoll can move them).
/// </para>
/// <para>
/// Frames and units: poses are local rotations (relative to each joint's parent); goals are world
/// positions in metres and world rotations; poles are directions in this object's local frame.
/// A joint's bind placement is taken the first time the animator drives it (or after
/// <see cref="RecaptureBindPose"/>), so build the skeleton in its rest placement first. Evaluating allocates nothing once bound.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<string> _parameterNames = new();
    private readonly List<AnimatorParameterKind> _kinds = new();
    private readonly List<float> _values = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _bindPlacements = new();
    private readonly IKLimb[] _limbs = [new(IKGoal.LeftHand), new(IKGoal.RightHand), new(IKGoal.LeftFoot), new(IKGoal.RightFoot)];
    private PoseNode? _graph;
    private Skeleton? _skeleton;
    private Quaternion[] _pose = [];
    private bool _snap = true;

    /// <summary>Raised in every pass after the pose is applied and before the limbs are solved: set goals here.</summary>
    public event Action<Animator>? IKPass;

    /// <summary>The blend tree; null leaves the joints at their bind rotations. Setting it rebinds. Default null.</summary>
    /// <exception cref="InvalidOperationException">The tree, or a node of it, already drives another
    /// animator.</exception>
    public PoseNode? Graph
    {
        get => _graph;
        set
        {
            if (value != null) CheckOwner(value);
            if (_graph != null) Release(_graph);
            if (value != null) Claim(value);
            _graph = value;
            Rebind();
        }
    }

    /// <summary>The parameter names in the order they were added.</summary>
    public IReadOnlyList<string> ParameterNames => _parameterNames;

    /// <summary>Names of the joints the animator drives, in binding order (empty until it binds).</summary>
    public IEnumerable<string> BoundJoints
    {
        get
        {
            if (_skeleton == null) yield break;
            foreach (var j in _skeleton.Joints) yield return j.Object.Name;
        }
    }

    // ---- Parameters ------------------------------------------------------------------------------

    /// <summary>Adds a float parameter (or resets an existing float's value).</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty or names a bool
    /// parameter.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public void AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterKind.Float, float.IsFinite(initial) ? initial : 0f);

    /// <summary>Adds a bool parameter (or resets an existing bool's value).</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty or names a float
    /// parameter.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public void AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial ? 1f : 0f);

    /// <summary>True when the animator has a parameter called <paramref name="name"/> of
    /// <paramref name="kind"/>.</summary>
    public bool HasParameter(string name, AnimatorParameterKind kind) =>
        _parameterIndex.TryGetValue(name, out int i) && _kinds[i] == kind;

    /// <summary>Sets a float parameter. An unknown name or a value that is not a number is logged once and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        int i = ResolveParameter(name, AnimatorParameterKind.Float);
        if (i < 0) return;
        if (!float.IsFinite(value))
        {
            ReportOnce("nan:" + name, $"Animator on '{Object.Name}': float parameter '{name}' cannot take {value}; it keeps {_values[i]}.");
            return;
        }
        _values[i] = value;
    }

    /// <summary>A float parameter's value; 0 (logged once) for an unknown name.</summary>
    public float GetFloat(string name) => FloatAt(ResolveParameter(name, AnimatorParameterKind.Float));

    /// <summary>Sets a bool parameter. An unknown name is logged once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        int i = ResolveParameter(name, AnimatorParameterKind.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    /// <summary>A bool parameter's value; false (logged once) for an unknown name.</summary>
    public bool GetBool(string name) => BoolAt(ResolveParameter(name, AnimatorParameterKind.Bool));

    private void AddParameter(string name, AnimatorParameterKind kind, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.TryGetValue(name, out int i))
        {
            if (_kinds[i] != kind) throw new ArgumentException($"Animator parameter '{name}' is already a {Describe(_kinds[i])}.", nameof(name));
            _values[i] = value;
            return;
        }
        _parameterIndex[name] = _values.Count;
        _parameterNames.Add(name);
        _kinds.Add(kind);
        _values.Add(value);
        if (_skeleton != null) Rebind();
    }

    /// <summary>The index of a parameter of <paramref name="kind"/>, or -1 (logged once per name) when there is none.</summary>
    internal int ResolveParameter(string name, AnimatorParameterKind kind)
    {
        if (name != null && _parameterIndex.TryGetValue(name, out int i))
        {
            if (_kinds[i] == kind) return i;
            ReportOnce("kind:" + name, $"Animator on '{Owner}': parameter '{name}' is a {Describe(_kinds[i])}, not a {Describe(kind)}; it reads {(kind == AnimatorParameterKind.Float ? "0" : "false")}.");
            return -1;
        }
        ReportOnce("name:" + name, $"Animator on '{Owner}' has no {Describe(kind)} parameter '{name}'; it reads {(kind == AnimatorParameterKind.Float ? "0" : "false")}.");
        return -1;
    }

    internal float FloatAt(int index) => index < 0 ? 0f : _values[index];

    internal bool BoolAt(int index) => index >= 0 && _values[index] != 0f;

    private string Owner => IsDestroyed ? "a destroyed object" : Object.Name;

    private static string Describe(AnimatorParameterKind kind) => kind == AnimatorParameterKind.Float ? "float" : "bool";

    private void ReportOnce(string key, string text)
    {
        if (_reported.Add(key)) Log.Warning(text);
    }

    // ---- Limbs -----------------------------------------------------------------------------------

    /// <summary>The limb of <paramref name="goal"/> (always there; solving needs <see cref="DefineLimb"/>).</summary>
    public IKLimb Limb(IKGoal goal) => _limbs[(int)goal];

    /// <summary>
    /// Names the joints of a limb: <paramref name="upper"/> (shoulder or hip), <paramref name="middle"/>
    /// (elbow or knee), <paramref name="end"/> (hand or foot), and the bend pole (local frame of this object).
    /// </summary>
    /// <exception cref="ArgumentException">A joint name is empty.</exception>
    /// <exception cref="ArgumentNullException">A joint name is null.</exception>
    public IKLimb DefineLimb(IKGoal goal, string upper, string middle, string end, Vector3 pole)
    {
        ArgumentException.ThrowIfNullOrEmpty(upper);
        ArgumentException.ThrowIfNullOrEmpty(middle);
        ArgumentException.ThrowIfNullOrEmpty(end);
        var limb = Limb(goal);
        limb.UpperJoint = upper;
        limb.MiddleJoint = middle;
        limb.EndJoint = end;
        limb.Pole = pole;
        Rebind();
        return limb;
    }

    // ---- Running ---------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnEnable() => AnimationSystem.Of(Engine).Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AnimationSystem.Of(Engine).Remove(this);

    /// <summary>
    /// Finds the joints and parameters again in the next pass (after the tree, the limbs or the
    /// hierarchy changed). A joint seen before keeps the bind placement it had when first seen.
    /// </summary>
    public void Rebind()
    {
        _skeleton = null;
        _snap = true;
    }

    /// <summary>Forgets every bind placement: the next pass takes the joints' current placement as the rest of the skeleton.</summary>
    public void RecaptureBindPose()
    {
        _bindPlacements.Clear();
        Rebind();
    }

    internal void RunPass() => Engine.Guard(this, "animate", static b => ((Animator)b).Evaluate(b.Engine.Time.Delta));

    /// <summary>
    /// One pass now, advancing fades by <paramref name="dt"/> scaled seconds. The engine calls this
    /// every frame for enabled animators; call it yourself to pose a character outside the loop.
    /// </summary>
    public void Evaluate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var skeleton = _skeleton ?? Bind();
        if (_graph != null)
        {
            _graph.Advance(this, dt, _snap);
            _graph.Write(this, _pose);
        }
        _snap = false;
        var joints = skeleton.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var t = joints[i];
            t.LocalPosition = skeleton.BindPosition(i);
            t.LocalRotation = _graph != null ? _pose[i] : skeleton.BindRotation(i);
        }

        foreach (var limb in _limbs)
        {
            if (!limb.IsBound) continue;
            limb.GoalPosition = limb.End!.Position;
            limb.GoalRotation = limb.End.Rotation;
        }
        IKPass?.Invoke(this);
        foreach (var limb in _limbs)
        {
            if (!limb.IsBound) continue;
            if (limb.PositionWeight > 0f)
            {
                TwoBoneIK.Apply(limb.Upper!, limb.Middle!, limb.End!, limb.GoalPosition,
                    Transform.TransformDirection(limb.Pole), limb.PositionWeight);
            }
            if (limb.RotationWeight > 0f)
            {
                limb.End!.Rotation = Quaternion.Slerp(limb.End.Rotation, limb.GoalRotation, limb.RotationWeight);
            }
        }
    }

    private Skeleton Bind()
    {
        var skeleton = new Skeleton(Transform, _bindPlacements);
        var poses = new List<Pose>();
        _graph?.CollectPoses(poses);
        foreach (var pose in poses)
        {
            foreach (var joint in pose.Rotations.Keys)
            {
                if (skeleton.Add(joint) < 0) ReportOnce("joint:" + joint, $"Animator on '{Owner}': pose '{pose.Name}' names joint '{joint}', which is not below it; that joint is left out.");
            }
        }
        foreach (var limb in _limbs)
        {
            limb.Upper = limb.Middle = limb.End = null;
            if (!limb.IsDefined) continue;
            int u = skeleton.Add(limb.UpperJoint), m = skeleton.Add(limb.MiddleJoint), e = skeleton.Add(limb.EndJoint);
            if (u < 0 || m < 0 || e < 0)
            {
                ReportOnce("limb:" + limb.Goal, $"Animator on '{Owner}': the {limb.Goal} limb ({limb.UpperJoint}, {limb.MiddleJoint}, {limb.EndJoint}) has a joint that is not below it; it is not solved.");
                continue;
            }
            limb.Upper = skeleton.Joints[u];
            limb.Middle = skeleton.Joints[m];
            limb.End = skeleton.Joints[e];
        }
        _pose = new Quaternion[skeleton.Count];
        _graph?.Bind(this, skeleton);
        _skeleton = skeleton;
        return skeleton;
    }

    private void CheckOwner(PoseNode node)
    {
        if (node.Owner != null && node.Owner != this)
            throw new InvalidOperationException("This blend tree already drives another animator; build one tree per animator.");
        foreach (var c in node.Children) CheckOwner(c);
    }

    private void Claim(PoseNode node)
    {
        node.Owner = this;
        foreach (var c in node.Children) Claim(c);
    }

    private static void Release(PoseNode node)
    {
        node.Owner = null;
        foreach (var c in node.Children) Release(c);
    }
}
