namespace Torvane.Game.Services.Ads;

/// <summary>
/// What the ad manager needs of one ad unit: its configuration, whether it holds a loaded ad, and
/// the commands to load, show, move and hide it. Units are created by the manager's start-up.
/// </summary>
public interface IAdUnit
{
    AdUnitConfig Config { get; }

    /// <summary>A loaded ad is waiting to be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>A banner or medium-rectangle view exists (shown or hidden).</summary>
    bool HasView { get; }

    /// <summary>Loads an ad; for banner types this shows an existing view or creates and loads one.</summary>
    void LoadAd();

    /// <summary>Shows the loaded full-screen ad.</summary>
    void ShowAd();

    /// <summary>Moves the banner view to an edge of the screen.</summary>
    void MoveView(BannerPosition position);

    /// <summary>Hides the view; it is kept for a later show.</summary>
    void HideView();
}
