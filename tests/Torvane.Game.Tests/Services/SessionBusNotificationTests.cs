/*
 * Follows a scheduled notification from NotificationManager over a private D-Bus session bus to a
 * notification service, then checks what happens when sending is switched off and when the bus is
 * gone. The engine gets the bus address through its options, and frames must keep being stepped
 * because the manager polls its service from them. FramesUntil does this while leaving real time
 * for the bus to answer. The test is skipped where dbus-daemon is not available.
 */
using Torvane.Game.Services.Notifications;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Services.Notifications;

namespace Torvane.Game.Tests.Services;

/// <summary>A test that needs dbus-daemon; skipped, saying so, only when it cannot be had.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    /// <summary>
    /// Unavailable returns null when a bus can be started; Skip then stays unset and the test runs.
    /// </summary>
    public SessionBusFactAttribute()
    {
        if (PrivateSessionBus.Unavailable() is { } why) Skip = why;
    }
}

public class SessionBusNotificationTests
{
    /// <summary>
    /// Real time, not game time, since the answers come from another process.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>Steps frames (the manager polls its service every frame) until <paramref name="done"/> holds or the bound passes.</summary>
    private static async Task<bool> FramesUntil(Engine engine, Func<bool> done)
    {
        var until = DateTime.UtcNow + Bound;
        while (DateTime.UtcNow < until)
        {
            engine.Frames(1);
            if (done()) return true;
            await Task.Delay(10);
        }
        // One last look, in case the condition came true during the final delay.
        return done();
    }

    [SessionBusFact]
    public async Task A_due_notification_reaches_the_session_bus_service_with_title_body_and_the_channel_as_application()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        using var engine = new Engine(new EngineOptions
        {
            PersistPreferences = false,
            NotificationBusAddress = bus.Address,
            Log = new Log { ToConsole = false, Capture = true },
        });
        var manager = NotificationManager.Start(engine);
        engine.Frames(1);
        var service = LocalNotifications.Of(engine);
        var delivered = new List<uint>();
        // Attached before anything is scheduled, so the id of the first delivery is not missed.
        service.Delivered += delivered.Add;

        manager.ScheduleAndroidNotification("Torvane", "Your bike is warmed up.", DateTime.Now, false, 60f);
        Assert.True(await FramesUntil(engine, () => delivered.Count == 1), "the notification service never answered");
        var received = Assert.Single(bus.Server.Received);
        // The id the service handed out must be the one Delivered reports, which ties the reply to
        // this notification. The urgency hint arrives as 2.
        Assert.Equal(new ReceivedNotification("Default Channel", "Torvane", "Your bike is warmed up.", 2, delivered[0]), received);
        Assert.Null(engine.FindByName(NotificationToast.CanvasName));
        Assert.DoesNotContain(engine.Log.Entries, e => e.Text.StartsWith("Notification:", StringComparison.Ordinal));

        // Switched off: a due notification is not sent.
        service.Enabled = false;
        manager.ScheduleAndroidNotification("Torvane", "Off", DateTime.Now, false, 60f);
        // Something that should not arrive cannot be waited for, so 20 frames over at least 100 ms
        // give a wrongly sent notification time to show up.
        for (int i = 0; i < 20; i++) { engine.Frames(1); await Task.Delay(5); }
        Assert.Single(bus.Server.Received);
        Assert.DoesNotContain(service.Scheduled, n => n.Text == "Off");

        // The bus goes away: the next one is logged and shown in the game instead, without a hang.
        service.Enabled = true;
        // The await using disposes the bus again at the end of the test; that second call does
        // nothing.
        await bus.DisposeAsync();
        manager.ScheduleAndroidNotification("Torvane", "Still here", DateTime.Now, false, 60f);
        Assert.True(await FramesUntil(engine, () => engine.FindByName(NotificationToast.CanvasName) != null), "no toast after the bus went away");
        Assert.Contains(engine.Log.Entries, e => e.Text.StartsWith("Notification: Torvane - Still here (no notification service: ", StringComparison.Ordinal));
    }
}
