using System.Globalization;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Services.Ads;

/// <summary>
/// An ad network that runs inside the game: requests answer after <see cref="ServiceSettings.AdLoadSeconds"/>
/// of real time with an ad, no fill or a network error (<see cref="ServiceSettings.AdFill"/>), and the
/// ads are drawn in the game's own window the way a phone shows them: banners and medium rectangles
/// stay above the game, interstitials and app-open ads cover the screen with a close button, and a
/// rewarded video plays for <see cref="ServiceSettings.RewardedSeconds"/> with a countdown and grants
/// its reward only when it has played to the end. Each impression pays a fixed value. Main thread only.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    /// <summary>Name of the persistent object that carries the ads' canvas.</summary>
    public const string HostName = "(ads) LocalAdNetwork";

    /// <summary>Sort order of the ads' canvas: above every canvas of the game.</summary>
    public const int CanvasOrder = 900;

    /// <summary>The name the network reports as the ad source of every ad.</summary>
    public const string SourceName = "Torvane Local Ads";

    private readonly Engine _engine;
    private readonly List<(double Due, Action Run)> _pending = new();
    private readonly int[] _serials = new int[5];
    private LocalAdHost? _host;
    private LocalFullScreenAd? _showing;

    /// <summary>A network for <paramref name="engine"/> behaving as <paramref name="settings"/> say.</summary>
    public LocalAdNetwork(Engine engine, ServiceSettings settings)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>How the network answers; may be changed while it runs (tests switch fill modes).</summary>
    public ServiceSettings Settings { get; }

    /// <summary>Where the ads' texts, colours and models come from; null shows plain house ads.</summary>
    public IAdCreativeSource? Creatives { get; set; }

    /// <inheritdoc/>
    public bool PauseAppWhileFullScreen { get; set; }

    /// <inheritdoc/>
    public event Action<AppState>? AppStateChanged;

    /// <summary>The full-screen ad on screen now, or null.</summary>
    public LocalFullScreenAd? Showing => _showing;

    /// <summary>Every banner view that exists (shown or hidden), oldest first.</summary>
    public IReadOnlyList<LocalBannerAd> Banners => _banners;

    private readonly List<LocalBannerAd> _banners = new();

    /// <summary>Requests waiting for their answer.</summary>
    public int PendingRequests => _pending.Count;

    /// <inheritdoc/>
    public void Initialize(Action<AdNetworkStatus?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        After(0.2f, () => done(new AdNetworkStatus(new Dictionary<string, AdapterState>
        {
            ["Torvane.LocalAds.HouseAdapter"] = AdapterState.Ready,
            ["Torvane.LocalAds.VideoAdapter"] = AdapterState.Ready,
        })));
    }

    /// <inheritdoc/>
    public IBannerAd CreateBanner(string adUnitId, AdAnchor anchor) => AddBanner(new LocalBannerAd(this, AdFormat.Banner, adUnitId, anchor, 0f, 0f));

    /// <inheritdoc/>
    public IBannerAd CreateMediumRectangle(string adUnitId, float x, float y) => AddBanner(new LocalBannerAd(this, AdFormat.MediumRectangle, adUnitId, AdAnchor.TopLeft, x, y));

    /// <inheritdoc/>
    public void LoadFullScreen(AdFormat format, string adUnitId, Action<IFullScreenAd?, AdLoadError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (format is AdFormat.Banner or AdFormat.MediumRectangle) throw new ArgumentException("Banners load through their view.", nameof(format));
        Request(
            () => done(new LocalFullScreenAd(this, format, adUnitId, NextCreative(format), Response(format)), null),
            error => done(null, error));
    }

    // ---- Inside the network ----------------------------------------------------------------------

    internal Engine Engine => _engine;

    internal string Text(string english, params object[] args) => ServiceHub.Of(_engine).Text(english, args);

    internal LocalAdHost Host
    {
        get
        {
            if (_host == null || _host.IsDestroyed)
            {
                var canvas = Ui.Ui.Canvas(_engine, HostName, CanvasOrder);
                canvas.Object.KeepAcrossSceneLoads();
                _host = canvas.Object.AddComponent<LocalAdHost>();
                _host.Network = this;
                _host.Banners = Ui.Ui.Group(canvas, "Banners").Object;
                _host.FullScreen = Ui.Ui.Group(canvas, "FullScreen").Object;
                _host.Landing = Ui.Ui.Group(canvas, "Landing").Object;
            }
            return _host;
        }
    }

    /// <summary>Runs <paramref name="run"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    internal void After(float seconds, Action run)
    {
        _ = Host;
        _pending.Add((_engine.Time.UnscaledSinceStart + seconds, run));
    }

    /// <summary>One request: after the load time, the ad or the error the settings call for.</summary>
    internal void Request(Action fill, Action<AdLoadError> fail) => After(Settings.AdLoadSeconds, () =>
    {
        switch (Settings.AdFill)
        {
            case AdFillMode.Fill: fill(); break;
            case AdFillMode.NoFill: fail(new AdLoadError(3, "No fill.")); break;
            default: fail(new AdLoadError(2, "Network error.")); break;
        }
    });

    internal AdCreative NextCreative(AdFormat format)
    {
        int serial = _serials[(int)format]++;
        AdCreative? creative = null;
        try
        {
            creative = Creatives?.Creative(format, serial);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"The ad creatives failed: {e.GetType().Name}: {e.Message}");
        }
        return creative ?? new AdCreative { Headline = "Torvane", Body = "Motorbike stunts above the clouds.", CallToAction = "Ride now" };
    }

    internal static AdResponseInfo Response(AdFormat format) =>
        new("local-" + format.ToString().ToLowerInvariant(), SourceName, "Local " + FormatLabel(format));

    /// <summary>What one impression of <paramref name="format"/> pays, in micros of USD.</summary>
    public static long ImpressionMicros(AdFormat format) => format switch
    {
        AdFormat.Banner => 400,
        AdFormat.MediumRectangle => 900,
        AdFormat.Interstitial => 8_000,
        AdFormat.Rewarded => 15_000,
        _ => 6_000,
    };

    internal static string FormatLabel(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MediumRectangle => "medium rectangle",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded video",
        _ => "app-open ad",
    };

    private LocalBannerAd AddBanner(LocalBannerAd banner)
    {
        _banners.Add(banner);
        return banner;
    }

    internal void Forget(LocalBannerAd banner) => _banners.Remove(banner);

    internal bool Present(LocalFullScreenAd ad)
    {
        if (_showing != null) return false;
        _showing = ad;
        return true;
    }

    internal void Dismissed(LocalFullScreenAd ad)
    {
        if (_showing == ad) _showing = null;
    }

    internal void Tick()
    {
        double now = _engine.Time.UnscaledSinceStart;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now) continue;
            var run = _pending[i].Run;
            _pending.RemoveAt(i--);
            try
            {
                run();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"An ad callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _showing?.Tick(_engine.Time.UnscaledDelta);
        foreach (var b in _banners) b.Tick(_engine.Time.UnscaledDelta);
    }

    internal void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);

    internal static string Seconds(float s) => Math.Ceiling(s).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The component that carries the local ad network's canvas: answers requests and moves the ads each frame.</summary>
