using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;
using Torvane.Platform.Services.Analytics;
using Torvane.Platform.Services.Attribution;
using Torvane.Platform.Services.Messaging;
using Torvane.Platform.Services.RemoteConfig;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Services;

/// <summary>
/// Analytics, remote configuration and push messages. On creation it checks the analytics service;
/// once that is available it fetches and activates the remote configuration, copies it into
/// <see cref="GameConfig"/> and only then starts the ad manager, subscribes to the push topic for
/// all players, and sends what was queued. Events recorded while the service is not ready or the
/// device is offline wait in <see cref="eventQueue"/> and go out, in order, at the next check that
/// finds the way clear (every 5 s). Every continuation of the services runs on the main thread.
/// </summary>
public sealed class FirebaseManager : SDKSingleton<FirebaseManager>
{
    /// <summary>The push topic every player is subscribed to.</summary>
    public const string TopicAll = "/topics/all";

    /// <summary>Seconds between the checks that send the queue.</summary>
    public const float DrainSeconds = 5f;

    /// <summary>The analytics service's dependency check reported it available.</summary>
    public bool isFirebaseReady;

    /// <summary>The remote values have been activated.</summary>
    public bool isRemoteConfigFetched;

    /// <summary>Events recorded while the service was not ready or the device offline, oldest first.</summary>
    public readonly Queue<(string eventName, IReadOnlyDictionary<string, object>? parameters)> eventQueue = new();

    private readonly ConcurrentQueue<Action> _mainThread = new();
    private IPushMessaging? _messaging;

    private ServiceHub Hub => ServiceHub.Of(Engine);

    /// <summary>Starts the analytics service.</summary>
    protected override void OnCreate() => InitializeFirebase();

    /// <summary>Sends the queue every 5 seconds from now on.</summary>
    protected override void OnStart() => ScheduleRepeating(CheckInternetAndProcessEvents, DrainSeconds, DrainSeconds);

