using System.Numerics;
using Torvane.Game.Content.Sounds;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Physics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Effects;

/// <summary>
/// The splash of a bike falling into water: a burst of spray thrown up and out that falls back, a ring
/// of foam on the surface and the splash sound. It removes itself once the spray has settled.
/// </summary>
public sealed class WaterSplash : Behaviour
{
    /// <summary>Seconds the splash object lives: long enough for the spray to fall back and the sound to end.</summary>
    public const float LifeSeconds = 2.5f;

    /// <summary>Spray and foam particles thrown at once.</summary>
    public const int SprayCount = 220, FoamCount = 90;

    private float _age;

    /// <summary>Whether <paramref name="zone"/> is a fall zone at the water: tagged "BikeFall" and named "WaterFall…".</summary>
    public static bool IsWater(SceneObject zone) =>
        zone.Tag == MapTags.BikeFall && zone.Name.StartsWith(MapTags.WaterFallPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The height of the water at a zone that lies at it: the top of its box, world metres;
    /// <paramref name="fallback"/> for a zone of another shape.
    /// </summary>
    public static float SurfaceOf(Collider zone, float fallback) =>
        zone is BoxCollider box ? zone.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f, 0f)).Y : fallback;

    /// <summary>Throws a splash at <paramref name="at"/> (a point on the water surface, world metres).</summary>
    public static WaterSplash Play(Engine engine, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject("WaterSplash");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        var spray = o.AddComponent<ParticleEmitter>();
        spray.Emitting = false;
        spray.StartColor = Color.FromHex("#f4fbff");
        spray.EndColor = Color.FromHex("#cfe6f2").WithAlpha(0f);
        spray.Lifetime = 1.3f;
        spray.StartSize = 0.45f;
        spray.EndSizeFactor = 1.8f;
        spray.StartSpeed = 9f;
        spray.Spread = 0.55f;
        spray.EmitRadius = 0.8f;
        spray.Gravity = new Vector3(0f, -9.8f, 0f);
        spray.Emit(SprayCount);

        var foamObject = engine.CreateObject("Foam", o);
        foamObject.Transform.LocalPosition = Vector3.Zero;
        var foam = foamObject.AddComponent<ParticleEmitter>();
        foam.Emitting = false;
        foam.StartColor = Color.FromHex("#ffffff").WithAlpha(0.9f);
        foam.EndColor = Color.FromHex("#e4f0f6").WithAlpha(0f);
        foam.Lifetime = 1.8f;
        foam.StartSize = 0.9f;
        foam.EndSizeFactor = 2.5f;
        foam.StartSpeed = 2.5f;
        foam.Spread = 1f;
        foam.EmitRadius = 1.2f;
        foam.Gravity = new Vector3(0f, -1.5f, 0f);
        foam.Emit(FoamCount);

        var sound = o.AddComponent<AudioSource>();
        sound.Clip = GameSounds.Of(engine).Get(GameSounds.Splash);
        sound.Loop = false;
        sound.Volume = 1f;
        sound.SpatialBlend = 1f;
        sound.MinDistance = 4f;
        sound.MaxDistance = 150f;
        sound.Play();
        return o.AddComponent<WaterSplash>();
    }

    protected override void OnFrame()
    {
        _age += Time.Delta;
        if (_age >= LifeSeconds) Object.Destroy();
    }
}
