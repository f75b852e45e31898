using System.Collections;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Scenes;
using Torvane.Platform.Scene;
using Torvane.Platform.Scheduling;

namespace Torvane.Game.Menu;

// Mode and level selection: the Free and Time-trial buttons with their short hand-over to the level
// grid, the Time-trial lock, the two grid pages, the twenty level buttons and the level load.
public sealed partial class MenuScript
{
    /// <summary>The message that Time-trial mode is locked (it hides itself).</summary>
    public SceneObject? ModeUnlockMsg;

    /// <summary>Shown as soon as Free mode is chosen.</summary>
    public SceneObject? backClick;

    /// <summary>Shown as soon as Time-trial mode is chosen.</summary>
    public SceneObject? backClick2;

    /// <summary>Seconds between a mode button and the level grid.</summary>
    public const float ModeHandOverSeconds = 0.2f;

    /// <summary>Seconds the loading cover shows before the level scene starts loading.</summary>
    public const float LevelLoadDelaySeconds = 3f;

    public void FreeMode_Btn()
    {
        backClick?.SetActive(true);
        StartSequence(TurnOnFree());
    }

    public void TimeMode_Btn()
    {
        backClick2?.SetActive(true);
        StartSequence(TurnOnTime());
    }

    public IEnumerator TurnOnFree()
    {
        yield return Wait.Seconds(ModeHandOverSeconds);
        OpenLevelGrid();
        Store.WriteInt(ProgressKeys.ModeDB, LevelCatalog.FreeMode);
        ScreenNumber = 4;
        Click();
    }

    public IEnumerator TurnOnTime()
    {
        yield return Wait.Seconds(ModeHandOverSeconds);
        if (LevelCatalog.TryOpenTimeTrialMode(Store))
        {
            OpenLevelGrid();
            Store.WriteInt(ProgressKeys.ModeDB, LevelCatalog.TimeTrialMode);
            ScreenNumber = 4;
        }
        else
        {
            ModeUnlockMsg?.SetActive(true);
            backClick2?.SetActive(false);
        }
        Click();
    }

    /// <summary>The level grid in front, on the page stored in "PageNo".</summary>
    private void OpenLevelGrid()
    {
        LevelSelectionPanel?.SetActive(true);
        ModeSelectionPanel?.SetActive(false);
        BikeSelectionPanel?.SetActive(false);
        LevelSelectionPage1?.SetActive(true);
        LevelSelectionPage2?.SetActive(false);
        if (Store.ReadInt(ProgressKeys.PageNo) == 1) LevelSelection_Next_Click();
        else LevelSelection_Back2_Click();
    }

    public void LevelSelection_Next_Click()
    {
        Store.WriteInt(ProgressKeys.PageNo, 1);
        LevelSelectionPage1?.SetActive(false);
        LevelSelectionPage2?.SetActive(true);
        Click();
    }

    public void LevelSelection_Back2_Click()
    {
        Store.WriteInt(ProgressKeys.PageNo, 0);
        LevelSelectionPage1?.SetActive(true);
        LevelSelectionPage2?.SetActive(false);
        Click();
    }

    public void LevelLoad_1_Btn() => LoadLevel(1);

    public void LevelLoad_2_Btn() => LoadLevel(2);

    public void LevelLoad_3_Btn() => LoadLevel(3);

    public void LevelLoad_4_Btn() => LoadLevel(4);

    public void LevelLoad_5_Btn() => LoadLevel(5);

    public void LevelLoad_6_Btn() => LoadLevel(6);

    public void LevelLoad_7_Btn() => LoadLevel(7);

    public void LevelLoad_8_Btn() => LoadLevel(8);

    public void LevelLoad_9_Btn() => LoadLevel(9);

    public void LevelLoad_10_Btn() => LoadLevel(10);

    public void LevelLoad_11_Btn() => LoadLevel(11);

    public void LevelLoad_12_Btn() => LoadLevel(12);

    public void LevelLoad_13_Btn() => LoadLevel(13);

    public void LevelLoad_14_Btn() => LoadLevel(14);

    public void LevelLoad_15_Btn() => LoadLevel(15);

    public void LevelLoad_16_Btn() => LoadLevel(16);

    public void LevelLoad_17_Btn() => LoadLevel(17);

    public void LevelLoad_18_Btn() => LoadLevel(18);

    public void LevelLoad_19_Btn() => LoadLevel(19);

    public void LevelLoad_20_Btn() => LoadLevel(20);

    /// <summary>
    /// Level button <paramref name="level"/>: an open level shows the loading cover, is handed over in
    /// "LevelLoad" and loads 3 s later (Time-trial level 20 first marks everything unlocked); a locked
    /// level only clicks.
    /// </summary>
    private void LoadLevel(int level)
    {
        if (LevelCatalog.CanStart(Store, level))
        {
            if (level == LevelCatalog.LevelCount && Store.ReadInt(ProgressKeys.ModeDB) == LevelCatalog.TimeTrialMode)
                LevelCatalog.TimeTrialFinalLevelStarted(Store);
            LoadingPanel?.SetActive(true);
            Store.WriteInt(ProgressKeys.LevelLoad, level);
            StartSequence(LoadNewScene());
        }
        Click();
    }

    /// <summary>Waits 3 s behind the loading cover, then loads the level scene until it is in.</summary>
    public IEnumerator LoadNewScene()
    {
        yield return Wait.Seconds(LevelLoadDelaySeconds);
        var load = Engine.Scenes.LoadInBackground(GameScenes.GameplayName);
        while (!load.IsDone) yield return null;
    }
}
