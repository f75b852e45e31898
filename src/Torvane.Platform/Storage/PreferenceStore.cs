using System.Text;
using System.Text.Json;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Storage;

/// <summary>
/// The persistent key-value store: integers and strings by key, in one JSON file. Reads come from
/// memory; writes mark the store dirty; <see cref="Flush"/> writes only when dirty, to a temporary
/// file that is synced and then renamed over the old one, so a crash at any moment leaves either
/// the old or the new file. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly bool _persist;

    /// <summary>A store over the file at <paramref name="path"/>, read at once when it persists.</summary>
    /// <param name="path">The store's JSON file.</param>
    /// <param name="log">Where unreadable files and failed writes are reported.</param>
    /// <param name="persist">Read and write the file (true, the default) or keep everything in
    /// memory.</param>
    public PreferenceStore(string path, Log log, bool persist = true)
    {
        FilePath = path;
        _log = log;
        _persist = persist;
        if (persist) Load();
    }

    /// <summary>Where the store lives on disk.</summary>
    public string FilePath { get; }

    /// <summary>Writes are pending that <see cref="Flush"/> has not saved yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Flushes that actually wrote the file (diagnostics and tests).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the store.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> (0 by
    /// default) when there is none or the key holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> (empty
    /// by default) when there is none or the key holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>True when <paramref name="key"/> holds an integer or a string.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> (replacing a string there);
    /// the store is dirty until the next <see cref="Flush"/> unless the value was already there.</summary>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    /// <summary>Stores <paramref name="value"/> (null as empty) under <paramref name="key"/> (replacing an
    /// integer there); the store is dirty until the next <see cref="Flush"/> unless the value was already
    /// there.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        IsDirty = true;
    }

    /// <summary>Every key with its value (int or string), sorted by key.</summary>
    public IEnumerable<KeyValuePair<string, object>> Snapshot() =>
        _ints.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))
            .Concat(_strings.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)))
            .OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>Makes every write so far durable. Costs a flag test when nothing changed.</summary>
    public void Flush()
    {
        if (!IsDirty || !_persist) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
            IsDirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Snapshot())
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        _ints[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _strings[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        _log.Warning($"Preference '{p.Name}' has an unusable value and reads as its default.");
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            MoveAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences at {FilePath} could not be read ({e.Message}); starting from defaults.");
        }
    }

    private void MoveAside(string reason)
    {
        _ints.Clear();
        _strings.Clear();
        string? aside = AtomicFile.MoveAside(FilePath, out string? error);
        if (aside != null) _log.Warning($"Preferences at {FilePath} were unreadable ({reason}); kept as {aside}, starting from defaults.");
        else _log.Warning($"Preferences at {FilePath} were unreadable ({reason}) and could not be moved aside: {error}");
        // Whatever happens next, the defaults must be written out at the next flush.
        IsDirty = true;
    }
}
