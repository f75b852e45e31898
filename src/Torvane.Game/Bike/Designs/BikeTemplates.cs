using Torvane.Game.Bike;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// The bike templates "Bike1" .. "Bike11" of the garage. A template builds the whole bike (controller,
/// model, rider, lights, sounds and effects) at a position and rotation; the level and the ride place
/// the chosen bike from here.
/// </summary>
public static class BikeTemplates
{
    private static readonly SceneTemplate[] Templates = Enumerable.Range(1, BikeRatings.Count)
        .Select(n => new SceneTemplate("Bike" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), engine => BikeBuilder.Build(engine, BikeCatalog.Design(n))))
        .ToArray();

    /// <summary>Builds race bike <paramref name="number"/> (1..11; others give bike 1) with the race controller, at the world origin.</summary>
    public static Torvane.Platform.Scene.SceneObject BuildRace(Torvane.Platform.Engine engine, int number) =>
        BikeBuilder.Build<BikeControlN>(engine, BikeCatalog.Design(number is >= 1 and <= BikeRatings.Count ? number : 1)).Object;

    /// <summary>The template of bike <paramref name="number"/> (1..11).</summary>
    public static SceneTemplate Get(int number) =>
        number is >= 1 and <= BikeRatings.Count
            ? Templates[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"Bikes are numbered 1 to {BikeRatings.Count}.");
}
