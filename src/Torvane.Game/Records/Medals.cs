using System.Globalization;
using Torvane.Platform;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Records;

/// <summary>A medal won by a finishing time; <see cref="None"/> when the time is slower than bronze.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}

/// <summary>The medal times of one level in one mode, seconds.</summary>
public sealed class MedalTimes
{
    public int level;
    public string mode = "free";

    /// <summary>The autopilot's finishing time on the top bike, seconds: what the medal times are derived from.</summary>
    public float autopilot_s;

    public float gold_s, silver_s, bronze_s;

    /// <summary>The medal <paramref name="seconds"/> earns (at or under a medal's time wins it).</summary>
    public Medal For(float seconds) =>
        !float.IsFinite(seconds) || seconds <= 0f ? Medal.None
        : seconds <= gold_s ? Medal.Gold
        : seconds <= silver_s ? Medal.Silver
        : seconds <= bronze_s ? Medal.Bronze
        : Medal.None;

    /// <summary>The time of <paramref name="medal"/>, seconds (0 for none).</summary>
    public float TimeOf(Medal medal) => medal switch { Medal.Gold => gold_s, Medal.Silver => silver_s, Medal.Bronze => bronze_s, _ => 0f };
}

/// <summary>
/// The asset "medals" (<c>assets/records/medals.json</c>), written by <c>torvane medals</c>: the margins over
/// the autopilot's time and the medal times of every level and mode.
/// </summary>
public sealed class MedalFile
{
    public string bike_note = "";

    /// <summary>The bike the autopilot rode to set the times.</summary>
    public int bike = 11;

    /// <summary>Each medal's time is the autopilot's time times its margin, rounded up to a tenth of a second.</summary>
    public float gold_margin = MedalTable.GoldMargin, silver_margin = MedalTable.SilverMargin, bronze_margin = MedalTable.BronzeMargin;

    public List<MedalTimes> levels = [];
}

/// <summary>
/// The medal times of the forty level-and-mode pairs, read once per engine from the asset "medals". Gold is
/// within 5 % of the autopilot's run on the top bike, silver within 25 %, bronze within 60 %: the autopilot
/// rides clean lines at the course's planned speeds, so gold takes a clean, fast ride; bronze allows a fall
/// or two.
/// </summary>
public sealed class MedalTable
{
    /// <summary>The asset name.</summary>
    public const string AssetName = "medals";

    /// <summary>Margins over the autopilot's time.</summary>
    public const float GoldMargin = 1.05f, SilverMargin = 1.25f, BronzeMargin = 1.6f;

    private readonly Dictionary<string, MedalTimes> _times = new(StringComparer.Ordinal);

    /// <summary>A table of the given entries (the asset's, or a test's).</summary>
    public MedalTable(IEnumerable<MedalTimes> entries)
    {
        foreach (var e in entries)
        {
            int mode = e.mode == "time" ? 1 : 0;
            if (e.level < 1 || !(e.gold_s > 0f && e.gold_s <= e.silver_s && e.silver_s <= e.bronze_s)) continue;
            _times[RecordBook.Key(e.level, mode)] = e;
        }
    }

    /// <summary>The engine's table, loaded from the asset on first use (empty, with the asset's error logged, when it is missing).</summary>
    public static MedalTable Of(Engine engine)
    {
        var holder = engine.Statics<Holder>();
        if (holder.Table != null) return holder.Table;
        var file = engine.Assets.LoadJson<MedalFile>(AssetName);
        holder.Table = new MedalTable(file?.levels ?? []);
        if (file != null && holder.Table.Count < file.levels.Count)
            engine.Log.Warning($"The medal times list {file.levels.Count - holder.Table.Count} unusable entries; those levels have no medals.");
        return holder.Table;
    }

    /// <summary>How many level-and-mode pairs have medal times.</summary>
    public int Count => _times.Count;

    /// <summary>The medal times of <paramref name="level"/> in <paramref name="mode"/>, or null.</summary>
    public MedalTimes? Get(int level, int mode) => _times.GetValueOrDefault(RecordBook.Key(level, mode));

    /// <summary>The medal a time earns on a level (none without medal times).</summary>
    public Medal For(int level, int mode, float seconds) => Get(level, mode)?.For(seconds) ?? Medal.None;

    /// <summary>The medals won across all the records of <paramref name="book"/>: (gold, silver, bronze).</summary>
    public (int Gold, int Silver, int Bronze) Won(RecordBook book)
    {
        int g = 0, s = 0, b = 0;
        foreach (var (key, record) in book.All)
        {
            if (!_times.TryGetValue(key, out var t)) continue;
            switch (t.For(record.BestSeconds))
            {
                case Medal.Gold: g++; break;
                case Medal.Silver: s++; break;
                case Medal.Bronze: b++; break;
            }
        }
        return (g, s, b);
    }

    /// <summary>A medal time from the autopilot's: times the margin, rounded up to a tenth of a second.</summary>
    public static float FromAutopilot(float autopilotSeconds, float margin) =>
        MathF.Ceiling(autopilotSeconds * margin * 10f - 1e-3f) / 10f;

    /// <summary>
    /// Whether a fresh autopilot ride of <paramref name="seconds"/> still fits the medal times: at most the bronze
    /// time, and not faster than the stored ride by more than its silver margin. The autopilot's rides differ from
    /// one run to the next (a fall or two more or less), so this only catches a course that now rides very
    /// differently from the one the times were derived from.
    /// </summary>
    public static bool FitsRide(MedalTimes times, float seconds) =>
        seconds <= times.bronze_s && seconds >= times.autopilot_s / SilverMargin;

    /// <summary>The colour of a medal (none: a dark grey).</summary>
    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => Color.FromHex("#ffd24aff"),
        Medal.Silver => Color.FromHex("#cfd6e0ff"),
        Medal.Bronze => Color.FromHex("#d08a4eff"),
        _ => Color.FromHex("#3a4457ff"),
    };

    /// <summary>The name shown for a medal.</summary>
    public static string Name(Medal medal) => medal switch { Medal.Gold => "Gold", Medal.Silver => "Silver", Medal.Bronze => "Bronze", _ => "" };

    /// <summary>"m:ss.hh" (a time of play for the records), e.g. 149.84 s → "2:29.84".</summary>
    public static string FormatTime(float seconds)
    {
        var (m, s, h) = TimeParts(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", m, s, h);
    }

    /// <summary>The minutes, seconds and hundredths <see cref="FormatTime"/> shows (a negative or non-finite time reads as 0).</summary>
    public static (int Minutes, int Seconds, int Hundredths) TimeParts(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int hundredths = (int)MathF.Round(seconds * 100f);
        return (hundredths / 6000, hundredths / 100 % 60, hundredths % 100);
    }

    private sealed class Holder
    {
        public MedalTable? Table;
    }
}
