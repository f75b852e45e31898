using System.Globalization;
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Splines;

namespace Torvane.Game.Bike.Ramp;

/// <summary>
/// Lays the parts of a ramp jump onto the named points among its object's children, so the same
/// sequence fits any course's jump: the arming zone onto "CanStart", the start zones onto "Start1".."Start3",
/// the stop zone onto "Stop", the landing points onto "Land1".."Land3", the ramp camera spots onto
/// "Camera1".."Camera3" (turned toward the middle of their flight), and the control points
/// "Path1_0", "Path1_1", ... under their path "Path1" (likewise 2 and 3), in number order. Runs once,
/// when the jump is created; a missing point leaves its part where it is, with a warning.
/// </summary>
public sealed class RampJumpLayout : Behaviour
{
    /// <summary>The parts laid out: zone objects, landing and camera markers and the paths, by name.</summary>
    public const string ArmZone = "ArmZone", StopZone = "StopZone", StartZone = "StartZone", Path = "Path", Landing = "Pos", CameraSpot = "RampCamPos";

    protected override void OnCreate()
    {
        Move(ArmZone, "CanStart");
        Move(StopZone, "Stop");
        for (int n = 1; n <= 3; n++)
        {
            string k = n.ToString(CultureInfo.InvariantCulture);
            Move(StartZone + k, "Start" + k);
            Move(Landing + k, "Land" + k, withRotation: true);
            var path = Child(Path + k);
            if (path != null) GatherPath(path, Path + k + "_");
            var spot = Move(CameraSpot + k, "Camera" + k);
            if (spot != null && path?.GetComponent<SplinePath>() is { } spline && spline.IsInitialized)
            {
                var middle = spline.Point(0.5f);
                var from = spot.Transform.Position;
                if (Vector3.DistanceSquared(middle, from) > 1e-6f)
                    spot.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(middle - from), Vector3.UnitY);
            }
        }
    }

    private SceneObject? Child(string name)
    {
        foreach (var c in Transform.Children)
        {
            if (c.Object.Name == name) return c.Object;
        }
        return null;
    }

    /// <summary>Puts the part <paramref name="part"/> on the point <paramref name="point"/>; returns the part.</summary>
    private SceneObject? Move(string part, string point, bool withRotation = false)
    {
        var p = Child(part);
        var at = Child(point);
        if (p == null || at == null)
        {
            Log.Warning($"Ramp jump '{Object.Name}' has no {(p == null ? "part '" + part : "point '" + point)}'; it is left out of the layout.");
            return p;
        }
        if (withRotation) p.Transform.SetPositionAndRotation(at.Transform.Position, at.Transform.Rotation);
        else p.Transform.Position = at.Transform.Position;
        return p;
    }

    /// <summary>Moves the points named prefix + 0, 1, ... under <paramref name="path"/>, in order, keeping where they are.</summary>
    private void GatherPath(SceneObject path, string prefix)
    {
        int k = 0;
        for (; ; k++)
        {
            var point = Child(prefix + k.ToString(CultureInfo.InvariantCulture));
            if (point == null) break;
            point.Transform.SetParent(path.Transform, keepWorld: true);
        }
        if (k < 2 && path.Transform.Children.Count < 2)
            Log.Warning($"Ramp jump '{Object.Name}' has {k} point(s) '{prefix}N' for its path '{path.Name}'; a path needs at least 2.");
    }
}
