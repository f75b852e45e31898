using Torvane.Platform.Services.Ads;
using Torvane.Platform.Services.Analytics;
using Torvane.Platform.Services.Attribution;
using Torvane.Platform.Services.Consent;
using Torvane.Platform.Services.Messaging;
using Torvane.Platform.Services.RemoteConfig;
using Torvane.Platform.Services.Store;

namespace Torvane.Platform.Services;

/// <summary>
/// The outside services of one engine, each behind its interface: the ad network, the consent
/// service, analytics, remote configuration, push messages and ad-revenue attribution. Each is made
/// on first use as the local stand-in configured by <see cref="Settings"/>; a test or a real
/// integration sets its own before the game first asks. Reach it with <see cref="Of"/>.
/// </summary>
public sealed class ServiceHub : IEngineSystem, IDisposable
{
    private readonly Engine _engine;
    private ServiceSettings? _settings;
    private IAdNetwork? _ads;
    private IConsentService? _consent;
    private IAnalyticsService? _analytics;
    private IRemoteConfig? _remote;
    private IPushMessaging? _push;
    private IAdRevenueAttribution? _attribution;
    private IStoreService? _store;
    private EventLogFile? _ownFile;

    private ServiceHub(Engine engine) => _engine = engine;

    /// <summary>The services of <paramref name="engine"/>, made on first use.</summary>
    public static ServiceHub Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var hub = engine.GetSystem<ServiceHub>();
        if (hub != null) return hub;
        hub = engine.AddSystem(new ServiceHub(engine));
        if (!hub.Settings.Reachable) engine.Device.InternetReachable = false;
        return hub;
    }

    /// <summary>
    /// How the local services behave: <see cref="EngineOptions.Services"/> when given, else
    /// <c>services.json</c> of the data folder.
    /// </summary>
    public ServiceSettings Settings => _settings ??= _engine.Options.Services ?? ServiceSettings.Load(_engine.Options.DataDirectory, _engine.Log);

    /// <summary>The ad network (default <see cref="LocalAdNetwork"/>).</summary>
    public IAdNetwork AdNetwork { get => _ads ??= new LocalAdNetwork(_engine, Settings); set => _ads = value; }

    /// <summary>The user-consent service (default <see cref="LocalConsentService"/>).</summary>
    public IConsentService Consent { get => _consent ??= new LocalConsentService(_engine, Settings); set => _consent = value; }

    /// <summary>The analytics service (default <see cref="LocalAnalyticsService"/>, writing to the analytics file).</summary>
    public IAnalyticsService Analytics { get => _analytics ??= new LocalAnalyticsService(EventLog, Settings); set => _analytics = value; }

    /// <summary>Remote configuration (default <see cref="LocalRemoteConfig"/>).</summary>
    public IRemoteConfig RemoteConfig { get => _remote ??= new LocalRemoteConfig(_engine.Options.DataDirectory, Settings, _engine.Options.PreferencesReadOnlyReason == null); set => _remote = value; }

    /// <summary>Push messages (default <see cref="LocalPushInbox"/>).</summary>
    public IPushMessaging Messaging { get => _push ??= new LocalPushInbox(_engine.Options.DataDirectory, _engine.Log); set => _push = value; }

    /// <summary>Ad-revenue attribution (default <see cref="LocalAdRevenueAttribution"/>, writing to the analytics file).</summary>
    public IAdRevenueAttribution Attribution { get => _attribution ??= new LocalAdRevenueAttribution(EventLog); set => _attribution = value; }

    /// <summary>The store purchasing service (default <see cref="LocalStoreService"/>).</summary>
    public IStoreService Store { get => _store ??= new LocalStoreService(_engine); set => _store = value; }

    /// <summary>
    /// Turns an English text of the local services' own screens (ad buttons, consent forms) into the
    /// player's language; a format text keeps its {0} placeholders. Default: the English text itself.
    /// </summary>
    public Func<string, string> Localize { get; set; } = static english => english;

    /// <summary><paramref name="english"/> in the player's language, with <paramref name="args"/> put into its placeholders (English when the translation does not format).</summary>
    public string Text(string english, params object[] args)
    {
        string text;
        try
        {
            text = Localize(english) ?? english;
        }
        catch (Exception)
        {
            text = english;
        }
        if (args.Length == 0) return text;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, english, args);
        }
    }

    /// <summary>The analytics file, shared with the engine's custom-event analytics when it is the local one.</summary>
    public EventLogFile EventLog =>
        (_engine.Analytics as LocalCustomEventAnalytics)?.File
        ?? (_ownFile ??= new EventLogFile(_engine.Options.PersistPreferences ? Path.Combine(_engine.Options.DataDirectory, "analytics.jsonl") : null, _engine.Log));

    /// <summary>Stops the services' background work (the push inbox).</summary>
    public void Dispose()
    {
        (_push as IDisposable)?.Dispose();
        _ownFile?.Dispose();
    }
}
