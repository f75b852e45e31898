using System.Globalization;
using System.Text.Json;

namespace Torvane.Platform.Services.RemoteConfig;

/// <summary>
/// Remote configuration for the desktop game. The "server" is either an http or https address
/// (<see cref="ServiceSettings.RemoteConfigUrl"/>, read with a timeout of
/// <see cref="ServiceSettings.RemoteConfigTimeoutSeconds"/>) or the file <c>remote-config.json</c> in
/// the data folder, which is written with <see cref="ServerValues"/> the first time it is missing (a
/// run that may not write answers with those values without the file).
/// The answer is a JSON object of keys to bools, numbers or texts; anything else faults the fetch
/// (with the reason as the exception's message) and leaves the active values as they were.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>Largest answer read, in bytes.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>What the local server holds when its file is first made: rewarded videos on, no review.</summary>
    public static readonly IReadOnlyDictionary<string, object> ServerValues = new Dictionary<string, object>
    {
        ["OpenAllRoom"] = false,
        ["InReview"] = false,
        ["MaxRetryLoadAd"] = 3,
        ["CountDownTime"] = 10,
    };

    private readonly object _gate = new();
    private readonly string _file;
    private readonly ServiceSettings _settings;
    private readonly bool _mayWrite;
    private Dictionary<string, string> _defaults = new();
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new();
    private DateTime _fetchedAt = DateTime.MinValue;

    /// <summary>Remote configuration read from <paramref name="dataDirectory"/> or the address in <paramref name="settings"/>; <paramref name="mayWrite"/> false never writes the file.</summary>
    public LocalRemoteConfig(string dataDirectory, ServiceSettings settings, bool mayWrite = true)
    {
        _mayWrite = mayWrite;
        _file = Path.Combine(dataDirectory, FileName);
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>Where the values come from: the address, or the file's path.</summary>
    public string Source => IsAddress(_settings.RemoteConfigUrl) ? _settings.RemoteConfigUrl! : _file;

    /// <inheritdoc/>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var copy = new Dictionary<string, string>();
        foreach (var (k, v) in defaults) copy[k] = AsText(v);
        lock (_gate) _defaults = copy;
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_fetched != null && DateTime.UtcNow - _fetchedAt < cacheExpiration) return;
        }
        // The file is read at once; only an address makes the fetch wait for the network.
        string text = IsAddress(_settings.RemoteConfigUrl) ? await ReadAddress(_settings.RemoteConfigUrl!).ConfigureAwait(false) : ReadFile();
        var values = Parse(text);
        lock (_gate)
        {
            _fetched = values;
            _fetchedAt = DateTime.UtcNow;
        }
    }

    /// <inheritdoc/>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    /// <inheritdoc/>
    public RemoteConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            _defaults.TryGetValue(key, out var def);
            if (_active.TryGetValue(key, out var remote)) return new RemoteConfigValue(remote, def, RemoteValueSource.Remote);
            return def != null ? new RemoteConfigValue(def, def, RemoteValueSource.Default) : new RemoteConfigValue(null, null, RemoteValueSource.Static);
        }
    }

    private async Task<string> ReadAddress(string url)
    {
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(_settings.RemoteConfigTimeoutSeconds), MaxResponseContentBufferSize = MaxAnswerBytes };
            try
            {
                using var answer = await http.GetAsync(url).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode) throw new InvalidDataException($"{url} answered {(int)answer.StatusCode} {answer.ReasonPhrase}");
                return await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            }
            catch (TaskCanceledException)
            {
                throw new TimeoutException($"{url} did not answer within {_settings.RemoteConfigTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s");
            }
            catch (HttpRequestException e)
            {
                throw new IOException($"{url} cannot be reached: {e.Message}", e);
            }
        }
    }

    private string ReadFile()
    {
        if (!string.IsNullOrWhiteSpace(_settings.RemoteConfigUrl))
        {
            throw new InvalidDataException($"the remote configuration address '{_settings.RemoteConfigUrl}' is not an http or https address");
        }
        if (!File.Exists(_file))
        {
            if (!_mayWrite) return JsonSerializer.Serialize(ServerValues);
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            File.WriteAllText(_file, JsonSerializer.Serialize(ServerValues, new JsonSerializerOptions { WriteIndented = true }));
        }
        var info = new FileInfo(_file);
        if (info.Length > MaxAnswerBytes) throw new InvalidDataException($"{FileName} is larger than {MaxAnswerBytes} bytes");
        return File.ReadAllText(_file);
    }

    /// <summary>Reads a server answer: a JSON object of bools, numbers and texts. Throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the answer is not JSON: " + e.Message, e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the answer is not a JSON object");
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.String => p.Value.GetString()!,
                    _ => throw new InvalidDataException($"the value of '{p.Name}' is not a bool, number or text"),
                };
            }
            return values;
        }
    }

    private static bool IsAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private static string AsText(object v) => v switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
