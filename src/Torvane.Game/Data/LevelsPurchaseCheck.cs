namespace Torvane.Game.Data;

/// <summary>
/// The unlock-all-levels offer. Each time it becomes active it stays shown only when the internet is
/// reachable, not everything is unlocked yet ("UnlockALLLevelsDB") and Time-trial mode is not already
/// available ("UnlockTimeModeDB"); otherwise it hides itself. It does not react while it stays active.
/// </summary>
public sealed class LevelsPurchaseCheck : GameBehaviour
{
    protected override void OnEnable()
    {
        bool show = Engine.Device.InternetReachable
                    && Store.ReadInt(ProgressKeys.UnlockALLLevelsDB) != 1
                    && Store.ReadInt(ProgressKeys.UnlockTimeModeDB) != 1;
        Object.SetActive(show);
    }
}
