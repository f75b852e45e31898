using Torvane.Game.Content.Sounds;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Bike;

/// <summary>
/// The ground surfaces a wheel tells apart, by the tag of the collider under it, and the surface
/// records a bike gets for them: the sound of a sliding and of a rolling tyre and the colour of the
/// dust or smoke it throws. On loose ground (grass, dirt) the dust flies whenever the bike rolls
/// faster than 5; on firm ground (street, wood, metal) only while it brakes or slides.
/// </summary>
public static class SurfaceKinds
{
    public const string Street = "street";
    public const string Dirt = "dirt";
    public const string Wood = "wood";
    public const string Metal = "metal";
    public const string Grass = "grass";

    /// <summary>Every surface tag, firm ones first.</summary>
    public static readonly string[] Tags = [Street, Wood, Metal, Dirt, Grass];

    /// <summary>Whether the surface tagged <paramref name="tag"/> throws dust while the bike simply rolls.</summary>
    public static bool IsLoose(string tag) => tag is Dirt or Grass;

    /// <summary>The colour of the particles a wheel throws on <paramref name="tag"/>.</summary>
    public static Color DustColor(string tag) => tag switch
    {
        Street => new Color(0.78f, 0.78f, 0.8f, 0.7f),
        Wood => new Color(0.62f, 0.48f, 0.32f, 0.75f),
        Metal => new Color(0.85f, 0.85f, 0.9f, 0.6f),
        Dirt => new Color(0.55f, 0.42f, 0.28f, 0.85f),
        Grass => new Color(0.38f, 0.52f, 0.22f, 0.8f),
        _ => new Color(0.7f, 0.7f, 0.7f, 0.7f),
    };

    /// <summary>One record per surface tag, with the game's skid and rolling sounds.</summary>
    public static BikeControlBase.HitGround[] Records(Engine engine)
    {
        var library = GameSounds.Of(engine);
        var skid = library.Get(GameSounds.Skid);
        var rolling = library.Get(GameSounds.Rolling);
        var records = new BikeControlBase.HitGround[Tags.Length];
        for (int i = 0; i < Tags.Length; i++)
        {
            records[i] = new BikeControlBase.HitGround
            {
                tag = Tags[i],
                grounded = IsLoose(Tags[i]),
                brakeSound = skid,
                groundSound = rolling,
                brakeColor = DustColor(Tags[i]),
            };
        }
        return records;
    }
}
