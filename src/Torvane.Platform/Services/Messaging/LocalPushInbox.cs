using System.Text.Json;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Services.Messaging;

/// <summary>
/// Push messages for the desktop game: every <c>*.json</c> file put into <c>push-inbox/</c> in the
/// data folder is a message, {"data": {"key": "value", ...}, "notification": {"title": "...",
/// "body": "..."}} (both parts optional). The inbox is looked at twice a second; a delivered file
/// moves to <c>push-inbox/read/</c>, a file that is not such a message to <c>push-inbox/broken/</c>
/// with a warning. The token is made once and kept in <c>push-token.txt</c>.
/// </summary>
public sealed class LocalPushInbox : IPushMessaging, IDisposable
{
    /// <summary>The inbox folder's name in the data folder.</summary>
    public const string InboxName = "push-inbox";

    /// <summary>How often the inbox is looked at, in milliseconds.</summary>
    public const int PollMilliseconds = 500;

    private readonly string _dataDirectory;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly HashSet<string> _topics = new();
    private Timer? _timer;
    private bool _polling;

    /// <summary>An inbox in <paramref name="dataDirectory"/>.</summary>
    public LocalPushInbox(string dataDirectory, Log log)
    {
        _dataDirectory = dataDirectory;
        _log = log;
    }

    /// <summary>The inbox folder.</summary>
    public string Inbox => Path.Combine(_dataDirectory, InboxName);

    /// <summary>The topics subscribed to, without "/topics/".</summary>
    public IReadOnlyCollection<string> Topics
    {
        get { lock (_gate) return _topics.ToArray(); }
    }

    /// <inheritdoc/>
    public event Action<string>? TokenReceived;

    /// <inheritdoc/>
    public event Action<PushMessage>? MessageReceived;

    /// <inheritdoc/>
    public void Start()
    {
        lock (_gate)
        {
            if (_timer != null) return;
            _timer = new Timer(_ => Poll(), null, Timeout.Infinite, Timeout.Infinite);
        }
        Task.Run(() =>
        {
            TokenReceived?.Invoke(Token());
            lock (_gate) _timer?.Change(0, PollMilliseconds);
        });
    }

    /// <inheritdoc/>
    public Task SubscribeAsync(string topic)
    {
        string name = topic.StartsWith("/topics/", StringComparison.Ordinal) ? topic["/topics/".Length..] : topic;
        lock (_gate) _topics.Add(name);
        return Task.CompletedTask;
    }

    /// <summary>Looks at the inbox once and delivers what is there, oldest name first.</summary>
    public void Poll()
    {
        lock (_gate)
        {
            if (_polling) return;
            _polling = true;
        }
        try
        {
            if (!Directory.Exists(Inbox)) return;
            foreach (var file in Directory.GetFiles(Inbox, "*.json").Order(StringComparer.Ordinal))
            {
                PushMessage? message;
                string text;
                try
                {
                    text = File.ReadAllText(file);
                }
                catch (IOException)
                {
                    continue; // still being written: next time
                }
                try
                {
                    message = Parse(text);
                }
                catch (InvalidDataException e)
                {
                    _log.Warning($"The push message {Path.GetFileName(file)} is not understood ({e.Message}); it is put aside in {InboxName}/broken.");
                    MoveTo(file, "broken");
                    continue;
                }
                MoveTo(file, "read");
                MessageReceived?.Invoke(message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The push inbox cannot be read: {e.Message}");
        }
        finally
        {
            lock (_gate) _polling = false;
        }
    }

    /// <summary>Reads one message file. Throws <see cref="InvalidDataException"/> when it is not a message.</summary>
    public static PushMessage Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            var data = new Dictionary<string, string>();
            if (root.TryGetProperty("data", out var d))
            {
                if (d.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"data\" is not an object");
                foreach (var p in d.EnumerateObject()) data[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            PushNotification? note = null;
            if (root.TryGetProperty("notification", out var n))
            {
                if (n.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"notification\" is not an object");
                note = new PushNotification(Text(n, "title"), Text(n, "body"));
            }
            return new PushMessage(data, note);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message, e);
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private void MoveTo(string file, string folder)
    {
        try
        {
            string dir = Path.Combine(Inbox, folder);
            Directory.CreateDirectory(dir);
            File.Move(file, Path.Combine(dir, Path.GetFileName(file)), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The push message {Path.GetFileName(file)} cannot be moved out of the inbox: {e.Message}");
            try { File.Delete(file); } catch (Exception) { /* it stays; a later look tries again */ }
        }
    }

    private string Token()
    {
        string path = Path.Combine(_dataDirectory, "push-token.txt");
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0) return kept;
            }
            string made = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(_dataDirectory);
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The push token cannot be kept: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>Stops looking at the inbox.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }
}
