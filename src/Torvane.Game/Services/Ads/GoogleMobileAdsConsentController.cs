using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Consent;
using Torvane.Platform.Ui;

namespace Torvane.Game.Services.Ads;

/// <summary>
/// The consent controller: asks the consent service whether the player must consent, has the form
/// shown when needed, can show the privacy-options form, and shows its error popup when gathering
/// consent fails. Made on demand, it brings its own popup.
/// </summary>
public sealed class GoogleMobileAdsConsentController : SDKSingleton<GoogleMobileAdsConsentController>
{
    /// <summary>Shown when consent gathering reports an error; null leaves errors to the log.</summary>
    public SceneObject? _errorPopup;

    private Label? _errorText;

    private IConsentService Consent => ServiceHub.Of(Engine).Consent;

    /// <summary>Brings the error popup along when none is wired.</summary>
    protected override void OnCreate()
    {
        if (_errorPopup == null) BuildErrorPopup();
    }

    /// <summary>Hides the error popup.</summary>
    protected override void OnStart() => _errorPopup?.SetActive(false);

    /// <summary>True when ads may be requested: consent obtained or not required.</summary>
    public bool CanRequestAds => Consent.CanRequestAds;

    /// <summary>Updates consent information and shows the consent form if required; <paramref name="onComplete"/> gets an error message or null.</summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        Log.Info("Gathering consent.");
        var parameters = new ConsentRequestParameters(TagForUnderAgeOfConsent: false, DebugGeography: false);
        Action<string?> chain = Chain(onComplete);
        Consent.Update(parameters, error =>
        {
            if (error != null)
            {
                chain(error.Message);
                return;
            }
            if (Consent.CanRequestAds)
            {
                chain(null);
                return;
            }
            Consent.LoadAndShowConsentFormIfRequired(formError => chain(formError?.Message));
        });
    }

    /// <summary>Shows the privacy-options form; <paramref name="onComplete"/> gets an error message or null.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        Log.Info("Showing privacy options form.");
        var chain = Chain(onComplete);
        Consent.ShowPrivacyOptionsForm(error => chain(error?.Message));
    }

    /// <summary>Forgets the stored consent: the form is asked for again.</summary>
    public void ResetConsentInformation() => Consent.Reset();

    /// <summary>Does nothing.</summary>
    public void UpdatePrivacyButton()
    {
    }

    /// <summary>Shows the error popup with <paramref name="message"/> when there is one.</summary>
    public void UpdateErrorPopup(string? message)
    {
        if (string.IsNullOrEmpty(message) || _errorPopup == null) return;
        if (_errorText != null) _errorText.Text = ServiceHub.Of(Engine).Text("Ads could not ask for your consent: {0}", message);
        _errorPopup.SetActive(true);
    }

    private Action<string?> Chain(Action<string?>? onComplete) => message =>
    {
        try
        {
            onComplete?.Invoke(message);
        }
        finally
        {
            UpdateErrorPopup(message);
        }
    };

    private void BuildErrorPopup()
    {
        var canvas = Ui.Canvas(Engine, "(consent) ErrorPopup", 960);
        canvas.Object.KeepAcrossSceneLoads();
        var cover = Ui.Cover(canvas, "ErrorPopup", new Color(0.02f, 0.03f, 0.05f, 0.7f));
        var box = Ui.Panel(cover, "Box").At(Anchors.Center, 0f, 0f, 760f, 360f);
        var hub = ServiceHub.Of(Engine);
        Ui.Text(box, "Title", hub.Text("Consent error"), 40f, bold: true, color: UiTheme.Danger).At(Anchors.TopStretch, 0f, -30f, -60f, 60f);
        _errorText = Ui.Text(box, "Message", "", 26f, color: UiTheme.MutedText).At(Anchors.Stretch, 0f, 10f, -80f, -200f);
        Ui.Button(box, "Ok", hub.Text("OK"), () => _errorPopup?.SetActive(false)).At(Anchors.Bottom, 0f, 40f, 240f, 72f);
        _errorPopup = cover.Object;
    }
}
