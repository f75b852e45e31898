/*
 * Turns autopilot rides into the medal file, or checks the stored file against them. Run rides the
 * level and mode pairs in parallel, stops if a ride did not finish, and has Times derive the three
 * medals from each rounded time. The fresh table is printed either way; after that a check only
 * reads and compares, while a normal run overwrites the file.
 */
using System.Text.Json;
using Torvane.Game.Core;
using Torvane.Game.Records;
using Torvane.Platform.Assets;

namespace Torvane;

/// <summary>
/// `torvane medals [--check]`: rides every level in both modes with the autopilot on the top bike and writes
/// the medal times derived from those rides to <c>assets/records/medals.json</c> (with <c>--check</c> it only
/// compares, exit 1 when the file is out of date).
/// </summary>
public static class MedalsCommand
{
    /// <summary>The bike the medal rides are ridden on.</summary>
    public const int Bike = ProgressKeys.BikeCount;

    /// <summary>The medal times of a level from the autopilot's time.</summary>
    private static MedalTimes Times(int level, int mode, float autopilot) => new()
    {
        level = level,
        mode = mode == 1 ? "time" : "free",
        autopilot_s = autopilot,
        gold_s = MedalTable.FromAutopilot(autopilot, MedalTable.GoldMargin),
        silver_s = MedalTable.FromAutopilot(autopilot, MedalTable.SilverMargin),
        bronze_s = MedalTable.FromAutopilot(autopilot, MedalTable.BronzeMargin),
    };

    public static int Run(bool check)
    {
        var pairs = Enumerable.Range(1, ProgressKeys.LevelCount).SelectMany(n => new[] { (n, 0), (n, 1) }).ToArray();
        // Each ride fills only the slot of its own index, so the parallel loop needs no lock and
        // the results keep the order of pairs whichever ride ends first.
        var outcomes = new AutopilotRuns.Outcome[pairs.Length];
        // Half the processors, kept between one and four: 6 give 3, 16 give 4, and a single one
        // gives 0, which is raised to 1.
        Parallel.For(0, pairs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2)) },
            i => outcomes[i] = AutopilotRuns.Ride(pairs[i].n, pairs[i].Item2, Bike));

        // One unfinished ride stops the command before the file is touched, so a partial table is
        // never written.
        var failed = outcomes.Where(o => o.Result != "complete" || o.FinishSeconds <= 0f).ToList();
        foreach (var o in failed) Console.Error.WriteLine($"torvane: the autopilot did not finish level {o.Level} ({(o.Mode == 1 ? "time" : "free")}): {o.Result}");
        if (failed.Count > 0) return 1;

        var file = new MedalFile
        {
            bike = Bike,
            bike_note = "Medal times: the autopilot's finishing time on the top bike times each margin, rounded up to a tenth of a second. Written by `./run medals`.",
            levels = outcomes.Select(o => Times(o.Level, o.Mode, MathF.Round(o.FinishSeconds, 2))).ToList(),
        };
        string path = Path.Combine(AssetLibrary.FindDefaultRoot(), "records", MedalTable.AssetName + ".json");
        foreach (var t in file.levels) Console.WriteLine($"level {t.level,2} {t.mode,-4}  autopilot {t.autopilot_s,7:0.00} s  gold {t.gold_s,6:0.0}  silver {t.silver_s,6:0.0}  bronze {t.bronze_s,6:0.0}");
        if (check)
        {
            // Stays null when the file is missing, unreadable or malformed; the lookup below then
            // finds no entry, and each fresh one is reported as stale.
            MedalFile? stored = null;
            try
            {
                stored = JsonSerializer.Deserialize<MedalFile>(File.ReadAllText(path), AssetLibrary.JsonOptions);
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
            var stale = file.levels.Where(t => stored?.levels.Find(s => s.level == t.level && s.mode == t.mode) is not { } s
                || !MedalTable.FitsRide(s, t.autopilot_s)).ToList();
            foreach (var t in stale) Console.Error.WriteLine($"torvane: medal times of level {t.level} ({t.mode}) are out of date");
            return stale.Count == 0 ? 0 : 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Indenting is set on a copy, which leaves the shared options as they are for other users.
        File.WriteAllText(path, JsonSerializer.Serialize(file, new JsonSerializerOptions(AssetLibrary.JsonOptions) { WriteIndented = true }) + "\n");
        Console.WriteLine($"wrote {path}");
        return 0;
    }
}
