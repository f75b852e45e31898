/*
 * Runs a real dbus-daemon for one test, with a small notification service connected to it, so that
 * notifications can be followed over an actual bus. StartAsync writes the configuration, starts
 * the process, waits for the address it prints, connects, registers the handler and takes the
 * service name, in that order. From then on NotificationServer answers calls and queues what it
 * received for the test to inspect. DisposeAsync, or a failure during start, closes the
 * connection, stops the daemon and deletes the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Torvane.Game.Tests.Services;

/// <summary>
/// A D-Bus session bus of the test's own: dbus-daemon with its own configuration on a unix socket in
/// a temporary folder, and a small notification service on it that owns
/// org.freedesktop.Notifications and keeps every notification it is sent. Every wait is bounded;
/// Dispose kills the daemon and removes the folder.
/// </summary>
internal sealed class PrivateSessionBus : IAsyncDisposable
{
    /// <summary>
    /// Applies to each awaited step of StartAsync separately: the address, the connection and the
    /// name. A start can therefore take up to about three times this long before it fails.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _daemon;
    private readonly string _folder;
    private readonly DBusConnection _service;
    /// <summary>
    /// 0 until the first DisposeAsync, then 1; an int because it is swapped with
    /// Interlocked.Exchange.
    /// </summary>
    private int _disposed;

    /// <summary>
    /// Takes over a daemon that is already running and a connection that already owns its name;
    /// DisposeAsync releases both.
    /// </summary>
    private PrivateSessionBus(Process daemon, string folder, string address, DBusConnection service, NotificationServer server)
    {
        _daemon = daemon;
        _folder = folder;
        Address = address;
        _service = service;
        Server = server;
    }

    /// <summary>The bus's address, as DBUS_SESSION_BUS_ADDRESS would hold it.</summary>
    public string Address { get; }

    /// <summary>The notification service on the bus.</summary>
    public NotificationServer Server { get; }

    /// <summary>Why no private bus can be started here, or null when dbus-daemon is installed.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "D-Bus session buses exist only on Linux here.";
        string? path = Environment.GetEnvironmentVariable("PATH");
        // Looks for the file in each PATH folder without running it. An unset PATH counts as empty
        // and gives the "not installed" answer.
        bool found = (path ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "dbus-daemon")));
        return found ? null : "dbus-daemon is not installed (Debian package dbus-daemon; ./test installs it).";
    }

    /// <summary>Starts the daemon, connects the notification service and takes its name.</summary>
    public static async Task<PrivateSessionBus> StartAsync()
    {
        // Eight hex digits make the folder unique while keeping it short, because the socket lies
        // inside it and Linux limits a unix socket path to about 108 bytes.
        string folder = Path.Combine(Path.GetTempPath(), "tv-bus-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string config = Path.Combine(folder, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // With --nofork the daemon stays the process started here, so HasExited, Exited and Kill
        // refer to the daemon itself. --print-address makes it write its address to standard
        // output, where the handler below picks it up.
        foreach (var a in new[] { "--config-file=" + config, "--nofork", "--print-address" }) start.ArgumentList.Add(a);
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        // Completed by whichever comes first, the printed address or the daemon's exit; the Try
        // calls make the later one a no-op. Running continuations asynchronously keeps the rest of
        // StartAsync off the thread that raises the process events.
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new ConcurrentQueue<string>();
        // Both pipes are read to their end, so the daemon never blocks on a full pipe.
        daemon.OutputDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) address.TrySetResult(e.Data.Trim()); };
        // A null Data marks the end of the stream and is not queued.
        daemon.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        daemon.EnableRaisingEvents = true;
        // A daemon that stops before printing an address ends the wait at once, with its error
        // output in the message, instead of using up the timeout.
        daemon.Exited += (_, _) => address.TrySetException(new InvalidOperationException("dbus-daemon stopped: " + string.Join(" ", errors)));
        // Reading begins only after the handlers are attached, so the address line cannot be
        // missed.
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
        DBusConnection? service = null;
        try
        {
            string busAddress = await address.Task.WaitAsync(StartTimeout).ConfigureAwait(false);
            var server = new NotificationServer();
            service = new DBusConnection(busAddress);
            await service.ConnectAsync().AsTask().WaitAsync(StartTimeout).ConfigureAwait(false);
            // The handler is in place before the name is requested, so a client that finds the
            // name on the bus gets an answer.
            service.AddMethodHandler(server);
            await service.RequestNameAsync(NotificationServer.Name, RequestNameOptions.None).WaitAsync(StartTimeout).ConfigureAwait(false);
            return new PrivateSessionBus(daemon, folder, busAddress, service, server);
        }
        catch
        {
            // Still null when the address never came. The daemon and folder are cleaned up here
            // because no PrivateSessionBus exists yet to own them.
            service?.Dispose();
            Stop(daemon, folder);
            throw;
        }
    }

    public ValueTask DisposeAsync()
    {
        // Only the first call does the work, so a test may stop the bus midway and still hold it
        // in an await using.
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return ValueTask.CompletedTask;
        _service.Dispose();
        Stop(_daemon, _folder);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Kills the daemon before deleting the folder that holds its socket, and waits at most five
    /// seconds for it to end. A folder that cannot be deleted is left behind, so cleanup does not
    /// hide the test's own result.
    /// </summary>
    private static void Stop(Process daemon, string folder)
    {
        try
        {
            if (!daemon.HasExited) daemon.Kill(entireProcessTree: true);
            daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        daemon.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One notification as the service received it.</summary>
internal sealed record ReceivedNotification(string AppName, string Summary, string Body, byte? Urgency, uint Id);

/// <summary>A freedesktop notification service: answers Notify, GetCapabilities and GetServerInformation.</summary>
internal sealed class NotificationServer : IPathMethodHandler
{
    public const string Name = "org.freedesktop.Notifications";

    /// <summary>
    /// A concurrent queue because calls arrive through the bus connection while the test's thread
    /// reads Received.
    /// </summary>
    private readonly ConcurrentQueue<ReceivedNotification> _received = new();
    /// <summary>
    /// Increment returns the new value, so the first notification gets id 1; the notification
    /// protocol requires ids above zero.
    /// </summary>
    private int _nextId;

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public IReadOnlyCollection<ReceivedNotification> Received => _received;

    /// <summary>
    /// Each path replies before returning, with either a result or an unknown-method error, so a
    /// caller is not left waiting. The work is synchronous, hence the completed default ValueTask.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Name)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            // The signature is application name, replaced id, icon, summary, body, actions, hints
            // and timeout. A Notify with another signature falls through to the unknown-method
            // reply.
            case "Notify" when request.SignatureAsString == "susssasa{sv}i":
            {
                var reader = request.GetBodyReader();
                string app = reader.ReadString();
                // The body can only be read in order, so the fields that are not kept (replaced
                // id, icon, actions, timeout) are read and dropped to reach the next ones.
                reader.ReadUInt32();
                reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                reader.ReadInt32();
                uint id = (uint)Interlocked.Increment(ref _nextId);
                // Queued before the reply is sent, so a client that has its id can already find
                // the notification in Received. Urgency is null when the hint is missing.
                _received.Enqueue(new ReceivedNotification(app, summary, body, hints.TryGetValue("urgency", out var u) ? u.GetByte() : null, id));
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                writer.WriteArray(new[] { "body" });
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                using var writer = context.CreateReplyWriter("ssss");
                writer.WriteString("torvane-test-notifications");
                writer.WriteString("Torvane");
                writer.WriteString("1.0");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }
}