    /// <summary>Runs the services' continuations that have arrived.</summary>
    protected override void OnFrame()
    {
        while (_mainThread.TryDequeue(out var run))
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                Log.Error($"A service continuation failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Hands <paramref name="run"/> to the main thread (it runs in the next frame).</summary>
    private void Post(Action run) => _mainThread.Enqueue(run);

    private void InitializeFirebase()
    {
        Hub.Analytics.CheckAndFixDependenciesAsync().ContinueWith(t => Post(() =>
        {
            isFirebaseReady = t.IsCompletedSuccessfully && t.Result == DependencyStatus.Available;
            Hub.Analytics.SetAnalyticsCollectionEnabled(true);
            if (!isFirebaseReady)
            {
                Log.Error("❌ Failed to initialize Firebase.");
                return;
            }
            Log.Info("✅ Firebase Initialized Successfully.");
            FetchRemoteConfig();
            InitializeFirebaseMessaging();
            ProcessQueuedEvents();
        }), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>True unless the device reports the network as not reachable.</summary>
    public bool IsInternetAvailable() => Engine.Device.InternetReachable;

    /// <summary>Sends an event now when the service is ready and the device online; otherwise queues it with a warning.</summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (isFirebaseReady && IsInternetAvailable())
        {
            SendEvent(eventName, parameters);
            return;
        }
        Log.Warning("⚠ Firebase chưa sẵn sàng hoặc mất mạng! Đẩy vào hàng chờ: " + eventName);
        eventQueue.Enqueue((eventName, parameters == null ? null : new Dictionary<string, object>(parameters)));
    }

    /// <summary>Sends an event with its parameters as text, in the map's order.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        try
        {
            if (parameters != null)
            {
                var list = new List<AnalyticsParameter>(parameters.Count);
                foreach (var (k, v) in parameters) list.Add(new AnalyticsParameter(k, AsText(v)));
                Hub.Analytics.LogEvent(eventName, list);
            }
            else
            {
                Hub.Analytics.LogEvent(eventName);
            }
        }
        catch (Exception e)
        {
            Log.Error($"The event {eventName} could not be sent: {e.GetType().Name}: {e.Message}");
            return;
        }
        Log.Info("✅ Event Sent: " + eventName);
    }

    /// <summary>Sends every queued event, oldest first.</summary>
    public void ProcessQueuedEvents()
    {
        while (eventQueue.Count > 0)
        {
            var (name, parameters) = eventQueue.Dequeue();
            SendEvent(name, parameters);
        }
    }

    /// <summary>The 5-second check: sends the queue when the service is ready and the device online.</summary>
    public void CheckInternetAndProcessEvents()
    {
        if (IsInternetAvailable() && isFirebaseReady) ProcessQueuedEvents();
    }

    /// <summary>The remote-configuration keys with their types, in registration order.</summary>
    public static Dictionary<string, object> RemoteDefaults(GameConfig c) => new()
    {
        ["OpenAllRoom"] = c.OpenAllRoom,
        ["GameTrialTime"] = c.GameTrialTime,
        ["MaxRetryLoadAd"] = c.MaxRetryLoadAd,
        ["CountDownTime"] = c.CountDownTime,
        ["InReview"] = c.InReview,
    };

    /// <summary>Registers the defaults, fetches, activates, copies the values into <see cref="GameConfig"/> and starts the ad manager.</summary>
    public void FetchRemoteConfig()
    {
        var remote = Hub.RemoteConfig;
        remote.SetDefaultsAsync(RemoteDefaults(GameConfig.Of(Engine))).ContinueWith(_ => Post(() =>
        {
            remote.FetchAsync(TimeSpan.Zero).ContinueWith(fetch => Post(() =>
            {
                if (!fetch.IsCompleted)
                {
                    Log.Error("❌ Failed to fetch remote config.");
                    return;
                }
                if (!fetch.IsCompletedSuccessfully)
                {
                    var reason = fetch.Exception?.GetBaseException().Message ?? "the fetch was cancelled";
                    Log.Warning("Remote config could not be fetched (" + reason + "); the defaults stay in force.");
                }
                remote.ActivateAsync().ContinueWith(_ => Post(OnRemoteConfigActivated), TaskContinuationOptions.ExecuteSynchronously);
            }), TaskContinuationOptions.ExecuteSynchronously);
        }), TaskContinuationOptions.ExecuteSynchronously);
    }

    private void OnRemoteConfigActivated()
    {
        var remote = Hub.RemoteConfig;
        var config = GameConfig.Of(Engine);
        isRemoteConfigFetched = true;
        Log.Info("✅ Remote Config Fetched and Activated.");
        config.InReview = remote.GetValue("InReview").BooleanValue;
        config.GameTrialTime = unchecked((int)remote.GetValue("GameTrialTime").LongValue);
        config.MaxRetryLoadAd = unchecked((int)remote.GetValue("MaxRetryLoadAd").LongValue);
        config.CountDownTime = unchecked((int)remote.GetValue("CountDownTime").LongValue);
        config.OpenAllRoom = remote.GetValue("OpenAllRoom").BooleanValue;
        AdManager.Instance(Engine)?.Init();
        // The values landed on the main thread at the frame after the background fetch completed.
        Engine.Repeatability.Break("remote configuration arrives when its background fetch completes");
    }

    /// <summary>The key's value as text; null before activation.</summary>
    public string? GetRemoteConfigString(string key) => isRemoteConfigFetched ? Hub.RemoteConfig.GetValue(key).StringValue : null;

    /// <summary>The key's value as an integer; 0 before activation.</summary>
    public int GetRemoteConfigInt(string key) => isRemoteConfigFetched ? unchecked((int)Hub.RemoteConfig.GetValue(key).LongValue) : 0;

    /// <summary>Logs the token and the messages that arrive, and subscribes to the topic for all players.</summary>
    public void InitializeFirebaseMessaging()
    {
        _messaging = Hub.Messaging;
        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
        _messaging.SubscribeAsync(TopicAll).ContinueWith(t => Post(() =>
        {
            if (t.IsCompleted) Log.Info("✅ Subscribed to FCM Topic: all");
            else Log.Error("❌ Failed to subscribe to FCM topic.");
        }), TaskContinuationOptions.ExecuteSynchronously);
        _messaging.Start();
    }

    private void OnTokenReceived(string token) => Post(() => Log.Info("✅ FCM Token Received: "));

    private void OnMessageReceived(PushMessage message) => Post(() =>
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "📩 FCM Message Received: {0}", Describe(message.Data)));
        if (message.Notification != null)
        {
            Log.Info("🔔 Notification Title: " + message.Notification.Title);
            Log.Info("📜 Notification Body: " + message.Notification.Body);
        }
    });

    /// <summary>Records the impression event of <paramref name="adType"/> with the unit's name.</summary>
    public void ShowAd(AdType adType, string name)
    {
        var eventName = AdEventNames.Impression(adType);
        if (eventName != null) LogEvent(eventName, new Dictionary<string, object> { ["name"] = name });
    }

    /// <summary>Records the show-fail event of <paramref name="adType"/>; an unknown type records nothing.</summary>
    public void ShowAdFail(AdType adType)
    {
        var eventName = AdEventNames.ShowFail(adType);
        if (eventName != null) LogEvent(eventName);
    }

    /// <summary>Reports a paid impression (<paramref name="revenue"/> in USD) to the attribution service at once.</summary>
    public void OnAdRevenuePaidEvent(double revenue, AdResponseInfo? responseInfo)
    {
        try
        {
            var attribution = Hub.Attribution;
            attribution.LogAdRevenue(new AdRevenueReport(
                responseInfo?.AdSourceName ?? "",
                attribution.OwnMediationNetwork,
                "USD",
                revenue,
                new Dictionary<string, string>
                {
                    ["ad_unit_name"] = responseInfo?.AdSourceId ?? "",
                    ["ad_format"] = responseInfo?.AdSourceInstanceName ?? "",
                }));
        }
        catch (Exception e)
        {
            Log.Error($"The ad revenue could not be reported: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Records a rating of the game.</summary>
    public void RateGame(int rate) => LogEvent("rate_game", new Dictionary<string, object> { ["rate"] = rate });

    /// <summary>Sends the select-content event for a multiplayer room at once.</summary>
    public void PlayGame(int roomId)
    {
        try
        {
            Hub.Analytics.LogEvent(AnalyticsNames.SelectContent, new[]
            {
                new AnalyticsParameter(AnalyticsNames.ParameterContent, (long)roomId),
                new AnalyticsParameter(AnalyticsNames.ParameterContentType, "gameplay"),
            });
        }
        catch (Exception e)
        {
            Log.Error($"The select-content event could not be sent: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Stops listening to push messages.</summary>
    protected override void OnManagerDestroy()
    {
        if (_messaging == null) return;
        _messaging.TokenReceived -= OnTokenReceived;
        _messaging.MessageReceived -= OnMessageReceived;
    }

    private static string AsText(object v) => v switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    private static string Describe(IReadOnlyDictionary<string, string> data)
    {
        var sb = new StringBuilder("{");
        foreach (var (k, v) in data)
        {
            if (sb.Length > 1) sb.Append(", ");
            sb.Append(k).Append(": ").Append(v);
        }
        return sb.Append('}').ToString();
    }
}
