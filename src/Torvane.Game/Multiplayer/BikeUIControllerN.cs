/*
 * Runs in stages: enabling schedules InitControls, which schedules DelayLoadingFalseee, which sets
 * InitBool, the gate for the control inputs, respawns and all frame work but the pause key. From
 * then on OnFrame polls one-shot flags on the bike, the parachute controller and the progress
 * store, acts on them and clears most of them itself. The reward result arrives through a store
 * key, so the code that writes it needs no reference to this controller. The bike references come
 * from setTarget and stay null until it is called; the frame code and the inputs check for that.
 * Panels that stop the game do so with Time.Scale, which the buttons set back to 1.
 */
using Torvane.Game.Core;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Data;
using Torvane.Game.Level;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// The race scene's controller: enabled 2.5 s after the start by <see cref="NetBikeUIActive"/>, it sets up
/// the HUD 1.2 s later and goes live 0.4 s after that; it forwards the controls to the local bike, shows
/// speed, gear, needle, boost bar and the Time-trial timer, respawns the bike after a fall and runs the
/// pause and result buttons. The room service layer (<see cref="RaceLink"/>) gives it the local bike
/// (<see cref="setTarget"/>) and releases the bike at the common start.
/// </summary>
public sealed class BikeUIControllerN : GameBehaviour, IBikeRespawner
{
    /// <summary>
    /// False until DelayLoadingFalseee; while it is false, control input is dropped and RestBike
    /// neither moves the bike nor counts towards the ad pacing.
    /// </summary>
    public bool InitBool;
    public BikeControlN? bikeScript;
    public SceneObject? Player;
    public RigidBody? myRigidbody;
    public Transform? BikerMan;
    public BikeAnimationN? BikeAnimationScript;
    public BikeUIClass BikeUI = new();
    public int gearst;
    public float thisAngle = -150f;
    public Label? TimeShow;
    public SceneObject? TimerObject;
    /// <summary>
    /// Time-trial seconds left. A value set beforehand survives in a scene for which TrialSeconds
    /// has no time.
    /// </summary>
    public float timer;
    public int minutes, seconds, fraction;
    /// <summary>
    /// True while running out of time may open the reward panel; cleared once the player declines
    /// or a reward result of 2 fails the run.
    /// </summary>
    public bool TimeBool = true;
    /// <summary>
    /// Latches that start true and are cleared by the first matching event. LevelFailedBool is
    /// shared by the reward result and the failed landing, so only the first of those two shows the
    /// failed panel.
    /// </summary>
    public bool LevelCompleteBool = true, LevelFailedBool = true;
    /// <summary>
    /// Seconds until RestBike may move the bike again; OnFrame counts it down to 0.
    /// </summary>
    public float restTime;

    /// <summary>Darkens the screen with a short message while the bike is put back (as in a level).</summary>
    public Level.Hud.FallCover? FallCover;
    /// <summary>
    /// Respawn points indexed by the bike's CheckpointCounter; entry 0 is also the start used by
    /// OnCreate. Entries may be null.
    /// </summary>
    public Transform?[] Spwanpoints = [];
    public SceneTemplate? Bike1, Bike2, Bike3, Bike4;
    public SceneObject? InsBike;
    public SceneObject? LoadingPanel, RewardAdPanel, TrainingPanel, LevelCompletePanel, LevelFailedPanel, PausePanel;
    public SceneObject? ParachutePlayer, ParachuteCamera, ParachuteControls;
    public SceneObject? BikeCamera, BikeControls, BikeSpeedometer, Nosmeter;
    public Level.Parachute.ParachutController? ParachutControllerScript;

    /// <summary>The respawns the controller has made (falls and crashes).</summary>
    public int Respawns { get; private set; }

