/*
 * Checks the offers to watch a video, for more time or for skipping a checkpoint, and the sound
 * switches on the pause panel. Button handlers are called directly, and the video's outcome
 * reaches the controller through the stored RewardWacthed value, which it reads in a later frame
 * and sets back to 0. A test therefore runs at least one frame between a video signal and its
 * effect. LevelTestKit.RewardedVideo makes a video available; without that call the offers lead to
 * the not-available message.
 */
using Torvane.Game.Tests.Services;
using Torvane.Game.Level.Hud;

namespace Torvane.Game.Tests.Level;

public class RewardPromptTests
{
    [Fact]
    public void The_time_up_offer_counts_down_and_a_watched_video_buys_sixty_seconds_once_more()
    {
        var (engine, c) = LevelTestKit.Live(7, mode: 1);
        using var _ = engine;
        LevelTestKit.RewardedVideo(engine);
        c.timer = 0.05f;
        engine.Frames(6);
        Assert.True(c.RewardAdPanel!.ActiveSelf);
        // Game time keeps running behind the offer, while the level timer rests at 0.
        Assert.Equal(1f, engine.Time.Scale);
        Assert.Equal(0f, c.timer, 2);
        Assert.Equal("Yes", c.TimeCount!.Text);

        var seen = new List<string>();
        // Eight seconds of frames are sampled, and a text is kept only when it differs from the
        // last one, so the list shows the order of labels without depending on how long each
        // lasted.
        for (int i = 0; i < 60 * 8; i++)
        {
            engine.Frames(1);
            if (seen.Count == 0 || seen[^1] != c.TimeCount.Text) seen.Add(c.TimeCount.Text);
        }
        Assert.Equal(new[] { "Yes", "Yes (5)", "Yes (4)", "Yes (3)", "Yes (2)", "Yes (1)", "Yes (0)", "Yes" }, seen);

        // The countdown has already ended here, so this also shows that the offer can still be
        // accepted afterwards.
        c.Yesbtn_Click();
        engine.Frames(1);
        Assert.False(c.RewardAdPanel.ActiveSelf);
        // One frame may already have been taken from the new time: 60 - 1/60 is about 59.98.
        Assert.InRange(c.timer, 59.9f, 60f);
        Assert.Contains("RewardAdWatchedSuccess", engine.Events());
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.RewardWacthed));

        // The bought time runs out as well, and the offer has to come back with its plain label,
        // not with what the first countdown left.
        c.timer = 0.05f;
        engine.Run(1.2);
        Assert.True(c.RewardAdPanel.ActiveSelf);
        Assert.Equal("Yes", c.TimeCount.Text);
    }

    [Fact]
    public void Declining_the_time_up_offer_fails_the_level_behind_a_running_game()
    {
        var (engine, c) = LevelTestKit.Live(7, mode: 1);
        using var _ = engine;
        c.timer = 0.05f;
        engine.Frames(5);
        c.Nobtn_Click();
        Assert.True(c.LevelFailedPanel!.ActiveSelf);
        Assert.False(c.RewardAdPanel!.ActiveSelf);
        Assert.False(c.TimeBool);
        Assert.Equal(1f, engine.Time.Scale);
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.LvlFailedAdCallDB));
        var events = engine.Events();
        Assert.Contains("NotWantRewardAd", events);
        // The number in the event is the level less one, so level 7 logs 6.
        Assert.Contains("Time_level_failed6", events);
        // The timer is still spent, so another second of frames shows that the offer does not open
        // again once the level has failed.
        engine.Run(1);
        Assert.False(c.RewardAdPanel.ActiveSelf);
        Assert.Equal("failed", c.Result);
    }

    [Fact]
    public void Without_a_video_the_offers_say_so_and_closing_the_message_keeps_the_time_up_offer()
    {
        var (engine, c) = LevelTestKit.Live(7, mode: 1);
        using var _ = engine;
        c.timer = 0.05f;
        engine.Frames(5);
        c.Yesbtn_Click();
        Assert.True(c.VideoNotAvailablePanel!.ActiveSelf);
        // The same OK handler serves both offers. After the time-up offer it closes only the
        // message, and the offer stays open; after the checkpoint offer, further down, it also
        // closes that offer and clears the pending skip.
        c.VideoNotAvailable_Reward_OKBtn_Click();
        Assert.False(c.VideoNotAvailablePanel.ActiveSelf);
        Assert.True(c.RewardAdPanel!.ActiveSelf);

        c.CheckPoint_Skip_Btn_Click();
        c.CheckPoint_Reward_YesBtn_Click();
        Assert.True(c.VideoNotAvailablePanel.ActiveSelf);
        c.VideoNotAvailable_Reward_OKBtn_Click();
        Assert.False(c.CheckpointRewardAdPanel!.ActiveSelf);
        Assert.False(c.CheckPointRewardBool);
    }

    [Fact]
    public void A_watched_checkpoint_video_skips_to_the_next_respawn_point()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        LevelTestKit.RewardedVideo(engine);
        var bike = c.bikeScript!;
        bike.CheckpointCounter = 1;
        c.CheckPoint_Skip_Btn_Click();
        Assert.True(c.CheckpointRewardAdPanel!.ActiveSelf);
        c.CheckPoint_Reward_YesBtn_Click();
        engine.Frames(1);
        Assert.False(c.CheckpointRewardAdPanel.ActiveSelf);
        Assert.False(c.CheckPointRewardBool);
        Assert.False(c.CheckpointObj[1]!.ActiveSelf);
        Assert.Equal(2, bike.CheckpointCounter);
        // The counter moves on at once but the bike follows later: it is not yet at spawn point 2
        // after about 0.22 s and is there after about 0.42 s. Precision 0 compares whole metres,
        // which leaves room for the bike to settle.
        engine.Run(0.2);
        Assert.NotEqual(c.Spwanpoints[2]!.Position.Z, bike.Transform.Position.Z, 0);
        engine.Run(0.2);
        Assert.Equal(c.Spwanpoints[2]!.Position.Z, bike.Transform.Position.Z, 0);
    }

    [Fact]
    public void Skips_stop_counting_after_the_fifth_checkpoint_but_still_respawn()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        var bike = c.bikeScript!;
        // Five is the highest count a skip leaves behind, so it must stay 5 while the bike still
        // moves to the last spawn point. TestCheckBtn reaches the skip without an offer or a
        // video.
        bike.CheckpointCounter = 5;
        bike.Transform.Position = new System.Numerics.Vector3(0f, 50.6f, 30f);
        c.TestCheckBtn();
        engine.Run(0.4);
        Assert.Equal(5, bike.CheckpointCounter);
        Assert.Equal(c.Spwanpoints[^1]!.Position.Z, bike.Transform.Position.Z, 0);
    }

    [Fact]
    public void Declining_the_checkpoint_offer_closes_it_and_changes_nothing()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        c.CheckPoint_Skip_Btn_Click();
        c.CheckPoint_Reward_NoBtn_Click();
        Assert.False(c.CheckpointRewardAdPanel!.ActiveSelf);
        Assert.Equal(0, c.bikeScript!.CheckpointCounter);
        // An active first checkpoint object shows that nothing was skipped, since an accepted skip
        // hides the object of the checkpoint it passes.
        Assert.True(c.CheckpointObj[0]!.ActiveSelf);
    }

    [Fact]
    public void A_failed_video_signal_fails_the_level_once_or_closes_a_pending_skip()
    {
        var (engine, c) = LevelTestKit.Live(3);
        using var _ = engine;
        // A stored 2 reports a failed video, and this flag decides what it means: with a skip
        // pending, only the message opens and the level goes on.
        c.CheckPointRewardBool = true;
        engine.Store().WriteInt(ProgressKeys.RewardWacthed, 2);
        engine.Frames(1);
        Assert.True(c.VideoNotAvailablePanel!.ActiveSelf);
        Assert.False(c.CheckPointRewardBool);
        Assert.False(c.LevelFailedPanel!.ActiveSelf);

        // The same signal without a pending skip fails the level. Afterwards both the signal and
        // LevelFailedBool are cleared, which keeps a later frame from failing it again.
        engine.Store().WriteInt(ProgressKeys.RewardWacthed, 2);
        engine.Frames(1);
        Assert.True(c.LevelFailedPanel.ActiveSelf);
        Assert.False(c.LevelFailedBool);
        // Skipping to the first event and taking two checks that they are direct neighbours, in
        // this order.
        Assert.Equal(new[] { "WantRewardAdbutFailed", "level_failed2" }, engine.Events().SkipWhile(e => e != "WantRewardAdbutFailed").Take(2));
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.RewardWacthed));
    }

    [Fact]
    public void The_pause_switches_follow_the_stored_sound_and_music_status()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        var store = engine.Store();
        c.Pausebtn_Click();
        engine.Frames(1);
        Assert.Equal("True", store.ReadString(ProgressKeys.SoundStatus));
        Assert.Equal("True", store.ReadString(ProgressKeys.MusicStatus));
        var sound = c.PausePanel!.GetComponent<PauseSoundScript>()!;
        Assert.True(sound.SondONBtn!.ActiveSelf);
        Assert.False(sound.SondOffBtn!.ActiveSelf);

        // A click writes the stored text at once, but the on and off buttons follow it only in the
        // next frame.
        sound.SoundBtn_Click();
        Assert.Equal("False", store.ReadString(ProgressKeys.SoundStatus));
        engine.Frames(1);
        Assert.True(sound.SondOffBtn.ActiveSelf);
        Assert.False(sound.SondONBtn.ActiveSelf);
        sound.MusicBtn_Click();
        engine.Frames(1);
        Assert.True(sound.MUSICOffBtn!.ActiveSelf);
        // Clean preferences mean the switches have already saved their change, without waiting for
        // the pause to end.
        Assert.False(engine.Prefs.IsDirty);

        // A text that is neither True nor False is left alone by the click, and the panel's next
        // frame puts it back to True.
        store.WriteString(ProgressKeys.SoundStatus, "maybe");
        sound.SoundBtn_Click();
        Assert.Equal("maybe", store.ReadString(ProgressKeys.SoundStatus));
        engine.Frames(1);
        Assert.Equal("True", store.ReadString(ProgressKeys.SoundStatus));
    }
}
