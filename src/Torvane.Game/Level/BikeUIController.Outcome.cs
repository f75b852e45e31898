/*
 * Ends a ride and answers the buttons around it: completion, the two failures, rewarded-video
 * offers, pause, and the ways out to another scene. OnFrame of the controller drives it by
 * scheduling LevelComepleteCall and calling LandingFailed, TimeUpCheck and HandleReward, while
 * panel buttons call the click methods. A video's callback grants nothing itself: it leaves a
 * signal in the store, which HandleReward picks up on a live frame and clears.
 * CheckPointRewardBool tells that method which offer the signal belongs to. Time.Scale is the
 * shared brake: pause and result panels set it to 0, and the ways out set it back to 1.
 */
using Torvane.Game.Data;
using System.Collections;
using System.Globalization;
using Torvane.Game.Content.Sounds;
using Torvane.Game.Menu;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Audio;
using Torvane.Platform.Scheduling;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Level;

/// <summary>Rate-page, like-page and cross-promotion addresses of the level's link buttons; empty opens nothing.</summary>
public sealed class LevelLinks
{
    public string AndroidRateUrl = "";
    public string IosRateUrl = "";
    public string LikeUrl = "";
    public string CrossPromoUrl = "";
}

public sealed partial class BikeUIController
{
    /// <summary>
    /// Null when there is no manager, so callers use ?. or, for a rewarded offer, treat null like a
    /// video that is not ready.
    /// </summary>
    private AdManager? Ads => AdManager.Instance(Engine);

    /// <summary>The link addresses (configuration of this game).</summary>
    public LevelLinks Links => Engine.Statics<LevelLinks>();

    // ---- Completion and failure -----------------------------------------------------------------

    /// <summary>Completes the level (scheduled 1 s after the finish): pays, unlocks, flushes and stops time behind the result panel.</summary>
    public void LevelComepleteCall()
    {
        var ads = Ads;
        ads?.ShowAd(AdType.MREC);
        ads?.ShowAd(AdType.Interstitial);
        int n = Store.ReadInt(ProgressKeys.LevelLoad);
        // From level 3 on, and without the no-ads purchase, a completion raises the ad flag and
        // moves ADCounter one step up to its cap of 5: 4 becomes 5, and 5 stays 5.
        if (n >= 3 && Store.ReadInt(ProgressKeys.NoAdsPurchase) == 0)
        {
            Store.WriteInt(ProgressKeys.LvlCompleteAdCallDB, 1);
            int counter = Store.ReadInt(ProgressKeys.ADCounter);
            Store.WriteInt(ProgressKeys.ADCounter, counter >= 5 ? 5 : counter + 1);
        }
        ParachuteControls?.SetActive(false);
        LevelCompletePanel?.SetActive(true);
        ads?.UpdateBannerPosition(BannerPosition.Bottom);

        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        bool doubleCoins = Store.ReadInt(ProgressKeys.DoubleCoinsPurcahsed) == 1;
        // Any other mode value pays nothing, unlocks nothing and sends no completion event; the
        // panel and the stop below still happen.
        if (mode is 0 or 1)
        {
            int paid = LevelCatalog.CompletionReward(mode, doubleCoins);
            Store.AddCash(paid);
            LevelCatalog.LevelCompleted(Store, mode, n);
            // Shows the same amount that was added to the cash, with the double-coins purchase
            // already counted in.
            if (CashText != null) LanguageLabel.Attach(CashText, "+ {0}").SetArgs(paid);
            if (mode == 0)
            {
                // L is LevelLoad − 1, so finishing level 5 is reported as "FreeModeLevel4" with
                // the value 4.
                Event("FreeModeLevel" + Num(L), "FreeMode_Level_Num", L);
                Event("level_complete" + Num(L), "Level_Num", L);
                Event("FreeModeLevelComplete");
            }
            else
            {
                Event("TimeTrialModeLevel" + Num(L), "TimeTrialMode_Level_Num", L);
                Event("Time_level_complete" + Num(L), "TimeLevel_Num", L);
                Event("TimeTrialModeLevelComplete");
            }
        }
        // Runs ahead of Flush and reads LevelLoad and ModeDB afresh, so both must still name the
        // level just ridden.
        RecordFinish();
        Store.Flush();
        Time.Scale = 0f;
        // The first outcome stands: ??= leaves an earlier "failed" in place. A non-null result
        // also stops WatchRun from adding to the ride's time.
        _result ??= "complete";
        ShowResultLines(CompleteLines);
    }

