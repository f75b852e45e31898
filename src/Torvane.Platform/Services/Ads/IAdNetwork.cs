namespace Torvane.Platform.Services.Ads;

/// <summary>What every ad request of the local ad network ends in.</summary>
public enum AdFillMode
{
    /// <summary>An ad arrives.</summary>
    Fill,

    /// <summary>The request succeeds but no ad is available ("No fill.").</summary>
    NoFill,

    /// <summary>The request fails ("Network error.").</summary>
    Fail,
}

/// <summary>Where a banner view is anchored on the screen. The values match the game's banner positions.</summary>
public enum AdAnchor
{
    /// <summary>Top edge, full width.</summary>
    Top = 0,
    /// <summary>Bottom edge, full width.</summary>
    Bottom = 1,
    /// <summary>Top left corner.</summary>
    TopLeft = 2,
    /// <summary>Top right corner.</summary>
    TopRight = 3,
    /// <summary>Bottom left corner.</summary>
    BottomLeft = 4,
    /// <summary>Bottom right corner.</summary>
    BottomRight = 5,
    /// <summary>Centre of the screen.</summary>
    Center = 6,
}

/// <summary>The kinds of ad the network serves.</summary>
public enum AdFormat
{
    /// <summary>A full-width strip at an edge.</summary>
    Banner,
    /// <summary>A 300 x 250 medium rectangle.</summary>
    MediumRectangle,
    /// <summary>A full-screen interstitial.</summary>
    Interstitial,
    /// <summary>A full-screen video that grants a reward when watched to the end.</summary>
    Rewarded,
    /// <summary>A full-screen ad shown when the app comes back to the foreground.</summary>
    AppOpen,
}

/// <summary>Whether the app is in front of the player.</summary>
public enum AppState
{
    /// <summary>The app went to the background.</summary>
    Background,
    /// <summary>The app came back to the foreground.</summary>
    Foreground,
}

/// <summary>Why an ad request failed: the network's code and message text.</summary>
public sealed record AdLoadError(int Code, string Message);

/// <summary>What an impression paid, in micro-units of <see cref="CurrencyCode"/> (1,000,000 micros = 1 unit).</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>The adapter that served an ad: its ad source id, name and instance name.</summary>
public sealed record AdResponseInfo(string AdSourceId, string AdSourceName, string AdSourceInstanceName);

/// <summary>A reward granted by a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Adapter states in the start-up answer.</summary>
public enum AdapterState
{
    /// <summary>The adapter did not start.</summary>
    NotReady = 0,
    /// <summary>The adapter is ready to serve.</summary>
    Ready = 1,
}

/// <summary>The network's start-up answer: each mediation adapter's class name and state.</summary>
public sealed record AdNetworkStatus(IReadOnlyDictionary<string, AdapterState> Adapters);

/// <summary>
/// An ad network: started once, then asked for banner views and full-screen ads. Every callback
/// and event arrives on the engine's main thread during a frame. A real network may replace the
/// local one through <see cref="ServiceHub.AdNetwork"/>.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="done"/> gets the adapters' states, or null when the start failed.</summary>
    void Initialize(Action<AdNetworkStatus?> done);

    /// <summary>Asks the network to pause the app while a full-screen ad is displayed (an iOS setting).</summary>
    bool PauseAppWhileFullScreen { get; set; }

    /// <summary>The app came to the foreground or went to the background.</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>A full-width banner view at <paramref name="anchor"/> for unit <paramref name="adUnitId"/>; nothing loads until <see cref="IBannerAd.Load"/>.</summary>
    IBannerAd CreateBanner(string adUnitId, AdAnchor anchor);

    /// <summary>A 300 x 250 medium rectangle whose top left corner is at (<paramref name="x"/>, <paramref name="y"/>) screen units from the top left.</summary>
    IBannerAd CreateMediumRectangle(string adUnitId, float x, float y);

    /// <summary>Loads a full-screen ad of <paramref name="format"/> (interstitial, rewarded or app-open); <paramref name="done"/> gets the ad or the error, exactly once.</summary>
    void LoadFullScreen(AdFormat format, string adUnitId, Action<IFullScreenAd?, AdLoadError?> done);
}

/// <summary>A banner or medium-rectangle view. Once loaded it shows by itself unless hidden.</summary>
public interface IBannerAd
{
    /// <summary>Requests an ad for the view.</summary>
    void Load();

    /// <summary>Shows the view (again).</summary>
    void Show();

    /// <summary>Hides the view; it is kept for a later <see cref="Show"/>.</summary>
    void Hide();

    /// <summary>Moves a banner to another edge; a medium rectangle ignores it.</summary>
    void SetPosition(AdAnchor anchor);

    /// <summary>Removes the view for good.</summary>
    void Destroy();

    /// <summary>Whether the view is on screen (loaded and not hidden).</summary>
    bool IsVisible { get; }

    /// <summary>The adapter that served the current ad; null before one arrived.</summary>
    AdResponseInfo? ResponseInfo { get; }

    /// <summary>An ad arrived in the view.</summary>
    event Action? Loaded;
    /// <summary>The request failed.</summary>
    event Action<AdLoadError>? LoadFailed;
    /// <summary>The ad's landing page opened over the app (after a click).</summary>
    event Action? FullScreenOpened;
    /// <summary>The landing page closed.</summary>
    event Action? FullScreenClosed;
    /// <summary>An impression paid.</summary>
    event Action<AdValue>? Paid;
    /// <summary>The player clicked the ad.</summary>
    event Action? Clicked;
}

/// <summary>A loaded full-screen ad (interstitial, rewarded or app-open); shown at most once.</summary>
public interface IFullScreenAd
{
    /// <summary>What kind of ad it is.</summary>
    AdFormat Format { get; }

    /// <summary>True while the ad is loaded and has not been shown yet.</summary>
    bool CanShow { get; }

    /// <summary>Shows the ad over the app. For a rewarded ad, <paramref name="onReward"/> runs once the video has played to the end.</summary>
    void Show(Action<AdReward>? onReward = null);

    /// <summary>The adapter that served the ad.</summary>
    AdResponseInfo ResponseInfo { get; }

    /// <summary>The ad opened on screen.</summary>
    event Action? Opened;
    /// <summary>The ad closed.</summary>
    event Action? Closed;
    /// <summary>The player clicked the ad.</summary>
    event Action? Clicked;
    /// <summary>The impression paid.</summary>
    event Action<AdValue>? Paid;
}
