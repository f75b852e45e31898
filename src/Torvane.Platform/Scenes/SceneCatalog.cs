namespace Torvane.Platform.Scenes;

/// <summary>One scene of the build: its index, its name and the code that builds its objects.</summary>
/// <param name="BuildIndex">The scene's number in the build, 0 or more.</param>
/// <param name="Name">The scene's name.</param>
/// <param name="Build">Makes the scene's objects in the engine.</param>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Engine> Build);

/// <summary>The scenes the game can load, by build index and by name.</summary>
public sealed class SceneCatalog
{
    private readonly SortedDictionary<int, SceneEntry> _byIndex = new();
    private readonly Dictionary<string, SceneEntry> _byName = new(StringComparer.Ordinal);

    /// <summary>Every scene, by build index.</summary>
    public IEnumerable<SceneEntry> Entries => _byIndex.Values;

    /// <summary>Adds (or replaces) the scene at <paramref name="buildIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="buildIndex"/> is negative.</exception>
    public void Add(int buildIndex, string name, Action<Engine> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        if (_byIndex.TryGetValue(buildIndex, out var old)) _byName.Remove(old.Name);
        var entry = new SceneEntry(buildIndex, name, build);
        _byIndex[buildIndex] = entry;
        _byName[name] = entry;
    }

    /// <summary>The scene at <paramref name="buildIndex"/>, or <c>null</c>.</summary>
    public SceneEntry? Get(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    /// <summary>The scene called <paramref name="name"/>, or <c>null</c>.</summary>
    public SceneEntry? Get(string name) => _byName.GetValueOrDefault(name);
}
