using Torvane.Game.Data;
using System.Globalization;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Bike;
using Torvane.Game.Content.Maps;
using Torvane.Game.Menu;
using Torvane.Platform.Hosting;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level;

/// <summary>The HUD widgets the level controller refreshes every frame.</summary>
public sealed class BikeUIClass
{
    /// <summary>The speedometer arc (radial fill).</summary>
    public Image? Speed;

    public Image? tachometerNeedle;

    /// <summary>The boost-power bar.</summary>
    public Image? barShiftGUI;

    public Label? speedText;

    public Label? GearText;
}

/// <summary>
/// The single-player level: builds the chosen course and bike, sets up the HUD 1.2 s after the start
/// and releases the controls 0.4 s later, forwards the on-screen controls to the bike, respawns the
/// bike at its checkpoint after a fall and watches the bike and the skydive for the end of the level.
/// Results, pause, checkpoint skips and the reward prompts are in the other parts of this class.
/// </summary>
/// <remarks>
/// The public fields are what the scene builder wires (panels, templates, objects swapped for the
/// skydive); the rest is found at run time. Delayed calls are scheduled by method, in scaled time, so a
/// time scale of 0 (pause, result panels) holds them.
/// </remarks>
public sealed partial class BikeUIController : GameBehaviour, IBikeRespawner
{
    // The delayed calls of a ride, made with the controller so a ride allocates none for them.
    private readonly Action _levelComplete, _parachuteControls, _unpause, _respawn;

    public BikeUIController()
    {
        _levelComplete = LevelComepleteCall;
        _parachuteControls = ParachuteControlsActive_Call;
        _unpause = delayUnpauseCall;
        _respawn = RestBike;
    }

    /// <summary>How many respawn points the scene asks the map for (the start and five checkpoints).</summary>
    public const int DefaultSpawnPointCount = 6;

    public SceneObject?[] CheckpointObj = [];
    public Label? TimeShow;
    public float timer = 240f;
    public bool TimeBool = true;
    public int minutes, seconds, fraction;
    public SceneObject? TimerObject;
    public SceneObject? LoadingPanel;
    public SceneObject? RewardAdPanel;
    public SceneObject? TrainingPanel;
    public SceneObject? CheckpointRewardAdPanel;
    public SceneObject? VideoNotAvailablePanel;
    public bool CheckPointRewardBool;
    public SceneObject? LevelCompletePanel, LevelFailedPanel, PausePanel;

    /// <summary>Darkens the screen with a short message as the bike is set back at its checkpoint.</summary>
    public Hud.FallCover? FallCover;
    public bool LevelCompleteBool = true, LevelFailedBool = true;
    public Label? CashText;
    public Label? TimeCount;
    public SceneTemplate? Bike1, Bike2, Bike3, Bike4, Bike5, Bike6, Bike7, Bike8, Bike9, Bike10, Bike11;
    public SceneObject? InsBike;
    public Transform?[] Spwanpoints = new Transform?[DefaultSpawnPointCount];
    public SceneObject? Player;
    public Transform? BikerMan;
    public BikeUIClass BikeUI = new();
    public float distance = 5f;
    public int gearst;
    public float thisAngle = -150f;
    public float angle;
    public float restTime;
    public RigidBody? myRigidbody;
    public BikeControl? bikeScript;
    public BikeAnimation? BikeAnimationScript;
    public SceneObject? ParachutePlayer, ParachuteCamera, ParachuteControls, BikeCamera, BikeControls, BikeSpeedometer, Nosmeter, PauseBTN;
    public Parachute.ParachutController? ParachutControllerScript;
    public SceneObject? UpgradePanel, UpgradeBtn, CrossPromo, RateUsDialogue;
    public int PLValue;
    public bool InitBool;
    public float count = 5f;

    /// <summary>The checkpoint banner ("CheckPointText") the bike's trigger handling fills; one per running game.</summary>
    public static SceneObject? CheckPoint(Torvane.Platform.Engine engine) => CheckpointBanner.Shared(engine).CheckPoint;

