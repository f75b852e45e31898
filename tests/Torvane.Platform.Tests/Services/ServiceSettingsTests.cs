/*
 * Checks how service settings and local push messages are read from JSON. The two differ on bad
 * input: settings loading falls back to defaults and logs warnings, while LocalPushInbox.Parse
 * throws InvalidDataException.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;
using Torvane.Platform.Services.Messaging;

namespace Torvane.Platform.Tests.Services;

public class ServiceSettingsTests
{
    [Fact]
    public void The_settings_file_sets_what_it_names_and_bad_entries_keep_their_defaults_with_a_warning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), """
            { "adFill": "nofill", "adLoadSeconds": 99, "rewardedSeconds": "long", "consentRegion": "other",
              "remoteConfigUrl": "http://127.0.0.1:9/rc", "reachable": false, "colour": "red" }
            """);
        var log = new Log { ToConsole = false, Capture = true };
        var s = ServiceSettings.Load(dir, log);

        // The 99 seconds are limited to 30, the text "long" leaves the default 15, and the region
        // "other" turns ConsentRequired off.
        Assert.Equal((AdFillMode.NoFill, 30f, 15f, false, "http://127.0.0.1:9/rc", false), (s.AdFill, s.AdLoadSeconds, s.RewardedSeconds, s.ConsentRequired, s.RemoteConfigUrl, s.Reachable));
        // Three entries are odd (99, "long" and the unknown "colour"), yet exactly two warnings
        // are expected.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));

        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "[not, an object");
        var broken = ServiceSettings.Load(dir, log);
        // A file that is not valid JSON does not throw; defaults apply throughout.
        Assert.Equal((AdFillMode.Fill, true), (broken.AdFill, broken.ConsentRequired));
    }

    /// <summary>
    /// The number 2 in data comes out as the text "2", and a missing notification stays null
    /// instead of becoming an empty one.
    /// </summary>
    [Theory]
    [InlineData("{\"data\": {\"a\": \"1\", \"n\": 2}}", "a=1,n=2", null)]
    [InlineData("{\"notification\": {\"title\": \"T\", \"body\": \"B\"}}", "", "T|B")]
    [InlineData("{}", "", null)]
    public void Push_messages_read_their_data_and_notification(string json, string data, string? note)
    {
        var m = LocalPushInbox.Parse(json);
        Assert.Equal(data, string.Join(",", m.Data.Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(note, m.Notification == null ? null : m.Notification.Title + "|" + m.Notification.Body);
    }

    /// <summary>
    /// Three of the cases are valid JSON of the wrong shape, and they fail with the same exception
    /// type as text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"data\": 5}")]
    [InlineData("{\"notification\": \"hi\"}")]
    public void Anything_else_is_not_a_push_message(string json) =>
        Assert.Throws<InvalidDataException>(() => LocalPushInbox.Parse(json));
}
