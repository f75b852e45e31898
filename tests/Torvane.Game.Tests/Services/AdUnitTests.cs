/*
 * Exercises the ad manager's units against the local ad network: retries after failed loads, the
 * interval between full-screen ads, rewards, banners, revenue reports and closing by keyboard.
 * Each test builds its own engine, boots it with just the units it needs and moves simulated time
 * on with Run, RunUntil or Frames. Results are read from the network's state, the log lines and
 * the analytics events sent. A full-screen ad stays in Showing until the test closes it, and the
 * impression, the reload and the reward are checked after that.
 */
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Logging;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;
using Torvane.Platform.Services.Attribution;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

public class AdUnitTests
{
    /// <summary>
    /// Exact log line whose times the retry tests collect; a change to its wording makes them count
    /// no failures.
    /// </summary>
    private const string InterFailed = "OnAdFailedToLoad:Interstitial, error:Network error.";

    /// <summary>
    /// Each gap is the retry delay plus about one second until the new request reports its failure,
    /// so delays of 10, 20 and 40 seconds appear as 11, 21 and 41. A limit of 0 leaves the first
    /// failure alone, with no gap.
    /// </summary>
    [Theory]
    [InlineData(3, new double[] { 11, 21, 41 })]
    [InlineData(1, new double[] { 11 })]
    [InlineData(0, new double[0])]
    public void Failed_full_screen_loads_are_retried_after_10_20_40_seconds_up_to_the_remote_limit(int maxRetry, double[] gaps)
    {
        using var engine = Engine(Settings(AdFillMode.Fail), remote: Remote($"{{\"MaxRetryLoadAd\": {maxRetry}}}"));
        // The list is taken before Boot and fills as the engine runs, so the very first failure is
        // in it.
        var failures = engine.Times(InterFailed);
        Boot(engine, Unit("inter", AdType.Interstitial));
        engine.Run(120);

        Assert.Equal(gaps.Length + 1, failures.Count);
        // Pairs each failure with the next, so four times give three gaps; rounding to a tenth
        // absorbs the frame step.
        var seen = failures.Zip(failures.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray();
        Assert.Equal(gaps, seen);
        // The fallback of -1 matches no row, so an entry that is not an AdUnit fails here.
        Assert.Equal(maxRetry, AdManager.Instance(engine)!.adUnits["inter"] is AdUnit u ? u.MAX_RETRY : -1);
    }

    [Fact]
    public void A_successful_load_resets_the_count_so_the_next_failure_waits_10_seconds_again()
    {
        using var engine = Engine(Settings(AdFillMode.Fail));
        var failures = engine.Times(InterFailed);
        var loads = engine.Times("OnAdLoaded:Interstitial");
        var ads = Boot(engine, Unit("inter", AdType.Interstitial));
        // Two failures put the count above zero before the network starts to fill, otherwise the
        // reset checked below would prove nothing.
        Assert.True(engine.RunUntil(() => failures.Count == 2));
        engine.Network().Settings.AdFill = AdFillMode.Fill;
        Assert.True(engine.RunUntil(() => loads.Count == 1));
        // Retry counts belong to one engine and are keyed by "test/inter", not by the bare unit
        // name used for adUnits.
        Assert.Equal(0, AdUnit.RetryCountsOf(engine)["test/inter"]);

        engine.Network().Settings.AdFill = AdFillMode.Fail;
        ads.ShowAd(AdType.Interstitial);
        engine.Network().Showing!.Close(); // closing reloads, and the reload fails
        Assert.True(engine.RunUntil(() => failures.Count == 3));
        Assert.True(engine.RunUntil(() => failures.Count == 4));
        // Ten seconds of delay plus one of loading. Had the count survived the successful load,
        // this third failure would have waited 40 seconds and the gap would be 41.
        Assert.Equal(11, Math.Round(failures[3] - failures[2], 1));
    }

    [Fact]
    public void Closing_an_interstitial_stamps_the_interval_reloads_and_records_its_impression_while_app_open_records_on_opening()
    {
        using var engine = Engine();
        var ads = Boot(engine, Unit("inter", AdType.Interstitial), Unit("open", AdType.AppOpen));
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // The interval follows this clock, not engine time, so the test can let a reload finish
        // without using up the interval, and the reverse.
        ads.Clock = () => now;
        Assert.True(engine.RunUntil(() => ads.IsAdReady(AdType.Interstitial) && ads.IsAdReady(AdType.AppOpen)));

        ads.ShowAd(AdType.AppOpen);
        engine.Frames(2);
        Assert.Equal("ad_open_show", engine.Sent().Last());
        engine.Network().Showing!.Close();
        engine.Frames(2);
        Assert.Equal("ad_open_show", engine.Sent().Last());
        Assert.Equal(now, ads.lastAdShow);

        // The app open ad stamped the interval when it closed, so the clock has to pass 30 seconds
        // before the interstitial may show.
        now = now.AddSeconds(31);
        ads.ShowAd(AdType.Interstitial);
        var shown = engine.Network().Showing!;
        Assert.Equal(AdFormat.Interstitial, shown.Format);
        int pending = engine.Network().PendingRequests;
        // No frame runs between Close and the checks that follow, so the stamp, the impression and
        // the reload request must come from the call itself.
        shown.Close();
        Assert.Equal(now, ads.lastAdShow);
        // The cast reaches the parameters as well, where Sent() on the engine yields names only.
        var impression = ((Platform.Services.Analytics.LocalAnalyticsService)ServiceHub.Of(engine).Analytics).Sent.Last();
        Assert.Equal(("ad_inter_show", "name", "inter"), (impression.Name, impression.Parameters[0].Name, (string)impression.Parameters[0].Value));
        Assert.False(ads.IsAdReady(AdType.Interstitial)); // within the interval, and nothing recorded for it
        Assert.Equal(pending + 1, engine.Network().PendingRequests);  // the reload is on its way

        // Within 30 s nothing is shown and nothing recorded; past 30 s the reloaded one is.
        int sent = engine.Sent().Length;
        // Gives the reload time to finish, so that only the interval can hold back the next
        // ShowAd.
        engine.Run(2);
        // Exactly 30 seconds after the close is still refused and 30.5 is accepted, so the limit
        // itself belongs to the waiting time.
        now = now.AddSeconds(30);
        ads.ShowAd(AdType.Interstitial);
        Assert.Null(engine.Network().Showing);
        Assert.Contains(">>>>>>>>>>>>Interstitial not ready.........", engine.InfoLines());
        Assert.Equal(sent, engine.Sent().Length);
        now = now.AddSeconds(0.5);
        ads.ShowAd(AdType.Interstitial);
        Assert.NotNull(engine.Network().Showing);
    }

    [Fact]
    public void Rewarded_units_wait_for_remote_configuration_to_open_them()
    {
        // An empty configuration leaves OpenAllRoom true, and it is that value which holds
        // rewarded units back; the second engine lets them load by setting it to false.
        using var closed = Engine(remote: Remote("{}"));
        var ads = Boot(closed, Unit("reward", AdType.Rewarded));
        // Eight seconds is also the time the opened engine gets below, so a unit that was merely
        // slow would have loaded here.
        closed.Run(8);
        Assert.True(GameConfig.Of(closed).OpenAllRoom);
        Assert.False(ads.IsAdReady(AdType.Rewarded));
        Assert.False(closed.Logged("OnAdLoaded:Rewarded"));

        using var open = Engine(remote: Remote("{\"OpenAllRoom\": false}"));
        var openAds = Boot(open, Unit("reward", AdType.Rewarded));
        Assert.True(open.RunUntil(() => openAds.IsAdReady(AdType.Rewarded), 8));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_rewarded_video_grants_its_reward_only_when_played_to_the_end(bool watchToEnd, int rewards)
    {
        using var engine = Engine();
        var ads = Boot(engine, Unit("reward", AdType.Rewarded));
        Assert.True(engine.RunUntil(() => ads.IsAdReady(AdType.Rewarded)));
        int granted = 0;
        ads.ShowReward(() => granted++);
        var video = engine.Network().Showing!;
        // The countdown still reads 3 after three seconds, so the video lasts six; another 3.1
        // seconds passes the end with a small margin.
        engine.Run(3);
        Assert.Equal("Reward in 3 s", ((Platform.Ui.Label)video.Screen!.Find("Header/Countdown")!.GetComponent<Platform.Ui.Label>()!).Text);
        if (watchToEnd) engine.Run(3.1);
        video.Close();
        engine.Frames(2);

        Assert.Equal(rewards, granted);
        Assert.Equal(watchToEnd, video.RewardGranted);
        Assert.Equal("ad_reward_show", engine.Sent().Last()); // an impression either way
    }

    [Fact]
    public void A_failed_banner_still_counts_as_loaded_and_a_later_request_shows_the_same_view()
    {
        using var engine = Engine(Settings(AdFillMode.NoFill));
        var ads = Boot(engine, Unit("banner", AdType.Banner, autoLoad: false));
        // Units are created only once the ad network has started, so ShowAd needs this run before
        // it.
        engine.Run(2);
        ads.ShowAd(AdType.Banner);
        engine.Run(2);
        var unit = (AdUnit)ads.adUnits["banner"];
        var view = unit.bannerView;
        Assert.True(engine.Logged("OnAdFailedToLoad:Banner, error:No fill."));
        // Because the failed banner counts as loaded, the second ShowAd takes the loaded path and
        // sends no new request, even though the network would now fill one.
        Assert.True(unit.IsLoaded);

        engine.Network().Settings.AdFill = AdFillMode.Fill;
        ads.ShowAd(AdType.Banner);
        engine.Run(2);
        Assert.Same(view, unit.bannerView);
        Assert.Equal(1, engine.Count(">>>>>>>>>>>>>>>>>LoadBannerOrMREC<<<<<<<<<<<<<<"));
        Assert.True(engine.Logged("banner loaded............"));
        Assert.False(engine.Network().Banners.Single().IsVisible); // the one request failed: no ad in it
    }

    [Fact]
    public void Shown_banners_pay_to_attribution_with_the_ad_source_and_hide_and_move_on_request()
    {
        using var engine = Engine();
        var ads = Boot(engine, Unit("banner", AdType.Banner, autoLoad: false), Unit("mrec", AdType.MREC, autoLoad: false));
        engine.Run(2);
        ads.ShowAd(AdType.Banner);
        ads.ShowAd(AdType.MREC);
        engine.Run(2);
        var banner = engine.Network().Banners.Single(b => b.Format == AdFormat.Banner);
        Assert.True(banner.IsVisible);
        Assert.Equal(AdAnchor.Bottom, banner.Anchor);
        // The anchor is read from the same banner object before and after, so the move applies to
        // the view on screen without a reload.
        ads.UpdateBannerPosition(BannerPosition.Top);
        Assert.Equal(AdAnchor.Top, banner.Anchor);

        var reports = ((LocalAdRevenueAttribution)ServiceHub.Of(engine).Attribution).Reports;
        Assert.Equal(2, reports.Count);
        // The banner was shown first, so its report comes first; the medium rectangle's is the
        // second.
        Assert.Equal((LocalAdNetwork.SourceName, "USD", 0.0004, "local-banner", "Local banner"),
            (reports[0].MonetizationNetwork, reports[0].CurrencyCode, reports[0].Revenue, reports[0].Additional["ad_unit_name"], reports[0].Additional["ad_format"]));

        ads.HideMREC();
        Assert.Contains("MREC mrec hidden", engine.InfoLines());
        Assert.False(engine.Network().Banners.Single(b => b.Format == AdFormat.MediumRectangle).IsVisible);
        Assert.True(banner.IsVisible);

        // A click opens the landing page; closing it is the banner's impression.
        banner.Click();
        banner.CloseLanding();
        engine.Frames(2);
        Assert.Equal("ad_banner_show", engine.Sent().Last());
    }

    [Fact]
    public void Enter_closes_the_ad_in_front_for_players_without_a_pointer()
    {
        // The input source has to be handed over when the engine is built; a tap takes effect in
        // the frames run after it.
        var keys = new Platform.Input.ManualInputSource();
        using var engine = Engine(input: keys);
        var ads = Boot(engine, Unit("inter", AdType.Interstitial), Unit("banner", AdType.Banner, autoLoad: false));
        Assert.True(engine.RunUntil(() => ads.IsAdReady(AdType.Interstitial)));
        ads.ShowAd(AdType.Interstitial);
        Assert.NotNull(engine.Network().Showing);
        keys.Tap(Platform.Input.Key.Enter);
        engine.Frames(2);
        Assert.Null(engine.Network().Showing);
        Assert.Equal("ad_inter_show", engine.Sent().Last());

        ads.ShowAd(AdType.Banner);
        engine.Run(2);
        var banner = engine.Network().Banners.Single();
        // With a landing page open, Enter closes that page.
        banner.Click();
        keys.Tap(Platform.Input.Key.Enter);
        engine.Frames(2);
        Assert.False(banner.HasLanding);
    }

    [Fact]
    public void An_empty_network_id_never_loads_and_says_so()
    {
        using var engine = Engine();
        var ads = Boot(engine, Unit("broken", AdType.Interstitial, id: ""));
        engine.Run(3);
        // The error names the unit by its configured name, and the pending count shows that no
        // request was left with the network.
        Assert.Contains("No valid ad unit ID provided for broken", engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        Assert.Equal(0, engine.Network().PendingRequests);
    }
}