    /// <summary>Shown instead of the level when "LevelLoad" names no level (or its map is missing).</summary>
    public SceneObject? LevelMessage;

    /// <summary>The message's text label.</summary>
    public Label? LevelMessageText;

    /// <summary>The loading cover's line naming the level number and mode.</summary>
    public Label? LoadingText { get => LoadingLines.Level; set => LoadingLines.Level = value; }

    /// <summary>The next-level button of the complete panel (hidden on the last level).</summary>
    public SceneObject? NextBtn;

    /// <summary>
    /// The map asset to place instead of "MapLevel" + N; null in the game. Lets tests ride the test
    /// courses as a level.
    /// </summary>
    internal string? MapAssetOverride;

    /// <summary>The placed course, or null when none could be placed.</summary>
    public LevelMap? Map { get; private set; }

    /// <summary>Why no level could be built, or null.</summary>
    public string? BuildProblem { get; private set; }

    private int Level => Store.ReadInt(ProgressKeys.LevelLoad);
    private int Mode => Store.ReadInt(ProgressKeys.ModeDB);

    /// <summary>The level number as the analytics count it ("LevelLoad" − 1).</summary>
    private int L => Level - 1;

    // ---- Creation and start ---------------------------------------------------------------------

    protected override void OnCreate()
    {
        var render = RenderSettings.Of(Engine);
        render.VSync = false;
        render.TargetFrameRate = 120;

        RegisterReport();
        int n = Level;
        CheckpointBanner.Shared(Engine).CheckPoint = Engine.FindByName(CheckpointBanner.ObjectName);

        if (n is >= 1 and <= ProgressKeys.LevelCount)
        {
            var loader = new LevelMapLoader(Engine);
            using (BuildTimes.Of(Engine).Measure("map")) Map = MapAssetOverride != null ? loader.Load(MapAssetOverride) : loader.LoadLevel(n);
            if (Map == null) Problem("Level {0} is not available yet. Pick another level in the menu.", n);
        }
        else
        {
            Problem("There is no level {0}. The game has levels 1 to {1}.", n, ProgressKeys.LevelCount);
        }

        FindSpawnPoints();
        if (Map != null && Spwanpoints.Length == 0 && BuildProblem == null) Problem("The course of level {0} has no start point.", n);
        if ((CheckpointObj == null || CheckpointObj.Length == 0) && Map != null)
        {
            var layout = Engine.FindComponent<CourseLayout>(includeInactive: true);
            if (layout != null) CheckpointObj = layout.Checkpoints.Select(c => (SceneObject?)c).ToArray();
        }

        int b = Store.ReadInt(ProgressKeys.BikeSelDB);
        if (IsReplay)
        {
            // A replay rides its own puppets (the scene builder places them).
        }
        else if (Store.ReadInt(ProgressKeys.MultiPlyerGameDB) == 0 && b is >= 1 and <= ProgressKeys.BikeCount && Spwanpoints.Length > 0 && Spwanpoints[0] is { } start)
        {
            var template = BikeTemplate(b);
            if (template != null)
            {
                using var measured = BuildTimes.Of(Engine).Measure("bike");
                InsBike = template.Instantiate(Engine, start.Position, start.Rotation);
            }
            else
            {
                Log.Error($"Bike {b} has no template in the level scene.");
            }
        }
        else if (BuildProblem == null && Map != null && b is < 1 or > ProgressKeys.BikeCount)
        {
            Problem("There is no bike {0}. The game has bikes 1 to {1}.", b, ProgressKeys.BikeCount);
        }

        ShowLevelLines(LoadingLines);
        UpgradeBtn?.SetActive(ShowsUpgrade(b, n));
        NextBtn?.SetActive(n < ProgressKeys.LevelCount);

        if (BuildProblem != null) ShowLevelMessage(BuildProblem);
    }

    /// <summary>Whether the upgrade hint shows for bike <paramref name="bike"/> on level <paramref name="level"/>.</summary>
    public static bool ShowsUpgrade(int bike, int level) =>
        (bike == 1 && level >= 5) || (bike == 2 && level >= 9) || (bike == 3 && level >= 13) || (bike == 4 && level >= 16);

