namespace Torvane.Platform.Services.Consent;

/// <summary>Where the player stands on consent for ads.</summary>
public enum ConsentStatus
{
    /// <summary>Not known yet (before the first update).</summary>
    Unknown = 0,
    /// <summary>The player's region needs no consent.</summary>
    NotRequired = 1,
    /// <summary>Consent is needed and has not been given.</summary>
    Required = 2,
    /// <summary>The player gave consent.</summary>
    Obtained = 3,
}

/// <summary>Why a consent step failed: the service's message text.</summary>
public sealed record ConsentFormError(int Code, string Message);

/// <summary>What a consent update is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, bool DebugGeography);

/// <summary>
/// A user-consent service: learns whether the player must consent to ads, shows the consent form
/// when needed and the privacy-options form on request, and keeps the answer between launches.
/// Every answer arrives on the engine's main thread. A real service may replace the local one
/// through <see cref="ServiceHub.Consent"/>.
/// </summary>
public interface IConsentService
{
    /// <summary>The status learnt by the last update (<see cref="ConsentStatus.Unknown"/> before one).</summary>
    ConsentStatus Status { get; }

    /// <summary>True when ads may be requested: consent was obtained or is not required.</summary>
    bool CanRequestAds { get; }

    /// <summary>Updates the consent information; <paramref name="done"/> gets an error or null.</summary>
    void Update(ConsentRequestParameters parameters, Action<ConsentFormError?> done);

    /// <summary>Loads and shows the consent form if consent is required and the player has not answered; <paramref name="done"/> gets an error or null once the form is answered or not needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentFormError?> done);

    /// <summary>Shows the privacy-options form, where the player can change the answer; <paramref name="done"/> gets an error or null.</summary>
    void ShowPrivacyOptionsForm(Action<ConsentFormError?> done);

    /// <summary>Forgets the stored answer: the form is asked for again.</summary>
    void Reset();
}
