namespace Torvane.Game.Data;

/// <summary>
/// The twenty levels in their two modes and the rules that open them. A level is its number N
/// (1..20) and the mode ("ModeDB": 0 Free, 1 Time-trial); both modes of N ride the map "MapLevel" + N.
/// Level 1 is always open; level N (2..20) is open in a mode when its key reads exactly 1. Levels
/// never lock again, and the two modes progress independently.
/// </summary>
public static class LevelCatalog
{
    public const int FreeMode = 0;
    public const int TimeTrialMode = 1;
    public const int LevelCount = ProgressKeys.LevelCount;

    /// <summary>Free level 10 open is the lasting condition for Time-trial mode.</summary>
    public const int TimeTrialGateLevel = 10;

    // Keys built once: the padlocks look them up every frame.
    private static readonly string[] FreeKeys = BuildKeys(ProgressKeys.FUnlockedLevel);
    private static readonly string[] TimeKeys = BuildKeys(ProgressKeys.TUnlockedLevel);

    private static string[] BuildKeys(Func<int, string> key)
    {
        var keys = new string[LevelCount + 1];
        for (int n = 2; n <= LevelCount; n++) keys[n] = key(n);
        return keys;
    }

    /// <summary>The unlock key of level 2..20 in a mode (1 Time-trial, anything else Free).</summary>
    public static string UnlockKey(int mode, int level)
    {
        if (level is < 2 or > LevelCount) throw new ArgumentOutOfRangeException(nameof(level), level, "Only levels 2 to 20 have an unlock key.");
        return mode == TimeTrialMode ? TimeKeys[level] : FreeKeys[level];
    }

    /// <summary>
    /// The level buttons' lock test: level N may be started in the current mode ("ModeDB") when N is 1,
    /// or its key of the current mode reads 1. Levels outside 1..20 never may.
    /// </summary>
    public static bool CanStart(ProgressStore store, int level)
    {
        if (level == 1) return true;
        if (level is < 2 or > LevelCount) return false;
        int mode = store.ReadInt(ProgressKeys.ModeDB);
        return (mode == FreeMode && store.ReadInt(FreeKeys[level]) == 1)
               || (mode == TimeTrialMode && store.ReadInt(TimeKeys[level]) == 1);
    }

    /// <summary>Whether level N of <paramref name="mode"/> is open (a value other than 1 counts as locked).</summary>
    public static bool IsOpen(ProgressStore store, int mode, int level)
    {
        if (level == 1) return mode is FreeMode or TimeTrialMode;
        if (level is < 2 or > LevelCount || mode is not (FreeMode or TimeTrialMode)) return false;
        return store.ReadInt(UnlockKey(mode, level)) == 1;
    }

    /// <summary>
    /// The writes of a completed level: level N + 1 of the same mode opens (N 1..19); completing Free
    /// level 9 also makes Time-trial mode available, written after level 10's key. Level 20 opens nothing.
    /// </summary>
    public static void LevelCompleted(ProgressStore store, int mode, int level)
    {
        if (level is < 1 or > LevelCount - 1 || mode is not (FreeMode or TimeTrialMode)) return;
        store.WriteInt(UnlockKey(mode, level + 1), 1);
        if (mode == FreeMode && level == TimeTrialGateLevel - 1) store.WriteInt(ProgressKeys.UnlockTimeModeDB, 1);
    }

    /// <summary>The unlock-all-levels purchase: every level of both modes, Time-trial mode, then the "all unlocked" flag.</summary>
    public static void UnlockAllLevels(ProgressStore store)
    {
        for (int n = 2; n <= LevelCount; n++) store.WriteInt(FreeKeys[n], 1);
        for (int n = 2; n <= LevelCount; n++) store.WriteInt(TimeKeys[n], 1);
        store.WriteInt(ProgressKeys.UnlockTimeModeDB, 1);
        store.WriteInt(ProgressKeys.UnlockALLLevelsDB, 1);
    }

    /// <summary>Time-trial level 20 started from the grid: everything counts as unlocked (hides the offer only).</summary>
    public static void TimeTrialFinalLevelStarted(ProgressStore store) => store.WriteInt(ProgressKeys.UnlockALLLevelsDB, 1);

    /// <summary>
    /// The Time-trial button's test: with Free level 10 open, "UnlockTimeModeDB" is set to 1; the mode
    /// then opens when that key is not 0 (any non-zero value opens it).
    /// </summary>
    public static bool TryOpenTimeTrialMode(ProgressStore store)
    {
        if (store.ReadInt(FreeKeys[TimeTrialGateLevel]) == 1) store.WriteInt(ProgressKeys.UnlockTimeModeDB, 1);
        return store.ReadInt(ProgressKeys.UnlockTimeModeDB) != 0;
    }

    /// <summary>
    /// The Time-trial time limit of a level in seconds: 360 for levels 2 and 3, 300 for 4 to 6, 240 from
    /// 7 on (also for 21, where the next-level button of level 20 leads); null where the level scene's own
    /// value applies (level 1 and anything else).
    /// </summary>
    public static int? TimeTrialSeconds(int level) => level switch
    {
        2 or 3 => 360,
        >= 4 and <= 6 => 300,
        >= 7 and <= 21 => 240,
        _ => null,
    };

    /// <summary>The level scene's own Time-trial time, seconds: what level 1 keeps (and what its course is planned for).</summary>
    public const int FirstLevelTrialSeconds = 300;

    /// <summary>The Time-trial time of <paramref name="level"/>, seconds: its fixed limit, else <paramref name="sceneValue"/>.</summary>
    public static float TrialSeconds(int level, float sceneValue) => TimeTrialSeconds(level) ?? sceneValue;

    /// <summary>Cash paid for completing a level: Free 500, Time-trial 1000, doubled after the double-coins purchase.</summary>
    public static int CompletionReward(int mode, bool doubleCoins) => mode switch
    {
        FreeMode => doubleCoins ? 1000 : 500,
        TimeTrialMode => doubleCoins ? 2000 : 1000,
        _ => 0,
    };
}
