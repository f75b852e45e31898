
namespace Torvane.Game.Core;

/// <summary>
/// The two sound settings, stored as "True" or "False" under "Sound Status" and "Music Status", as the
/// menu's settings and the level's pause panel switch and refresh them.
/// </summary>
public static class SoundSettings
{
    /// <summary>
    /// A switch press: "False" becomes "True" and "True" becomes "False", flushed; any other value is
    /// left for the next refresh to normalise, and nothing is flushed.
    /// </summary>
    public static void Toggle(ProgressStore store, string key)
    {
        string value = store.ReadString(key);
        if (value == "False") store.WriteString(key, "True");
        else if (value == "True") store.WriteString(key, "False");
        else return;
        store.Flush();
    }

    /// <summary>
    /// The frame refresh of one status: anything but "False" counts as on and is written back as "True"
    /// ("False" is written back as it is), then flushed. Returns whether it is off.
    /// </summary>
    public static bool RefreshIsOff(ProgressStore store, string key)
    {
        bool off = store.ReadString(key) == "False";
        store.WriteString(key, off ? "False" : "True");
        store.Flush();
        return off;
    }
}