    /// <summary>
    /// Fills the respawn slots from "Point1", "Point2", ... A map with fewer points than slots keeps
    /// the points it has (the slots are cut at the first missing one, which is logged).
    /// </summary>
    private void FindSpawnPoints()
    {
        var found = new List<Transform>();
        for (int i = 0; i < Spwanpoints.Length; i++)
        {
            var point = Engine.FindByName(string.Format(CultureInfo.InvariantCulture, "Point{0}", i + 1));
            if (point == null)
            {
                if (Map != null) Log.Info($"The course has no Point{i + 1}; the level has {found.Count} respawn points.");
                break;
            }
            found.Add(point.Transform);
        }
        Spwanpoints = found.Select(t => (Transform?)t).ToArray();
    }

    private SceneTemplate? BikeTemplate(int b) => b switch
    {
        1 => Bike1, 2 => Bike2, 3 => Bike3, 4 => Bike4, 5 => Bike5, 6 => Bike6,
        7 => Bike7, 8 => Bike8, 9 => Bike9, 10 => Bike10, 11 => Bike11, _ => null,
    };

    /// <summary>Notes why the level cannot be built: <see cref="BuildProblem"/> in English, the message panel in the player's language.</summary>
    private void Problem(string format, int a, int b = 0)
    {
        BuildProblem = string.Format(CultureInfo.InvariantCulture, format, a, b);
        _problem = (format, a, b);
    }

    private (string Format, int A, int B) _problem;

    private void ShowLevelMessage(string text)
    {
        Log.Warning("Level not built: " + text);
        if (LevelMessageText != null) LanguageLabel.Attach(LevelMessageText, _problem.Format).SetArgs(_problem.A, _problem.B);
        Engine.Find("BikeCanvas")?.SetActive(false);
        LevelMessage?.SetActive(true);
        LoadingPanel?.SetActive(false);
    }

    protected override void OnStart()
    {
        Time.Scale = 1f;
        if (BuildProblem != null) return;
        if (IsReplay)
        {
            StartReplayView();
            return;
        }
        Schedule(InitControls, 1.2f);
        Store.WriteInt(ProgressKeys.RespawnAdCallDB, 0);
    }

    /// <summary>Sets up the HUD and the bike 1.2 s after the start.</summary>
    public void InitControls()
    {
        RewardAdPanel?.SetActive(false);
        CheckpointRewardAdPanel?.SetActive(false);
        VideoNotAvailablePanel?.SetActive(false);
        LevelCompletePanel?.SetActive(false);
        LevelFailedPanel?.SetActive(false);
        PausePanel?.SetActive(false);

        Store.WriteInt(ProgressKeys.MenuTutDB, 1);
        Store.WriteInt(ProgressKeys.SelTutDB, 1);
        int n = Level;
        if (Store.ReadInt(ProgressKeys.MultiPlyerGameDB) == 0 && n is 2 or 3 && TrainingPanel != null) TrainingPanel.SetActive(true);

        PauseBTN ??= Engine.Find("BikeCanvas/Pause");

        Player = Engine.FindWithTag(MapTags.Player);
        myRigidbody = Player?.GetComponent<RigidBody>();
        bikeScript = Engine.FindComponent<BikeControl>();
        BikerMan = Engine.FindWithTag(MapTags.Pelvis)?.Transform;
        if (bikeScript != null)
        {
            BikerMan = bikeScript.bikeSetting.bikerMan;
            bikeScript.activeControl = true;
        }
        minutes = seconds = fraction = 0;
        BikeAnimationScript = Engine.FindComponent<BikeAnimation>();

        BikeUI.Speed = Engine.Find("BikeCanvas/Tachometer/Image")?.GetComponent<Image>();
        BikeUI.tachometerNeedle = Engine.Find("BikeCanvas/Tachometer/Needle")?.GetComponent<Image>();
        BikeUI.barShiftGUI = Engine.Find("BikeCanvas/CarShiftUI/Bar")?.GetComponent<Image>();
        BikeUI.speedText = Engine.Find("BikeCanvas/Tachometer/Speed/SpeedText")?.GetComponent<Label>();
        BikeUI.GearText = Engine.Find("BikeCanvas/Tachometer/Speed/Gear")?.GetComponent<Label>();

        int mode = Mode;
        if (mode == 1)
        {
            TimeShow = Engine.Find("BikeCanvas/Control/Timer/TimerText")?.GetComponent<Label>();
            timer = LevelCatalog.TrialSeconds(Store.ReadInt(ProgressKeys.LevelLoad), timer);
        }
        else if (mode == 0)
        {
            TimerObject = Engine.Find("BikeCanvas/Control/Timer");
            TimerObject?.SetActive(false);
        }

        if (mode == 0) Event("level_start" + Num(L), "Level_Num", L);
        else if (mode == 1) Event("Time_level_start" + Num(L), "TimeLevel_Num", L);

        // The HUD's readouts laid out behind the loading cover, so the ride's first frame makes nothing for them.
        ShowBikeUI();
        if (mode == 1) ShowTimer();
        ShowProgress();
        Schedule(DelayLoadingFalseee, 0.4f);
    }

