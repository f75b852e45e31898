namespace Torvane.Platform.Scenes;

/// <summary>
/// Loads scenes from the <see cref="SceneCatalog"/>, one at a time. A load (immediate or
/// background) takes effect at the end of the frame that requests or releases it: every root
/// object that does not survive scene loads is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    /// <summary>How long a background load takes to reach 0.9, in real seconds.</summary>
    public const float BackgroundLoadSeconds = 0.3f;

    private readonly Engine _engine;
    private SceneEntry? _pending;
    private readonly List<SceneLoadOperation> _background = new();

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The scenes that can be loaded.</summary>
    public SceneCatalog Catalog { get; } = new();

    /// <summary>The scene that is loaded now, or null before the first load.</summary>
    public SceneEntry? Current { get; private set; }

    /// <summary>The name of the scene loaded now; empty before the first load.</summary>
    public string CurrentName => Current?.Name ?? "";

    /// <summary>The build index of the scene loaded now; -1 before the first load.</summary>
    public int CurrentIndex => Current?.BuildIndex ?? -1;

    /// <summary>Scenes loaded so far in this process.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<SceneEntry>? Loaded;

    /// <summary>Requests a load of the scene named <paramref name="name"/> at the end of this frame.</summary>
    public bool Load(string name) => Request(Catalog.Get(name), name);

    /// <summary>Requests a load of the scene at <paramref name="buildIndex"/> at the end of this
    /// frame.</summary>
    /// <returns>False, with an error in the log, when the scene is not in the build.</returns>
    public bool Load(int buildIndex) => Request(Catalog.Get(buildIndex), $"#{buildIndex}");

    /// <summary>Reloads the current scene.</summary>
    public bool Reload() => Current != null && Load(Current.BuildIndex);

    /// <summary>Starts a background load; poll or yield the returned operation.</summary>
    public SceneLoadOperation LoadInBackground(string name) => StartBackground(Catalog.Get(name), name);

    /// <summary>Starts a background load of the scene at <paramref name="buildIndex"/>; poll or yield the
    /// returned operation.</summary>
    public SceneLoadOperation LoadInBackground(int buildIndex) => StartBackground(Catalog.Get(buildIndex), $"#{buildIndex}");

    /// <summary>Builds the scene at once (start-up and tests); objects of the previous scene go first.</summary>
    public bool LoadNow(string name)
    {
        var entry = Catalog.Get(name);
        if (entry == null) { NotInBuild(name); return false; }
        Activate(entry);
        return true;
    }

    /// <summary>Builds the scene at <paramref name="buildIndex"/> at once; objects of the previous scene go
    /// first.</summary>
    /// <returns>False, with an error in the log, when the scene is not in the build.</returns>
    public bool LoadNow(int buildIndex)
    {
        var entry = Catalog.Get(buildIndex);
        if (entry == null) { NotInBuild($"#{buildIndex}"); return false; }
        Activate(entry);
        return true;
    }

    private bool Request(SceneEntry? entry, string what)
    {
        if (entry == null) { NotInBuild(what); return false; }
        _pending = entry;
        return true;
    }

    private SceneLoadOperation StartBackground(SceneEntry? entry, string what)
    {
        if (entry == null) NotInBuild(what);
        var op = new SceneLoadOperation(entry, _engine.Time.UnscaledSinceStart);
        if (entry != null) _background.Add(op);
        return op;
    }

    private void NotInBuild(string what) => _engine.Log.Error($"Scene '{what}' could not be loaded: it is not in the build.");

    /// <summary>Advances background loads and performs the load that is due (end of frame).</summary>
    internal void EndFrame()
    {
        SceneEntry? activate = _pending;
        SceneLoadOperation? activated = null;
        _pending = null;
        double now = _engine.Time.UnscaledSinceStart;
        foreach (var op in _background)
        {
            float p = (float)((now - op.StartedAt) / BackgroundLoadSeconds) * 0.9f;
            op.Progress = Math.Clamp(p, 0f, 0.9f);
            if (activate == null && activated == null && op.Progress >= 0.9f && op.AllowActivation)
            {
                activated = op;
            }
        }
        if (activate != null)
        {
            // An immediate load replaces any load still in the background.
            _background.Clear();
            Activate(activate);
        }
        else if (activated != null)
        {
            _background.Remove(activated);
            _background.Clear();
            Activate(activated.Entry!);
            activated.Progress = 1f;
            activated.IsDone = true;
        }
    }

    private void Activate(SceneEntry entry)
    {
        var times = Hosting.BuildTimes.Of(_engine);
        using (times.Measure("unload")) _engine.UnloadScene();
        Current = entry;
        LoadCount++;
        _engine.Time.SceneLoadedAt = _engine.Time.SinceStart;
        _engine.Log.Info($"Scene loaded: {entry.Name} ({entry.BuildIndex})");
        bool quiet = _engine.Options.BuildScenesWithoutCollections && BuildWindow.Open();
        try
        {
            using var measured = times.Measure("scene");
            entry.Build(_engine);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{entry.Name}' failed to build: {e}");
        }
        finally
        {
            if (quiet) BuildWindow.Close();
        }
        Loaded?.Invoke(entry);
    }
}
