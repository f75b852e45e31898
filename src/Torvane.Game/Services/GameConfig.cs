using Torvane.Platform;

namespace Torvane.Game.Services;

/// <summary>
/// The settings that steer the services. The defaults are compiled in; remote configuration
/// replaces <see cref="InReview"/>, <see cref="GameTrialTime"/>, <see cref="MaxRetryLoadAd"/>,
/// <see cref="CountDownTime"/> and <see cref="OpenAllRoom"/> once per launch. One set per engine
/// (a launch of the game), read and written directly by field name: <c>GameConfig.Of(Engine).InReview</c>.
/// </summary>
public sealed class GameConfig
{
    /// <summary>While true, rewarded ad units do not load.</summary>
    public bool OpenAllRoom = true;

    /// <summary>Seconds; carried by remote configuration only.</summary>
    public int GameTrialTime = 180;

    /// <summary>Review mode: no ad units are created; banner requests and non-rewarded readiness checks refuse.</summary>
    public bool InReview;

    /// <summary>Minimum seconds between full-screen ads.</summary>
    public int AdDuration = 30;

    /// <summary>Load retries of an ad unit, copied into each unit when it is created.</summary>
    public int MaxRetryLoadAd = 3;

    /// <summary>Seconds of the ad break panel's countdown.</summary>
    public int CountDownTime = 10;

    /// <summary>The remove-ads purchase, copied from the progress store at start-up.</summary>
    public bool IsRemoveAds;

    public bool isFirstOpen = true;

    /// <summary>The settings of <paramref name="engine"/>.</summary>
    public static GameConfig Of(Engine engine) => engine.Statics<GameConfig>();
}