    /// <summary>Lifts the loading cover; from here on the controls and the frame update are live.</summary>
    public void DelayLoadingFalseee()
    {
        LoadingPanel?.SetActive(false);
        InitBool = true;
        ShowLevelLines(StartLines);
        LevelStartBanner?.SetActive(true);
    }

    // ---- Frame update ---------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (IsReplay) return;
        var input = Engine.Input;
        // The pause key opens the pause panel, and pressed again on it resumes the ride; over another
        // dialog the back key is that dialog's (BackKey).
        bool mayPause = BackKey(input);
        if (mayPause && input.Down(Torvane.Platform.Input.InputAction.Pause) && PausePanel is { ActiveSelf: true })
        {
            Resumebtn_Click();
        }
        else if (mayPause && input.Down(Torvane.Platform.Input.InputAction.Pause))
        {
            PausePanel?.SetActive(true);
            // Resume shows them again: without them the parachute could neither open nor steer.
            if (ParachuteControls is { ActiveSelf: true }) _parachuteControlsPaused = true;
            ParachuteControls?.SetActive(false);
            Time.Scale = 0f;
        }
        if (!InitBool) return;

        HandleReward();
        restTime = MathF.Max(0f, restTime - Time.Delta);
        ShowBikeUI();

        var bike = bikeScript;
        if (bike != null && bike.crash && BikerMan != null)
        {
            var towards = BikerMan.Position - Transform.Position;
            if (towards.LengthSquared() > 1e-8f) Transform.Rotation = Torvane.Platform.Mathematics.Rotations.LookRotation(towards);
        }
        if (bike != null && bike.BikeFallBool)
        {
            _falls++;
            RestBike();
            bike.BikeFallBool = false;
        }
        if (ParachuteLanded && LevelCompleteBool)
        {
            Schedule(_levelComplete, 1f);
            LevelCompleteBool = false;
        }
        if (bike != null && bike.CityLevelComplete && LevelCompleteBool)
        {
            Schedule(_levelComplete, 1f);
            LevelCompleteBool = false;
        }
        if (ParachuteFailed && LevelFailedBool) LandingFailed();
        if (bike != null && bike.ParachuteBool)
        {
            Schedule(_parachuteControls, 0.5f);
            bike.ParachuteBool = false;
        }

