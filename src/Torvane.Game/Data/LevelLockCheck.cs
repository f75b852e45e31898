/*
 * Recomputes the level grid's lock icons from the saved progress on each frame, so an unlock
 * written elsewhere shows up without any notification. OnFrame reads the mode, then for each level
 * pairs the key from LevelCatalog.UnlockKey with the object from Padlock, which picks one of the
 * two field sets below. The only state is those object references; what is locked lives in the
 * progress store alone.
 */
using Torvane.Platform.Scene;

namespace Torvane.Game.Data;

/// <summary>
/// The padlocks of the level grid. Every frame the padlocks of the current mode ("ModeDB" 0 Free,
/// 1 Time-trial) show exactly over the levels whose key does not read 1; the other mode's padlocks
/// keep their state, and any other mode value changes nothing. Unset padlocks are skipped.
/// </summary>
public sealed class LevelLockCheck : GameBehaviour
{
    /// <summary>
    /// Free padlocks start at 2 because level 1 is open from the start and has no unlock key. A
    /// field left null is passed over in OnFrame.
    /// </summary>
    public SceneObject? FLockLevel2;
    public SceneObject? FLockLevel3;
    public SceneObject? FLockLevel4;
    public SceneObject? FLockLevel5;
    public SceneObject? FLockLevel6;
    public SceneObject? FLockLevel7;
    public SceneObject? FLockLevel8;
    public SceneObject? FLockLevel9;
    public SceneObject? FLockLevel10;
    public SceneObject? FLockLevel11;
    public SceneObject? FLockLevel12;
    public SceneObject? FLockLevel13;
    public SceneObject? FLockLevel14;
    public SceneObject? FLockLevel15;
    public SceneObject? FLockLevel16;
    public SceneObject? FLockLevel17;
    public SceneObject? FLockLevel18;
    public SceneObject? FLockLevel19;
    public SceneObject? FLockLevel20;

    public SceneObject? TLockLevel2;
    public SceneObject? TLockLevel3;
    public SceneObject? TLockLevel4;
    public SceneObject? TLockLevel5;
    public SceneObject? TLockLevel6;
    public SceneObject? TLockLevel7;
    public SceneObject? TLockLevel8;
    public SceneObject? TLockLevel9;
    public SceneObject? TLockLevel10;
    public SceneObject? TLockLevel11;
    public SceneObject? TLockLevel12;
    public SceneObject? TLockLevel13;
    public SceneObject? TLockLevel14;
    public SceneObject? TLockLevel15;
    public SceneObject? TLockLevel16;
    public SceneObject? TLockLevel17;
    public SceneObject? TLockLevel18;
    public SceneObject? TLockLevel19;
    public SceneObject? TLockLevel20;

    protected override void OnFrame()
    {
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        // Needed because UnlockKey and Padlock both treat any mode other than 1 as Free: without
        // this return, a stored mode of 2 would update the Free padlocks.
        if (mode is not (LevelCatalog.FreeMode or LevelCatalog.TimeTrialMode)) return;
        // The bounds match UnlockKey, which throws for a level outside 2..20.
        for (int n = 2; n <= LevelCatalog.LevelCount; n++)
        {
            var padlock = Padlock(mode, n);
            // Only exactly 1 hides the padlock, the same test CanStart uses. Completing Free level
            // 9 writes 1 to level 10's key, so 1 != 1 is false and FLockLevel10 is hidden; a
            // missing key reads 0 and keeps it shown.
            padlock?.SetActive(Store.ReadInt(LevelCatalog.UnlockKey(mode, n)) != 1);
        }
    }

    /// <summary>The padlock over level <paramref name="level"/> (2..20) of a mode (0 Free, 1 Time-trial).</summary>
    public SceneObject? Padlock(int mode, int level) => mode == LevelCatalog.TimeTrialMode ? TimePadlock(level) : FreePadlock(level);

    /// <summary>
    /// A level outside 2..20 gives null here instead of throwing, so callers of Padlock must expect
    /// null.
    /// </summary>
    private SceneObject? FreePadlock(int level) => level switch
    {
        2 => FLockLevel2,
        3 => FLockLevel3,
        4 => FLockLevel4,
        5 => FLockLevel5,
        6 => FLockLevel6,
        7 => FLockLevel7,
        8 => FLockLevel8,
        9 => FLockLevel9,
        10 => FLockLevel10,
        11 => FLockLevel11,
        12 => FLockLevel12,
        13 => FLockLevel13,
        14 => FLockLevel14,
        15 => FLockLevel15,
        16 => FLockLevel16,
        17 => FLockLevel17,
        18 => FLockLevel18,
        19 => FLockLevel19,
        20 => FLockLevel20,
        _ => null,
    };

    private SceneObject? TimePadlock(int level) => level switch
    {
        2 => TLockLevel2,
        3 => TLockLevel3,
        4 => TLockLevel4,
        5 => TLockLevel5,
        6 => TLockLevel6,
        7 => TLockLevel7,
        8 => TLockLevel8,
        9 => TLockLevel9,
        10 => TLockLevel10,
        11 => TLockLevel11,
        12 => TLockLevel12,
        13 => TLockLevel13,
        14 => TLockLevel14,
        15 => TLockLevel15,
        16 => TLockLevel16,
        17 => TLockLevel17,
        18 => TLockLevel18,
        19 => TLockLevel19,
        20 => TLockLevel20,
        _ => null,
    };
}
