using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Services.Ads;

/// <summary>
/// A full-screen ad of the local network: the creative's headline and call to action over the
/// product turning on a turntable (its model seen through the ad's own camera) or its drawing, and
/// a close button (Enter or the pad's A close it too). A rewarded video counts down its length in
/// real time; the reward is granted when the countdown reaches zero, and closing it earlier grants
/// nothing.
/// </summary>
public sealed class LocalFullScreenAd : IFullScreenAd
{
    /// <summary>Where the turntable stands in the world, far from every course.</summary>
    public static readonly Vector3 StagePosition = new(0f, 0f, 30000f);

    /// <summary>Turntable speed in degrees per second.</summary>
    public const float TurnDegreesPerSecond = 40f;

    private readonly LocalAdNetwork _network;
    private readonly AdCreative _creative;
    private Action<AdReward>? _onReward;
    private SceneObject? _screen;
    private SceneObject? _stage;
    private SceneObject? _turntable;
    private Label? _countdown;
    private Label? _closeLabel;
    private bool _shown;

    internal LocalFullScreenAd(LocalAdNetwork network, AdFormat format, string adUnitId, AdCreative creative, AdResponseInfo response)
    {
        _network = network;
        Format = format;
        AdUnitId = adUnitId;
        _creative = creative;
        ResponseInfo = response;
    }

    /// <inheritdoc/>
    public AdFormat Format { get; }

    /// <summary>The unit the ad was loaded for.</summary>
    public string AdUnitId { get; }

    /// <summary>The ad's headline.</summary>
    public string Headline => _creative.Headline;

    /// <inheritdoc/>
    public AdResponseInfo ResponseInfo { get; }

    /// <inheritdoc/>
    public bool CanShow => !_shown;

    /// <summary>True while the ad is on screen.</summary>
    public bool IsOpen => _screen != null;

    /// <summary>Seconds of a rewarded video still to play; 0 for other ads and once it has played out.</summary>
    public float RemainingSeconds { get; private set; }

    /// <summary>True once a rewarded video has played to the end and granted its reward.</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>The ad's screen on the ads' canvas while it is open.</summary>
    public SceneObject? Screen => _screen;

    /// <inheritdoc/>
    public event Action? Opened;
    /// <inheritdoc/>
    public event Action? Closed;
    /// <inheritdoc/>
    public event Action? Clicked;
    /// <inheritdoc/>
    public event Action<AdValue>? Paid;

    /// <inheritdoc/>
    public void Show(Action<AdReward>? onReward = null)
    {
        if (_shown)
        {
            _network.Engine.Log.Warning($"The {LocalAdNetwork.FormatLabel(Format)} of {AdUnitId} was shown already.");
            return;
        }
        if (!_network.Present(this))
        {
            _network.Engine.Log.Warning($"The {LocalAdNetwork.FormatLabel(Format)} of {AdUnitId} waits: another ad is on screen.");
            return;
        }
        _shown = true;
        _onReward = onReward;
        RemainingSeconds = Format == AdFormat.Rewarded ? _network.Settings.RewardedSeconds : 0f;
        BuildScreen();
        Opened?.Invoke();
        Paid?.Invoke(new AdValue(LocalAdNetwork.ImpressionMicros(Format), "USD"));
    }

    /// <summary>Closes the ad as its close button does; a rewarded video closed before its end grants nothing.</summary>
    public void Close()
    {
        if (_screen == null) return;
        _screen.Destroy();
        _screen = null;
        _stage?.Destroy();
        _stage = null;
        _network.Dismissed(this);
        Closed?.Invoke();
    }

    /// <summary>Clicks the ad's call to action.</summary>
    public void Click()
    {
        if (_screen != null) Clicked?.Invoke();
    }

    internal void Tick(float dt)
    {
        if (_screen == null) return;
        if (_stage == null && _creative.BuildModel != null) BuildStage();
        _turntable?.Transform.Rotate(new Vector3(0f, TurnDegreesPerSecond * dt, 0f));
        if (Format != AdFormat.Rewarded || RewardGranted) return;
        RemainingSeconds = Math.Max(0f, RemainingSeconds - dt);
        if (RemainingSeconds > 0f)
        {
            _countdown!.Text = _network.Text("Reward in {0} s", LocalAdNetwork.Seconds(RemainingSeconds));
            return;
        }
        RewardGranted = true;
        _countdown!.Text = _network.Text("Reward granted");
        _closeLabel!.Text = _network.Text("Close");
        _onReward?.Invoke(new AdReward("reward", 1));
    }

