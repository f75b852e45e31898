namespace Torvane.Platform.Services.Messaging;

/// <summary>The visible part of a push message.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>A push message: its data pairs and, when it has one, its notification.</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data, PushNotification? Notification);

/// <summary>
/// A push-messaging service. Its events and tasks may arrive on a worker thread. A real service may
/// replace the local one through <see cref="ServiceHub.Messaging"/>.
/// </summary>
public interface IPushMessaging
{
    /// <summary>The device's registration token arrived.</summary>
    event Action<string>? TokenReceived;

    /// <summary>A message arrived.</summary>
    event Action<PushMessage>? MessageReceived;

    /// <summary>Starts delivering: the token, then messages as they come.</summary>
    void Start();

    /// <summary>Subscribes the device to <paramref name="topic"/> (as "/topics/NAME" or "NAME").</summary>
    Task SubscribeAsync(string topic);
}
