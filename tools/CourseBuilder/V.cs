using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Tools.CourseBuilder;

/// <summary>A point or direction in map metres, in doubles (X right, Y up, Z forward).</summary>
public readonly record struct V(double X, double Y, double Z)
{
    public static readonly V Zero = new(0, 0, 0);
    public static readonly V Up = new(0, 1, 0);

    public static V operator +(V a, V b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static V operator -(V a, V b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static V operator -(V a) => new(-a.X, -a.Y, -a.Z);
    public static V operator *(V a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static V operator *(double s, V a) => new(a.X * s, a.Y * s, a.Z * s);
    public static V operator /(V a, double s) => new(a.X / s, a.Y / s, a.Z / s);

    public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
    public double Flat => Math.Sqrt(X * X + Z * Z);
    public V Normalized => this / Length;
    public V WithY(double y) => new(X, y, Z);

    public static double Dot(V a, V b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static V Cross(V a, V b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static V Lerp(V a, V b, double t) => a + (b - a) * t;
    public static double FlatDistance(V a, V b) => (a - b).Flat;

    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X:0.###}, {Y:0.###}, {Z:0.###})");

    /// <summary>The horizontal direction of heading <paramref name="yaw"/> degrees (0 along +Z, 90 along +X).</summary>
    public static V Heading(double yaw) => new(Math.Sin(yaw * Deg), 0, Math.Cos(yaw * Deg));

    /// <summary>The horizontal right of heading <paramref name="yaw"/>.</summary>
    public static V RightOf(double yaw) => new(Math.Cos(yaw * Deg), 0, -Math.Sin(yaw * Deg));

    public const double Deg = Math.PI / 180.0;
}

/// <summary>An orientation given by its forward and up axes (right = up × forward).</summary>
public readonly record struct Frame(V Forward, V Up)
{
    public V Right => V.Cross(Up, Forward).Normalized;

    /// <summary>A frame heading <paramref name="yaw"/>, climbing <paramref name="pitch"/> and rolled right side up by <paramref name="bank"/> (degrees).</summary>
    public static Frame Of(double yaw, double pitch, double bank)
    {
        double p = pitch * V.Deg, b = bank * V.Deg;
        var h = V.Heading(yaw);
        var f = h * Math.Cos(p) + V.Up * Math.Sin(p);
        var r0 = V.RightOf(yaw);
        var u0 = V.Cross(f, r0);
        var r = r0 * Math.Cos(b) + u0 * Math.Sin(b);
        return new Frame(f, V.Cross(f, r).Normalized);
    }

    /// <summary>Euler angles in degrees in the engine's convention (Z, then X, then Y), as the map format writes them.</summary>
    public V Euler()
    {
        var q = Rotations.LookRotation(Forward.ToVector3(), Up.ToVector3());
        var e = Rotations.ToEuler(q);
        return new V(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    /// <summary>Euler angles of a frame that only turns about Y.</summary>
    public static V EulerOfYaw(double yaw) => new(0, Signed(yaw), 0);

    /// <summary>Local coordinates of world direction <paramref name="d"/>.</summary>
    public V ToLocal(V d) => new(V.Dot(d, Right), V.Dot(d, Up), V.Dot(d, Forward));

    public V ToWorld(V l) => Right * l.X + Up * l.Y + Forward * l.Z;

    private static double Signed(double degrees)
    {
        double a = degrees % 360.0;
        if (a > 180.0) a -= 360.0;
        if (a <= -180.0) a += 360.0;
        return Math.Abs(a) < 5e-4 ? 0 : a;
    }
}

/// <summary>A small seeded generator (SplitMix64), the same on every machine.</summary>
public sealed class Dice
{
    private ulong _state;

    public Dice(int seed) => _state = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * Unit();

    public int Int(int min, int maxExclusive) => min + (int)(Next() % (ulong)(maxExclusive - min));

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];

    public bool Chance(double p) => Unit() < p;
}
