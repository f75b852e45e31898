using System.Globalization;
using System.Text.Json;
using Torvane.Game.Core;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Storage;

namespace Torvane.Game.Records;

/// <summary>The best run of one level in one mode.</summary>
/// <param name="BestSeconds">The best finishing time, seconds of play from the start to the finish.</param>
/// <param name="FewestFalls">The fewest falls off the course in a finished run.</param>
/// <param name="Finishes">How many times the level was finished in this mode.</param>
public readonly record struct LevelRecord(float BestSeconds, int FewestFalls, int Finishes);

/// <summary>What a finished run did to the level's record.</summary>
/// <param name="Previous">The record before this run, or null on the first finish.</param>
/// <param name="Current">The record after it.</param>
/// <param name="NewBestTime">The run beat the best time (or was the first finish).</param>
/// <param name="NewFewestFalls">The run fell fewer times than any before (or was the first finish).</param>
public readonly record struct RecordUpdate(LevelRecord? Previous, LevelRecord Current, bool NewBestTime, bool NewFewestFalls);

/// <summary>
/// The player's records: best time and fewest falls per level and mode, in <c>records.json</c> of the
/// data folder, written whole on every change (temporary file, sync, rename, as the preferences are).
/// An unreadable file is moved aside with a warning and the book starts empty; a single bad entry is
/// skipped with a warning and the rest is kept. One book per engine (<see cref="Of"/>).
/// </summary>
public sealed class RecordBook
{
    /// <summary>File name in the data folder.</summary>
    public const string FileName = "records.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, LevelRecord> _records = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly bool _persist;

    public RecordBook(string path, Log log, bool persist = true)
    {
        FilePath = path;
        _log = log;
        _persist = persist;
        if (persist) Load();
    }

    /// <summary>The engine's book, read from its data folder on first use.</summary>
    public static RecordBook Of(Engine engine)
    {
        var holder = engine.Statics<Holder>();
        return holder.Book ??= new RecordBook(Path.Combine(engine.Options.DataDirectory, FileName), engine.Log, engine.Options.PersistPreferences);
    }

    /// <summary>Where the book lives.</summary>
    public string FilePath { get; }

    /// <summary>The key of a level and mode: "F7" is Free level 7, "T7" Time-trial level 7.</summary>
    public static string Key(int level, int mode) => (mode == 1 ? "T" : "F") + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The record of <paramref name="level"/> in <paramref name="mode"/>, or null when it was never finished.</summary>
    public LevelRecord? Get(int level, int mode) => _records.TryGetValue(Key(level, mode), out var r) ? r : null;

    /// <summary>The record of a key made by <see cref="Key"/> (no allocation), or null.</summary>
    public LevelRecord? Get(string key) => _records.TryGetValue(key, out var r) ? r : null;

    /// <summary>Every record, by key.</summary>
    public IReadOnlyDictionary<string, LevelRecord> All => _records;

    /// <summary>
    /// Enters a finished run: a faster time replaces the best time, fewer falls the fewest falls (each on
    /// its own), and the book is saved at once. A time that is not a positive number is refused (logged).
    /// </summary>
    public RecordUpdate Enter(int level, int mode, float seconds, int falls)
    {
        var previous = Get(level, mode);
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            _log.Warning($"Run of {Key(level, mode)} not recorded: its time {seconds} is not a time.");
            var unchanged = previous ?? default;
            return new RecordUpdate(previous, unchanged, false, false);
        }
        falls = Math.Max(0, falls);
        bool faster = previous is not { } p || seconds < p.BestSeconds;
        bool fewer = previous is not { } q || falls < q.FewestFalls;
        var current = new LevelRecord(
            faster ? seconds : previous!.Value.BestSeconds,
            fewer ? falls : previous!.Value.FewestFalls,
            (previous?.Finishes ?? 0) + 1);
        _records[Key(level, mode)] = current;
        Save();
        return new RecordUpdate(previous, current, faster, fewer);
    }

    private void Save()
    {
        if (!_persist) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Records could not be saved to {FilePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("levels");
            foreach (var (key, r) in _records.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                w.WriteNumber("best_s", Math.Round(r.BestSeconds, 3));
                w.WriteNumber("fewest_falls", r.FewestFalls);
                w.WriteNumber("finishes", r.Finishes);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
                throw new JsonException("it has no \"levels\" object");
            foreach (var entry in levels.EnumerateObject())
            {
                if (TryRead(entry, out var record)) _records[entry.Name] = record;
                else _log.Warning($"Record '{entry.Name}' in {FilePath} is unusable and was skipped.");
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or System.Text.DecoderFallbackException)
        {
            _records.Clear();
            string? aside = AtomicFile.MoveAside(FilePath, out string? error);
            _log.Warning(aside != null
                ? $"Records at {FilePath} were unreadable ({e.Message}); kept as {aside}, starting with no records."
                : $"Records at {FilePath} were unreadable ({e.Message}) and could not be moved aside: {error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Records at {FilePath} could not be read ({e.Message}); starting with no records.");
        }
    }

    private static bool TryRead(JsonProperty entry, out LevelRecord record)
    {
        record = default;
        if (!IsKey(entry.Name) || entry.Value.ValueKind != JsonValueKind.Object) return false;
        var v = entry.Value;
        if (!v.TryGetProperty("best_s", out var best) || best.ValueKind != JsonValueKind.Number || !best.TryGetSingle(out float seconds)
            || !float.IsFinite(seconds) || seconds <= 0f) return false;
        int falls = v.TryGetProperty("fewest_falls", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out int fv) ? Math.Max(0, fv) : 0;
        int finishes = v.TryGetProperty("finishes", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int nv) ? Math.Max(1, nv) : 1;
        record = new LevelRecord(seconds, falls, finishes);
        return true;
    }

    /// <summary>"F1".."F20" or "T1".."T20".</summary>
    private static bool IsKey(string key) =>
        key.Length >= 2 && key[0] is 'F' or 'T'
        && int.TryParse(key.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= ProgressKeys.LevelCount
        && Key(n, key[0] == 'T' ? 1 : 0) == key;

    private sealed class Holder
    {
        public RecordBook? Book;
    }
}