public sealed class LocalAdHost : Behaviour
{
    internal LocalAdNetwork Network = null!;
    internal SceneObject Banners = null!;
    internal SceneObject FullScreen = null!;
    internal SceneObject Landing = null!;
    private readonly List<Canvas> _covered = new();

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        Network.Tick();
        // Enter or the pad's A does what the close button of the ad in front does, for players
        // without a pointer.
        if (!Engine.Input.ButtonDown("Submit")) return;
        if (Network.Showing is { } ad) ad.Close();
        else Network.Banners.FirstOrDefault(static b => b.HasLanding)?.CloseLanding();
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        // A full-screen ad or landing page owns the screen: the banners and every canvas of the game
        // are put away until it closes, also those a scene load brought in while it showed. Canvases
        // above the ads (the consent forms) stay.
        bool cover = Network.Showing != null || Landing.Transform.Children.Count > 0;
        if (Banners.ActiveSelf == cover) Banners.SetActive(!cover);
        if (cover)
        {
            foreach (var c in Engine.FindComponents<Canvas>())
            {
                if (c.Object == Object || !c.Enabled || c.SortOrder > LocalAdNetwork.CanvasOrder) continue;
                c.Enabled = false;
                _covered.Add(c);
            }
        }
        else if (_covered.Count > 0)
        {
            foreach (var c in _covered)
            {
                if (!c.IsDestroyed) c.Enabled = true;
            }
            _covered.Clear();
        }
    }

    /// <inheritdoc/>
    protected override void OnAppPause(bool paused) => Network.RaiseAppState(paused ? AppState.Background : AppState.Foreground);
}
