/*
 * Checks medal times, the medals they award and how the menu shows them. MedalTests compares the
 * shipped table with the values worked out from its autopilot times, then uses a small handmade
 * table for the limits and the counting. RecordDisplayTests enters results in the engine's
 * RecordBook and reads them back from level badges and a medal counter. The two displays differ in
 * scope: badges follow the mode held in the store, while the counter covers both modes.
 */
using Torvane.Game.Core;
using Torvane.Game.Menu;
using Torvane.Game.Records;

namespace Torvane.Game.Tests.Records;

public class MedalTests
{
    [Fact]
    public void The_course_data_holds_medal_times_for_every_level_and_mode_derived_from_the_autopilot_with_its_margins()
    {
        using var engine = GameTestKit.Engine();
        var file = engine.Assets.LoadJson<MedalFile>(MedalTable.AssetName);
        Assert.NotNull(file);
        var table = MedalTable.Of(engine);
        // One entry for each level in each of the two modes; the loops below then prove that no
        // pair is missing.
        Assert.Equal(2 * ProgressKeys.LevelCount, table.Count);
        for (int n = 1; n <= ProgressKeys.LevelCount; n++)
        {
            for (int mode = 0; mode <= 1; mode++)
            {
                var t = table.Get(n, mode);
                Assert.NotNull(t);
                Assert.True(t.autopilot_s > 10f, $"level {n} mode {mode}");
                // The expected limits are recomputed with the file's own margins, so a margin or
                // an autopilot time edited without updating the stored limits fails here.
                Assert.Equal((MedalTable.FromAutopilot(t.autopilot_s, file.gold_margin), MedalTable.FromAutopilot(t.autopilot_s, file.silver_margin),
                    MedalTable.FromAutopilot(t.autopilot_s, file.bronze_margin)), (t.gold_s, t.silver_s, t.bronze_s));
            }
        }
    }

    [Fact]
    public void A_time_earns_the_best_medal_it_is_within_and_the_book_counts_them()
    {
        // The mode names map to numbers: "free" is found under mode 0 and "time" under mode 1.
        var times = new MedalTimes { level = 1, mode = "free", autopilot_s = 100f, gold_s = 105f, silver_s = 125f, bronze_s = 160f };
        var table = new MedalTable([times, new MedalTimes { level = 2, mode = "time", gold_s = 50f, silver_s = 60f, bronze_s = 70f },
            new MedalTimes { level = 3, gold_s = 90f, silver_s = 80f, bronze_s = 70f }]);
        Assert.Equal(2, table.Count); // the one out of order is dropped
        (float Seconds, Medal Medal)[] cases = [(99f, Medal.Gold), (105f, Medal.Gold), (105.01f, Medal.Silver), (160f, Medal.Bronze), (160.5f, Medal.None), (float.NaN, Medal.None)];
        foreach (var (s, m) in cases) Assert.Equal(m, table.For(1, 0, s));
        // Level 1 has no times for mode 1, so even one second earns nothing there.
        Assert.Equal(Medal.None, table.For(1, 1, 1f));

        // With persist off the book lives in memory only; the unique path just keeps it apart from
        // other runs.
        var book = new RecordBook(Path.Combine(Path.GetTempPath(), "torvane-m-" + Guid.NewGuid().ToString("N"), "r.json"), new Platform.Logging.Log { ToConsole = false }, persist: false);
        book.Enter(1, 0, 110f, 0);
        book.Enter(2, 1, 45f, 0);
        book.Enter(5, 0, 1f, 0);
        // Counted as gold, silver, bronze: 110 on level 1 lies between 105 and 125, 45 on level 2
        // is within 50, and level 5 has no medal times.
        Assert.Equal((1, 1, 0), table.Won(book));
        Assert.Equal("2:29.84", MedalTable.FormatTime(149.84f));
    }
}

public class RecordDisplayTests
{
    [Fact]
    public void Level_buttons_show_the_best_time_and_medal_of_the_mode_being_chosen_and_the_menu_counts_the_medals()
    {
        using var engine = GameTestKit.Engine(persist: true);
        var table = MedalTable.Of(engine);
        var free3 = table.Get(3, 0)!;
        var book = RecordBook.Of(engine);
        // One second inside gold, five seconds outside bronze, and exactly on the silver limit in
        // the other mode.
        book.Enter(3, 0, free3.gold_s - 1f, 0);
        book.Enter(4, 0, table.Get(4, 0)!.bronze_s + 5f, 2);
        book.Enter(3, 1, table.Get(3, 1)!.silver_s, 1);

        var canvas = Platform.Ui.Ui.Canvas(engine, "Menu");
        var badges = Enumerable.Range(1, 4).Select(n => LevelRecordBadge.Add(Platform.Ui.Ui.Button(canvas, "Level" + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture)), n)).ToArray();
        var count = MedalCount.Add(canvas, Platform.Ui.Anchors.Top, 0f, -20f);
        engine.Frames(1);
        (Medal, string)[] free = [(Medal.None, ""), (Medal.None, ""), (Medal.Gold, MedalTable.FormatTime(free3.gold_s - 1f)), (Medal.None, MedalTable.FormatTime(table.Get(4, 0)!.bronze_s + 5f))];
        Assert.Equal(free, badges.Select(b => (b.Shown, b.BestText!.Text)));
        // No finish at all hides the dot, unlike a finish without a medal.
        Assert.False(badges[0].MedalDot!.Object.ActiveSelf);
        Assert.True(badges[3].MedalDot!.Object.ActiveSelf); // finished, no medal: a grey dot

        ProgressStore.Of(engine).WriteInt(ProgressKeys.ModeDB, 1);
        // One frame is enough for the badges to pick up the changed mode.
        engine.Frames(1);
        Assert.Equal([Medal.None, Medal.None, Medal.Silver, Medal.None], badges.Select(b => b.Shown));
        // The gold comes from mode 0 and the silver from mode 1, both on level 3, so the total
        // does not depend on the mode being shown.
        Assert.Equal((1, 1, 0), count.Shown);
        Assert.Equal(("1", "1", "0"), (count.GoldText!.Text, count.SilverText!.Text, count.BronzeText!.Text));
    }
}
