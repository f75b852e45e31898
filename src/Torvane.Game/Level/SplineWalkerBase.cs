using System.Collections;
using System.Numerics;
using Torvane.Platform.Scene;
using Torvane.Platform.Splines;

namespace Torvane.Game.Level;

/// <summary>
/// What <see cref="SplineWalker"/> and <see cref="SplineWalkerDistance"/> share: the path and its
/// settings, the start (wait for the path, then place the object at its start position), and the
/// move step in the chosen update phase. The two differ only in how they keep their place.
/// </summary>
public abstract class SplineWalkerBase : GameBehaviour
{
    /// <summary>The path to follow; without one the walker never moves.</summary>
    public SplinePath? Spline;

    /// <summary>What happens at the path's ends.</summary>
    public SplineEndRule Clamping = SplineEndRule.Clamp;

    /// <summary>Turn the object to the path's orientation.</summary>
    public bool SetOrientation = true;

    /// <summary>Use the path's cached, approximate evaluation.</summary>
    public bool FastInterpolation;

    /// <summary>Movement per second; its sign is dropped at start (<see cref="Forward"/> sets the direction).</summary>
    public float Speed;

    /// <summary>Current direction along the path: toward its end when true.</summary>
    public bool Forward = true;

    /// <summary>When the walker moves.</summary>
    public SplineUpdatePhase UpdateIn = SplineUpdatePhase.Frame;

    private Transform? mTransform;

    /// <summary>+1 when <see cref="Forward"/>, else −1; setting 0 or more means forward.</summary>
    public int Dir
    {
        get => Forward ? 1 : -1;
        set => Forward = value >= 0;
    }

    /// <summary>Sets the walker's place from its initial value.</summary>
    protected abstract void BeginWalk();

    /// <summary>The path parameter of the initial placement.</summary>
    protected abstract float InitialTF(SplineCurve curve);

    /// <summary>Moves the walker's place by <paramref name="step"/>; returns the new point and its path parameter.</summary>
    protected abstract Vector3 Walk(SplineCurve curve, ref int direction, float step, out float tf);

    protected override void OnStart()
    {
        BeginWalk();
        Speed = MathF.Abs(Speed);
        mTransform = Transform;
        if (Spline == null) return;
        StartSequence(WaitForSpline());
    }

    private IEnumerator WaitForSpline()
    {
        while (Spline != null && !Spline.IsInitialized) yield return null;
        PlaceAtStart();
    }

    /// <summary>Puts the object at its initial place on the path (and turns it, with <see cref="SetOrientation"/>).</summary>
    public void PlaceAtStart()
    {
        if (Spline == null || !Spline.TryGetCurve(out var curve)) return;
        var t = mTransform ??= Transform;
        float tf = InitialTF(curve);
        var p = curve.Point(tf);
        if (Vector3.Distance(t.Position, p) >= 0.00001f) t.Position = p;
        if (!SetOrientation) return;
        var q = curve.OrientationFast(tf);
        if (Quaternion.Dot(t.Rotation, q) <= 0.999999f) t.Rotation = q;
    }

    protected override void OnFrame()
    {
        if (UpdateIn == SplineUpdatePhase.Frame) MoveStep(Time.Delta);
    }

    protected override void OnLateFrame()
    {
        if (UpdateIn == SplineUpdatePhase.LateFrame) MoveStep(Time.Delta);
    }

    protected override void OnPhysicsStep()
    {
        if (UpdateIn == SplineUpdatePhase.PhysicsStep) MoveStep(Time.StepDelta);
    }

    private void MoveStep(float dt)
    {
        if (Spline == null || !Spline.TryGetCurve(out var curve)) return;
        var t = mTransform ??= Transform;
        int d = Forward ? 1 : -1;
        t.Position = Walk(curve, ref d, Speed * dt, out float tf);
        if (SetOrientation) t.Rotation = curve.OrientationFast(tf);
        // Keeps a ping-pong reversal.
        Forward = d >= 0;
    }
}