        if (Mode == 1)
        {
            if (!ParachuteLanded) timer -= Time.Delta;
            ShowTimer();
            TimeUpCheck();
        }
        WatchRun();
        WatchProgress();
    }

    /// <summary>
    /// Writes <see cref="timer"/> into the timer label as minutes, seconds and hundredths. The timer runs
    /// below zero behind the time-up offer (and after it was declined); the label stays at 00:00:00.
    /// </summary>
    private void ShowTimer()
    {
        float shown = MathF.Max(0f, timer);
        int s = (int)shown;
        minutes = s / 60;
        seconds = s % 60;
        fraction = (int)(shown * 100f) % 100;
        ShowTimer(TimeShow, minutes, seconds, fraction);
    }

    /// <summary>Writes "mm:ss:hh" into the timer label, when there is one; nothing is allocated.</summary>
    public static void ShowTimer(Label? label, int minutes, int seconds, int fraction) =>
        label?.SetText(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}:{fraction:00}");

    /// <summary>Refreshes speed, gear, tachometer arc and needle, and the boost bar from the bike.</summary>
    public void ShowBikeUI()
    {
        var bike = bikeScript;
        if (bike == null) return;
        float speed = bike.speed;
        gearst = bike.currentGear;
        BikeReadouts.ShowSpeed(BikeUI.speedText, speed);
        BikeReadouts.ShowGear(BikeUI.GearText, bike, gearst, speed);

        thisAngle = speed;
        angle = BikeReadouts.SpeedDialFill(speed);
        if (BikeUI.Speed != null) BikeUI.Speed.FillAmount = angle;
        if (BikeUI.tachometerNeedle != null)
            BikeUI.tachometerNeedle.Transform.LocalRotation = Torvane.Platform.Mathematics.Rotations.FromEuler(0f, 0f, BikeReadouts.SpeedNeedleAngle(thisAngle));
        if (BikeUI.barShiftGUI != null) BikeUI.barShiftGUI.FillAmount = bike.powerShift / 100f;
    }

    // ---- Controls -------------------------------------------------------------------------------

    public void BikeAccelForward(float amount)
    {
        if (InitBool && bikeScript != null) bikeScript.accelFwd = amount;
    }

    public void BikeAccelBack(float amount)
    {
        if (InitBool && bikeScript != null) bikeScript.accelBack = amount;
    }

    public void BikeSteer(float amount)
    {
        if (InitBool && bikeScript != null) bikeScript.steerAmount = amount;
    }

    public void BikeHandBrake(bool on)
    {
        if (InitBool && bikeScript != null) bikeScript.brake = on;
    }

    public void BikeShift(bool on)
    {
        if (InitBool && bikeScript != null) bikeScript.shift = on;
    }

    // ---- Respawn --------------------------------------------------------------------------------

    /// <summary>
    /// Puts the bike back at the respawn point of its checkpoint count (the last point when the count
    /// is beyond them), held still for 0.2 s; a further request within 2 s does not move it. On level 3
    /// and above every request counts towards the respawn ad break.
    /// </summary>
    public void RestBike()
    {
        if (!InitBool) return;
        if (restTime == 0f && bikeScript != null && Player != null && Spwanpoints.Length > 0)
        {
            int k = Math.Clamp(bikeScript.CheckpointCounter, 0, Spwanpoints.Length - 1);
            var point = Spwanpoints[k];
            if (point != null)
            {
                bikeScript.PlaceAt(point.Position, point.Rotation);
                FallCover?.Show();
                if (myRigidbody != null) myRigidbody.Constraints = MotionLocks.All;
                Schedule(_unpause, 0.2f);
                restTime = 2f;
                Log.Info($"Respawn at spawn point {k + 1} of {Spwanpoints.Length}");
            }
        }
        if (Store.ReadInt(ProgressKeys.LevelLoad) >= 3)
        {
            int counted = Store.ReadInt(ProgressKeys.RespawnAdCallDB);
            if (counted < 5)
            {
                Store.WriteInt(ProgressKeys.RespawnAdCallDB, counted + 1);
            }
            else
            {
                Store.WriteInt(ProgressKeys.PauseAdCallDB, 1);
                Store.WriteInt(ProgressKeys.RespawnAdCallDB, 0);
            }
        }
    }

    /// <summary>Releases the bike after a respawn.</summary>
    public void delayUnpauseCall()
    {
        if (myRigidbody != null) myRigidbody.Constraints = MotionLocks.None;
    }

    // ---- Helpers --------------------------------------------------------------------------------

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Event(string name, string? parameter = null, int value = 0) =>
        Engine.Analytics.CustomEvent(name, parameter == null ? null : new Dictionary<string, int> { [parameter] = value });
}
