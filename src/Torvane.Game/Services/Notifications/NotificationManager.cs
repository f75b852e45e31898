/*
 * Turns a list of notification items into timed requests to the engine's LocalNotifications
 * service and shows as toasts what that service raises through Shown. Start builds the manager
 * while its object is inactive; activation then leads through OnCreate, which claims the
 * per-engine slot, to OnStart, which registers the channel, subscribes and schedules, in that
 * order. From then on OnFrame polls the service. Both scheduling routes, from data or by direct
 * call, end in ScheduleAndroidNotification.
 */
using System.Globalization;
using Torvane.Game.Core;
using Torvane.Platform.Services.Notifications;

namespace Torvane.Game.Services.Notifications;

/// <summary>
/// The game's local notifications: registers the channel "default_channel" at start-up, schedules
/// the items of <see cref="notificationData"/> and cancels them all. The first manager of the process
/// survives scene loads; a later one destroys itself. Notifications no notification service takes
/// show as a toast in the window (<see cref="NotificationToast"/>).
/// </summary>
public sealed class NotificationManager : GameBehaviour
{
    public const string ChannelId = "default_channel";
    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications", 4);

    /// <summary>
    /// Kept in the engine's statics, so each engine has its own surviving manager.
    /// </summary>
    private sealed class Holder
    {
        public NotificationManager? Instance;
    }

    /// <summary>The surviving manager of <paramref name="engine"/>, or null.</summary>
    public static NotificationManager? Instance(Platform.Engine engine) =>
        engine.Statics<Holder>().Instance is { IsDestroyed: false } m ? m : null;

    public NotificationData? notificationData;

    /// <summary>The start-up's manager: the "NotificationData" asset, its items scheduled once the
    /// channel is registered.</summary>
    public static NotificationManager Start(Platform.Engine engine)
    {
        var o = engine.CreateObject("NotificationManager");
        // Inactive while being set up, so the data and the flag below are in place before
        // activation runs the start-up hooks.
        o.SetActive(false);
        var m = o.AddComponent<NotificationManager>();
        m.notificationData = engine.Assets.LoadJson<NotificationData>(NotificationData.AssetName);
        m._scheduleAtStart = true;
        o.SetActive(true);
        return m;
    }

    private bool _scheduleAtStart;

    private LocalNotifications Service => LocalNotifications.Of(Engine);

    protected override void OnCreate()
    {
        var holder = Engine.Statics<Holder>();
        if (holder.Instance is { IsDestroyed: false })
        {
            // The slot keeps the earlier live manager; a destroyed one does not count and is
            // replaced.
            Engine.Destroy(Object);
            return;
        }
        holder.Instance = this;
        Object.KeepAcrossSceneLoads();
    }

    protected override void OnStart()
    {
        // A duplicate turned away in OnCreate stops here, so it neither subscribes to Shown nor
        // schedules the items again.
        if (Instance(Engine) != this) return;
        InitializeNotifications();
        Service.Shown += ShowToast;
        if (_scheduleAtStart) ScheduleNotificationsFromData();
    }

    protected override void OnFrame()
    {
        if (Instance(Engine) == this) Service.Poll();
    }

    protected override void OnDestroy()
    {
        // Compares the raw field because the Instance accessor hides a destroyed manager; a
        // duplicate never matches, having never subscribed.
        if (Engine.Statics<Holder>().Instance == this) Service.Shown -= ShowToast;
    }

    public void InitializeNotifications()
    {
        Service.RegisterChannel(Channel);
        Log.Info("Android Notification Channel initialized.");
    }

    public void ScheduleNotificationsFromData()
    {
        if (notificationData == null)
        {
            Log.Error("NotificationData is not assigned in Inspector!");
            return;
        }
        // Delays count from the service's clock at this call, not from when an item was added: a
        // delay of 10 read at 12:00:00 fires at 12:00:10. Calling again sends the whole list
        // again.
        foreach (var item in notificationData.Notifications)
            ScheduleAndroidNotification(item.Title, item.Message, Service.Clock().AddSeconds(item.Delay), item.Repeat, item.RepeatInterval);
    }

    public void TestNotifications() => ScheduleNotificationsFromData();

    public void ScheduleNotification(string title, string message, DateTime fireTime, bool repeat, float repeatInterval) =>
        ScheduleAndroidNotification(title, message, fireTime, repeat, repeatInterval);

    /// <summary>
    /// Null texts become empty. Without repeat the interval is passed as null and repeatInterval is
    /// ignored; with it, 60 becomes one minute.
    /// </summary>
    public void ScheduleAndroidNotification(string title, string message, DateTime fireTime, bool repeat, float repeatInterval)
    {
        var n = new LocalNotification(title ?? "", message ?? "", "icon_small", "icon_large", fireTime,
            repeat ? TimeSpan.FromSeconds(repeatInterval) : null);
        int id = Service.Send(n, ChannelId);
        string line = string.Format(CultureInfo.CurrentCulture, "Scheduled Android Notification with ID: {0} at {1}", id, fireTime);
        if (repeat) line += string.Format(CultureInfo.CurrentCulture, " (Repeats every {0}s)", repeatInterval);
        Log.Info(line);
    }

    public void AddNotificationToData(string title, string message, float delay, bool repeat, float repeatInterval)
    {
        if (notificationData == null)
        {
            Log.Error("NotificationData is not assigned!");
            return;
        }
        // Only extends the list in memory; the item is sent at the next
        // ScheduleNotificationsFromData.
        notificationData.AddNotification(title, message, delay, repeat, repeatInterval);
        Log.Info("Added new notification to NotificationData.");
    }

    public void ClearAllNotifications()
    {
        // Leaves notificationData untouched, so its items can be scheduled again afterwards.
        Service.CancelAll();
        Log.Info("Cleared all Android notifications.");
    }

    private void ShowToast(string title, string text) => NotificationToast.Show(Engine, title, text);
}
