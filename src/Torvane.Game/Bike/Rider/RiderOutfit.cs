using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Bike.Rider;

/// <summary>
/// The colours a rider wears: racing suit with an accent stripe, helmet with an accent, visor,
/// gloves and boots. The parachutist that the rider becomes at the end of a skydive course wears
/// the same suit and helmet (see <see cref="SuitMaterial"/>, <see cref="HelmetMaterial"/>).
/// </summary>
public sealed record RiderOutfit(
    string Name,
    Color Suit,
    Color SuitAccent,
    Color Helmet,
    Color HelmetAccent,
    Color Visor,
    Color Gloves,
    Color Boots)
{
    /// <summary>Red suit, white stripes, red helmet.</summary>
    public static readonly RiderOutfit Set1 = new("Set1",
        Color.FromHex("#c8202a"), Color.FromHex("#f2f2f2"), Color.FromHex("#d62631"), Color.FromHex("#f2f2f2"),
        Color.FromHex("#1b2330"), Color.FromHex("#1d1d1f"), Color.FromHex("#202022"));

    /// <summary>Blue suit, white stripes, white helmet with blue.</summary>
    public static readonly RiderOutfit Set2 = new("Set2",
        Color.FromHex("#1f4fb8"), Color.FromHex("#f0f3f8"), Color.FromHex("#eef1f6"), Color.FromHex("#1f4fb8"),
        Color.FromHex("#182030"), Color.FromHex("#16181c"), Color.FromHex("#e8eaee"));

    /// <summary>Green suit, black stripes, green helmet.</summary>
    public static readonly RiderOutfit Set3 = new("Set3",
        Color.FromHex("#2f9e3a"), Color.FromHex("#141414"), Color.FromHex("#38b044"), Color.FromHex("#141414"),
        Color.FromHex("#1a2228"), Color.FromHex("#141414"), Color.FromHex("#141414"));

    /// <summary>Black suit, yellow stripes, yellow helmet.</summary>
    public static readonly RiderOutfit Set4 = new("Set4",
        Color.FromHex("#1e1f23"), Color.FromHex("#f5c518"), Color.FromHex("#f5c518"), Color.FromHex("#1e1f23"),
        Color.FromHex("#202a36"), Color.FromHex("#f5c518"), Color.FromHex("#1e1f23"));

    /// <summary>Grey suit with orange: the rider of a bike without an outfit of its own.</summary>
    public static readonly RiderOutfit Default = new("Default",
        Color.FromHex("#5b6068"), Color.FromHex("#f07a1a"), Color.FromHex("#d9dbde"), Color.FromHex("#f07a1a"),
        Color.FromHex("#1c222b"), Color.FromHex("#2a2c30"), Color.FromHex("#2a2c30"));

    /// <summary>
    /// The outfit of the rider of bike <paramref name="bike"/> (1..11), the same set the
    /// parachutist wears for that bike: bike 1 set 1; bikes 2, 3 and 8 to 11 set 2; bikes 4 to 7
    /// set 4; any other number the default outfit.
    /// </summary>
    public static RiderOutfit ForBike(int bike) => bike switch
    {
        1 => Set1,
        2 or 3 or 8 or 9 or 10 or 11 => Set2,
        4 or 5 or 6 or 7 => Set4,
        _ => Default,
    };

    /// <summary>A new material of the suit colour (the parachutist's body).</summary>
    public Material SuitMaterial() => new() { Name = Name + "Body", Color = Suit };

    /// <summary>A new material of the helmet colour (the parachutist's helmet).</summary>
    public Material HelmetMaterial() => new() { Name = Name + "Helmet", Color = Helmet };
}