    private void BuildScreen()
    {
        var c = _creative;
        var root = Ui.Ui.Group(_network.Host.FullScreen, Format switch
        {
            AdFormat.Rewarded => "RewardedVideo",
            AdFormat.AppOpen => "AppOpenAd",
            _ => "Interstitial",
        });
        // Without a model the whole ad is drawn; with one the middle stays clear for the turntable.
        if (c.BuildModel == null)
        {
            Ui.Ui.Cover(root, "Backdrop", c.Background);
            var art = Ui.Ui.Group(root, "Art").At(Anchors.Center, 0f, 10f, 640f, 320f);
            AdArt.Bike(art, c.Swatches, 600f, 300f);
        }
        else
        {
            // The clear middle still takes the pointer, so nothing behind the ad is clicked.
            var glass = Ui.Ui.Image(root, "Glass", Color.Clear).Fill(0f, 170f, 0f, 120f);
            glass.BlocksPointer = true;
        }

        var top = Ui.Ui.Image(root, "Header", c.Background.WithAlpha(1f)).At(Anchors.TopStretch, 0f, 0f, 0f, 120f);
        bool rewarded = Format == AdFormat.Rewarded;
        AdArt.Badge(top, Anchors.TopLeft, 20f, -14f, _network.Text("Ad"));
        Ui.Ui.Text(top, "Advertiser", c.Advertiser, 20f, TextAlign.MiddleLeft, UiTheme.MutedText).Fill(76f, 80f, 200f, 10f);
        var headline = Ui.Ui.Text(top, "Headline", c.Headline, 46f, TextAlign.MiddleLeft, bold: true).Fill(20f, 8f, rewarded ? 560f : 200f, 42f);
        headline.ShrinkToFit = true;
        headline.Wrap = false;
        var close = Ui.Ui.Button(top, "Close", _network.Text(rewarded ? "Skip" : "Close"), Close, ButtonStyle.Secondary, 24f)
            .At(Anchors.TopRight, -20f, -28f, 150f, 64f);
        _closeLabel = close.Object.Find("Text")!.GetComponent<Label>();
        if (rewarded)
        {
            _countdown = Ui.Ui.Text(top, "Countdown", _network.Text("Reward in {0} s", LocalAdNetwork.Seconds(RemainingSeconds)), 30f, TextAlign.MiddleRight, AdArt.Readable(c.Accent, c.Background), bold: true)
                .At(Anchors.TopRight, -190f, -28f, 340f, 64f);
        }

        var bottom = Ui.Ui.Image(root, "Footer", c.Background.WithAlpha(1f)).At(Anchors.BottomStretch, 0f, 0f, 0f, 170f);
        Ui.Ui.Text(bottom, "Body", c.Body, 26f, TextAlign.MiddleLeft, UiTheme.Text).At(Anchors.LeftStretch, 30f, 0f, 760f, -30f);
        var cta = Ui.Ui.Button(bottom, "CallToAction", c.CallToAction, Click, ButtonStyle.Primary, 28f).At(Anchors.Right, -40f, 0f, 300f, 80f);
        AdArt.Paint(cta, c.Accent);
        _screen = root.Object;
    }

    private void BuildStage()
    {
        var engine = _network.Engine;
        SceneObject? model = null;
        try
        {
            model = _creative.BuildModel!(engine);
        }
        catch (Exception e)
        {
            engine.Log.Error($"The ad's model could not be built: {e.GetType().Name}: {e.Message}");
        }
        var stage = engine.CreateObject("(ads) Stage");
        stage.KeepAcrossSceneLoads();
        stage.Transform.Position = StagePosition;
        _stage = stage;

        var turntable = engine.CreateObject("Turntable", stage);
        turntable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.35f);
        _turntable = turntable;
        var disc = engine.CreateObject("Disc", turntable);
        disc.Transform.LocalPosition = new Vector3(0f, -0.46f, 0f);
        var discRenderer = disc.AddComponent<MeshRenderer>();
        discRenderer.Mesh = Mesh.Cylinder(1.9f, 0.12f, 48);
        discRenderer.Material = new Material { Name = "Turntable", Color = new Color(0.16f, 0.17f, 0.2f, 1f) };
        var rim = engine.CreateObject("Rim", turntable);
        rim.Transform.LocalPosition = new Vector3(0f, -0.48f, 0f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = Mesh.Cylinder(1.95f, 0.1f, 48);
        rimRenderer.Material = new Material { Name = "TurntableRim", Color = _creative.Accent, Emission = 0.6f };
        if (model != null) model.SetParent(turntable, keepWorld: false);

        var backdrop = engine.CreateObject("Backdrop", stage);
        backdrop.Transform.LocalPosition = new Vector3(-9f, 2f, 0f);
        var backRenderer = backdrop.AddComponent<MeshRenderer>();
        backRenderer.Mesh = Mesh.Box(new Vector3(0.2f, 16f, 40f));
        backRenderer.Material = new Material { Name = "Backdrop", Color = _creative.Background, Emission = 0.5f };
        backRenderer.CastShadows = false;
        var floor = engine.CreateObject("Floor", stage);
        floor.Transform.LocalPosition = new Vector3(0f, -0.56f, 0f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Box(new Vector3(40f, 0.1f, 40f));
        floorRenderer.Material = new Material { Name = "Floor", Color = _creative.Background.WithAlpha(1f) };

        var eye = engine.CreateObject("AdCamera", stage);
        eye.Transform.Position = StagePosition + new Vector3(4.6f, 1.25f, 0f);
        eye.Transform.LookAt(StagePosition + new Vector3(0f, 0.05f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.Depth = 10000f;
        camera.FieldOfView = 42f;
    }
}
