/*
 * Tests the path from a game event to the analytics service, along with remote configuration and
 * push messages. An event goes straight out once the service is ready and the device is online;
 * otherwise it joins eventQueue, which is emptied after the dependency check or at a later
 * periodic check. Remote values are copied into GameConfig when the fetch completes. The tests
 * steer this by the device's connection, the availability setting, the remote JSON and files
 * placed in the data directory.
 */
using Torvane.Game.Services;
using Torvane.Platform.Logging;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Analytics;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

public class FirebaseManagerTests
{
    /// <summary>
    /// Start of the warning logged for a queued event; the event name follows directly, so the
    /// trailing space matters.
    /// </summary>
    private const string Queued = "⚠ Firebase chưa sẵn sàng hoặc mất mạng! Đẩy vào hàng chờ: ";

    [Fact]
    public void Events_recorded_offline_wait_in_order_and_go_out_at_the_next_5_second_check_online()
    {
        using var engine = Engine(offline: true);
        var firebase = FirebaseManager.Instance(engine)!;
        engine.Run(1);
        // Readiness does not depend on the connection: the service is up while the device is
        // offline, and events still queue.
        Assert.True(firebase.isFirebaseReady);
        engine.Run(2.5); // the checks run at 5, 10, ... seconds
        firebase.ShowAd(AdType.Interstitial, "inter_main");
        firebase.ShowAd(AdType.Rewarded, "reward_main");
        firebase.RateGame(4);
        Assert.Equal(new[] { Queued + "ad_inter_show", Queued + "ad_reward_show", Queued + "rate_game" },
            engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        Assert.Empty(engine.Sent());

        // The clock stands at 3.5 seconds. One more second gives 4.5, before the check at 5, and
        // the next gives 5.5, after it.
        engine.Device.InternetReachable = true;
        engine.Run(1);
        Assert.Empty(engine.Sent()); // nothing until the check
        engine.Run(1);
        var sent = ((LocalAnalyticsService)ServiceHub.Of(engine).Analytics).Sent;
        Assert.Equal(new[] { "ad_inter_show", "ad_reward_show", "rate_game" }, sent.Select(e => e.Name));
        // The rating goes out as the text "4", not as a number.
        Assert.Equal(new AnalyticsParameter("rate", "4"), sent[2].Parameters.Single());
        Assert.Empty(firebase.eventQueue);
    }

    [Fact]
    public void An_event_before_the_dependency_check_is_sent_right_after_it_and_an_unavailable_service_keeps_everything()
    {
        using (var engine = Engine())
        {
            var firebase = FirebaseManager.Instance(engine)!;
            // No frame has run yet, so the dependency check is still to come and the event has to
            // wait for it.
            firebase.LogEvent("early");
            engine.Frames(2);
            var lines = engine.InfoLines().ToList();
            // The two lines must be direct neighbours; if both were missing, 0 would be compared
            // with -1 and fail.
            Assert.Equal(lines.IndexOf("✅ Firebase Initialized Successfully.") + 1, lines.IndexOf("✅ Event Sent: early"));
        }

        var settings = Settings();
        settings.AnalyticsAvailable = false;
        using var down = Engine(settings);
        var off = FirebaseManager.Instance(down)!;
        off.LogEvent("lost");
        // Eleven seconds covers the checks at 5 and 10, and neither may drop or send the event.
        down.Run(11);
        Assert.True(down.Logged("❌ Failed to initialize Firebase."));
        Assert.Single(off.eventQueue);
        Assert.False(off.isRemoteConfigFetched);
        // Ad start-up waits behind a working service, so with the service down the ad manager is
        // not started either.
        Assert.False(down.Logged("Begin init admanager"));
    }

    [Theory]
    [InlineData(0, "ad_banner_show_fail")]
    [InlineData(1, "ad_mrec_show_fail")]
    [InlineData(2, "ad_inter_show_fail")]
    [InlineData(3, "ad_inter_open_show_fail")]
    [InlineData(4, "ad_reward_show_fail")]
    [InlineData(5, "ad_open_show_fail")]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void Show_fail_events_exist_for_the_six_ad_types_only(int type, string? expected)
    {
        using var engine = Engine();
        var firebase = FirebaseManager.Instance(engine)!;
        // Lets initialization finish, so that events are sent at once and an empty result means no
        // event exists for the type.
        engine.Frames(2);
        firebase.ShowAdFail((AdType)type);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, engine.Sent());
    }

