/*
 * Exercises NotificationManager against a LocalNotifications service: scheduling from data, the
 * errors for missing data, the one-manager rule and the in-game toast. Start builds an engine,
 * installs a service with a fixed clock, and only then adds the manager and steps one frame. The
 * tests schedule through the manager and read the outcome from service.Scheduled and the captured
 * log. Time stands still on that clock, so a notification falls due only after a test moves the
 * clock and steps frames.
 */
using System.Globalization;
using Torvane.Game.Services.Notifications;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Services.Notifications;

namespace Torvane.Game.Tests.Services;

public class NotificationTests
{
    /// <summary>
    /// Expected fire times are computed from this instant, so they can be compared exactly and do
    /// not depend on when the test runs.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 6, 7, 8, 9, DateTimeKind.Local);

    /// <summary>
    /// The service is registered with LocalNotifications.Use before the manager is added, so the
    /// manager finds this one with the fixed clock. The single frame at the end gives the manager
    /// its start-up, and its channel line is in the log when this returns. The caller must dispose
    /// the engine.
    /// </summary>
    private static (Engine Engine, NotificationManager Manager, LocalNotifications Service) Start(string? busAddress = null)
    {
        var engine = new Engine(new EngineOptions { PersistPreferences = false, Log = new Log { ToConsole = false, Capture = true } });
        var service = new LocalNotifications(engine.Log, busAddress) { Clock = () => Now };
        LocalNotifications.Use(engine, service);
        var manager = engine.CreateObject("NotificationManager").AddComponent<NotificationManager>();
        manager.notificationData = new NotificationData();
        engine.Frames(1);
        return (engine, manager, service);
    }

    private static string[] Lines(Engine engine) => engine.Log.Entries.Select(e => e.Text).ToArray();

    [Fact]
    public void Items_are_scheduled_from_the_data_with_their_log_lines_and_cleared_all_at_once()
    {
        var (engine, manager, service) = Start();
        using var _ = engine;
        Assert.Contains("Android Notification Channel initialized.", Lines(engine));

        // An empty list schedules nothing and logs nothing.
        engine.Log.ClearCaptured();
        manager.ScheduleNotificationsFromData();
        Assert.Empty(service.Scheduled);
        Assert.Empty(Lines(engine));

        manager.AddNotificationToData("Ride", "Once", 10f, false, 60f);
        manager.AddNotificationToData("Again", "Every minute", 30f, true, 60f);
        manager.ScheduleNotificationsFromData();
        // The log lines hold times formatted for the current culture, so the expected text is
        // built the same way rather than written out.
        string at10 = Now.AddSeconds(10).ToString(CultureInfo.CurrentCulture), at30 = Now.AddSeconds(30).ToString(CultureInfo.CurrentCulture);
        Assert.Equal(
            ["Added new notification to NotificationData.", "Added new notification to NotificationData.",
             $"Scheduled Android Notification with ID: 1 at {at10}", $"Scheduled Android Notification with ID: 2 at {at30} (Repeats every 60s)"],
            Lines(engine));
        Assert.Equal([Now.AddSeconds(10), Now.AddSeconds(30)], service.Scheduled.Select(n => n.FireTime));
        // The first item was added with a 60 second interval too, but its repeat flag is false, so
        // its RepeatInterval is null.
        Assert.Equal([null, TimeSpan.FromSeconds(60)], service.Scheduled.Select(n => n.RepeatInterval));
        Assert.All(service.Scheduled, n => Assert.Equal(("icon_small", "icon_large"), (n.SmallIcon, n.LargeIcon)));

        manager.ClearAllNotifications();
        Assert.Empty(service.Scheduled);
        Assert.Equal("Cleared all Android notifications.", Lines(engine)[^1]);
    }

    [Fact]
    public void Without_data_nothing_is_scheduled_and_the_errors_are_logged()
    {
        var (engine, manager, service) = Start();
        using var _ = engine;
        manager.notificationData = null;
        manager.ScheduleNotificationsFromData();
        manager.AddNotificationToData("a", "b", 1f, false, 60f);
        Assert.Empty(service.Scheduled);
        Assert.Contains(engine.Log.Entries, e => e is { Level: LogLevel.Error, Text: "NotificationData is not assigned in Inspector!" });
        Assert.Contains(engine.Log.Entries, e => e is { Level: LogLevel.Error, Text: "NotificationData is not assigned!" });
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_running_across_scene_loads()
    {
        var (engine, first, _) = Start();
        using var __ = engine;
        var second = engine.CreateObject("Later").AddComponent<NotificationManager>();
        engine.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, NotificationManager.Instance(engine));
        Assert.True(first.Object.SurvivesSceneLoads);
        // One channel line for two managers shows that the second destroyed itself without
        // initializing the channel again.
        Assert.Single(engine.Log.Entries, e => e.Text == "Android Notification Channel initialized.");
    }

    [Fact]
    public void Without_a_notification_service_a_due_notification_is_logged_and_shown_as_a_toast_and_a_repeat_comes_back()
    {
        var (engine, manager, service) = Start();
        using var _ = engine;
        // The lambda captures this variable, not its value, so each later assignment moves the
        // service's time.
        var clock = Now;
        service.Clock = () => clock;
        manager.ScheduleAndroidNotification("Torvane", "Ready?", Now.AddSeconds(5), true, 60f);
        engine.Frames(1);
        // The notification is due five seconds from now and the clock has not moved, so no toast
        // canvas exists yet.
        Assert.Null(engine.FindByName(NotificationToast.CanvasName));

        clock = Now.AddSeconds(6);
        engine.Frames(2);
        var toast = engine.FindByName(NotificationToast.CanvasName)!.GetComponent<NotificationToast>()!;
        Assert.True(toast.Card!.ActiveInHierarchy);
        Assert.Equal(("Torvane", "Ready?"), (toast.TitleText!.Text, toast.BodyText!.Text));
        Assert.Contains("Notification: Torvane - Ready?", Lines(engine));
        // The repeating notification stays in the list after it was shown, still with its first
        // fire time.
        Assert.Equal(Now.AddSeconds(5), service.Scheduled.Single().FireTime);

        // Switched off: the repeat is skipped, not shown.
        engine.Log.ClearCaptured();
        service.Enabled = false;
        // With a first fire at 5 seconds and a repeat of 60, the next one is due at 65, so 70 is
        // past it.
        clock = Now.AddSeconds(70);
        engine.Frames(2);
        Assert.DoesNotContain("Notification: Torvane - Ready?", Lines(engine));
    }

}
