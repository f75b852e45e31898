using Torvane.Platform.Services.Notifications;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>The settings switch of local notifications: off, nothing is sent to the desktop or shown in the game.</summary>
public static class NotificationsSwitch
{
    /// <summary>Adds the switch "NotificationsSwitch" ("Notifications"), <paramref name="width"/> wide, at <paramref name="anchors"/>,
    /// over the switch the notification service keeps in its settings file.</summary>
    public static SettingSwitch Add(UiParent parent, Anchors anchors, float x, float y, float width) =>
        SettingSwitch.Add(parent, "NotificationsSwitch", "Notifications", anchors, x, y, width,
            engine => LocalNotifications.Of(engine).Enabled, (engine, on) => LocalNotifications.Of(engine).Enabled = on);
}
