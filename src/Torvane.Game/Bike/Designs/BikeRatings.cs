namespace Torvane.Game.Bike.Designs;

/// <summary>The garage's three rating bars of a bike, each a fill of 0..1.</summary>
public readonly record struct BikeRating(float Power, float Handling, float Braking);

/// <summary>The rating bars of bikes 1..11 as the garage shows them; the bikes' tuning is made from them.</summary>
public static class BikeRatings
{
    public const int Count = 11;

    private static readonly BikeRating[] Table =
    [
        new(0.10f, 0.15f, 0.12f),
        new(0.15f, 0.10f, 0.12f),
        new(0.25f, 0.12f, 0.20f),
        new(0.35f, 0.22f, 0.40f),
        new(0.55f, 0.42f, 0.60f),
        new(0.65f, 0.52f, 0.62f),
        new(0.75f, 0.62f, 0.52f),
        new(0.85f, 0.72f, 0.62f),
        new(0.85f, 0.80f, 0.70f),
        new(0.90f, 0.82f, 0.75f),
        new(0.95f, 0.85f, 0.80f),
    ];

    /// <summary>The ratings of bike <paramref name="bike"/> (1..11).</summary>
    public static BikeRating Of(int bike) =>
        bike is >= 1 and <= Count
            ? Table[bike - 1]
            : throw new ArgumentOutOfRangeException(nameof(bike), bike, $"Bikes are numbered 1 to {Count}.");
}
