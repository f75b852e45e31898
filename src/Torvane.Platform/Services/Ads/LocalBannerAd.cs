using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Services.Ads;

/// <summary>
/// A banner or medium-rectangle view of the local ad network, drawn on the ads' canvas above the
/// game. Clicking it opens the ad's landing page over the game (full-screen content opened), and
/// its "Back to game" button closes it again (full-screen content closed).
/// </summary>
public sealed class LocalBannerAd : IBannerAd
{
    /// <summary>Height of a banner strip in canvas units.</summary>
    public const float BannerHeight = 56f;

    /// <summary>Width of a banner placed at a corner or the centre, in canvas units.</summary>
    public const float CornerBannerWidth = 728f;

    /// <summary>Size of a medium rectangle in canvas units.</summary>
    public const float MrecWidth = 300f, MrecHeight = 250f;

    private readonly LocalAdNetwork _network;
    private readonly float _x, _y;
    private AdAnchor _anchor;
    private SceneObject? _view;
    private SceneObject? _landing;
    private AdCreative? _creative;
    private bool _hidden;
    private bool _loading;
    private bool _paidForThisAd;
    private bool _destroyed;

    internal LocalBannerAd(LocalAdNetwork network, AdFormat format, string adUnitId, AdAnchor anchor, float x, float y)
    {
        _network = network;
        Format = format;
        AdUnitId = adUnitId;
        _anchor = anchor;
        _x = x;
        _y = y;
    }

    /// <summary><see cref="AdFormat.Banner"/> or <see cref="AdFormat.MediumRectangle"/>.</summary>
    public AdFormat Format { get; }

    /// <summary>The unit the view was created for.</summary>
    public string AdUnitId { get; }

    /// <summary>Where a banner strip is anchored now.</summary>
    public AdAnchor Anchor => _anchor;

    /// <summary>The headline of the ad in the view, or null before one arrived.</summary>
    public string? Headline => _creative?.Headline;

    /// <inheritdoc/>
    public bool IsVisible => _view != null && !_hidden && !_destroyed;

    /// <summary>True while the ad's landing page is open over the game.</summary>
    public bool HasLanding => _landing != null;

    /// <summary>The view's object on the ads' canvas, or null before an ad arrived.</summary>
    public SceneObject? View => _view;

    /// <inheritdoc/>
    public AdResponseInfo? ResponseInfo { get; private set; }

    /// <inheritdoc/>
    public event Action? Loaded;
    /// <inheritdoc/>
    public event Action<AdLoadError>? LoadFailed;
    /// <inheritdoc/>
    public event Action? FullScreenOpened;
    /// <inheritdoc/>
    public event Action? FullScreenClosed;
    /// <inheritdoc/>
    public event Action<AdValue>? Paid;
    /// <inheritdoc/>
    public event Action? Clicked;

    /// <inheritdoc/>
    public void Load()
    {
        if (_destroyed || _loading) return;
        _loading = true;
        _network.Request(Arrive, error =>
        {
            _loading = false;
            if (!_destroyed) LoadFailed?.Invoke(error);
        });
    }

    /// <inheritdoc/>
    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    /// <inheritdoc/>
    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    /// <inheritdoc/>
    public void SetPosition(AdAnchor anchor)
    {
        if (Format != AdFormat.Banner) return;
        _anchor = anchor;
        if (_view != null) Place(_view.GetComponent<UiRect>()!);
    }

    /// <inheritdoc/>
    public void Destroy()
    {
        _destroyed = true;
        _view?.Destroy();
        _view = null;
        _landing?.Destroy();
        _landing = null;
        _network.Forget(this);
    }

    /// <summary>Clicks the ad as the player would: raises the click and opens the landing page.</summary>
    public void Click()
    {
        if (!IsVisible || _landing != null) return;
        Clicked?.Invoke();
        OpenLanding();
    }

    /// <summary>Closes the landing page, if open.</summary>
    public void CloseLanding()
    {
        if (_landing == null) return;
        _landing.Destroy();
        _landing = null;
        FullScreenClosed?.Invoke();
    }

    internal void Tick(float dt)
    {
        if (IsVisible && !_paidForThisAd)
        {
            _paidForThisAd = true;
            Paid?.Invoke(new AdValue(LocalAdNetwork.ImpressionMicros(Format), "USD"));
        }
    }

    private void Arrive()
    {
        _loading = false;
        if (_destroyed) return;
        _creative = _network.NextCreative(Format);
        ResponseInfo = LocalAdNetwork.Response(Format);
        _view?.Destroy();
        _view = Build(_creative);
        _paidForThisAd = false;
        Refresh();
        Loaded?.Invoke();
    }

    private void Refresh()
    {
        if (_view != null) _view.SetActive(!_hidden && !_destroyed);
    }

