using System.Globalization;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;

namespace Torvane.Game.Content.Sounds;

/// <summary>
/// The game's sounds, made by code and picked by name from the engine's <see cref="SoundRegistry"/>.
/// A clip is synthesised the first time it is asked for (a few milliseconds each; the menu tune about a
/// tenth of a second) and kept for the engine's life. Engine layers come in the eleven bike timbres of
/// <see cref="BikeEngines"/>: "engine-mid:3" is bike 3's mid layer, "engine-mid" bike 1's. Every clip
/// is the same on every run.
/// </summary>
public static class GameSounds
{
    /// <summary>The engine's low-revs layer, a loop.</summary>
    public const string EngineLow = "engine-low";
    /// <summary>The engine's mid-revs layer, a loop.</summary>
    public const string EngineMid = "engine-mid";
    /// <summary>The engine's high-revs layer, a loop.</summary>
    public const string EngineHigh = "engine-high";
    /// <summary>The boost's rushing roar, a loop.</summary>
    public const string Boost = "boost";
    /// <summary>A crash of metal and plastic, played once.</summary>
    public const string Crash = "crash";
    /// <summary>The clunk of a gear change, played once.</summary>
    public const string GearChange = "gear-change";
    /// <summary>A short UI click, played once.</summary>
    public const string Click = "click";
    /// <summary>Tyre squeal, a loop.</summary>
    public const string Skid = "skid";
    /// <summary>Tyre rolling noise, a loop.</summary>
    public const string Rolling = "rolling";
    /// <summary>A police siren's slow wail, a loop.</summary>
    public const string SirenWail = "siren-wail";
    /// <summary>A police siren's fast yelp, a loop.</summary>
    public const string SirenYelp = "siren-yelp";
    /// <summary>A two-tone siren, a loop.</summary>
    public const string SirenHiLo = "siren-hilo";
    /// <summary>The menu's tune, a loop.</summary>
    public const string MenuMusic = "menu-music";
    /// <summary>Wind rushing past in free fall, a loop.</summary>
    public const string Wind = "wind";
    /// <summary>The snap of a parachute opening, played once.</summary>
    public const string ParachuteOpen = "parachute-open";
    /// <summary>A bike falling into water, played once.</summary>
    public const string Splash = "splash";

    private static readonly (string Name, bool Loop, Func<int, float[]> Make)[] Recipes =
    [
        (Boost, true, EffectSounds.Boost),
        (Crash, false, EffectSounds.Crash),
        (GearChange, false, EffectSounds.GearChange),
        (Click, false, EffectSounds.Click),
        (Skid, true, EffectSounds.Skid),
        (Rolling, true, EffectSounds.Rolling),
        (SirenWail, true, SirenSounds.Wail),
        (SirenYelp, true, SirenSounds.Yelp),
        (SirenHiLo, true, SirenSounds.HiLo),
        (MenuMusic, true, Sounds.MenuMusic.Render),
        (Wind, true, EffectSounds.Wind),
        (ParachuteOpen, false, EffectSounds.ParachuteOpen),
        (Splash, false, EffectSounds.Splash),
    ];

    private static readonly EngineLayer[] Layers = [EngineLayer.Low, EngineLayer.Mid, EngineLayer.High];

    /// <summary>Every name the game's sounds are known by (engine layers without a bike number).</summary>
    public static IReadOnlyList<string> Names { get; } =
        [EngineLow, EngineMid, EngineHigh, .. Recipes.Select(r => r.Name)];

    /// <summary>Number of engine timbres (bikes 1 to this).</summary>
    public static int BikeCount => BikeEngines.Timbres.Count;

    /// <summary>The engine's sound registry with the game's sounds in it (registered on first use).</summary>
    public static SoundRegistry Of(Engine engine) => Into(SoundRegistry.Of(engine));

    /// <summary>Registers the game's sounds in <paramref name="registry"/> (once) and gives it back.</summary>
    public static SoundRegistry Into(SoundRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.Contains(Boost)) return registry;
        foreach (var layer in Layers)
        {
            for (int bike = 1; bike <= BikeCount; bike++)
            {
                var timbre = BikeEngines.Timbres[bike - 1];
                registry.Register(EngineName(layer, bike), loop: true, rate => Torvane.Platform.Audio.Synth.EngineSound.Render(timbre, layer, rate), listed: false);
            }
        }
        foreach (var layer in Layers) registry.Alias(LayerName(layer), EngineName(layer, 1));
        foreach (var (name, loop, make) in Recipes) registry.Register(name, loop, make);
        registry.AddNameCheck(ExplainEngineName);
        return registry;
    }

    /// <summary>Bike <paramref name="bike"/>'s (1..<see cref="BikeCount"/>) engine layer; bikes outside the range use the nearest.</summary>
    public static AudioClip EngineSound(this SoundRegistry registry, EngineLayer layer, int bike) =>
        Into(registry).Get(EngineClipName(layer, bike))!;

    /// <summary>The name of bike <paramref name="bike"/>'s engine layer clip ("engine-mid:3"); bikes outside 1..<see cref="BikeCount"/> use the nearest.</summary>
    public static string EngineClipName(EngineLayer layer, int bike) => EngineName(layer, Math.Clamp(bike, 1, BikeCount));

    /// <summary>The clip name of an engine layer: "engine-low", "engine-mid" or "engine-high".</summary>
    public static string LayerName(EngineLayer layer) => layer switch
    {
        EngineLayer.Low => EngineLow,
        EngineLayer.Mid => EngineMid,
        _ => EngineHigh,
    };

    private static string EngineName(EngineLayer layer, int bike) => LayerName(layer) + ":" + bike.ToString(CultureInfo.InvariantCulture);

    /// <summary>The error for an engine layer name with a bike number that is not one, else null.</summary>
    private static string? ExplainEngineName(string name)
    {
        int colon = name.IndexOf(':');
        if (colon < 0) return null;
        string head = name[..colon];
        return head is EngineLow or EngineMid or EngineHigh
            ? $"There is no engine sound \"{name}\"; bikes are numbered 1 to {BikeCount}."
            : null;
    }
}
