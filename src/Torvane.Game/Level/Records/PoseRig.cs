using System.Numerics;
using Torvane.Game.Bike.Rider;
using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Records;

/// <summary>
/// The parts of a run that a replay keeps, in a fixed order: the bike (root, body, handlebar, wheels, rider
/// and the rider's joints) and the parachutist (root, joints, canopy), plus which of them is shown and the
/// canopy's scale. The same layout finds the parts on the live bike (to record) and on a replay's puppets
/// (to play back), so a recorded frame lands on the same parts by index.
/// </summary>
/// <remarks>
/// A part's pose is kept relative to its group's root (the roots in the world), so the thrown rider and the
/// ragdoll replay wherever they flew, whatever object they hang under at the time.
/// </remarks>
public sealed class PoseRig
{
    /// <summary>Changes whenever the parts or the channels change; a replay of another layout is refused.</summary>
    public const int LayoutVersion = 1;

    /// <summary>Channels of one part: position x, y, z and rotation x, y, z, w.</summary>
    public const int ChannelsPerPart = 7;

    /// <summary>Channels before the parts: which groups are shown, and the canopy's scale.</summary>
    public const int HeaderChannels = 2;

    /// <summary>Bike parts by path from the bike's root (the root itself first), then the rider's joints.</summary>
    private static readonly string[] BikeParts = ["", "MainBody", "MainBody/Handlebar", "MainBody/AxleFront/WheelFront", "MainBody/AxleBack/WheelBack"];

    /// <summary>Parts of the bike group (root, four bike parts, rider root, the joints).</summary>
    public static readonly int BikePartCount = BikeParts.Length + 1 + RiderJoints.All.Length;

    /// <summary>Parts of the parachutist group (root, the joints, canopy).</summary>
    public static readonly int ParachutistPartCount = 1 + RiderJoints.All.Length + 1;

    /// <summary>Every part.</summary>
    public static readonly int PartCount = BikePartCount + ParachutistPartCount;

    /// <summary>Channels of one frame.</summary>
    public static readonly int ChannelCount = HeaderChannels + PartCount * ChannelsPerPart;

    /// <summary>Flags of channel 0.</summary>
    public const int BikeShown = 1, ParachutistShown = 2, CanopyShown = 4;

    /// <summary>Quantisation: millimetres, and quaternion components in steps of 1/4095 (about 0.03°).</summary>
    public const float PositionScale = 1000f, RotationScale = 4095f, ScaleScale = 1000f;

    private readonly Transform?[] _parts = new Transform?[PartCount];

    /// <summary>The bike's root object, or null.</summary>
    public SceneObject? Bike { get; }

    /// <summary>The parachutist's root object, or null.</summary>
    public SceneObject? Parachutist { get; }

    /// <summary>The canopy object, or null.</summary>
    public SceneObject? Canopy { get; }

    /// <param name="bike">The bike's root ("BikeN" as the templates build it); null leaves the group out.</param>
    /// <param name="parachutist">The parachutist's root (a rider's root object); null leaves the group out.</param>
    /// <param name="canopy">The canopy on the parachutist; may be null.</param>
    public PoseRig(SceneObject? bike, SceneObject? parachutist, SceneObject? canopy)
    {
        Bike = bike;
        Parachutist = parachutist;
        Canopy = canopy;
        if (bike != null)
        {
            for (int i = 0; i < BikeParts.Length; i++) _parts[i] = BikeParts[i].Length == 0 ? bike.Transform : bike.Find(BikeParts[i])?.Transform;
            var rider = FindDeep(bike, RiderJoints.Root);
            _parts[BikeParts.Length] = rider?.Transform;
            for (int j = 0; j < RiderJoints.All.Length; j++) _parts[BikeParts.Length + 1 + j] = rider == null ? null : FindDeep(rider, RiderJoints.All[j])?.Transform;
        }
        if (parachutist != null)
        {
            _parts[BikePartCount] = parachutist.Transform;
            for (int j = 0; j < RiderJoints.All.Length; j++) _parts[BikePartCount + 1 + j] = FindDeep(parachutist, RiderJoints.All[j])?.Transform;
            _parts[PartCount - 1] = canopy?.Transform;
        }
    }

    /// <summary>The part at <paramref name="index"/>, or null when the rig lacks it.</summary>
    public Transform? Part(int index) => _parts[index];

    /// <summary>The root of the group a part belongs to (its own root for a root).</summary>
    private static int RootOf(int index) => index < BikePartCount ? 0 : BikePartCount;

