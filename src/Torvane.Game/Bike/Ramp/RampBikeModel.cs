using System.Numerics;
using Torvane.Game.Bike.Designs;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Ramp;

/// <summary>
/// Makes its object a ramp bike of garage bike <see cref="Bike"/>: the bike's looks (made once, by
/// <see cref="Build"/> or when first shown) and a body that nothing pushes, whose hull is a trigger so it
/// meets the "rampstop" volume wherever its path takes it. A body moved only by its path could not be a
/// kinematic one: the physics engine does not look for a kinematic body inside a static volume.
/// </summary>
public sealed class RampBikeModel : Behaviour
{
    /// <summary>The garage bike (1..11) whose looks this ramp bike wears.</summary>
    public int Bike = 1;

    /// <summary>The hull of a bike: where the ramp bike meets trigger volumes.</summary>
    public static readonly Vector3 HullSize = new(0.5f, 0.7f, 2.0f), HullCenter = new(0f, 0.45f, 0f);

    private SceneObject? _looks;
    private bool _refused;

    /// <summary>The looks, once built.</summary>
    public SceneObject? Looks => _looks;

    protected override void OnCreate()
    {
        var body = Object.GetComponent<RigidBody>() ?? Object.AddComponent<RigidBody>();
        body.IsKinematic = false;
        body.UseGravity = false;
        body.CanSleep = false;
        if (Object.GetComponent<Collider>() == null)
        {
            var hull = Object.AddComponent<BoxCollider>();
            hull.Size = HullSize;
            hull.Center = HullCenter;
        }
        foreach (var c in Object.Components)
        {
            if (c is Collider collider) collider.IsTrigger = true;
        }
    }

    protected override void OnEnable() => Build();

    /// <summary>Builds the looks of <see cref="Bike"/> under this object, once; a bike number outside 1..11 is logged and builds nothing.</summary>
    public void Build()
    {
        if ((_looks != null && !_looks.IsDestroyed) || _refused) return;
        if (Bike is < 1 or > BikeRatings.Count)
        {
            Log.Error($"Ramp bike '{Object.Name}': there is no bike {Bike} (bikes are 1 to {BikeRatings.Count}).");
            _refused = true;
            return;
        }
        _looks = RampBikes.BuildLooks(Engine, Bike, Object);
    }
}
