/*
 * Tests how the player's consent decides whether the ad network starts and ad units are created. A
 * launch is one engine on a data directory; two engines on the same directory, one after the
 * other, stand for two launches and share the stored answer. The region in the settings decides
 * whether a form appears, and the test answers it through Choose.
 */
using Torvane.Game.Services.Ads;
using Torvane.Platform.Logging;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Consent;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// The cast to the local service gives the tests the open form and the means to answer it.
    /// </summary>
    private static LocalConsentService Consent(Platform.Engine engine) => (LocalConsentService)ServiceHub.Of(engine).Consent;

    [Fact]
    public void First_launch_asks_and_the_stored_answer_starts_the_network_early_at_the_next_launch()
    {
        string dir = DataDir();
        // The block disposes the first engine before the second opens the same directory, as a
        // real restart would.
        using (var first = Engine(Settings(region: "EEA"), dir))
        {
            var ads = Boot(first, Unit("inter", AdType.Interstitial));
            Assert.True(first.RunUntil(() => Consent(first).Form != null, 5));
            Assert.Equal("ConsentForm", Consent(first).Form!.Name);
            // While the form waits for an answer, the network must not have started.
            Assert.False(first.Logged("Google Mobile Ads Initializing."));

            Consent(first).Choose(true);
            Assert.True(first.RunUntil(() => ads.adUnits.Count == 1, 5));
            var lines = first.InfoLines().ToList();
            int updated = lines.IndexOf("Google Mobile Ads consent updated: Obtained");
            int complete = lines.IndexOf("Google Mobile Ads initialization complete.");
            // A missing line would give -1 and pass the comparison, so the first index is checked
            // to be real.
            Assert.True(updated >= 0 && updated < lines.IndexOf("Google Mobile Ads Initializing."));
            Assert.True(complete < lines.IndexOf(">>>>>>>>>>>InitializeAds<<<<<<<<<<<"));
        }

        using var later = Engine(Settings(region: "EEA"), dir);
        var laterAds = Boot(later, Unit("inter", AdType.Interstitial));
        Assert.True(later.RunUntil(() => laterAds.adUnits.Count == 1, 5));
        var order = later.InfoLines().ToList();
        // The stored answer is enough to start the network before consent is gathered again; the
        // count below shows that gathering does not start it a second time.
        Assert.True(order.IndexOf("Google Mobile Ads Initializing.") < order.IndexOf("Gathering consent."));
        Assert.Equal(1, later.Count("Google Mobile Ads Initializing."));
        Assert.Null(Consent(later).Form);
    }

    [Fact]
    public void Refused_consent_means_no_ad_units_in_this_launch_nor_the_next()
    {
        string dir = DataDir();
        // The form is answered only in the first round; the second launch has nothing but the
        // stored refusal to go by.
        for (int launch = 0; launch < 2; launch++)
        {
            using var engine = Engine(Settings(region: "EEA"), dir);
            var ads = Boot(engine, Unit("inter", AdType.Interstitial), Unit("banner", AdType.Banner));
            if (launch == 0)
            {
                Assert.True(engine.RunUntil(() => Consent(engine).Form != null, 5));
                Consent(engine).Choose(false);
            }
            // Five seconds is the time in which the consenting launches get their units, so an
            // empty list here is not just a slow start.
            engine.Run(5);
            Assert.True(engine.Logged("Google Mobile Ads consent updated: Required"));
            Assert.Empty(ads.adUnits);
            Assert.False(engine.Logged("Google Mobile Ads Initializing."));
            // With no units to serve it, the request must end without creating a banner.
            ads.ShowAd(AdType.Banner);
            Assert.Empty(engine.Network().Banners);
        }
    }

    [Fact]
    public void A_consent_error_shows_the_popup_and_is_logged_and_ads_still_start_where_allowed()
    {
        var settings = Settings(region: "other");
        // The error is set before the engine is built. It is reported in the log and the popup but
        // does not stop the units from being created, because this region allows ads.
        settings.ConsentError = "Consent service unreachable.";
        using var engine = Engine(settings);
        var ads = Boot(engine, Unit("inter", AdType.Interstitial));
        Assert.True(engine.RunUntil(() => ads.adUnits.Count == 1, 5));
        Assert.Contains("Failed to gather consent with error: Consent service unreachable.", engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        var popup = GoogleMobileAdsConsentController.Instance(engine)!._errorPopup!;
        Assert.True(popup.ActiveInHierarchy);
        Assert.Contains("Consent service unreachable.", popup.Find("Box/Message")!.GetComponent<Platform.Ui.Label>()!.Text);
    }

    [Fact]
    public void The_privacy_options_form_changes_the_stored_answer()
    {
        string dir = DataDir();
        using var engine = Engine(Settings(region: "EEA"), dir);
        Boot(engine);
        Assert.True(engine.RunUntil(() => Consent(engine).Form != null, 5));
        Consent(engine).Choose(true);
        // The starting text tells a callback that never ran from one that ran with null, which
        // means no error.
        string? result = "none yet";
        GoogleMobileAdsConsentController.Instance(engine)!.ShowPrivacyOptionsForm(e => result = e);
        Assert.Equal("PrivacyOptionsForm", Consent(engine).Form!.Name);
        Consent(engine).Choose(false);
        // No frame runs after Choose, so the callback and the change to CanRequestAds happen
        // within that call.
        Assert.Null(result);
        Assert.False(Consent(engine).CanRequestAds);
        Assert.Contains("false", File.ReadAllText(Path.Combine(dir, LocalConsentService.FileName)));
        Assert.True(engine.Logged("Showing privacy options form."));
    }
}
