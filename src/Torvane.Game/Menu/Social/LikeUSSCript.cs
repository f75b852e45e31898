using Torvane.Game.Core;

namespace Torvane.Game.Menu.Social;

/// <summary>A like-us button of its own: opens the like-us page and records "FBLikeClick".</summary>
public sealed class LikeUSSCript : GameBehaviour
{
    /// <summary>The like-us page; empty opens nothing.</summary>
    public string LikeUsUrl = "";

    public void LikeUS_Click_Btn()
    {
        SocialLinks.Open(Engine, LikeUsUrl);
        Engine.Analytics.CustomEvent("FBLikeClick", null);
    }
}
