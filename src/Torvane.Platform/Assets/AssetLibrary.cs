using System.Text.Json;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Assets;

/// <summary>
/// Data assets loaded by name from the assets folder: "MapLevel3" is the file MapLevel3.json
/// anywhere below it. A missing or malformed asset logs an error and yields null; nothing throws.
/// </summary>
public sealed class AssetLibrary
{
    /// <summary>How assets are read: names as written (case counts), comments and trailing commas allowed,
    /// public fields included.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    private readonly Log _log;
    private readonly Lazy<Dictionary<string, string>> _index;

    /// <summary>A library over the JSON files below <paramref name="root"/>; the folder is indexed at the
    /// first load.</summary>
    /// <param name="root">The assets folder.</param>
    /// <param name="log">Where missing and malformed assets are reported.</param>
    public AssetLibrary(string root, Log log)
    {
        Root = root;
        _log = log;
        _index = new Lazy<Dictionary<string, string>>(BuildIndex, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The game's assets folder: the folder named by the environment variable TORVANE_ASSETS when it
    /// exists (and <paramref name="useEnvironment"/> is true, the default), else the repository's found
    /// upward from the program, else "assets" beside the program.
    /// </summary>
    /// <param name="useEnvironment">False ignores TORVANE_ASSETS (tools that copy the game's own assets).</param>
    public static string FindDefaultRoot(bool useEnvironment = true)
    {
        string? env = useEnvironment ? Environment.GetEnvironmentVariable("TORVANE_ASSETS") : null;
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, "Torvane.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }

    /// <summary>True when an asset of that name exists.</summary>
    public bool Exists(string name) => PathOf(name) != null;

    /// <summary>The full path of the asset file, or null.</summary>
    public string? PathOf(string name) => _index.Value.GetValueOrDefault(name);

    /// <summary>
    /// The names of the assets whose files lie in <paramref name="folder"/> (a path relative to
    /// <see cref="Root"/>, e.g. "text") or below it, in ordinal order. Empty when the folder does not
    /// exist or holds no assets; nothing throws.
    /// </summary>
    /// <param name="folder">A folder relative to the assets root, its parts separated by "/".</param>
    public IReadOnlyList<string> NamesIn(string folder)
    {
        string dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(Root, folder))) + Path.DirectorySeparatorChar;
        var names = new List<string>();
        foreach (var (name, path) in _index.Value)
        {
            if (Path.GetFullPath(path).StartsWith(dir, StringComparison.Ordinal)) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The asset's text, or null (logged) when it is missing or unreadable.</summary>
    public string? LoadText(string name)
    {
        var path = PathOf(name);
        if (path == null)
        {
            _log.Error($"Asset '{name}' was not found.");
            return null;
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Asset '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset deserialised as <typeparamref name="T"/>, or null (logged).</summary>
    public T? LoadJson<T>(string name) where T : class
    {
        var text = LoadText(name);
        if (text == null) return null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            if (value == null) _log.Error($"Asset '{name}' is empty.");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            _log.Error($"Asset '{name}' is malformed: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset as a JSON document, or null (logged). The caller disposes it.</summary>
    public JsonDocument? LoadDocument(string name)
    {
        var text = LoadText(name);
        if (text == null) return null;
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            _log.Error($"Asset '{name}' is malformed: {e.Message}");
            return null;
        }
    }

    private Dictionary<string, string> BuildIndex()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(Root))
        {
            _log.Error($"The assets folder {Root} does not exist.");
            return index;
        }
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!index.TryAdd(name, file)) _log.Warning($"Asset '{name}' exists twice; {index[name]} is used.");
        }
        return index;
    }
}
