using Torvane.Game.Core;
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
        Assert.Equal(2 * ProgressKeys.LevelCount, table.Count);
        for (int n = 1; n <= ProgressKeys.LevelCount; n++)
        {
            for (int mode = 0; mode <= 1; mode++)
            {
                var t = table.Get(n, mode);
                Assert.NotNull(t);
                Assert.True(t.autopilot_s > 10f, $"level {n} mode {mode}");
                Assert.Equal((MedalTable.FromAutopilot(t.autopilot_s, file.gold_margin), MedalTable.FromAutopilot(t.autopilot_s, file.silver_margin),
                    MedalTable.FromAutopilot(t.autopilot_s, file.bronze_margin)), (t.gold_s, t.silver_s, t.bronze_s));
            }
        }
    }

    [Fact]
    public void A_time_earns_the_best_medal_it_is_within_and_the_book_counts_them()
    {
        var times = new MedalTimes { level = 1, mode = "free", autopilot_s = 100f, gold_s = 105f, silver_s = 125f, bronze_s = 160f };
        var table = new MedalTable([times, new MedalTimes { level = 2, mode = "time", gold_s = 50f, silver_s = 60f, bronze_s = 70f },
            new MedalTimes { level = 3, gold_s = 90f, silver_s = 80f, bronze_s = 70f }]);
        Assert.Equal(2, table.Count); // the one out of order is dropped
        (float Seconds, Medal Medal)[] cases = [(99f, Medal.Gold), (105f, Medal.Gold), (105.01f, Medal.Silver), (160f, Medal.Bronze), (160.5f, Medal.None), (float.NaN, Medal.None)];
        foreach (var (s, m) in cases) Assert.Equal(m, table.For(1, 0, s));
        Assert.Equal(Medal.None, table.For(1, 1, 1f));

        var book = new RecordBook(Path.Combine(Path.GetTempPath(), "torvane-m-" + Guid.NewGuid().ToString("N"), "r.json"), new Platform.Logging.Log { ToConsole = false }, persist: false);
        book.Enter(1, 0, 110f, 0);
        book.Enter(2, 1, 45f, 0);
        book.Enter(5, 0, 1f, 0);
        Assert.Equal((1, 1, 0), table.Won(book));
        Assert.Equal("2:29.84", MedalTable.FormatTime(149.84f));
    }
}
