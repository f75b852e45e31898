/*
 * Checks how the game's services start on a remote configuration fetched over HTTP: values that
 * arrive take effect, and a failed fetch leaves the defaults. Each test starts a Server with a
 * fixed body, or picks a port where nothing listens, and builds an engine pointed at that URL
 * through Fetching. Because the answer comes from another thread in real time, the tests step
 * frames with RunUntilReal until a log line or flag shows that the fetch is over. Only then do
 * they look at GameConfig and the ads.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Torvane.Game.Services;
using Torvane.Platform.Logging;
using Torvane.Platform.Services.Ads;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

/// <summary>Remote configuration fetched from a real HTTP server on the loopback address.</summary>
public sealed class RemoteConfigServerTests
{
    /// <summary>
    /// Must match the whole log line, since Times compares for equality.
    /// </summary>
    private const string Failed = "OnAdFailedToLoad:Interstitial, error:Network error.";

    /// <summary>A one-answer HTTP server on 127.0.0.1 that answers every request with <paramref name="body"/>.</summary>
    private sealed class Server : IDisposable
    {
        private readonly HttpListener _listener = new();

        public Server(string body)
        {
            // HttpListener requires a prefix to end in a slash, so the slash is added for the
            // prefix only and Url stays without it.
            Url = $"http://127.0.0.1:{FreePort()}/remote-config";
            _listener.Prefixes.Add(Url + "/");
            _listener.Start();
            // Requests are answered one after another on a worker task. Dispose closes the
            // listener, which makes the pending GetContextAsync throw and so ends the loop.
            Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    byte[] bytes = Encoding.UTF8.GetBytes(body);
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
            });
        }

        public string Url { get; }

        public void Dispose() => _listener.Close();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The probe is stopped before
    /// returning, so the caller can listen on that port or use it as an address where nobody
    /// answers.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static Platform.Engine Fetching(string url, AdFillMode fill = AdFillMode.Fill)
    {
        var settings = Settings(fill);
        settings.RemoteConfigUrl = url;
        settings.RemoteConfigTimeoutSeconds = 10f; // generous: a loaded machine can be slow to make its first request
        return Engine(settings);
    }

    [Fact]
    public void Review_mode_from_the_server_stops_every_ad()
    {
        using var server = new Server("{\"InReview\": true, \"OpenAllRoom\": false}");
        using var engine = Fetching(server.Url);
        var ads = Boot(engine, Unit("inter", AdType.Interstitial), Unit("banner", AdType.Banner, autoLoad: false), Unit("reward", AdType.Rewarded));
        Assert.True(engine.RunUntilReal(() => engine.Logged("AdMob Initialized:True")));
        engine.Run(3);

        Assert.True(GameConfig.Of(engine).InReview);
        // Three units were configured, so an empty list shows that review mode removed them rather
        // than merely holding back their loads.
        Assert.Empty(ads.adUnits);
        ads.ShowAd(AdType.Banner);
        ads.ShowAd(AdType.Interstitial);
        Assert.False(ads.IsAdReady(AdType.Rewarded));
        Assert.Empty(engine.Network().Banners);
        Assert.Null(engine.Network().Showing);
    }

    [Fact]
    public void One_retry_from_the_server_gives_new_units_one_retry()
    {
        using var server = new Server("{\"MaxRetryLoadAd\": 1}");
        using var engine = Fetching(server.Url, AdFillMode.Fail);
        // Times records only entries written after it is called, so it has to come before Boot.
        var failures = engine.Times(Failed);
        Boot(engine, Unit("inter", AdType.Interstitial));
        Assert.True(engine.RunUntilReal(() => engine.Logged(">>>>>>>>>>>InitializeAds<<<<<<<<<<<")));
        engine.Run(90);
        Assert.Equal(1, GameConfig.Of(engine).MaxRetryLoadAd);
        // One first attempt plus the one retry allowed by the server gives two failures; the
        // default of 3 retries would allow more.
        Assert.Equal(2, failures.Count);
    }

    [Theory]
    [InlineData(false, "<html>teapot</html>")]
    [InlineData(false, "[1, 2, 3]")]
    [InlineData(true, null)]
    public void A_server_that_is_down_or_answers_garbage_leaves_the_defaults_and_says_so(bool down, string? body)
    {
        // A using on null does nothing, so the "down" case needs no separate path.
        using var server = down ? null : new Server(body!);
        string url = server?.Url ?? $"http://127.0.0.1:{FreePort()}/remote-config";
        using var engine = Fetching(url);
        var firebase = FirebaseManager.Instance(engine)!;
        // The flag is also set when the fetch fails, so it means "finished", not "succeeded".
        Assert.True(engine.RunUntilReal(() => firebase.isRemoteConfigFetched));

        var config = GameConfig.Of(engine);
        // The second body, [1, 2, 3], is valid JSON but not an object, and it too must leave these
        // defaults untouched.
        Assert.Equal((false, 3, 180, 10, true), (config.InReview, config.MaxRetryLoadAd, config.GameTrialTime, config.CountDownTime, config.OpenAllRoom));
        // Only the start is compared, because the reason in the brackets differs between the
        // cases.
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Remote config could not be fetched (", StringComparison.Ordinal));
        Assert.True(engine.Logged("Begin init admanager")); // the ad manager still starts, on the defaults
    }
}