    protected override void OnCreate()
    {
        // Only with MultiPlyerGameDB at 0 does the controller create a bike itself. A BikeSelDB
        // outside 1 to 4, or a missing first spawn point, creates none.
        if (Store.ReadInt(ProgressKeys.MultiPlyerGameDB) != 0) return;
        var template = Store.ReadInt(ProgressKeys.BikeSelDB) switch { 1 => Bike1, 2 => Bike2, 3 => Bike3, 4 => Bike4, _ => null };
        if (template != null && Spwanpoints.Length > 0 && Spwanpoints[0] is { } start) InsBike = template.Instantiate(Engine, start.Position, start.Rotation);
    }

    protected override void OnEnable()
    {
        Time.Scale = 1f;
        Schedule(InitControls, 1.2f);
    }

    /// <summary>Binds the HUD and hides the result panels, 1.2 s after the controller came on.</summary>
    public void InitControls()
    {
        Hide(LevelCompletePanel, LevelFailedPanel, PausePanel, RewardAdPanel);
        if (Store.ReadInt(ProgressKeys.MultiPlyerGameDB) == 0)
        {
            int index = Engine.Scenes.CurrentIndex;
            int train = Store.ReadInt(ProgressKeys.TrainDb);
            // TrainDb advances 0, 1, 2 by one step per set-up, whichever scene is running; the
            // scene index only decides whether the panel appears. A first set-up in scene 5, for
            // example, stores 1 and shows nothing. At 2 neither branch runs again.
            if (train == 0)
            {
                if (index == 2) TrainingPanel?.SetActive(true);
                Store.WriteInt(ProgressKeys.TrainDb, 1);
            }
            else if (train == 1)
            {
                if (index == 3) TrainingPanel?.SetActive(true);
                Store.WriteInt(ProgressKeys.TrainDb, 2);
            }
        }
        minutes = seconds = fraction = 0;
        BikeAnimationScript = Engine.FindComponent<BikeAnimationN>();
        BikeUI.tachometerNeedle = Engine.Find("BikeCanvas/Tachometer/Needle")?.GetComponent<Image>();
        BikeUI.barShiftGUI = Engine.Find("BikeCanvas/CarShiftUI/Bar")?.GetComponent<Image>();
        // The race HUD shares the level's tachometer, whose labels sit in its "Speed" group.
        BikeUI.speedText = Engine.Find("BikeCanvas/Tachometer/Speed")?.GetComponent<Label>() ?? Engine.Find("BikeCanvas/Tachometer/Speed/SpeedText")?.GetComponent<Label>();
        BikeUI.GearText = Engine.Find("BikeCanvas/Tachometer/Gear")?.GetComponent<Label>() ?? Engine.Find("BikeCanvas/Tachometer/Speed/Gear")?.GetComponent<Label>();
        // Mode 1 binds the timer label and starts the clock, mode 0 hides the timer group, and any
        // other mode leaves both as they are.
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        if (mode == 1)
        {
            TimeShow = Engine.Find("BikeCanvas/Control/Timer/TimerText")?.GetComponent<Label>();
            timer = TrialSeconds(Engine.Scenes.CurrentIndex, timer);
        }
        else if (mode == 0)
        {
            TimerObject = Engine.Find("BikeCanvas/Control/Timer");
            TimerObject?.SetActive(false);
        }
        Schedule(DelayLoadingFalseee, 0.4f);
    }

    /// <summary>The Time-trial time by build index: 2..3 360 s, 4..6 300 s, 7..11 240 s; other scenes keep <paramref name="current"/>.</summary>
    public static float TrialSeconds(int buildIndex, float current) => buildIndex switch
    {
        >= 2 and <= 3 => 360f,
        >= 4 and <= 6 => 300f,
        >= 7 and <= 11 => 240f,
        _ => current,
    };

