using Torvane.Game.Core;

namespace Torvane.Game.Records;

/// <summary>The player's ghost switch: the preference "GhostHidden" (1 hides the ghost of the best run; missing or 0 shows it).</summary>
public static class GhostSetting
{
    /// <summary>The preference key.</summary>
    public const string HiddenKey = "GhostHidden";

    /// <summary>Whether the ghost rides along.</summary>
    public static bool IsOn(ProgressStore store) => store.ReadInt(HiddenKey) != 1;

    /// <summary>Switches the ghost on or off (for this level at once, and the next ones).</summary>
    public static void SetOn(ProgressStore store, bool on) => store.WriteInt(HiddenKey, on ? 0 : 1);
}