    /// <summary>
    /// Writes the current poses into <paramref name="frame"/> (<see cref="ChannelCount"/> integers).
    /// <paramref name="previous"/> is the frame before (or empty): each rotation keeps the sign nearest
    /// it, so a quaternion never flips between frames. Allocates nothing.
    /// </summary>
    public void Capture(Span<int> frame, ReadOnlySpan<int> previous)
    {
        int flags = 0;
        if (Bike is { ActiveInHierarchy: true }) flags |= BikeShown;
        if (Parachutist is { ActiveInHierarchy: true }) flags |= ParachutistShown;
        if (Canopy is { ActiveInHierarchy: true }) flags |= CanopyShown;
        frame[0] = flags;
        frame[1] = Canopy == null ? 0 : Quantise(Canopy.Transform.LocalScale.X, ScaleScale);
        for (int i = 0; i < PartCount; i++)
        {
            int at = HeaderChannels + i * ChannelsPerPart;
            var part = _parts[i];
            if (part == null)
            {
                frame.Slice(at, ChannelsPerPart).Clear();
                frame[at + 6] = (int)RotationScale;
                continue;
            }
            Vector3 p;
            Quaternion q;
            int root = RootOf(i);
            if (i == root)
            {
                p = part.Position;
                q = part.Rotation;
            }
            else
            {
                var r = _parts[root];
                var inverse = r == null ? Quaternion.Identity : Quaternion.Conjugate(r.Rotation);
                p = Vector3.Transform(part.Position - (r?.Position ?? Vector3.Zero), inverse);
                q = inverse * part.Rotation;
            }
            if (previous.Length > 0)
            {
                float dot = q.X * previous[at + 3] + q.Y * previous[at + 4] + q.Z * previous[at + 5] + q.W * previous[at + 6];
                if (dot < 0f) q = Quaternion.Negate(q);
            }
            frame[at] = Quantise(p.X, PositionScale);
            frame[at + 1] = Quantise(p.Y, PositionScale);
            frame[at + 2] = Quantise(p.Z, PositionScale);
            frame[at + 3] = Quantise(q.X, RotationScale);
            frame[at + 4] = Quantise(q.Y, RotationScale);
            frame[at + 5] = Quantise(q.Z, RotationScale);
            frame[at + 6] = Quantise(q.W, RotationScale);
        }
    }

    /// <summary>
    /// Poses the parts from two frames blended by <paramref name="t"/> (0 the first, 1 the second) and shows
    /// or hides the groups by the first frame's flags. Roots first, so every part lands where it was.
    /// </summary>
    public void Apply(ReadOnlySpan<int> a, ReadOnlySpan<int> b, float t)
    {
        int flags = a[0];
        if (Bike != null && Bike.ActiveSelf != ((flags & BikeShown) != 0)) Bike.SetActive((flags & BikeShown) != 0);
        if (Parachutist != null && Parachutist.ActiveSelf != ((flags & ParachutistShown) != 0)) Parachutist.SetActive((flags & ParachutistShown) != 0);
        if (Canopy != null)
        {
            bool shown = (flags & CanopyShown) != 0;
            if (Canopy.ActiveSelf != shown) Canopy.SetActive(shown);
            float s = float.Lerp(a[1], b[1], t) / ScaleScale;
            Canopy.Transform.LocalScale = new Vector3(s > 0f ? s : 1f);
        }
        for (int i = 0; i < PartCount; i++)
        {
            var part = _parts[i];
            if (part == null) continue;
            int at = HeaderChannels + i * ChannelsPerPart;
            var p = Vector3.Lerp(PositionAt(a, at), PositionAt(b, at), t);
            var q = Quaternion.Slerp(RotationAt(a, at), RotationAt(b, at), t);
            int root = RootOf(i);
            if (i != root && _parts[root] is { } r)
            {
                p = r.Position + Vector3.Transform(p, r.Rotation);
                q = Quaternion.Normalize(r.Rotation * q);
            }
            part.SetPositionAndRotation(p, q);
        }
    }

    /// <summary>The world position of the bike's root (or of the parachutist when only it is shown) in a frame.</summary>
    public static Vector3 LeadPosition(ReadOnlySpan<int> frame)
    {
        int part = (frame[0] & BikeShown) == 0 && (frame[0] & ParachutistShown) != 0 ? BikePartCount : 0;
        return PositionAt(frame, HeaderChannels + part * ChannelsPerPart);
    }

    private static Vector3 PositionAt(ReadOnlySpan<int> f, int at) => new Vector3(f[at], f[at + 1], f[at + 2]) / PositionScale;

    private static Quaternion RotationAt(ReadOnlySpan<int> f, int at)
    {
        var q = new Quaternion(f[at + 3], f[at + 4], f[at + 5], f[at + 6]);
        float l = q.Length();
        return l > 1e-6f ? Quaternion.Multiply(q, 1f / l) : Quaternion.Identity;
    }

    private static int Quantise(float value, float scale)
    {
        float v = value * scale;
        if (!float.IsFinite(v)) return 0;
        return (int)MathF.Round(Math.Clamp(v, -2.0e9f, 2.0e9f));
    }

    private static SceneObject? FindDeep(SceneObject from, string name)
    {
        foreach (var child in from.Transform.Children)
        {
            if (child.Object.Name == name) return child.Object;
            var found = FindDeep(child.Object, name);
            if (found != null) return found;
        }
        return null;
    }
}