    /// <summary>Records the race start events, lifts the loading cover; the controls are live from here.</summary>
    public void DelayLoadingFalseee()
    {
        Engine.Analytics.CustomEvent("Multiplayerstarted");
        int index = Engine.Scenes.CurrentIndex;
        // The range is half-open and the level number starts at 1: FirstRaceIndex sends
        // "MultiPlayerLevel1" and the last race sends RaceCount. Scenes outside it record just the
        // general start event.
        if (index is >= GameScenes.FirstRaceIndex and < GameScenes.FirstRaceIndex + GameScenes.RaceCount)
        {
            Engine.Analytics.CustomEvent("MultiPlayerLevel" + (index - GameScenes.FirstRaceIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        LoadingPanel?.SetActive(false);
        InitBool = true;
    }

    /// <summary>Takes <paramref name="bike"/> as the local bike.</summary>
    public void setTarget(Transform bike)
    {
        Player = bike.Object;
        myRigidbody = bike.Object.GetComponent<RigidBody>();
        bikeScript = bike.Object.GetComponent<BikeControlN>();
        // Without a BikeControlN on the bike, bikeScript and BikerMan both become null, and the
        // inputs, HUD and crash view then do nothing.
        BikerMan = bikeScript?.bikeSetting.bikerMan;
    }

    // ---- Controls ---------------------------------------------------------------------------------

    public void BikeAccelForward(float amount) { if (InitBool && bikeScript != null) bikeScript.accelFwd = amount; }

    /// <summary>
    /// As with the other inputs, a value sent before the controls are live is discarded, not kept
    /// for later.
    /// </summary>
    public void BikeAccelBack(float amount) { if (InitBool && bikeScript != null) bikeScript.accelBack = amount; }

    public void BikeSteer(float amount) { if (InitBool && bikeScript != null) bikeScript.steerAmount = amount; }

    public void BikeHandBrake(bool on) { if (InitBool && bikeScript != null) bikeScript.brake = on; }

    public void BikeShift(bool on) { if (InitBool && bikeScript != null) bikeScript.shift = on; }

    public void Pausebtn_Click()
    {
        PausePanel?.SetActive(true);
        Time.Scale = 0f;
    }

    public void Resumebtn_Click()
    {
        Time.Scale = 1f;
        PausePanel?.SetActive(false);
    }

    public void Restartbtn_Click()
    {
        // The scale may still be 0 from the pause or result panel, so it is restored before the
        // scene reloads.
        Time.Scale = 1f;
        Engine.Scenes.Reload();
    }

    /// <summary>Raised by the menu button after its own effects; the race link leaves the room and goes back to the lobby.</summary>
    public event Action? MenuChosen;

    public void Menubtn_Click()
    {
        Engine.Analytics.CustomEvent("Multiplayerended");
        Time.Scale = 1f;
        // Raised last, so that subscribers already run at normal time scale.
        MenuChosen?.Invoke();
    }

    public void Nextbtn_Click()
    {
        Time.Scale = 1f;
        Store.WriteInt(ProgressKeys.Next, 1);
        StartSequence(ReturnToMenu());
    }

    private System.Collections.IEnumerator ReturnToMenu()
    {
        yield return Platform.Scheduling.Wait.Seconds(1f);
        var load = Engine.Scenes.LoadInBackground(GameScenes.MenuIndex);
        while (!load.IsDone) yield return null;
    }

    /// <summary>
    /// Only restarts time; the extra 60 s and the closing of the panel follow in OnFrame when
    /// RewardWacthed reads 1.
    /// </summary>
    public void Yesbtn_Click() => Time.Scale = 1f;

    public void Nobtn_Click()
    {
        // Without this, OnFrame would find the timer at or below 0 and open the reward panel again
        // on the next frame.
        TimeBool = false;
        Time.Scale = 1f;
        ParachuteControls?.SetActive(false);
        LevelFailedPanel?.SetActive(true);
        RewardAdPanel?.SetActive(false);
    }

    public void LevelComepleteCall()
    {
        ParachuteControls?.SetActive(false);
        LevelCompletePanel?.SetActive(true);
        Time.Scale = 0f;
    }

    // ---- Frame ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        // Tested before InitBool, so pausing also works while the HUD is still being set up.
        if (Engine.Input.KeyHeld(Platform.Input.Key.Escape) || Engine.Input.PadHeld(Platform.Input.PadButton.Back))
        {
            PausePanel?.SetActive(true);
            Time.Scale = 0f;
        }
        if (!InitBool) return;

        // RewardWacthed works as a mailbox: 1 grants 60 s, 2 fails the run, and 0 means nothing is
        // waiting. Both branches write 0 back so that a result is handled once, even when the
        // failed panel has already been shown.
        int reward = Store.ReadInt(ProgressKeys.RewardWacthed);
        if (reward == 1)
        {
            timer = 60f;
            RewardAdPanel?.SetActive(false);
            Store.WriteInt(ProgressKeys.RewardWacthed, 0);
        }
        else if (reward == 2)
        {
            if (LevelFailedBool)
            {
                ParachuteControls?.SetActive(false);
                LevelFailedPanel?.SetActive(true);
                TimeBool = false;
                LevelFailedBool = false;
            }
            Store.WriteInt(ProgressKeys.RewardWacthed, 0);
        }
        // Counted down before the fall check below, so a cooldown that ends in this frame already
        // allows the respawn.
        restTime = MathF.Max(0f, restTime - Time.Delta);
        ShowBikeUI();

        var bike = bikeScript;
        if (bike != null && bike.crash && BikerMan != null)
        {
            var towards = BikerMan.Position - Transform.Position;
            // Turns this object to the crashed rider. Nearly coincident positions (under 0.0001
            // units apart) are skipped, as they give no usable direction.
            if (towards.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(towards);
        }
        if (bike != null && bike.BikeFallBool)
        {
            RestBike();
            // Cleared even if the cooldown refused the move, so one fall makes one request.
            bike.BikeFallBool = false;
        }
        var chute = ParachutControllerScript;
        if (chute != null && chute.LandingBool && LevelCompleteBool) LevelCompleteBool = false;
        if (chute != null && chute.LandingFailedBool && LevelFailedBool)
        {
            ParachuteControls?.SetActive(false);
            LevelFailedPanel?.SetActive(true);
            Time.Scale = 0f;
            LevelFailedBool = false;
        }
        if (bike != null && bike.ParachuteBool)
        {
            Schedule(ParachuteControlsActive_Call, 0.5f);
            // Cleared at once; otherwise every frame of the 0.5 s delay would schedule the swap
            // again.
            bike.ParachuteBool = false;
        }
        if (Store.ReadInt(ProgressKeys.ModeDB) == 1)
        {
            // The clock stops once the parachutist has landed; with no parachute controller it
            // runs on.
            if (chute == null || !chute.LandingBool) timer -= Time.Delta;
            TimerParts(timer, out minutes, out seconds, out fraction);
            BikeUIController.ShowTimer(TimeShow, minutes, seconds, fraction);
            if (TimeBool && timer <= 0f)
            {
                RewardAdPanel?.SetActive(true);
                timer = 0f;
            }
        }
    }

    /// <summary>The race timer's minutes, seconds and hundredths ("mm:ss:ff") for <paramref name="timer"/> seconds left.</summary>
    public static void TimerParts(float timer, out int minutes, out int seconds, out int fraction)
    {
        // The casts drop the remainder instead of rounding: 83.5 s gives whole 83, so 1 minute, 23
        // seconds and 8350 % 100 = 50 hundredths.
        int whole = (int)timer;
        seconds = whole % 60;
        minutes = whole / 60;
        fraction = (int)(timer * 100f) % 100;
    }

    /// <summary>The needle angle for <paramref name="rpm"/>: rpm / 20 − 175, within −180..90 degrees.</summary>
    public static float NeedleAngle(float rpm) => BikeReadouts.RpmNeedleAngle(rpm);

    private void ShowBikeUI()
    {
        var bike = bikeScript;
        if (bike == null) return;
        gearst = bike.currentGear;
        BikeReadouts.ShowSpeed(BikeUI.speedText, bike.speed);
        BikeReadouts.ShowGear(BikeUI.GearText, bike, gearst, bike.speed);
        thisAngle = NeedleAngle(bike.motorRPM);
        if (BikeUI.tachometerNeedle != null) BikeUI.tachometerNeedle.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -thisAngle);
        // The bar takes a fraction, so a powerShift of 50 fills it halfway.
        if (BikeUI.barShiftGUI != null) BikeUI.barShiftGUI.FillAmount = bike.powerShift / 100f;
    }

    /// <summary>Respawns the bike at the checkpoint it reached; a second request within 2 s does not move it again, but both count for the ad pacing.</summary>
    public void RestBike()
    {
        if (!InitBool) return;
        if (restTime <= 0f && Player != null && bikeScript != null && Spwanpoints.Length > 0)
        {
            // A counter past the end uses the last point: 7 with five points gives index 4. The
            // length test above must stay, because Math.Clamp throws when the upper bound is -1.
            var point = Spwanpoints[Math.Clamp(bikeScript.CheckpointCounter, 0, Spwanpoints.Length - 1)];
            if (point != null)
            {
                bikeScript.PlaceAt(RaceLink.LanePosition(point, Player.Tag), point.Rotation);
                FallCover?.Show();
                // Holds the body still at the new place until delayUnpauseCall, 0.2 s later, frees
                // it.
                if (myRigidbody != null) myRigidbody.Constraints = MotionLocks.All;
                Schedule(delayUnpauseCall, 0.2f);
                restTime = 2f;
                Respawns++;
            }
        }
        if (Engine.Scenes.CurrentIndex >= 3)
        {
            // From 0, two requests store 1 and 2; the third finds 2, raises PauseAdCallDB and
            // starts over at 0. This sits outside the cooldown test, so refused moves count too.
            if (Store.ReadInt(ProgressKeys.RespawnAdCallDB) == 2)
            {
                Store.WriteInt(ProgressKeys.PauseAdCallDB, 1);
                Store.WriteInt(ProgressKeys.RespawnAdCallDB, 0);
            }
            else
            {
                Store.WriteInt(ProgressKeys.RespawnAdCallDB, Store.ReadInt(ProgressKeys.RespawnAdCallDB) + 1);
            }
        }
    }

    /// <summary>Lifts the respawn freeze.</summary>
    public void delayUnpauseCall()
    {
        if (myRigidbody != null) myRigidbody.Constraints = MotionLocks.None;
    }

    /// <summary>Swaps the bike for the parachutist (a race course with a skydive).</summary>
    public void ParachuteControlsActive_Call()
    {
        ParachutePlayer?.SetActive(true);
        ParachuteCamera?.SetActive(true);
        ParachuteControls?.SetActive(true);
        // The poses are copied from the bike and its camera, so the parachutist takes over where
        // the bike was; both are hidden only afterwards.
        if (ParachutePlayer != null && Player != null) ParachutePlayer.Transform.SetPositionAndRotation(Player.Transform.Position, Player.Transform.Rotation);
        if (ParachuteCamera != null && BikeCamera != null) ParachuteCamera.Transform.SetPositionAndRotation(BikeCamera.Transform.Position, BikeCamera.Transform.Rotation);
        Hide(Player, BikeCamera, BikeControls, BikeSpeedometer, Nosmeter);
    }

    protected override void OnDisable()
    {
        CancelScheduled(ParachuteControlsActive_Call);
        CancelScheduled(LevelComepleteCall);
        CancelScheduled(delayUnpauseCall);
        // Enabling again schedules a new InitControls, so a leftover one would run the set-up
        // twice and advance TrainDb twice.
        CancelScheduled(InitControls);
    }

    protected override void OnAppPause(bool paused) => Time.Scale = paused ? 0f : 1f;

    /// <summary>
    /// Skips null entries, so panels and objects a scene does not have can be passed as they are.
    /// </summary>
    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }
}
