using Torvane.Platform.Scene;

namespace Torvane.Game.Services;

/// <summary>
/// Optional scene component beside the service objects: shows <see cref="AdsManagerGO"/> when the
/// store app's services are available, which on the desktop they always are.
/// </summary>
public sealed class PlayservicesChecker : GameBehaviour
{
    /// <summary>The object shown or hidden by the check.</summary>
    public SceneObject? AdsManagerGO;

    /// <summary>Whether the store app's services are available.</summary>
    public bool serviceavlbl;

    /// <summary>Runs the store-app check.</summary>
    protected override void OnCreate() => serviceavlbl = StoreServicesAvailable();

    /// <summary>Shows or hides the ads object by the check.</summary>
    protected override void OnStart() => AdsManagerGO?.SetActive(serviceavlbl);

    /// <summary>The store-app check: always available here.</summary>
    public static bool StoreServicesAvailable() => true;
}
