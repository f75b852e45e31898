using Torvane.Game.Core;
using Torvane.Platform.Scene;

namespace Torvane.Game.Menu.Social;

/// <summary>The privacy-policy agreement: the dialog shows at every scene start until agreed.</summary>
public sealed class PrivacyPolicy : GameBehaviour
{
    public SceneObject? privacyPolicyDialogue;

    /// <summary>The privacy-policy page; empty opens nothing.</summary>
    public string PrivacyPolicyUrl = "";

    protected override void OnStart() =>
        privacyPolicyDialogue?.SetActive(Store.ReadInt(ProgressKeys.PolicyCheckDB) != 1);

    public void AgreeBtnClicked()
    {
        privacyPolicyDialogue?.SetActive(false);
        Store.WriteInt(ProgressKeys.PolicyCheckDB, 1);
    }

    public void ShowPrivacyClicked() => SocialLinks.Open(Engine, PrivacyPolicyUrl);
}