    /// <summary>The failure events of the mode.</summary>
    private void FailureEvents()
    {
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        if (mode == 0) Event("level_failed" + Num(L), "Level_Num", L);
        else if (mode == 1) Event("Time_level_failed" + Num(L), "TimeLevel_Num", L);
    }

    /// <summary>The parachutist came down outside the landing zone.</summary>
    private void LandingFailed()
    {
        if (Store.ReadInt(ProgressKeys.LevelLoad) >= 3) Store.WriteInt(ProgressKeys.LvlFailedAdCallDB, 1);
        FailureEvents();
        ParachuteControls?.SetActive(false);
        LevelFailedPanel?.SetActive(true);
        Ads?.UpdateBannerPosition(BannerPosition.Bottom);
        Time.Scale = 0f;
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        if (mode == 0) Event("FreeModeLevelFailedP");
        else if (mode == 1) Event("TimeTrialModeLevelFailedP");
        // The parachutist's failure flag can stay set, so OnFrame tests this one as well; clearing
        // it keeps the failure from being entered again on the next frame.
        LevelFailedBool = false;
        _result ??= "failed";
        ShowFailed(FailCause.Landing);
    }

    // ---- Time-trial time-up offer ---------------------------------------------------------------

    private void TimeUpCheck()
    {
        // Passes again on later frames while the offer is unanswered, because the timer is put
        // back to 0 rather than above it. It ends when TimeBool is cleared or a watched video sets
        // the timer to 60.
        if (TimeBool && timer <= 0f)
        {
            RewardAdPanel?.SetActive(true);
            // One sequence starts per passing frame, and each takes a single frame's time off
            // count. Together they make the countdown, which therefore begins to move 1 s after
            // the offer opens.
            StartSequence(TimeCoolDown());
            timer = 0f;
        }
    }

    /// <summary>One step of the accept button's countdown, 1 s after it starts.</summary>
    private IEnumerator TimeCoolDown()
    {
        yield return Wait.Seconds(1f);
        if (count > 0f)
        {
            // The cast drops the fraction and the label is written before the subtraction: 5 shows
            // "Yes (5)", and 4.98 a frame later shows "Yes (4)".
            if (TimeCount != null) LanguageLabel.Attach(TimeCount, "Yes ({0})").SetArgs((int)count);
            count -= Time.Delta;
        }
        else if (TimeCount != null)
        {
            LanguageLabel.Attach(TimeCount, "Yes");
        }
    }

    /// <summary>Accepts the time-up offer: a rewarded video buys 60 seconds.</summary>
    public void Yesbtn_Click()
    {
        Click();
        var ads = Ads;
        if (ads == null || !ads.IsAdReady(AdType.Rewarded))
        {
            VideoNotAvailablePanel?.SetActive(true);
            return;
        }
        // The callback just restarts time and leaves signal 1. With CheckPointRewardBool false,
        // HandleReward takes it as the time-up offer and refills the timer.
        ads.ShowReward(() =>
        {
            Time.Scale = 1f;
            Store.WriteInt(ProgressKeys.RewardWacthed, 1);
        });
    }

