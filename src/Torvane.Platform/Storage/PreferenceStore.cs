using System.Text;
using System.Text.Json;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Storage;

/// <summary>
/// The persistent key-value store: integers and strings by key, in one JSON file. Reads come from
/// memory; writes mark the store dirty; <see cref="Flush"/> writes only when dirty, to a temporary
/// file that is synced and then renamed over the old one, so a crash at any moment leaves either
/// the old or the new file. A file that cannot be parsed (bad JSON, bad UTF-8, a lone surrogate) is
/// moved aside and the store starts empty. A file that exists but cannot be read (permissions, an
/// I/O error, not a regular file) is never saved over: the store runs from defaults without saving
/// and says why in <see cref="NotSavingReason"/>.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Largest store file read, in bytes (16 MB); a larger one is treated as damaged.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly bool _persist;
    private bool _toldNotSaving;

    /// <summary>
    /// Opens the store at <paramref name="path"/> and reads it when <paramref name="persist"/> is true
    /// (false keeps everything in memory). <paramref name="readOnlyReason"/>, when given, reads the file
    /// but never writes it (another copy of the game owns the folder); it becomes <see cref="NotSavingReason"/>.
    /// Never throws for a missing, damaged or unreadable file.
    /// </summary>
    public PreferenceStore(string path, Log log, bool persist = true, string? readOnlyReason = null)
    {
        FilePath = path;
        _log = log;
        _persist = persist;
        if (persist) Load();
        if (readOnlyReason != null && NotSavingReason == null)
        {
            NotSavingReason = readOnlyReason;
            _log.Warning($"Preferences at {FilePath} are not saved in this run: {readOnlyReason}");
        }
    }

    /// <summary>Where the store lives on disk.</summary>
    public string FilePath { get; }

    /// <summary>Writes are pending that <see cref="Flush"/> has not saved yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Flushes that actually wrote the file (diagnostics and tests).</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Why nothing is saved in this run (the file exists but could not be read, or another copy of the
    /// game owns the data folder), in words for the player; null when saving works.
    /// </summary>
    public string? NotSavingReason { get; private set; }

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

    /// <summary>Makes every write so far durable. Costs a flag test when nothing changed. Never throws.</summary>
    public void Flush()
    {
        if (!IsDirty || !_persist) return;
        if (NotSavingReason != null)
        {
            if (!_toldNotSaving) _log.Warning($"Preferences were changed but are not saved: {NotSavingReason}");
            _toldNotSaving = true;
            return;
        }
        try
        {
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
            IsDirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    /// <summary>The orderly end of the store: pending writes are saved (see <see cref="Flush"/>).</summary>
    public void Close() => Flush();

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
        switch (AtomicFile.TryRead(FilePath, MaxFileBytes, out var bytes, out var problem))
        {
            case FileReadOutcome.Missing:
                return; // a fresh store
            case FileReadOutcome.NotRegularFile:
                BlockSaving("it is not a regular file", $"Preferences at {FilePath} are not a regular file; the game starts from defaults and will not save over it.");
                return;
            case FileReadOutcome.Unreadable:
                BlockSaving("the saved progress could not be read",
                    $"Preferences at {FilePath} could not be read ({problem}); they are kept as they are, the game starts from defaults and saves nothing until they can be read.");
                return;
            case FileReadOutcome.TooLarge or FileReadOutcome.NotUtf8:
                MoveAside(problem!);
                return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the parser refuses (bad JSON, lone surrogates, a top level that is not an object).
            MoveAside(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var unusable = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string name = p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                    ints[name] = i;
                    strings.Remove(name);
                    break;
                case JsonValueKind.String:
                    strings[name] = p.Value.GetString() ?? "";
                    ints.Remove(name);
                    break;
                default:
                    unusable.Add(name);
                    break;
            }
        }
        foreach (var (k, v) in ints) _ints[k] = v;
        foreach (var (k, v) in strings) _strings[k] = v;
        foreach (var name in unusable) _log.Warning($"Preference '{name}' has an unusable value and reads as its default.");
    }

    private void BlockSaving(string reason, string logLine)
    {
        NotSavingReason = reason;
        _log.Warning(logLine);
    }

    private void MoveAside(string reason)
    {
        _ints.Clear();
        _strings.Clear();
        string? aside = AtomicFile.MoveAside(FilePath, out string? error);
        if (aside != null)
        {
            _log.Warning($"Preferences at {FilePath} were unreadable ({reason}); kept as {aside}, starting from defaults.");
            // The defaults must be written out at the next flush.
            IsDirty = true;
        }
        else
        {
            // Saving now would destroy the only copy of the damaged file.
            BlockSaving("the damaged saved progress could not be moved aside",
                $"Preferences at {FilePath} were unreadable ({reason}) and could not be moved aside ({error}); the game starts from defaults and saves nothing.");
        }
    }
}
