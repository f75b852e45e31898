using Torvane.Platform;
using Torvane.Platform.Services.Notifications;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Services.Notifications;

/// <summary>
/// A notification shown in the window when no notification service took it: a card with title and
/// text at the top right of its own canvas "(notifications) Toast" (kept across scenes), for
/// <see cref="Seconds"/> of real time (or until notifications are switched off); a newer one replaces it.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    public const string CanvasName = "(notifications) Toast";
    public const float Seconds = 5f;

    public SceneObject? Card;
    public Label? TitleText, BodyText;
    private double _hideAt;

    public static NotificationToast Show(Engine engine, string title, string text)
    {
        var toast = engine.FindByName(CanvasName)?.GetComponent<NotificationToast>() ?? Build(engine);
        toast.TitleText!.Text = title;
        toast.BodyText!.Text = text;
        toast.Card!.SetActive(true);
        toast._hideAt = engine.Time.UnscaledSinceStart + Seconds;
        return toast;
    }

    protected override void OnFrame()
    {
        if (Card is { ActiveSelf: true } && (Engine.Time.UnscaledSinceStart >= _hideAt || !LocalNotifications.Of(Engine).Enabled)) Card.SetActive(false);
    }

    private static NotificationToast Build(Engine engine)
    {
        var canvas = Ui.Canvas(engine, CanvasName, 970);
        canvas.Object.KeepAcrossSceneLoads();
        var toast = canvas.Object.AddComponent<NotificationToast>();
        var card = Ui.Panel(canvas, "Card", UiTheme.Panel, 18f).At(Anchors.TopRight, -28f, -110f, 520f, 120f);
        card.BlocksPointer = false;
        Ui.Icon(card, "Icon", UiIcons.Star, UiTheme.Accent).At(Anchors.Left, 18f, 0f, 48f, 48f);
        toast.TitleText = Ui.Text(card, "Title", "", 26f, TextAlign.MiddleLeft, bold: true).At(Anchors.TopLeft, 84f, -12f, 420f, 40f);
        toast.BodyText = Ui.Text(card, "Body", "", 22f, TextAlign.UpperLeft, UiTheme.MutedText).At(Anchors.TopLeft, 84f, -54f, 420f, 56f);
        toast.Card = card.Object;
        return toast;
    }
}
