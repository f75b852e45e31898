using System.Collections.Concurrent;
using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Physics;
using Torvane.Tools.CourseBuilder;

namespace Torvane.Game.Tests.Courses;

/// <summary>The courses as described in the builder, built once per test class.</summary>
public sealed class CourseBookFixture
{
    private readonly ConcurrentDictionary<int, Lazy<Course>> _courses = new();

    public Course this[int level] => _courses.GetOrAdd(level, n => new Lazy<Course>(() => CourseBook.Build(n))).Value;
}

/// <summary>Loading a level map and finding one's way along its rider's line and down through its colliders.</summary>
internal static class CourseKit
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= CourseBook.Count; n++) data.Add(n);
        return data;
    }

    public static LevelMap Load(Engine engine, int level)
    {
        var map = new LevelMapLoader(engine).LoadLevel(level);
        Assert.NotNull(map);
        Assert.Empty(map!.Errors);
        Assert.Empty(map.Warnings);
        return map;
    }

    public static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Torvane.slnx"))) dir = dir.Parent;
        return Path.Combine([dir.FullName, .. parts]);
    }

    /// <summary>
    /// The first thing below <paramref name="from"/>: a solid collider or a fall zone (other trigger
    /// volumes such as checkpoints are passed through); null when there is nothing at all.
    /// </summary>
    public static RaycastHit? Down(PhysicsWorld world, Vector3 from)
    {
        var origin = from;
        for (int i = 0; i < 400; i++)
        {
            if (!world.Raycast(origin, -Vector3.UnitY, out var hit, 5000f, hitTriggers: true)) return null;
            if (!hit.Collider.IsTrigger || hit.Collider.Object.Tag == MapTags.BikeFall) return hit;
            origin = hit.Point - Vector3.UnitY * (hit.Distance < 1e-4f ? 0.5f : 0.02f);
        }
        return null;
    }

    /// <summary>World bounds of a box collider that is not rotated.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(BoxCollider c)
    {
        var centre = c.Transform.TransformPoint(c.Center);
        var half = c.Size * c.Transform.LossyScale / 2f;
        return (centre - half, centre + half);
    }

    public static bool Inside((Vector3 Min, Vector3 Max) b, Vector3 p) =>
        p.X >= b.Min.X && p.Y >= b.Min.Y && p.Z >= b.Min.Z && p.X <= b.Max.X && p.Y <= b.Max.Y && p.Z <= b.Max.Z;
}

/// <summary>The autopilot route of a map as a line with distances along it.</summary>
internal sealed class RouteLine
{
    public RouteLine(AutopilotRoute route)
    {
        Points = route.Waypoints.Select(w => w.Position).ToArray();
        Along = new float[Points.Length];
        for (int i = 1; i < Points.Length; i++) Along[i] = Along[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
    }

    public Vector3[] Points { get; }
    public float[] Along { get; }
    public float Length => Along[^1];

    /// <summary>Distance along the line of the point on it nearest to <paramref name="p"/>, and how far off it <paramref name="p"/> is.</summary>
    public (float Along, float Off) Project(Vector3 p)
    {
        float best = float.MaxValue, at = 0;
        for (int i = 1; i < Points.Length; i++)
        {
            var a = Points[i - 1];
            var d = Points[i] - a;
            float len2 = d.LengthSquared();
            float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector3.Dot(p - a, d) / len2, 0, 1);
            float dist = Vector3.Distance(p, a + d * t);
            if (dist < best)
            {
                best = dist;
                at = Along[i - 1] + MathF.Sqrt(len2) * t;
            }
        }
        return (at, best);
    }

    /// <summary>Points along the line every <paramref name="step"/> metres.</summary>
    public IEnumerable<Vector3> Every(float step)
    {
        for (int i = 1; i < Points.Length; i++)
        {
            var a = Points[i - 1];
            var b = Points[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 0; k < n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
        yield return Points[^1];
    }

    /// <summary>The direction of the line at distance <paramref name="along"/>.</summary>
    public Vector3 Direction(float along)
    {
        int i = 1;
        while (i < Points.Length - 1 && Along[i] < along) i++;
        return Vector3.Normalize(Points[i] - Points[i - 1]);
    }
}
