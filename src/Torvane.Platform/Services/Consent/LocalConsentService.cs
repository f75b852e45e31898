using System.Text.Json;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Services.Consent;

/// <summary>
/// The consent service of the desktop game. The region (<see cref="ServiceSettings.ConsentRegion"/>)
/// decides whether consent is required; the player's answer is kept in <c>consent.json</c> in the
/// data folder and used at later launches. The consent and privacy-options forms are drawn in the
/// game's window on a canvas of their own, above the game and its ads. Refusing means no ads can be
/// requested. A run that saves nothing (<see cref="EngineOptions.PreferencesReadOnlyReason"/>) keeps
/// the answer for itself. Main thread only.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    /// <summary>The answer's file name in the data folder.</summary>
    public const string FileName = "consent.json";

    /// <summary>Name of the persistent object that carries the forms.</summary>
    public const string HostName = "(consent) Forms";

    /// <summary>Sort order of the forms' canvas: above the ads.</summary>
    public const int CanvasOrder = 950;

    private readonly Engine _engine;
    private readonly ServiceSettings _settings;
    private readonly string _path;
    private bool? _answer;
    private bool _updated;
    private Canvas? _canvas;
    private Action<ConsentFormError?>? _formDone;

    /// <summary>A consent service for <paramref name="engine"/> that keeps its answer in the engine's data folder.</summary>
    public LocalConsentService(Engine engine, ServiceSettings settings)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _path = Path.Combine(engine.Options.DataDirectory, FileName);
        _answer = ReadAnswer();
    }

    /// <inheritdoc/>
    public ConsentStatus Status
    {
        get
        {
            if (!_updated) return ConsentStatus.Unknown;
            if (!_settings.ConsentRequired) return ConsentStatus.NotRequired;
            return _answer == true ? ConsentStatus.Obtained : ConsentStatus.Required;
        }
    }

    /// <inheritdoc/>
    public bool CanRequestAds => !_settings.ConsentRequired || _answer == true;

    /// <summary>The stored answer: true consented, false refused, null not asked yet.</summary>
    public bool? Answer => _answer;

    /// <summary>The form on screen ("ConsentForm" or "PrivacyOptionsForm"), or null.</summary>
    public SceneObject? Form { get; private set; }

    /// <inheritdoc/>
    public void Update(ConsentRequestParameters parameters, Action<ConsentFormError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Later(() =>
        {
            if (!string.IsNullOrEmpty(_settings.ConsentError))
            {
                done(new ConsentFormError(1, _settings.ConsentError));
                return;
            }
            _updated = true;
            done(null);
        });
    }

    /// <inheritdoc/>
    public void LoadAndShowConsentFormIfRequired(Action<ConsentFormError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_updated)
        {
            Later(() => done(new ConsentFormError(5, "Consent information was not updated before the form was asked for.")));
            return;
        }
        if (!_settings.ConsentRequired || _answer != null)
        {
            Later(() => done(null));
            return;
        }
        OpenForm("ConsentForm", privacy: false, done);
    }

    /// <inheritdoc/>
    public void ShowPrivacyOptionsForm(Action<ConsentFormError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_settings.ConsentRequired)
        {
            Later(() => done(new ConsentFormError(6, "Privacy options are not required in this region.")));
            return;
        }
        OpenForm("PrivacyOptionsForm", privacy: true, done);
    }

    /// <inheritdoc/>
    public void Reset()
    {
        _answer = null;
        _updated = false;
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The consent answer cannot be removed: {e.Message}");
        }
    }

    /// <summary>Answers the form on screen as the player's click would: true consents, false refuses.</summary>
    public void Choose(bool consent)
    {
        if (Form == null) return;
        _answer = consent;
        WriteAnswer(consent);
        CloseForm(null);
    }

    // ---- Inside ----------------------------------------------------------------------------------

    private void Later(Action run) => Answers().Next(run);

    /// <summary>The forms' canvas, made again when a scene change took it.</summary>
    private Canvas Host()
    {
        if (_canvas == null || _canvas.IsDestroyed)
        {
            _canvas = Ui.Ui.Canvas(_engine, HostName, CanvasOrder);
            _canvas.Object.KeepAcrossSceneLoads();
        }
        return _canvas;
    }

    private ServiceAnswers Answers() => ServiceAnswers.On(Host().Object, "A consent callback");

    private void OpenForm(string name, bool privacy, Action<ConsentFormError?> done)
    {
        if (Form != null)
        {
            Later(() => done(new ConsentFormError(7, "A consent form is already on screen.")));
            return;
        }
        Host();
        _formDone = done;
        var cover = Ui.Ui.Cover(_canvas!, name, new Color(0.02f, 0.03f, 0.05f, 0.8f));
        var box = Ui.Ui.Panel(cover, "Box").At(Anchors.Center, 0f, 0f, 860f, 520f);
        var hub = ServiceHub.Of(_engine);
        Ui.Ui.Text(box, "Title", hub.Text(privacy ? "Privacy options" : "Torvane asks for your consent"), 40f, bold: true).At(Anchors.TopStretch, 0f, -30f, -60f, 60f);
        string body = privacy
            ? hub.Text("You can change your choice at any time. Consenting lets Torvane show ads that pay for the game; " +
                "refusing turns every ad off. Your current choice: {0}", hub.Text(_answer switch { true => "consented.", false => "refused.", _ => "not made yet." }))
            : hub.Text("Torvane and its ad partners would like to store and read information on this computer to show you ads " +
                "of the game's bikes and courses and measure how they do. If you refuse, no ads are shown.");
        var text = Ui.Ui.Text(box, "Body", body, 24f, TextAlign.UpperLeft, UiTheme.MutedText).At(Anchors.Stretch, 0f, 20f, -80f, -220f);
        text.Wrap = true;
        Ui.Ui.Button(box, "Consent", hub.Text("Consent"), () => Choose(true)).At(Anchors.Bottom, 170f, 50f, 300f, 76f);
        Ui.Ui.Button(box, "DoNotConsent", hub.Text("Do not consent"), () => Choose(false), ButtonStyle.Secondary).At(Anchors.Bottom, -170f, 50f, 300f, 76f);
        Form = cover.Object;
    }

    private void CloseForm(ConsentFormError? error)
    {
        Form?.Destroy();
        Form = null;
        var done = _formDone;
        _formDone = null;
        done?.Invoke(error);
    }

    private bool? ReadAnswer()
    {
        if (!File.Exists(_path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("consent", out var c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return c.GetBoolean();
            }
            _engine.Log.Warning($"The stored consent answer in {FileName} is not understood; the player is asked again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _engine.Log.Warning($"The stored consent answer in {FileName} cannot be read ({e.Message}); the player is asked again.");
        }
        return null;
    }

    private void WriteAnswer(bool consent)
    {
        if (_engine.Options.PreferencesReadOnlyReason != null) return; // another copy holds the data folder: this run saves nothing
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["consent"] = consent,
                ["time"] = DateTime.UtcNow.ToString("O"),
            }));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The consent answer cannot be stored: {e.Message}");
        }
    }
}
