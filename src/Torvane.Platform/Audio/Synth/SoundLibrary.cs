using Torvane.Platform.Logging;

namespace Torvane.Platform.Audio.Synth;

/// <summary>
/// The game's sounds, made by code and picked by name. A clip is synthesised the first time it is
/// asked for (a few milliseconds each; the menu tune about a tenth of a second) and kept for the
/// engine's life. Engine layers come in eleven bike timbres: "engine-mid:3" is bike 3's mid layer,
/// "engine-mid" bike 1's. Every clip is the same on every run.
/// </summary>
public sealed class SoundLibrary : IEngineSystem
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
        (MenuMusic, true, Synth.MenuMusic.Render),
        (Wind, true, EffectSounds.Wind),
        (ParachuteOpen, false, EffectSounds.ParachuteOpen),
    ];

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Log? _log;

    /// <summary>An empty library; clips are made when first asked for.</summary>
    /// <param name="log">Where unknown names are reported; <c>null</c> reports nothing.</param>
    /// <param name="sampleRate">Sample rate of the clips, in hertz; 44100 by default.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="sampleRate"/> is below
    /// 8000.</exception>
    public SoundLibrary(Log? log = null, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be at least 8000.");
        _log = log;
        SampleRate = sampleRate;
    }

    /// <summary>The engine's library, made on first use; unknown names are logged to the engine's log.</summary>
    public static SoundLibrary Of(Engine engine) => engine.GetSystem<SoundLibrary>() ?? engine.AddSystem(new SoundLibrary(engine.Log));

    /// <summary>Sample rate of every clip this library makes, in hertz.</summary>
    public int SampleRate { get; }

    /// <summary>Every name <see cref="Get"/> knows (engine layers without a bike number).</summary>
    public static IReadOnlyList<string> Names { get; } =
        [EngineLow, EngineMid, EngineHigh, .. Recipes.Select(r => r.Name)];

    /// <summary>Number of engine timbres (bikes 1 to this).</summary>
    public static int BikeCount => EngineTimbre.Bikes.Count;

    /// <summary>
    /// The clip called <paramref name="name"/>, or null (with an error in the log) when there is no
    /// such sound. Engine layers take a bike number after a colon: "engine-high:11".
    /// </summary>
    public AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log?.Error("A sound was asked for without a name.");
            return null;
        }
        if (_clips.TryGetValue(name, out var cached)) return cached;

        if (TryParseEngine(name, out var layer, out int bike, out string? problem))
        {
            if (problem != null)
            {
                _log?.Error(problem);
                return null;
            }
            return EngineSound(layer, bike);
        }
        foreach (var (recipeName, loop, make) in Recipes)
        {
            if (recipeName != name) continue;
            var clip = new AudioClip(name, make(SampleRate), SampleRate) { IsLoop = loop };
            _clips[name] = clip;
            return clip;
        }
        _log?.Error($"There is no sound called \"{name}\"; the sounds are: {string.Join(", ", Names)}.");
        return null;
    }

    /// <summary>Bike <paramref name="bike"/>'s (1..<see cref="BikeCount"/>) engine layer; bikes outside the range use the nearest.</summary>
    public AudioClip EngineSound(EngineLayer layer, int bike)
    {
        bike = Math.Clamp(bike, 1, BikeCount);
        string name = $"{LayerName(layer)}:{bike}";
        if (_clips.TryGetValue(name, out var cached)) return cached;
        var clip = MakeEngine(layer, EngineTimbre.Bikes[bike - 1], name);
        _clips[name] = clip;
        if (bike == 1) _clips[LayerName(layer)] = clip;
        return clip;
    }

    /// <summary>An engine layer of any timbre (not cached: the timbre may be one of a kind).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="timbre"/> is null.</exception>
    public AudioClip EngineSound(EngineLayer layer, EngineTimbre timbre)
    {
        ArgumentNullException.ThrowIfNull(timbre);
        return MakeEngine(layer, timbre, $"{LayerName(layer)}:{timbre.Name}");
    }

    /// <summary>Makes the named clips now (at start-up), so the first play costs nothing.</summary>
    public void Preload(IEnumerable<string> names)
    {
        foreach (var name in names) Get(name);
    }

    /// <summary>The clip name of an engine layer without a bike number: "engine-low", "engine-mid" or
    /// "engine-high".</summary>
    public static string LayerName(EngineLayer layer) => layer switch
    {
        EngineLayer.Low => EngineLow,
        EngineLayer.Mid => EngineMid,
        _ => EngineHigh,
    };

    private AudioClip MakeEngine(EngineLayer layer, EngineTimbre timbre, string name) =>
        new(name, Synth.EngineSound.Render(timbre, layer, SampleRate), SampleRate) { IsLoop = true };

    private static bool TryParseEngine(string name, out EngineLayer layer, out int bike, out string? problem)
    {
        layer = EngineLayer.Low;
        bike = 1;
        problem = null;
        int colon = name.IndexOf(':');
        string head = colon < 0 ? name : name[..colon];
        switch (head)
        {
            case EngineLow: layer = EngineLayer.Low; break;
            case EngineMid: layer = EngineLayer.Mid; break;
            case EngineHigh: layer = EngineLayer.High; break;
            default: return false;
        }
        if (colon < 0) return true;
        if (!int.TryParse(name.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out bike)
            || bike < 1 || bike > BikeCount)
        {
            problem = $"There is no engine sound \"{name}\"; bikes are numbered 1 to {BikeCount}.";
        }
        return true;
    }
}
