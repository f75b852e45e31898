namespace Torvane.Game.Services.Notifications;

/// <summary>One local notification of <see cref="NotificationData"/>.</summary>
public sealed class NotificationItem
{
    public string notificationTitle = "Default Title";
    public string notificationMessage = "Default Message";
    /// <summary>Delay from the moment of scheduling, in seconds.</summary>
    public float delayInSeconds = 10f;
    public bool repeat;
    /// <summary>Seconds between deliveries when <see cref="repeat"/> is set.</summary>
    public float repeatInterval = 60f;

    public string Title => notificationTitle;
    public string Message => notificationMessage;
    public float Delay => delayInSeconds;
    public bool Repeat => repeat;
    public float RepeatInterval => repeatInterval;
}

/// <summary>The game's local notifications, in order: the data asset "NotificationData".</summary>
public sealed class NotificationData
{
    /// <summary>The name the asset is loaded by.</summary>
    public const string AssetName = "NotificationData";

    public List<NotificationItem> notifications = new();

    public IReadOnlyList<NotificationItem> Notifications => notifications;

    public void AddNotification(string title, string message, float delay, bool repeat, float repeatInterval) =>
        notifications.Add(new NotificationItem
        {
            notificationTitle = title,
            notificationMessage = message,
            delayInSeconds = delay,
            repeat = repeat,
            repeatInterval = repeatInterval,
        });

    public void ClearNotifications() => notifications.Clear();
}
