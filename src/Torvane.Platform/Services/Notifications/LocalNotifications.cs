using System.Collections.Concurrent;
using System.Text.Json;
using Torvane.Platform.Logging;
using Torvane.Platform.Storage;
using Tmds.DBus.Protocol;

namespace Torvane.Platform.Services.Notifications;

/// <summary>A notification channel: every notification is sent to one.</summary>
/// <param name="Id">The channel's identifier.</param>
/// <param name="Name">The name the user sees (on the desktop, the notification's application name).</param>
/// <param name="Description">What the channel is for.</param>
/// <param name="Importance">0 none, 2 low, 3 default, 4 high.</param>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>A local notification to deliver at a time, once or repeating.</summary>
/// <param name="Title">The title.</param>
/// <param name="Text">The text under the title.</param>
/// <param name="SmallIcon">Name of the small icon.</param>
/// <param name="LargeIcon">Name of the large icon.</param>
/// <param name="FireTime">When it is delivered first (local time).</param>
/// <param name="RepeatInterval">The time between deliveries after the first; null delivers once.</param>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, TimeSpan? RepeatInterval);

/// <summary>
/// The local notification service: channels, scheduled notifications and their delivery. On the
/// desktop notifications go to the session's notification service (freedesktop notifications over
/// D-Bus) with the channel's name as the application name; without one (or when it fails) they are
/// logged and raised as <see cref="Shown"/> for the game to show in its window. Delivery happens in
/// <see cref="Poll"/>, which the game calls every frame on the main thread.
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    /// <summary>File of the on/off switch in the data folder.</summary>
    public const string SettingsFileName = "notifications.json";

    private const string Bus = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long connecting to the bus, and each call on it, may take.</summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly Log _log;
    private readonly string? _address;
    private readonly string? _settingsPath;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<(int Id, string Channel, LocalNotification Item, DateTime Next)> _scheduled = new();
    private readonly ConcurrentQueue<(string Title, string Text, string? Problem)> _fallback = new();
    private readonly object _gate = new();
    private Task<DBusConnection>? _connecting;
    private bool _disposed;
    private int _nextId;
    private bool _enabled = true;

    /// <summary>A service delivering to the D-Bus session bus at <paramref name="busAddress"/>.</summary>
    /// <param name="log">Where deliveries and failures are logged.</param>
    /// <param name="busAddress">The session bus address ("unix:path=..."); null or empty has no
    /// notification service, so every notification is shown in the game.</param>
    /// <param name="settingsPath">The switch's file; null keeps it in memory (on by default).</param>
    public LocalNotifications(Log log, string? busAddress, string? settingsPath = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _address = string.IsNullOrEmpty(busAddress) ? null : busAddress;
        _settingsPath = settingsPath;
        if (settingsPath != null) LoadSettings(settingsPath);
    }

    /// <summary>The service of <paramref name="engine"/>, made on first use: the bus of
    /// <see cref="EngineOptions.NotificationBusAddress"/>, else the session bus of
    /// $DBUS_SESSION_BUS_ADDRESS in windowed runs and none in headless runs; the switch in
    /// <see cref="SettingsFileName"/> when preferences are persisted.</summary>
    /// <param name="engine">The running game.</param>
    public static LocalNotifications Of(Engine engine)
    {
        var holder = engine.Statics<Holder>();
        if (holder.Service == null)
        {
            string? address = engine.Options.NotificationBusAddress
                ?? (engine.Options.Headless ? null : Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
            string? settings = engine.Options.PersistPreferences ? Path.Combine(engine.Options.DataDirectory, SettingsFileName) : null;
            holder.Service = new LocalNotifications(engine.Log, address, settings);
        }
        return holder.Service;
    }

    /// <summary>Replaces the service of <paramref name="engine"/> (tests, a real integration).</summary>
    /// <param name="engine">The running game.</param>
    /// <param name="service">The service to use from now on.</param>
    public static void Use(Engine engine, LocalNotifications service) => engine.Statics<Holder>().Service = service;

    /// <summary>Whether notifications are delivered at all (the Settings switch); saved at once. Default true.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_settingsPath == null) return;
            try { AtomicFile.Write(_settingsPath, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, bool> { ["enabled"] = value })); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"The notification switch could not be saved: {e.Message}"); }
        }
    }

    /// <summary>Raised on the main thread with title and text of a notification that no notification
    /// service took (the game shows it in its window).</summary>
    public event Action<string, string>? Shown;

    /// <summary>Raised on the main thread when the notification service took a notification, with the
    /// service's identifier.</summary>
    public event Action<uint>? Delivered;

    /// <summary>The clock of fire times (local); the system's by default.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The notifications still waiting, in the order they were scheduled.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => _scheduled.Select(s => s.Item).ToArray();

    /// <summary>Registers (or replaces) a channel.</summary>
    /// <param name="channel">The channel.</param>
    /// <exception cref="ArgumentNullException"><paramref name="channel"/> is null.</exception>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
    }

    /// <summary>Schedules <paramref name="notification"/> on <paramref name="channelId"/> and answers
    /// its identifier (1, 2, … in this run). A repeat interval under one second is taken as one second.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="notification"/> is null.</exception>
    public int Send(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        int id = ++_nextId;
        if (notification.RepeatInterval is { } r && r < TimeSpan.FromSeconds(1)) notification = notification with { RepeatInterval = TimeSpan.FromSeconds(1) };
        _scheduled.Add((id, channelId ?? "", notification, notification.FireTime));
        return id;
    }

    /// <summary>Cancels every scheduled notification.</summary>
    public void CancelAll() => _scheduled.Clear();

    /// <summary>Delivers what is due (a repeating one is scheduled again) and raises the answers that
    /// came back; main thread. While switched off, due notifications are skipped and nothing is shown.</summary>
    public void Poll()
    {
        var now = Clock();
        for (int i = 0; i < _scheduled.Count; i++)
        {
            var s = _scheduled[i];
            if (s.Next > now) continue;
            if (_enabled) Deliver(s.Channel, s.Item);
            if (s.Item.RepeatInterval is { } every)
            {
                var next = s.Next;
                while (next <= now) next += every;
                _scheduled[i] = s with { Next = next };
            }
            else _scheduled.RemoveAt(i--);
        }
        while (_fallback.TryDequeue(out var f))
        {
            if (!_enabled) continue; // switched off while it was on its way: not shown either
            _log.Info(f.Problem == null ? $"Notification: {f.Title} - {f.Text}" : $"Notification: {f.Title} - {f.Text} (no notification service: {f.Problem})");
            Shown?.Invoke(f.Title, f.Text);
        }
        while (_delivered.TryDequeue(out var id)) Delivered?.Invoke(id);
    }

    private readonly ConcurrentQueue<uint> _delivered = new();

    private void Deliver(string channelId, LocalNotification n)
    {
        _channels.TryGetValue(channelId, out var channel);
        string appName = channel?.Name ?? "Torvane";
        if (_address == null)
        {
            _fallback.Enqueue((n.Title, n.Text, null));
            return;
        }
        int importance = channel?.Importance ?? 3;
        byte urgency = (byte)(importance >= 4 ? 2 : importance <= 2 ? 0 : 1);
        _ = SendAsync(appName, n, urgency);
    }

    // Runs on the thread pool and never blocks a thread: the game's frames go on while the bus
    // answers, and every wait is bounded by CallTimeout. What it learns goes back through queues
    // that Poll empties on the main thread.
    private async Task SendAsync(string appName, LocalNotification n, byte urgency)
    {
        try
        {
            var connection = await ConnectAsync().ConfigureAwait(false);
            try
            {
                uint id = await Notify(connection, appName, n, urgency).WaitAsync(CallTimeout).ConfigureAwait(false);
                _delivered.Enqueue(id);
            }
            catch (Exception e) when (e is not DBusErrorReplyException)
            {
                Drop(connection); // the bus went away or stopped answering: connect again next time
                throw;
            }
        }
        catch (Exception e)
        {
            _fallback.Enqueue((n.Title, n.Text, e.Message));
        }
    }

    private Task<DBusConnection> ConnectAsync()
    {
        lock (_gate)
        {
            if (_disposed) return Task.FromException<DBusConnection>(new ObjectDisposedException(nameof(LocalNotifications)));
            if (_connecting == null || _connecting.IsFaulted || _connecting.IsCanceled) _connecting = Open();
            return _connecting;
        }
    }

    private void Drop(DBusConnection connection)
    {
        lock (_gate)
        {
            if (_connecting is { IsCompletedSuccessfully: true } t && ReferenceEquals(t.Result, connection)) _connecting = null;
        }
        connection.Dispose();
    }

    private async Task<DBusConnection> Open()
    {
        var c = new DBusConnection(_address!);
        try
        {
            // Connecting also says Hello to the bus, which gives the connection its unique name.
            await c.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            return c;
        }
        catch (Exception)
        {
            c.Dispose();
            throw;
        }
    }

    private static Task<uint> Notify(DBusConnection connection, string appName, LocalNotification n, byte urgency)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Bus, path: ObjectPath, @interface: Bus, member: "Notify", signature: "susssasa{sv}i");
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(n.Title);
            writer.WriteString(n.Text);
            var actions = writer.WriteArrayStart(DBusType.String);
            writer.WriteArrayEnd(actions);
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(urgency);
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    private void LoadSettings(string path)
    {
        if (AtomicFile.TryRead(path, 4096, out var bytes, out _) != FileReadOutcome.Read) return;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("enabled", out var e)
                && e.ValueKind is JsonValueKind.True or JsonValueKind.False)
                _enabled = e.GetBoolean();
            else _log.Warning($"{SettingsFileName} has no \"enabled\" switch; notifications stay on.");
        }
        catch (JsonException ex)
        {
            _log.Warning($"{SettingsFileName} is damaged ({ex.Message}); notifications stay on.");
        }
    }

    /// <summary>Closes the connection to the session bus; notifications due later are shown in the game.</summary>
    public void Dispose()
    {
        Task<DBusConnection>? connecting;
        lock (_gate)
        {
            _disposed = true;
            connecting = _connecting;
            _connecting = null;
        }
        if (connecting is { IsCompletedSuccessfully: true }) connecting.Result.Dispose();
        else connecting?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
    }

    private sealed class Holder
    {
        public LocalNotifications? Service;
    }
}
