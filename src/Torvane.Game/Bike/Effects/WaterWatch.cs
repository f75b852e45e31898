using System.Numerics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Effects;

/// <summary>
/// Splashes a bike that is moved from elsewhere and meets no triggers of its own (the other player's race
/// bike, placed from its snapshots): when its object comes down to the water of a fall zone at the water
/// (<see cref="WaterSplash.IsWater"/>), the splash plays there once, and again only after it has left the
/// water. The other machine holds its bike awash at the surface while it splashes, so it is seen there.
/// </summary>
public sealed class WaterWatch : Behaviour
{
    /// <summary>How far above a zone's top the bike's object may be and still count as in the water, metres
    /// (the object sits above the wheels that touched the zone).</summary>
    public const float Reach = 2f;

    private readonly List<BoxCollider> _zones = new();
    private bool _looked, _inWater;

    /// <summary>How many splashes this bike has made.</summary>
    public int Splashes { get; private set; }

    protected override void OnLateFrame()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var o in Engine.AllObjects())
            {
                if (WaterSplash.IsWater(o) && o.GetComponent<BoxCollider>() is { } box) _zones.Add(box);
            }
        }
        var p = Transform.Position;
        var zone = ZoneAt(p);
        if (zone == null)
        {
            _inWater = false;
            return;
        }
        if (_inWater) return;
        _inWater = true;
        Splashes++;
        WaterSplash.Play(Engine, new Vector3(p.X, WaterSplash.SurfaceOf(zone, p.Y), p.Z));
    }

    private BoxCollider? ZoneAt(Vector3 p)
    {
        foreach (var box in _zones)
        {
            if (box.IsDestroyed || !box.Object.ActiveInHierarchy) continue;
            var local = box.Transform.InverseTransformPoint(p) - box.Center;
            var half = box.Size / 2f;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z && local.Y >= -half.Y && local.Y <= half.Y + Reach) return box;
        }
        return null;
    }
}
