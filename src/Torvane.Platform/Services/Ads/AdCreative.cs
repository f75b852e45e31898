using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Services.Ads;

/// <summary>
/// What one ad says and shows: texts, colours, a small drawing of the product and, for full-screen
/// ads, an optional 3D stage (a model the network turns on a turntable in front of its own camera).
/// </summary>
public sealed record AdCreative
{
    /// <summary>Who advertises, shown small above the headline.</summary>
    public string Advertiser { get; init; } = "Sponsored";

    /// <summary>The big line.</summary>
    public required string Headline { get; init; }

    /// <summary>One or two sentences under the headline.</summary>
    public string Body { get; init; } = "";

    /// <summary>The button text, e.g. "Ride now".</summary>
    public string CallToAction { get; init; } = "Learn more";

    /// <summary>Background colour of the ad.</summary>
    public Color Background { get; init; } = new(0.1f, 0.12f, 0.18f, 1f);

    /// <summary>Colour of the button and highlights.</summary>
    public Color Accent { get; init; } = new(1f, 0.54f, 0.12f, 1f);

    /// <summary>Colours of the product drawing (body, trim, wheels); empty draws none.</summary>
    public IReadOnlyList<Color> Swatches { get; init; } = Array.Empty<Color>();

    /// <summary>
    /// Builds the model shown on the turntable of a full-screen ad, centred at its origin and about
    /// 2 m long; null shows the drawing instead. Called on the main thread; the network owns and
    /// destroys what it returns.
    /// </summary>
    public Func<Engine, SceneObject?>? BuildModel { get; init; }
}

/// <summary>Where the local ad network takes its ads from (the game supplies its own products).</summary>
public interface IAdCreativeSource
{
    /// <summary>The creative for the <paramref name="serial"/>-th ad (0, 1, 2, …) of <paramref name="format"/>; never null.</summary>
    AdCreative Creative(AdFormat format, int serial);
}