    /// <summary>
    /// The first row names none of the three keys and so shows the defaults 180, 3 and 10. In the
    /// last, "soon" is no number and keeps 180, while 2.0 is read as the whole number 2.
    /// </summary>
    [Theory]
    [InlineData("{\"InReview\": false}", 180, 3, 10)]
    [InlineData("{\"GameTrialTime\": 240, \"MaxRetryLoadAd\": 5, \"CountDownTime\": 4}", 240, 5, 4)]
    [InlineData("{\"GameTrialTime\": \"soon\", \"MaxRetryLoadAd\": 2.0}", 180, 2, 10)]
    public void Remote_values_replace_the_defaults_and_missing_or_unreadable_keys_keep_them(string server, int trial, int retries, int countdown)
    {
        using var engine = Engine(remote: Remote(server));
        var firebase = FirebaseManager.Instance(engine)!;
        Assert.True(engine.RunUntil(() => firebase.isRemoteConfigFetched, 2));
        var config = GameConfig.Of(engine);
        Assert.Equal((trial, retries, countdown), (config.GameTrialTime, config.MaxRetryLoadAd, config.CountDownTime));
        // The direct lookup must agree with GameConfig, also when the value is a default.
        Assert.Equal(trial, firebase.GetRemoteConfigInt("GameTrialTime"));
    }

    [Fact]
    public void Push_messages_from_the_inbox_are_logged_as_they_arrive_and_broken_ones_put_aside()
    {
        string dir = DataDir();
        using var engine = Engine(dataDir: dir);
        FirebaseManager.Instance(engine);
        Assert.True(engine.RunUntilReal(() => engine.Logged("✅ FCM Token Received: ")));
        Assert.True(engine.Logged("✅ Subscribed to FCM Topic: all"));
        Assert.Contains("all", ((Platform.Services.Messaging.LocalPushInbox)ServiceHub.Of(engine).Messaging).Topics);

        string inbox = Path.Combine(dir, "push-inbox");
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "a.json"), "{\"data\": {\"offer\": \"double-cash\"}, \"notification\": {\"title\": \"Weekend\", \"body\": \"Double cash on every level\"}}");
        File.WriteAllText(Path.Combine(inbox, "b.json"), "not a message");
        Assert.True(engine.RunUntilReal(() => engine.Logged("📜 Notification Body: Double cash on every level")));
        Assert.True(engine.Logged("📩 FCM Message Received: {offer: double-cash}"));
        Assert.True(engine.Logged("🔔 Notification Title: Weekend"));
        // Handled files leave the inbox: a readable message moves to "read", an unreadable one to
        // "broken".
        Assert.True(engine.RunUntilReal(() => File.Exists(Path.Combine(inbox, "broken", "b.json"))));
        Assert.True(File.Exists(Path.Combine(inbox, "read", "a.json")));
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("The push message b.json is not understood", StringComparison.Ordinal));
        // Receipt of the token is logged, but the token itself, as stored in push-token.txt, must
        // not appear in any entry.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Text.Contains(File.ReadAllText(Path.Combine(dir, "push-token.txt")), StringComparison.Ordinal));
    }

    [Fact]
    public void The_analytics_file_holds_every_sent_event_with_its_parameters_in_order()
    {
        string dir = DataDir();
        // The block disposes the engine before the file is read back.
        using (var engine = new Platform.Engine(new Platform.EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true }, DataDirectory = dir, Services = Settings(),
        }))
        {
            var firebase = FirebaseManager.Instance(engine)!;
            engine.Frames(2);
            // This event enters through the engine's analytics and the next two through the
            // manager, yet they must share one file in call order.
            engine.Analytics.CustomEvent("level_start1", new Dictionary<string, int> { ["Level_Num"] = 1 });
            firebase.ShowAd(AdType.MREC, "mrec_result");
            firebase.PlayGame(7);
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "level_start1", "ad_mrec_show", "select_content" }, lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("mrec_result", lines[1].GetProperty("params").GetProperty("name").GetString());
        // The level is written as a JSON number, unlike the rating above, which is sent as text.
        Assert.Equal(7, lines[2].GetProperty("params").GetProperty("content").GetInt64());
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }
}