    /// <summary>Declines the time-up offer: the level fails, and keeps running behind the panel.</summary>
    public void Nobtn_Click()
    {
        Click();
        Event("NotWantRewardAd");
        FailureEvents();
        // Stops TimeUpCheck from reopening the offer. OnFrame goes on lowering the timer in Time
        // trial, and ShowTimer holds the label at 00:00:00.
        TimeBool = false;
        Time.Scale = 1f;
        if (Store.ReadInt(ProgressKeys.LevelLoad) >= 3) Store.WriteInt(ProgressKeys.LvlFailedAdCallDB, 1);
        ParachuteControls?.SetActive(false);
        LevelFailedPanel?.SetActive(true);
        RewardAdPanel?.SetActive(false);
        Ads?.UpdateBannerPosition(BannerPosition.Bottom);
        _result ??= "failed";
        ShowFailed(FailCause.TimeUp);
    }

    // ---- Checkpoint skip ------------------------------------------------------------------------

    public void CheckPoint_Skip_Btn_Click()
    {
        Click();
        CheckpointRewardAdPanel?.SetActive(true);
    }

    public void CheckPoint_Reward_YesBtn_Click()
    {
        Click();
        var ads = Ads;
        if (ads == null || !ads.IsAdReady(AdType.Rewarded))
        {
            VideoNotAvailablePanel?.SetActive(true);
            return;
        }
        ads.ShowReward(() =>
        {
            Time.Scale = 1f;
            // Marks the signal as a checkpoint skip; without it HandleReward would set the timer
            // to 60 and leave the checkpoint where it is.
            CheckPointRewardBool = true;
            Store.WriteInt(ProgressKeys.RewardWacthed, 1);
        });
    }

    public void CheckPoint_Reward_NoBtn_Click()
    {
        Click();
        CheckpointRewardAdPanel?.SetActive(false);
        CheckPointRewardBool = false;
    }

    /// <summary>
    /// Serves both offers. RewardAdPanel is left alone, so a time-up offer underneath can still be
    /// accepted again or declined.
    /// </summary>
    public void VideoNotAvailable_Reward_OKBtn_Click()
    {
        Click();
        VideoNotAvailablePanel?.SetActive(false);
        CheckpointRewardAdPanel?.SetActive(false);
        CheckPointRewardBool = false;
    }

    /// <summary>Skips one checkpoint without a video.</summary>
    public void TestCheckBtn()
    {
        Click();
        SkipCheckpoint();
    }

    /// <summary>Hides the next checkpoint and counts it (at most five), then respawns 0.3 s later.</summary>
    private void SkipCheckpoint()
    {
        var bike = bikeScript;
        // The count doubles as the index of the next checkpoint. At 2, CheckpointObj[2] is hidden
        // and the count becomes 3, so RestBike uses Spwanpoints[3], which is "Point4". At 5
        // nothing more is skipped.
        if (bike != null && bike.CheckpointCounter <= 4)
        {
            int k = bike.CheckpointCounter;
            // A course with fewer checkpoints than the count has nothing to hide, yet the count
            // still rises; RestBike clamps it to the last respawn point.
            if (k < CheckpointObj.Length) CheckpointObj[k]?.SetActive(false);
            bike.CheckpointCounter = k + 1;
        }
        // Asked for even when no checkpoint was skipped. RestBike moves the bike only if its 2 s
        // rest time has run out, and the delay is in scaled time, so it waits while time is
        // stopped.
        Schedule(_respawn, 0.3f);
    }

