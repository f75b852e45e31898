using System.Numerics;
using Torvane.Game.Bike.Effects;
using Torvane.Platform.Physics;

namespace Torvane.Game.Bike;

/// <summary>
/// Falls off the course, the same for the level's bike and the race bike: a fall zone flags the fall for
/// the controller, which puts the bike back at its checkpoint; a zone at the water splashes first, and
/// the bike lies awash at the surface while the splash is seen.
/// </summary>
public abstract partial class BikeControlBase
{
    /// <summary>Seconds the splash is seen before the bike is put back at its checkpoint.</summary>
    public const float SplashSeconds = 0.8f;

    private bool _splashing;
    private Action? _fallAfterSplash;

    /// <summary>True from a fall into water until the fall is flagged, <see cref="SplashSeconds"/> later.</summary>
    public bool Splashing => _splashing;

    /// <summary>
    /// The bike entered a fall zone ("BikeFall"): into water it splashes and falls after the splash, else
    /// it falls at once. A bike that has splashed is already on its way back, so a zone further down does
    /// not count again.
    /// </summary>
    protected void FallZoneEntered(Collider zone)
    {
        if (_splashing) return;
        if (WaterSplash.IsWater(zone.Object)) SplashDown(zone);
        else Fallen();
    }

    /// <summary>Flags the fall (<see cref="BikeFallBool"/>) for the controller.</summary>
    protected virtual void Fallen() => BikeFallBool = true;

    /// <summary>
    /// The bike dropped into water: it splashes where it meets the surface (the top of the zone, which
    /// lies at the water) and stops there until the fall is flagged.
    /// </summary>
    private void SplashDown(Collider zone)
    {
        _splashing = true;
        var p = Transform.Position;
        WaterSplash.Play(Engine, new Vector3(p.X, WaterSplash.SurfaceOf(zone, p.Y), p.Z));
        if (myRigidbody != null)
        {
            myRigidbody.Velocity = Vector3.Zero;
            myRigidbody.AngularVelocity = Vector3.Zero;
            myRigidbody.UseGravity = false;
        }
        Schedule(_fallAfterSplash ??= FallAfterSplash, SplashSeconds);
    }

    /// <summary>Ends a fall into water: the fall is flagged and the controller puts the bike back.</summary>
    public void FallAfterSplash()
    {
        _splashing = false;
        if (myRigidbody != null) myRigidbody.UseGravity = true;
        Fallen();
    }

    private void HoldWhileSplashing()
    {
        if (!_splashing || myRigidbody == null) return;
        myRigidbody.Velocity = Vector3.Zero;
        myRigidbody.AngularVelocity = Vector3.Zero;
    }
}
