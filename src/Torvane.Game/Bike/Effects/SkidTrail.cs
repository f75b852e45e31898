using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>
/// The drawn side of a wheel's skid marks: a strip of quads on the ground, one per recorded segment,
/// in a ring of <see cref="Capacity"/> (the oldest is overwritten). It lives on its own object at the
/// world's origin, so its corners are world points; each quad lies <see cref="Lift"/> above the ground
/// along the ground's normal and fades out over <see cref="FadeSeconds"/> (its texture coordinate u
/// carries the age, which the "trail" texture turns into opacity). Nothing is allocated after creation.
/// </summary>
public sealed class SkidTrail : Behaviour
{
    /// <summary>Segments kept.</summary>
    public const int Capacity = 512;

    /// <summary>Height of the mark above the ground, metres.</summary>
    public const float Lift = 0.02f;

    /// <summary>Width of the mark, metres (a tyre's contact patch).</summary>
    public const float Width = 0.16f;

    /// <summary>Seconds until a mark has faded out completely.</summary>
    public const float FadeSeconds = 15f;

    // The age runs along u from UvNew to UvOld; the ends stay off the texture's seam.
    private const float UvNew = 0.02f, UvOld = 0.98f, VLeft = 0.03f, VRight = 0.97f;

    private readonly Vector3[] _corners = new Vector3[Capacity * 4];
    private readonly Vector2[] _uvs = new Vector2[Capacity * 4];
    private readonly float[] _born = new float[Capacity * 2];
    private readonly bool[] _used = new bool[Capacity];
    private int _next;
    private float _newest = float.NegativeInfinity;
    private bool _settled = true;

    /// <summary>The dynamic mesh the renderer draws.</summary>
    public Mesh Mesh { get; }

    /// <summary>The renderer of the mesh (made with the trail).</summary>
    public MeshRenderer? Renderer { get; private set; }

    /// <summary>Segments written so far, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    public SkidTrail()
    {
        var indices = new int[Capacity * 6];
        for (int s = 0; s < Capacity; s++)
        {
            int b = s * 4, o = s * 6;
            // Seen from above (along the normal) the corners run clockwise: 0 back-left, 1 back-right,
            // 2 front-right, 3 front-left.
            indices[o] = b; indices[o + 1] = b + 2; indices[o + 2] = b + 1;
            indices[o + 3] = b; indices[o + 4] = b + 3; indices[o + 5] = b + 2;
        }
        Mesh = Mesh.Dynamic(_corners, indices, _uvs);
    }

    /// <summary>Makes a trail object with its renderer under no parent.</summary>
    public static SkidTrail Create(Platform.Engine engine, string name, Color color)
    {
        var o = engine.CreateObject(name);
        var trail = o.AddComponent<SkidTrail>();
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = trail.Mesh;
        r.Material = new Material { Name = "SkidMark", Color = color.WithAlpha(MathF.Min(color.A, 0.95f)), Texture = "trail" };
        r.CastShadows = false;
        trail.Renderer = r;
        return trail;
    }

    /// <summary>
    /// Adds the segment from <paramref name="from"/> to <paramref name="to"/> (ground points, the mark's
    /// centre line) on ground of normal <paramref name="normal"/>, stamped with the times the two ends
    /// were laid. A segment of no length is ignored.
    /// </summary>
    public void AddSegment(Vector3 from, Vector3 to, Vector3 normal, float fromTime, float toTime)
    {
        var d = to - from;
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var side = Vector3.Cross(n, d);
        if (side.LengthSquared() < 1e-10f || !MathUtil.IsFinite(from) || !MathUtil.IsFinite(to)) return;
        side = Vector3.Normalize(side) * (Width * 0.5f);
        var lift = n * Lift;
        int s = _next, b = s * 4;
        _corners[b] = from - side + lift;
        _corners[b + 1] = from + side + lift;
        _corners[b + 2] = to + side + lift;
        _corners[b + 3] = to - side + lift;
        _born[s * 2] = fromTime;
        _born[s * 2 + 1] = toTime;
        _used[s] = true;
        _next = (s + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
        _newest = MathF.Max(_newest, toTime);
        _settled = false;
    }

    /// <summary>The four corners of segment <paramref name="i"/>, oldest first (for tests and tools).</summary>
    public ReadOnlySpan<Vector3> Corners(int i) => _corners.AsSpan(Slot(i) * 4, 4);

    /// <summary>The opacity of segment <paramref name="i"/> (oldest first) at its newer end, 1 fresh to 0 faded, as of the last update.</summary>
    public float Opacity(int i) => 1f - (_uvs[Slot(i) * 4 + 2].X - UvNew) / (UvOld - UvNew);

    private int Slot(int i) => (_next - Count + i + Capacity) % Capacity;

    protected override void OnLateFrame() => Refresh((float)Time.SinceStart);

    /// <summary>Sets every segment's age at <paramref name="now"/> and hands the mesh to the renderer again.</summary>
    public void Refresh(float now)
    {
        if (_settled) return;
        for (int s = 0; s < Capacity; s++)
        {
            if (!_used[s]) continue;
            float back = Fade(now - _born[s * 2]), front = Fade(now - _born[s * 2 + 1]);
            int b = s * 4;
            _uvs[b] = new Vector2(back, VLeft);
            _uvs[b + 1] = new Vector2(back, VRight);
            _uvs[b + 2] = new Vector2(front, VRight);
            _uvs[b + 3] = new Vector2(front, VLeft);
        }
        Mesh.Revision++;
        // Once the newest mark has faded, nothing changes until the next one.
        if (now - _newest > FadeSeconds) _settled = true;
    }

    private static float Fade(float age) => UvNew + (UvOld - UvNew) * Math.Clamp(age / FadeSeconds, 0f, 1f);

    protected override void OnDestroy() => Renderer = null;
}
