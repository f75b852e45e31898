using Torvane.Platform.Logging;

namespace Torvane.Platform.Audio;

/// <summary>
/// Sounds made by code and picked by name. A game registers a recipe per name (a function that
/// renders the samples at a sample rate); the clip is synthesised the first time it is asked for and
/// kept for the registry's life, so every later <see cref="Get"/> of the name returns the same clip.
/// <code>
/// var sounds = SoundRegistry.Of(engine);
/// sounds.Register("beep", loop: false, rate => Tone(rate, 880f));
/// source.Clip = sounds.Get("beep");
/// </code>
/// Unknown names are logged as errors and give null, never an exception.
/// </summary>
public sealed class SoundRegistry : IEngineSystem
{
    private sealed class Recipe(string name, bool loop, Func<int, float[]> make)
    {
        public readonly string Name = name;
        public readonly bool Loop = loop;
        public readonly Func<int, float[]> Make = make;
        public AudioClip? Clip;

        /// <summary>The samples made ahead (<see cref="Prepare"/>): by the worker, or by <see cref="Get"/> if it comes first.</summary>
        public Lazy<float[]>? Making;
    }

    private readonly Dictionary<string, Recipe> _recipes = new(StringComparer.Ordinal);
    private readonly List<string> _listed = [];
    private readonly List<Func<string, string?>> _nameChecks = [];
    private readonly Log? _log;

    /// <summary>An empty registry.</summary>
    /// <param name="log">Where unknown names are reported; null reports nowhere.</param>
    /// <param name="sampleRate">Samples per second the clips are rendered at (default <see cref="AudioClip.DefaultSampleRate"/>).</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="sampleRate"/> is below 8000.</exception>
    public SoundRegistry(Log? log = null, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be at least 8000.");
        _log = log;
        SampleRate = sampleRate;
    }

    /// <summary>The registry of <paramref name="engine"/>, made (empty, reporting to the engine's log) on first use.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="engine"/> is null.</exception>
    public static SoundRegistry Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<SoundRegistry>() ?? engine.AddSystem(new SoundRegistry(engine.Log));
    }

    /// <summary>Samples per second of every clip this registry makes.</summary>
    public int SampleRate { get; }

    /// <summary>The listed names, in the order they were first registered (names registered unlisted are left out).</summary>
    public IReadOnlyList<string> Names => _listed;

    /// <summary>Whether <paramref name="name"/> is registered (as a recipe or an alias).</summary>
    public bool Contains(string name) => _recipes.ContainsKey(name);

    /// <summary>
    /// Registers the recipe of <paramref name="name"/>: <paramref name="make"/> renders the samples (mono,
    /// −1..1) at the sample rate it is given. A name registered again gets the new recipe; a clip already
    /// made under it is dropped.
    /// </summary>
    /// <param name="name">The name callers ask for; not empty.</param>
    /// <param name="loop">Whether the clip is a seamless loop (<see cref="AudioClip.IsLoop"/>).</param>
    /// <param name="make">The recipe, called once, when the clip is first asked for.</param>
    /// <param name="listed">Whether the name shows in <see cref="Names"/> and in the list an unknown name's error gives.</param>
    /// <exception cref="ArgumentException"><paramref name="name"/> is null or empty.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="make"/> is null.</exception>
    public void Register(string name, bool loop, Func<int, float[]> make, bool listed = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        Add(name, new Recipe(name, loop, make), listed);
    }

    /// <summary>Makes <paramref name="alias"/> another name of <paramref name="name"/>: both give the same clip.</summary>
    /// <exception cref="ArgumentException"><paramref name="alias"/> is null or empty.</exception>
    /// <exception cref="KeyNotFoundException"><paramref name="name"/> is not registered.</exception>
    public void Alias(string alias, string name, bool listed = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(alias);
        if (!_recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"There is no sound called \"{name}\" to alias.");
        Add(alias, recipe, listed);
    }

    /// <summary>
    /// Adds a check that explains an unknown name: it returns the error text to log for a name it
    /// recognises as a malformed one of its own (say a number out of range), else null. Without a check
    /// that explains it, an unknown name is logged with the list of <see cref="Names"/>.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="check"/> is null.</exception>
    public void AddNameCheck(Func<string, string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _nameChecks.Add(check);
    }

    /// <summary>
    /// The clip called <paramref name="name"/>, made on first use; null, with an error in the log, when
    /// there is no such sound or the name is empty.
    /// </summary>
    public AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log?.Error("A sound was asked for without a name.");
            return null;
        }
        if (_recipes.TryGetValue(name, out var recipe))
        {
            if (recipe.Clip == null)
            {
                // A clip being made ahead is waited for; an exception of its recipe is thrown here, as it would be
                // had the recipe run here.
                var samples = recipe.Making is { } making ? making.Value : recipe.Make(SampleRate);
                recipe.Making = null;
                recipe.Clip = new AudioClip(recipe.Name, samples, SampleRate) { IsLoop = recipe.Loop };
            }
            return recipe.Clip;
        }
        foreach (var check in _nameChecks)
        {
            if (check(name) is { } problem)
            {
                _log?.Error(problem);
                return null;
            }
        }
        _log?.Error($"There is no sound called \"{name}\"; the sounds are: {string.Join(", ", _listed)}.");
        return null;
    }

    /// <summary>Makes the named clips now (at start-up, say), so their first play costs nothing.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="names"/> is null.</exception>
    public void Preload(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names) Get(name);
    }

    /// <summary>
    /// Starts making the named clips on one worker thread, in the order given, so that a later <see cref="Get"/>
    /// finds them made (a level starts its bike's sounds before it builds the course); a clip asked for before the
    /// worker reached it is made by <see cref="Get"/> itself, one the worker is making is waited for. The samples
    /// are the ones <see cref="Get"/> would make; recipes must not share mutable state. Names already made or
    /// being made are skipped, and so are unknown names (they are reported when they are asked for).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="names"/> is null.</exception>
    public void Prepare(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int rate = SampleRate;
        var batch = new List<Lazy<float[]>>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name) || !_recipes.TryGetValue(name, out var recipe) || recipe.Clip != null || recipe.Making != null) continue;
            var make = recipe.Make;
            recipe.Making = new Lazy<float[]>(() => make(rate), LazyThreadSafetyMode.ExecutionAndPublication);
            batch.Add(recipe.Making);
        }
        if (batch.Count == 0) return;
        Task.Run(() =>
        {
            foreach (var clip in batch)
            {
                // A recipe's fault is kept by its Lazy and thrown by Get, where it would have been thrown anyway.
                try { _ = clip.Value; }
                catch (Exception) { }
            }
        });
    }

    private void Add(string name, Recipe recipe, bool listed)
    {
        bool known = _recipes.ContainsKey(name);
        _recipes[name] = recipe;
        if (listed && !known) _listed.Add(name);
        else if (!listed && known) _listed.Remove(name);
    }
}
