using Torvane.Game.Core;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu.Social;

/// <summary>
/// Shares a plain text with a subject. On this machine the share goes to the clipboard (subject, then
/// the text on the next line when there is one) and <see cref="Notice"/> says so for a few seconds.
/// </summary>
public sealed class ShareAndr : GameBehaviour
{
    /// <summary>How long the notice stays, in seconds.</summary>
    public const float NoticeSeconds = 3f;

    public string subject = "Torvane";
    public string body = "";

    /// <summary>The "Copied to the clipboard" notice; may be absent.</summary>
    public SceneObject? Notice;

    /// <summary>The subject and text of the last share (null before the first).</summary>
    public (string Subject, string Text)? LastShared { get; private set; }

    public void shareText()
    {
        string s = subject ?? "", t = body ?? "";
        LastShared = (s, t);
        Engine.Device.Clipboard.SetText(t.Length == 0 ? s : s.Length == 0 ? t : s + "\n" + t);
        Engine.Log.Info($"Shared \"{s}\" to the clipboard.");
        if (Notice != null)
        {
            Notice.SetActive(true);
            CancelScheduled(HideNotice);
            Schedule(HideNotice, NoticeSeconds);
        }
    }

    private void HideNotice() => Notice?.SetActive(false);
}
