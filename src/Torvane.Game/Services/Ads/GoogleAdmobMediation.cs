using Torvane.Platform;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;

namespace Torvane.Game.Services.Ads;

/// <summary>
/// The ad network's start-up for the ad manager: configures the network, has consent gathered,
/// starts the network as soon as consent allows ad requests (at once when consent was stored in an
/// earlier launch), logs each mediation adapter's state and raises <see cref="onInitDone"/>.
/// </summary>
public sealed class GoogleAdmobMediation
{
    /// <summary>The start state shared by every instance of one game: null not started, false starting, true started.</summary>
    public sealed class StartState
    {
        /// <summary>Null: not started; false: start requested, no answer yet; true: started.</summary>
        public bool? _isInitialized;
    }

    private readonly Engine _engine;

    /// <summary>A start-up for <paramref name="engine"/>.</summary>
    public GoogleAdmobMediation(Engine engine) => _engine = engine;

    /// <summary>The ad network has started.</summary>
    public event Action? onInitDone;

    private StartState State => _engine.Statics<StartState>();

    private IAdNetwork Network => ServiceHub.Of(_engine).AdNetwork;

    /// <summary>True once the network has started.</summary>
    public bool IsInitialized() => State._isInitialized == true;

    /// <summary>Configures the network, starts it if consent is already there, and gathers consent.</summary>
    public void Init()
    {
        Network.PauseAppWhileFullScreen = true;
        var consent = GoogleMobileAdsConsentController.Instance(_engine);
        if (consent != null && consent.CanRequestAds) InitializeGoogleMobileAds();
        InitializeGoogleMobileAdsConsent();
    }

    /// <summary>Starts the network unless a start is in progress or done.</summary>
    public void InitializeGoogleMobileAds()
    {
        var state = State;
        if (state._isInitialized != null) return;
        state._isInitialized = false;
        _engine.Log.Info("Google Mobile Ads Initializing.");
        Network.Initialize(status =>
        {
            if (status == null)
            {
                _engine.Log.Error("Google Mobile Ads initialization failed.");
                state._isInitialized = null;
                return;
            }
            foreach (var (adapter, adapterState) in status.Adapters)
            {
                _engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Adapter {0} is {1}", adapter, adapterState));
            }
            _engine.Log.Info("Google Mobile Ads initialization complete.");
            state._isInitialized = true;
            onInitDone?.Invoke();
        });
    }

    /// <summary>Gathers consent, then starts the network if ads may be requested.</summary>
    public void InitializeGoogleMobileAdsConsent()
    {
        _engine.Log.Info("Google Mobile Ads gathering consent.");
        var consent = GoogleMobileAdsConsentController.Instance(_engine);
        if (consent == null) return;
        consent.GatherConsent(error =>
        {
            if (error != null) _engine.Log.Error("Failed to gather consent with error: " + error);
            else _engine.Log.Info("Google Mobile Ads consent updated: " + ServiceHub.Of(_engine).Consent.Status);
            if (GoogleMobileAdsConsentController.Instance(_engine)?.CanRequestAds == true) InitializeGoogleMobileAds();
        });
    }
}
