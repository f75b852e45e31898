/*
 * Checks how the ad manager answers show, ready, reward and hide requests, mostly with no ad units
 * registered. Manager brings up the engine and analytics, confirms the unit table is empty and
 * clears the log, so each test sees just the output of its own calls. Results are read from log
 * lines and from the analytics events sent. One test fills the table with FakeUnit objects to
 * check which unit is picked.
 */
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Logging;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>A manager with the analytics up and no units (consent is asked and never answered).</summary>
    private static (Engine, AdManager) Manager()
    {
        // The EEA region makes the manager ask for consent, and nothing here answers it.
        var engine = ServiceTestKit.Engine(ServiceTestKit.Settings(region: "EEA"));
        // Analytics is created and given two frames to start before the manager is, so events
        // recorded by the tests reach engine.Sent.
        FirebaseManager.Instance(engine);
        engine.Frames(2);
        var ads = AdManager.Instance(engine)!;
        Assert.Empty(ads.adUnits);
        engine.Log.ClearCaptured();
        return (engine, ads);
    }

    [Fact]
    public void Without_units_full_screen_requests_show_nothing_and_record_the_show_fail()
    {
        var (engine, ads) = Manager();
        using var _ = engine;
        ads.ShowAd(AdType.Interstitial);
        ads.ShowAd(AdType.AppOpen);

        // Lines starting with the tick mark are dropped, as they are not part of the show
        // requests' own output.
        Assert.Equal(new[]
        {
            "Calling show ad :Interstitial", ">>>>>>>>>>>>Interstitial not ready.........",
            "Calling show ad :AppOpen", ">>>>>>>>>>>>AppOpen not ready.........",
        }, engine.InfoLines().Where(l => !l.StartsWith('✅')));
        Assert.Equal(new[] { "ad_inter_show_fail", "ad_open_show_fail" }, engine.Sent());
        Assert.Empty(engine.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Either flag is enough to refuse a banner: review mode in the third row, removed ads in the
    /// fourth. A refused request still logs its call but not the missing id.
    /// </summary>
    [Theory]
    [InlineData(false, false, AdType.Banner, true)]
    [InlineData(false, false, AdType.MREC, true)]
    [InlineData(true, false, AdType.Banner, false)]
    [InlineData(false, true, AdType.MREC, false)]
    public void Without_units_banner_requests_report_the_missing_id_unless_refused(bool inReview, bool removeAds, AdType type, bool reported)
    {
        var (engine, ads) = Manager();
        using var _ = engine;
        var config = GameConfig.Of(engine);
        config.InReview = inReview;
        config.IsRemoveAds = removeAds;
        ads.ShowAd(type);

        var expected = new List<string> { "Calling show ad :" + type };
        if (reported) expected.Add(">>>>>>>>>>>Not found any id :" + type);
        Assert.Equal(expected, engine.InfoLines());
        Assert.Empty(engine.Sent());
    }

    /// <summary>
    /// Rewarded ignores both flags and records its failure even with both set. Interstitial types
    /// are refused by either flag and record nothing, and a value outside the enum is simply not
    /// ready.
    /// </summary>
    [Theory]
    [InlineData(AdType.Rewarded, false, false, "ad_reward_show_fail")]
    [InlineData(AdType.Rewarded, true, true, "ad_reward_show_fail")]
    [InlineData(AdType.Interstitial, true, false, null)]
    [InlineData(AdType.InterstitialOpen, false, true, null)]
    [InlineData(AdType.MREC, false, false, "ad_mrec_show_fail")]
    [InlineData((AdType)9, false, false, null)]
    public void Without_units_nothing_is_ready_and_only_unrefused_checks_record(AdType type, bool inReview, bool removeAds, string? recorded)
    {
        var (engine, ads) = Manager();
        using var _ = engine;
        GameConfig.Of(engine).InReview = inReview;
        GameConfig.Of(engine).IsRemoveAds = removeAds;

        Assert.False(ads.IsAdReady(type));
        Assert.Equal(recorded == null ? Array.Empty<string>() : new[] { recorded }, engine.Sent());
    }

    [Fact]
    public void A_reward_request_keeps_only_the_latest_callback_which_runs_only_when_granted()
    {
        var (engine, ads) = Manager();
        using var _ = engine;
        var ran = new List<string>();
        // The second request replaces the stored callback, so granting the reward later runs
        // "second" alone.
        ads.ShowReward(() => ran.Add("first"));
        ads.ShowReward(() => ran.Add("second"));
        // Two seconds of frames show that waiting does not grant a reward by itself.
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);
        Assert.Empty(ran);
        Assert.Contains(">>>>>>>>>>>>Rewarded not ready.........", engine.Lines(LogLevel.Info));

        // Grants the reward directly, in place of a unit reporting it.
        ads.TriggerUserEarnedReward();
        Assert.Equal(new[] { "second" }, ran);
    }

    [Fact]
    public void Without_units_banner_moves_do_nothing_and_hides_report_no_views()
    {
        var (engine, ads) = Manager();
        using var _ = engine;
        ads.UpdateBannerPosition(BannerPosition.Top);
        ads.HideBanner();
        ads.HideMREC();
        // Exactly two errors, one for each hide call; moving the banner without units logs none.
        Assert.Equal(new[] { "No Banner ads found to hide", "No MREC ads found to hide" }, engine.Lines(LogLevel.Error));
        Assert.Empty(engine.Sent());
    }

    [Fact]
    public void With_units_the_lowest_priority_loaded_one_is_shown_and_rewarded_ignores_review_mode()
    {
        var (engine, ads) = Manager();
        using var _ = engine;
        // The priority 2 unit is added first, so insertion order alone would pick the wrong one.
        // Of the two units at priority 1, the one added earlier is expected to win.
        var second = new FakeUnit("inter_b", AdType.Interstitial, priority: 2, loaded: true);
        var first = new FakeUnit("inter_a", AdType.Interstitial, priority: 1, loaded: true);
        var equal = new FakeUnit("inter_c", AdType.Interstitial, priority: 1, loaded: true);
        var reward = new FakeUnit("reward", AdType.Rewarded, priority: 0, loaded: true);
        foreach (var u in new[] { second, first, equal, reward }) ads.adUnits.Add(u.Config.adName, u);

        ads.ShowAd(AdType.Interstitial);
        Assert.Equal(1, first.Shown);
        Assert.Equal(0, second.Shown + equal.Shown);

        // Review mode makes a loaded interstitial count as not ready, while a loaded rewarded unit
        // stays ready. Neither check sends an event.
        GameConfig.Of(engine).InReview = true;
        Assert.False(ads.IsAdReady(AdType.Interstitial));
        Assert.True(ads.IsAdReady(AdType.Rewarded));
        Assert.Empty(engine.Sent());
    }

    /// <summary>
    /// Its loaded state is fixed at construction and showing does not use it up, so Shown is a
    /// plain count of how often the manager chose this unit.
    /// </summary>
    private sealed class FakeUnit(string name, AdType type, int priority, bool loaded) : IAdUnit
    {
        public AdUnitConfig Config { get; } = new() { adName = name, adType = type, priority = priority };
        public bool IsLoaded => loaded;
        public bool HasView => false;
        public int Shown { get; private set; }
        public void LoadAd() { }
        public void ShowAd() => Shown++;
        public void MoveView(BannerPosition position) { }
        public void HideView() { }
    }
}