    /// <summary>Acts on a watched (1) or failed (2) rewarded video, once per signal.</summary>
    private void HandleReward()
    {
        int watched = Store.ReadInt(ProgressKeys.RewardWacthed);
        if (watched == 1)
        {
            Event("RewardAdWatchedSuccess");
            if (CheckPointRewardBool)
            {
                SkipCheckpoint();
                CheckpointRewardAdPanel?.SetActive(false);
                CheckPointRewardBool = false;
            }
            else
            {
                // Sets the timer rather than adding to it. Being above 0 again is what makes
                // TimeUpCheck stop offering.
                timer = 60f;
                RewardAdPanel?.SetActive(false);
            }
            // Clearing the signal makes one video count once; left at 1, the reward would be
            // granted again on the next live frame.
            Store.WriteInt(ProgressKeys.RewardWacthed, 0);
        }
        else if (watched == 2)
        {
            // A failed video for a checkpoint skip costs just the skip and the ride goes on,
            // whereas for the time-up offer it fails the level, as declining does.
            if (CheckPointRewardBool)
            {
                VideoNotAvailablePanel?.SetActive(true);
                CheckpointRewardAdPanel?.SetActive(false);
                CheckPointRewardBool = false;
            }
            else if (LevelFailedBool)
            {
                Event("WantRewardAdbutFailed");
                if (Store.ReadInt(ProgressKeys.LevelLoad) >= 3) Store.WriteInt(ProgressKeys.LvlFailedAdCallDB, 1);
                FailureEvents();
                ParachuteControls?.SetActive(false);
                LevelFailedPanel?.SetActive(true);
                Ads?.UpdateBannerPosition(BannerPosition.Bottom);
                TimeBool = false;
                LevelFailedBool = false;
                _result ??= "failed";
                ShowFailed(FailCause.TimeUp);
            }
            // Cleared even when neither branch applied, so a stale failure is not acted on later.
            Store.WriteInt(ProgressKeys.RewardWacthed, 0);
        }
    }

    // ---- Pause and navigation -------------------------------------------------------------------

    public void Pausebtn_Click()
    {
        Click();
        Ads?.ShowAd(AdType.Interstitial);
        if (Store.ReadInt(ProgressKeys.LevelLoad) >= 3) Store.WriteInt(ProgressKeys.PauseAdCallDB, 1);
        TrainingPanel?.SetActive(false);
        PausePanel?.SetActive(true);
        Event("PauseGameCall");
        // Holds the scheduled calls too, since they run in scaled time: a completion due in 1 s
        // waits until Resume.
        Time.Scale = 0f;
    }

    /// <summary>
    /// Called by the panel's button and by OnFrame when the pause key is pressed with the pause
    /// panel showing.
    /// </summary>
    public void Resumebtn_Click()
    {
        Click();
        Time.Scale = 1f;
        PausePanel?.SetActive(false);
        // Set by OnFrame's pause key, and only if the controls were showing, so a pause while
        // riding does not bring up the parachute controls. It is cleared here so that a later
        // Resume starts afresh.
        if (_parachuteControlsPaused)
        {
            _parachuteControlsPaused = false;
            ParachuteControls?.SetActive(true);
        }
    }

    /// <summary>The back key hid the parachute controls that were showing; Resume brings them back.</summary>
    private bool _parachuteControlsPaused;

    public void Restartbtn_Click()
    {
        Click();
        Ads?.ShowAd(AdType.Interstitial);
        Time.Scale = 1f;
        Engine.Scenes.Reload();
    }

    public void Menubtn_Click()
    {
        Click();
        Ads?.ShowAd(AdType.Interstitial);
        Time.Scale = 1f;
        // Next tells the menu where to open: 1 here for the level grid, 0 in Garage_Click_Btn for
        // the garage.
        Store.WriteInt(ProgressKeys.Next, 1);
        ShowLeavingCover();
        StartSequence(LoadNewScene(GameScenes.MenuIndex));
    }

    /// <summary>The loading cover in front of every panel at once, so the level does not look stuck while the menu loads.</summary>
    private void ShowLeavingCover()
    {
        // Set before the null check, so that even without a cover BackKey refuses to pause or to
        // close a dialog while the scene change is under way.
        _leaving = true;
        if (LoadingPanel == null) return;
        // Later siblings draw on top, so the cover must be moved last to hide panels that are
        // already open.
        LoadingPanel.Transform.SetAsLastSibling();
        LoadingPanel.SetActive(true);
    }