    private SceneObject Build(AdCreative c)
    {
        bool mrec = Format == AdFormat.MediumRectangle;
        var face = Ui.Ui.Panel(_network.Host.Banners, mrec ? "MediumRectangle" : "Banner", c.Background, 10f);
        face.ShadowSize = 12f;
        Place(face.Rect);
        var button = face.Object.AddComponent<Button>();
        button.Clicked += Click;
        if (mrec)
        {
            Ui.Ui.Text(face, "Advertiser", c.Advertiser, 16f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.TopStretch, 0f, -8f, -28f, 24f);
            var head = Ui.Ui.Text(face, "Headline", c.Headline, 26f, TextAlign.MiddleLeft, bold: true).At(Anchors.TopStretch, 0f, -34f, -28f, 36f);
            head.ShrinkToFit = true;
            var art = Ui.Ui.Group(face, "Art").At(Anchors.Center, 0f, 8f, 260f, 110f);
            AdArt.Bike(art, c.Swatches, 200f, 100f);
            Ui.Ui.Text(face, "Body", c.Body, 15f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.BottomLeft, 14f, 12f, 166f, 50f).ShrinkToFit = true;
            Cta(face, c).At(Anchors.BottomRight, -10f, 12f, 100f, 44f);
            AdArt.Badge(face, Anchors.TopRight, -8f, -8f, _network.Text("Ad"));
        }
        else
        {
            var art = Ui.Ui.Group(face, "Art").At(Anchors.Left, 12f, 0f, 90f, 50f);
            AdArt.Bike(art, c.Swatches, 80f, 44f);
            var head = Ui.Ui.Text(face, "Headline", c.Headline, 24f, TextAlign.MiddleLeft, bold: true).At(Anchors.LeftStretch, 116f, 8f, 520f, -24f);
            head.ShrinkToFit = true;
            Ui.Ui.Text(face, "Body", c.Body, 15f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.LeftStretch, 116f, -16f, 520f, -34f).ShrinkToFit = true;
            Cta(face, c).At(Anchors.Right, -60f, 0f, 150f, 42f);
            AdArt.Badge(face, Anchors.TopRight, -8f, -8f, _network.Text("Ad"));
        }
        face.Object.SetActive(false);
        return face.Object;
    }

    private static Button Cta(UiParent parent, AdCreative c)
    {
        var cta = Ui.Ui.Button(parent, "CallToAction", c.CallToAction, null, ButtonStyle.Primary, 20f);
        AdArt.Paint(cta, c.Accent);
        cta.DisabledTint = Color.White;
        cta.Interactable = false; // the whole ad is the click target
        return cta;
    }

    private void Place(UiRect rect)
    {
        if (Format == AdFormat.MediumRectangle)
        {
            rect.Place(Anchors.TopLeft, _x, -_y, MrecWidth, MrecHeight);
            return;
        }
        switch (_anchor)
        {
            case AdAnchor.Top: rect.Place(Anchors.TopStretch, 0f, 0f, 0f, BannerHeight); break;
            case AdAnchor.Bottom: rect.Place(Anchors.BottomStretch, 0f, 0f, 0f, BannerHeight); break;
            case AdAnchor.TopLeft: rect.Place(Anchors.TopLeft, 0f, 0f, CornerBannerWidth, BannerHeight); break;
            case AdAnchor.TopRight: rect.Place(Anchors.TopRight, 0f, 0f, CornerBannerWidth, BannerHeight); break;
            case AdAnchor.BottomLeft: rect.Place(Anchors.BottomLeft, 0f, 0f, CornerBannerWidth, BannerHeight); break;
            case AdAnchor.BottomRight: rect.Place(Anchors.BottomRight, 0f, 0f, CornerBannerWidth, BannerHeight); break;
            default: rect.Place(Anchors.Center, 0f, 0f, CornerBannerWidth, BannerHeight); break;
        }
    }

    private void OpenLanding()
    {
        var c = _creative!;
        var cover = Ui.Ui.Cover(_network.Host.Landing, "LandingPage", c.Background);
        Ui.Ui.Text(cover, "Advertiser", c.Advertiser, 22f, color: UiTheme.MutedText).At(Anchors.Top, 0f, -60f, 900f, 36f);
        Ui.Ui.Text(cover, "Headline", c.Headline, 56f, bold: true).At(Anchors.Top, 0f, -110f, 1100f, 80f).ShrinkToFit = true;
        var art = Ui.Ui.Group(cover, "Art").At(Anchors.Center, 0f, 30f, 520f, 260f);
        AdArt.Bike(art, c.Swatches, 480f, 240f);
        Ui.Ui.Text(cover, "Body", c.Body, 26f, color: UiTheme.MutedText).At(Anchors.Bottom, 0f, 190f, 1000f, 80f);
        Ui.Ui.Button(cover, "BackToGame", _network.Text("Back to game"), CloseLanding).At(Anchors.Bottom, 0f, 80f, 320f, 72f);
        _landing = cover.Object;
        FullScreenOpened?.Invoke();
    }
}
