using Torvane.Platform;

namespace Torvane.Game.Menu.Social;

/// <summary>Opening a configured page: an empty address does nothing; anything else goes to the
/// engine's opener, which takes only http and https addresses and never a shell.</summary>
public static class SocialLinks
{
    /// <summary>Opens <paramref name="url"/> in the default browser; returns whether it was opened.</summary>
    public static bool Open(Engine engine, string? url) => !string.IsNullOrEmpty(url) && engine.Device.OpenUrl(url);
}