    /// <summary>The upgrade panel's way to the garage: the menu opens on the garage rather than the level grid.</summary>
    public void Garage_Click_Btn()
    {
        Click();
        Ads?.ShowAd(AdType.Interstitial);
        Time.Scale = 1f;
        Store.WriteInt(ProgressKeys.Next, 0);
        UpgradePanel?.SetActive(false);
        ShowLeavingCover();
        StartSequence(LoadNewScene(GameScenes.MenuIndex));
    }

    public void Nextbtn_Click()
    {
        Click();
        Ads?.ShowAd(AdType.Interstitial);
        Time.Scale = 1f;
        // Must come before ShowLevelLines, which reads the number back: going on from level 4, the
        // cover names level 5. There is no upper check here; OnCreate hides NextBtn on the last
        // level.
        Store.WriteInt(ProgressKeys.LevelLoad, Store.ReadInt(ProgressKeys.LevelLoad) + 1);
        ShowLevelLines(LoadingLines);
        ShowLeavingCover();
        StartSequence(LoadNewScene(GameScenes.GameplayIndex));
    }

    /// <summary>Leaves the level: hides the medium rectangle, waits 1 s, then loads the scene in the background until it is in.</summary>
    public IEnumerator LoadNewScene(int sceneIndex)
    {
        // Takes down the rectangle that LevelComepleteCall put up, so it does not stay over the
        // loading cover.
        Ads?.HideMREC();
        yield return Wait.Seconds(1f);
        var load = Engine.Scenes.LoadInBackground(sceneIndex);
        while (!load.IsDone) yield return null;
    }

    // ---- Upgrade hint and links -----------------------------------------------------------------

    public void Upgrade_Click_Btn()
    {
        Click();
        UpgradePanel?.SetActive(true);
    }

    public void Upgrade_Cross_Click_Btn()
    {
        Click();
        UpgradePanel?.SetActive(false);
    }

    public void RateUS_Click_Btn()
    {
        Click();
        var device = Engine.Device;
        // Other platforms get an empty address and open nothing, but the dialog still closes and
        // RateUsDB and the event are still written.
        string url = device.IsAndroid ? Links.AndroidRateUrl : device.IsIos ? Links.IosRateUrl : "";
        if (url.Length > 0) device.OpenUrl(url);
        RateUsDialogue?.SetActive(false);
        Store.WriteInt(ProgressKeys.RateUsDB, 1);
        Event("RateUSClick");
    }

    public void Cancel_RateUs_Click_Btn()
    {
        Click();
        RateUsDialogue?.SetActive(false);
    }

    public void LikeUS_Click_Btn()
    {
        Click();
        if (Links.LikeUrl.Length > 0) Engine.Device.OpenUrl(Links.LikeUrl);
        Event("FBLikeClick");
    }

    public void Download_Click_Btn()
    {
        Click();
        Time.Scale = 1f;
        if (Links.CrossPromoUrl.Length > 0) Engine.Device.OpenUrl(Links.CrossPromoUrl);
        // Puts the counter at the cap that LevelComepleteCall counts up to; Cancel_Click_Btn
        // closes the same panel and leaves the counter as it is.
        Store.WriteInt(ProgressKeys.ADCounter, 5);
        Event("CrossAdClick");
        CrossPromo?.SetActive(false);
    }

    public void Cancel_Click_Btn()
    {
        Click();
        Time.Scale = 1f;
        CrossPromo?.SetActive(false);
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    protected override void OnDisable()
    {
        // The ride schedules some of these through delegates stored in fields; a delegate made
        // here from the same method and object compares equal to the stored one.
        CancelScheduled(ParachuteControlsActive_Call);
        CancelScheduled(LevelComepleteCall);
        CancelScheduled(delayUnpauseCall);
        CancelScheduled(InitControls);
        CancelScheduled(DelayLoadingFalseee);
    }

    protected override void OnAppPause(bool paused) => Time.Scale = paused ? 0f : 1f;

    /// <summary>The button click sound, when sound is on.</summary>
    private void Click() => ClickSound.Play(Engine);
}
