/*
 * Makes the level's riding HUD and its panels in code and hands the parts to a BikeUIController,
 * which gets objects and labels in its fields and its own handlers on the buttons. Build runs the
 * riding parts first, looks two of them up again by path, then makes the panels on a second
 * canvas. Each dialog is built, hidden and registered with LevelDialogs, which then follows it by
 * its active state, so opening one takes no more than activating its root. The small behaviours at
 * the end run on objects made here: the parachute key line, the timed hiding of tips and the
 * loading bar.
 */
using System.Numerics;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Level.Parachute;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Hud;

/// <summary>
/// The level's screen: the riding HUD on "BikeCanvas" (timer top centre, tachometer arc with needle,
/// speed and gear bottom right, boost bar above it, pause button, checkpoint banner, checkpoint-skip and
/// upgrade buttons, the riding controls or the key legend, the parachute buttons) and every panel on
/// "PanelCanvas" above it. <see cref="Build"/> makes it and wires it to a level controller.
/// </summary>
public static class LevelHud
{
    private static readonly Color Gold = Color.FromHex("#ffd24aff");
    private static readonly Color Dim = new(0.05f, 0.07f, 0.11f, 0.62f);

    /// <summary>
    /// Builds the HUD and the panels, sets the controller's panel fields and binds every button to the
    /// controller's handlers. <paramref name="touch"/> shows the on-screen riding buttons (the bike's
    /// touch control mode); otherwise a legend of the keys takes their place.
    /// </summary>
    public static void Build(Engine engine, BikeUIController c, bool touch)
    {
        // The canvas name is part of the paths looked up further down, so it has to change
        // together with them.
        var canvas = Ui.Canvas(engine, "BikeCanvas");
        BuildTimer(canvas);
        BuildTachometer(canvas);
        BuildBoostBar(canvas);

        // Offsets are measured from the anchor with y pointing up, so from the top right corner
        // both are negative to move the button inwards.
        var pause = Ui.IconButton(canvas, "Pause", UiIcons.Pause, c.Pausebtn_Click).At(Anchors.TopRight, -24f, -24f, 84f, 84f);
        c.PauseBTN = pause.Object;

        // Holds the skip button and either the touch buttons or the key legend, so hiding this one
        // object hides them together. The upgrade button and the gauges hang on the canvas itself
        // and stay.
        var controls = Ui.Group(canvas, "Controls");
        c.BikeControls = controls.Object;

        var skip = Ui.Button(controls, "CheckpointSkip", "SKIP CHECKPOINT", c.CheckPoint_Skip_Btn_Click, ButtonStyle.Secondary, 22f)
            .At(Anchors.TopLeft, 24f, -24f, 270f, 62f).Translated();
        Ui.Icon(skip, "Video", UiIcons.Video).At(Anchors.Left, 14f, 0f, 30f, 30f);
        // The icon covers 14 to 44 from the left edge, so the label is stretched to start at 48.
        // The button must contain a Label, or this line throws.
        skip.Object.GetComponentInChildren<Label>()!.Rect.Stretch(48f, 4f, 12f, 4f);

        // Sits under the skip button: its 24 from the top, plus its height of 62, plus a gap of 12
        // gives 98.
        var upgrade = Ui.Button(canvas, "Upgrade", "UPGRADE BIKE", c.Upgrade_Click_Btn, ButtonStyle.Success, 22f)
            .At(Anchors.TopLeft, 24f, -98f, 270f, 62f).Translated();
        c.UpgradeBtn = upgrade.Object;

        CheckpointBanner.Build(canvas);
        BuildProgress(canvas, c);

        if (touch) BuildTouchControls(controls, c);
        else BuildKeyLegend(controls);

        // Both lookups go by path, so they must come after BuildTachometer and BuildBoostBar and
        // break if either object is renamed.
        c.BikeSpeedometer = engine.Find("BikeCanvas/Tachometer");
        c.Nosmeter = engine.Find("BikeCanvas/CarShiftUI");

        BuildPanels(engine, c);
    }

    // ---- Riding HUD -----------------------------------------------------------------------------

    internal static void BuildTimer(Canvas canvas)
    {
        // Nothing is returned or stored, so code that updates the time has to reach the text
        // through the object tree, where these names are its path.
        var control = Ui.Group(canvas, "Control");
        var timer = Ui.Panel(control, "Timer", Dim, 18f).At(Anchors.Top, 0f, -20f, 250f, 70f);
        timer.ShadowSize = 14f;
        Ui.Icon(timer, "Clock", UiIcons.Restart, UiTheme.MutedText).At(Anchors.Left, 18f, 0f, 30f, 30f);
        Ui.Text(timer, "TimerText", "00:00:00", 38f, bold: true).Fill(46f, 4f, 14f, 4f);
    }

    /// <summary>The checkpoints passed out of the course's total (top right), and the banner naming the level at the start.</summary>
    private static void BuildProgress(Canvas canvas, BikeUIController c)
    {
        var progress = Ui.Panel(canvas, "Checkpoints", Dim, 16f).At(Anchors.TopRight, -256f, -28f, 240f, 60f);
        progress.ShadowSize = 12f;
        // Lets touches and clicks pass through to whatever lies beneath the readout.
        progress.BlocksPointer = false;
        var count = Ui.Text(progress, "Text", "", 22f, bold: true).Fill(12f, 4f, 12f, 4f);
        // The text starts empty and is filled later, so its length is unknown here; shrinking
        // keeps a long one inside the panel.
        count.ShrinkToFit = true;
        c.CheckpointsText = count;

        var banner = Ui.Panel(canvas, "LevelStart", Dim, 18f).At(Anchors.Top, 0f, -190f, 640f, 110f);
        banner.BlocksPointer = false;
        // With a stretching anchor the width is relative to the parent: -32 on the 640 wide banner
        // gives 608, or 16 free on each side.
        c.StartLines.Name = Ui.Text(banner, "Name", "", 40f, bold: true).At(Anchors.TopStretch, 0f, -10f, -32f, 54f);
        c.StartLines.Level = Ui.Text(banner, "Level", "", 22f, color: UiTheme.MutedText).At(Anchors.BottomStretch, 0f, 12f, -32f, 32f);
        // Replaces the component's default of 8 seconds. The count restarts when the object is
        // enabled, so building the banner hidden loses none of its time.
        banner.Object.AddComponent<HideAfter>().seconds = 3f;
        banner.Object.SetActive(false);
        c.LevelStartBanner = banner.Object;
    }

    internal static void BuildTachometer(Canvas canvas)
    {
        var tacho = Ui.Image(canvas, "Tachometer", Dim, ImageShape.Circle).At(Anchors.BottomRight, -24f, 24f, 300f, 300f);
        tacho.ShadowColor = UiTheme.Shadow;
        tacho.ShadowSize = 22f;
        tacho.OutlineColor = UiTheme.Edge;
        tacho.OutlineWidth = 1.5f;

        // Track and arc share the same insets and thickness so that they lie exactly on each
        // other. The arc is made second and therefore draws over the track.
        var track = Ui.Image(tacho, "Track", UiTheme.Track, ImageShape.Ring).Fill(16f, 16f, 16f, 16f);
        track.RingThickness = 18f;
        Radial(track, 345f / 360f);
        track.BlocksPointer = false;

        var arc = Ui.Image(tacho, "Image", UiTheme.Accent, ImageShape.Ring).Fill(16f, 16f, 16f, 16f);
        arc.RingThickness = 18f;
        // A starting fill of 45 / 360 = 0.125 of the circle.
        Radial(arc, 45f / 360f);
        arc.BlocksPointer = false;

        // Marks every 20 speed units on the needle's scale (0 .. 110 and the stop at 120).
        for (int s = 0; s <= 120; s += 20)
        {
            // Seven marks result, for 0, 20 and so on up to 120. Their angles come from the same
            // function as the needle's, so a change of scale there moves both together.
            var mark = Ui.Image(tacho, "Mark" + s, UiTheme.MutedText).At(Anchors.Center, 0f, 0f, 4f, 14f);
            mark.BlocksPointer = false;
            float a = BikeReadouts.SpeedNeedleAngle(s) * MathF.PI / 180f;
            // Upward rest direction turned by the needle's angle (counter-clockwise for positive).
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            // An angle of 90 degrees gives the direction (-1, 0), so the mark lands 104 to the
            // left of the centre. Being 14 long, it covers radii 97 to 111, just inside the ring,
            // whose inner edge is at 150 - 16 - 18 = 116.
            mark.Rect.Offset = dir * 104f;
            // The same turn is given to the mark itself, so its long side points at the centre.
            mark.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, BikeReadouts.SpeedNeedleAngle(s));
        }

        var needle = Ui.Image(tacho, "Needle", Color.FromHex("#ff5a36ff"), sprite: UiIcons.Needle).At(Anchors.Center, 0f, 0f, 22f, 112f);
        // Stretches the sprite to the full 22 by 112 instead of keeping its own proportions, so
        // the lengths worked out from the pivot hold.
        needle.PreserveAspect = false;
        needle.BlocksPointer = false;
        // The needle turns about a point a tenth of the way up: 11.2 of its 112 lies behind the
        // centre and the tip reaches 100.8, into the band of the marks.
        needle.Rect.Pivot = new Vector2(0.5f, 0.1f);
        needle.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, BikeReadouts.SpeedNeedleAngle(0f));
        // Made after the needle so that it draws over it. Its radius of 15 hides the 11.2 that
        // sticks out behind the pivot.
        var hub = Ui.Image(tacho, "Hub", UiTheme.Surface, ImageShape.Circle).At(Anchors.Center, 0f, 0f, 30f, 30f);
        hub.OutlineColor = UiTheme.Edge;
        hub.OutlineWidth = 2f;
        hub.BlocksPointer = false;

        var speed = Ui.Group(tacho, "Speed").Place(Anchors.Center, 0f, -62f, 170f, 104f);
        // The bottom inset of 40 leaves room for the gear chip, which takes 36 and stands 2 above
        // the edge.
        Ui.Text(speed, "SpeedText", "0", 52f, bold: true).Fill(0f, 40f, 0f, 0f);
        var chip = Ui.Image(speed, "GearChip", new Color(0f, 0f, 0f, 0.45f), ImageShape.RoundedRectangle).At(Anchors.Bottom, 0f, 2f, 58f, 36f);
        chip.CornerRadius = 10f;
        chip.BlocksPointer = false;
        // A sibling of the chip with the same rectangle, made after it so the letter draws on top.
        Ui.Text(speed, "Gear", "N", 26f, bold: true).At(Anchors.Bottom, 0f, 2f, 58f, 36f);
    }

    private static void Radial(Image image, float amount)
    {
        // The fill starts at the bottom and runs clockwise, with the amount as a fraction of the
        // full circle. The track's 345 / 360 is about 0.958 and leaves a gap of 15 degrees just
        // before the bottom is reached again.
        image.Fill = FillMethod.Radial;
        image.FillOrigin = FillOrigin.Bottom;
        image.FillClockwise = true;
        image.FillAmount = amount;
    }

    internal static void BuildBoostBar(Canvas canvas)
    {
        // Stands right above the dial: its offset of 24, plus its height of 300, plus a gap of 14
        // gives 338.
        var shift = Ui.Panel(canvas, "CarShiftUI", Dim, 14f).At(Anchors.BottomRight, -24f, 338f, 300f, 44f);
        shift.ShadowSize = 12f;
        Ui.Text(shift, "Label", "BOOST", 18f, TextAlign.MiddleLeft, UiTheme.MutedText, bold: true).Fill(14f, 0f, 0f, 0f).Translated();
        var track = Ui.Image(shift, "Track", UiTheme.Track, ImageShape.RoundedRectangle).Fill(86f, 13f, 14f, 13f);
        track.CornerRadius = 9f;
        track.BlocksPointer = false;
        // Uses the track's insets so that a full bar covers it exactly; the left inset of 86 keeps
        // both clear of the label.
        var bar = Ui.Image(shift, "Bar", Gold, ImageShape.RoundedRectangle).Fill(86f, 13f, 14f, 13f);
        bar.CornerRadius = 9f;
        // With a horizontal fill the level shown is set through FillAmount, while the bar's
        // rectangle stays as it is.
        bar.Fill = FillMethod.Horizontal;
        bar.BlocksPointer = false;
    }

    private static void BuildTouchControls(UiRect controls, BikeUIController c)
    {
        // Each hold button sends its value on press and the neutral value on release. Without the
        // release call the controller would be left with the last input after the finger is
        // lifted.
        Ui.HoldButton(controls, "Left", UiIcons.ArrowLeft, () => c.BikeSteer(-1f), () => c.BikeSteer(0f)).At(Anchors.BottomLeft, 24f, 24f, 150f, 150f);
        Ui.HoldButton(controls, "Right", UiIcons.ArrowRight, () => c.BikeSteer(1f), () => c.BikeSteer(0f)).At(Anchors.BottomLeft, 190f, 24f, 150f, 150f);
        Ui.HoldButton(controls, "Brake", "BRAKE", () => c.BikeHandBrake(true), () => c.BikeHandBrake(false)).At(Anchors.BottomLeft, 24f, 190f, 150f, 100f).Translated();
        // The offset of 340 clears the dial: 24 + 300 + 16. The Back button then stands one button
        // further in, at 340 + 150 + 16 = 506.
        Ui.HoldButton(controls, "Throttle", UiIcons.ArrowUp, () => c.BikeAccelForward(1f), () => c.BikeAccelForward(0f)).At(Anchors.BottomRight, -340f, 24f, 150f, 150f);
        // Reverse has a handler of its own and takes a negative value, unlike the throttle's
        // positive one.
        Ui.HoldButton(controls, "Back", UiIcons.ArrowDown, () => c.BikeAccelBack(-1f), () => c.BikeAccelBack(0f)).At(Anchors.BottomRight, -506f, 24f, 150f, 150f);
        Ui.HoldButton(controls, "Boost", "BOOST", () => c.BikeShift(true), () => c.BikeShift(false), ButtonStyle.Primary).At(Anchors.BottomRight, -340f, 190f, 150f, 100f).Translated();
    }

    internal static void BuildKeyLegend(UiRect controls)
    {
        // The key names are read once, while the legend is built; a binding changed afterwards
        // does not alter these texts.
        var engine = controls.Object.Engine;
        (string Keys, string What)[] rows =
        [
            (ControlNames.Keys(engine, InputAction.Throttle), ControlNames.Action(InputAction.Throttle)),
            (ControlNames.Keys(engine, InputAction.Reverse), ControlNames.Action(InputAction.Reverse)),
            (ControlNames.Pair(engine, InputAction.SteerLeft, InputAction.SteerRight), "Steer"),
            (ControlNames.Keys(engine, InputAction.Brake), ControlNames.Action(InputAction.Brake)),
            (ControlNames.Keys(engine, InputAction.Boost), ControlNames.Action(InputAction.Boost)),
            (ControlNames.Pair(engine, InputAction.GearUp, InputAction.GearDown), "Gears"),
            (ControlNames.Keys(engine, InputAction.Camera), ControlNames.Action(InputAction.Camera)),
            (ControlNames.Keys(engine, InputAction.Pause), ControlNames.Action(InputAction.Pause)),
        ];
        const float row = 28f;
        // The height follows the number of rows: eight rows of 28, plus 14 of padding above and
        // below, give 252. A row added to the table needs no other change.
        var legend = Ui.Panel(controls, "Keys", Dim, 16f).At(Anchors.BottomLeft, 24f, 24f, 410f, 28f + rows.Length * row);
        legend.ShadowSize = 12f;
        legend.BlocksPointer = false;
        for (int i = 0; i < rows.Length; i++)
        {
            // Row 0 starts at -14 and row 7 at -14 - 7 * 28 = -210, which ends at -238 and leaves
            // the lower padding of 14.
            float y = -14f - i * row;
            // The key column ends at 18 + 180 = 198 and the other begins at 410 - 18 - 194 = 198,
            // so the two meet without overlapping. A long key name shrinks rather than running
            // across.
            var keys = Ui.Text(legend, "Key" + i, rows[i].Keys, 18f, TextAlign.MiddleLeft, UiTheme.Text, bold: true).At(Anchors.TopLeft, 18f, y, 180f, row);
            keys.ShrinkToFit = true;
            // The description follows the language, while the key name beside it is shown as it
            // was read.
            Ui.Text(legend, "What" + i, rows[i].What, 18f, TextAlign.MiddleRight, UiTheme.MutedText).At(Anchors.TopRight, -18f, y, 194f, row).Translated();
        }
    }

    /// <summary>
    /// On the desktop, a line of the parachute's keys over its buttons: the open key and the steering
    /// keys until the canopy opens, then the steering keys alone.
    /// </summary>
    public static void AddParachuteKeyHint(SceneObject parachuteControls, ParachutController controller)
    {
        var hint = Ui.Panel(parachuteControls, "Keys", Dim, 14f).At(Anchors.Bottom, 0f, 184f, 640f, 50f);
        hint.BlocksPointer = false;
        var text = Ui.Text(hint, "Text", "", 20f, color: UiTheme.MutedText).Fill(14f, 4f, 14f, 4f);
        var keys = hint.Object.AddComponent<ParachuteKeyHint>();
        // The controller and the label must both be set before Refresh, which returns early when
        // either is missing. Calling it here fills in the key names at once, so the raw
        // placeholders do not wait for the first frame.
        keys.controller = controller;
        keys.label = LanguageLabel.Attach(text, ParachuteKeyHint.OpenAndSteer);
        keys.Refresh();
    }

    // ---- Panels ---------------------------------------------------------------------------------

    private static void BuildPanels(Engine engine, BikeUIController c)
    {
        // A sort order of 10 lifts this canvas over the riding canvas, which is made without one.
        // Within it, later objects draw above earlier ones, so the order of the blocks below
        // matters.
        var panels = Ui.Canvas(engine, "PanelCanvas", sortOrder: 10);
        // Keys and the gamepad reach the panels' buttons, one dialog at a time.
        panels.Object.AddComponent<UiNavigation>();
        // Sits on the canvas object rather than on a dialog, so it keeps running while the dialogs
        // are hidden. The order of the Add calls counts too: of dialogs that open in the same
        // frame, the one added last ends up on top.
        var dialogs = panels.Object.AddComponent<LevelDialogs>();
        c.Dialogs = dialogs;

        // The fall cover, under the panels: dark at once as the bike is set back, then clearing.
        c.FallCover = FallCover.Build(panels);

        // The loading cover over the HUD until the controls are live; the panels (pause by the back key
        // included) draw above it.
        var loading = Ui.Cover(panels, "LoadingPanel", Color.FromHex("#0d121bff"));
        Ui.Text(loading, "Title", "TORVANE", 84f, bold: true, color: UiTheme.Accent).At(Anchors.Center, 0f, 70f, 900f, 110f);
        Ui.Text(loading, "Loading", "Loading the course...", 28f, color: UiTheme.MutedText).At(Anchors.Center, 0f, -20f, 900f, 50f).Translated();
        c.LoadingLines.Name = Ui.Text(loading, "Name", "", 34f, color: UiTheme.Text, bold: true).At(Anchors.Center, 0f, -130f, 900f, 48f);
        c.LoadingLines.Level = Ui.Text(loading, "Level", "", 22f, color: UiTheme.MutedText).At(Anchors.Center, 0f, -174f, 900f, 34f);
        var track = Ui.Image(loading, "Track", UiTheme.Track, ImageShape.RoundedRectangle).At(Anchors.Center, 0f, -80f, 360f, 10f);
        track.CornerRadius = 5f;
        // Has the track's rectangle and is made after it, so the filled part draws over the track.
        var bar = Ui.Image(loading, "Bar", UiTheme.Accent, ImageShape.RoundedRectangle).At(Anchors.Center, 0f, -80f, 360f, 10f);
        bar.CornerRadius = 5f;
        loading.Object.AddComponent<LoadingBar>().bar = bar;
        var hint = Ui.Text(loading, "Hint", "", 24f, color: UiTheme.MutedText).At(Anchors.Bottom, 0f, 60f, 960f, 80f);
        hint.ShrinkToFit = true;
        hint.Object.AddComponent<HintSceript>();
        // Left active, unlike the other panels built here, so it covers the HUD from the start
        // until it is hidden through this field.
        c.LoadingPanel = loading.Object;

        var training = Ui.Panel(panels, "TrainingPanel", Dim, 16f).At(Anchors.Top, 0f, -110f, 780f, 70f);
        // The right inset of 70 keeps the text off the close button, which takes 54 and stands 12
        // from the edge.
        Ui.Text(training, "Text", "Tip: keep the throttle open over ramps, ease off before you land.", 22f).Fill(20f, 4f, 70f, 4f).Translated();
        training.Object.AddComponent<HideAfter>().seconds = 8f;
        var trainingClose = Ui.IconButton(training, "Close", UiIcons.Close, null, ButtonStyle.Ghost).At(Anchors.Right, -12f, 0f, 54f, 54f);
        // Steering keys must not pull the focus onto the tip while riding; it hides itself.
        trainingClose.Navigable = false;
        // Closing by hand just hides the tip. If it is shown again, HideAfter starts its count
        // from zero.
        trainingClose.Clicked += () => training.Object.SetActive(false);
        training.Object.SetActive(false);
        c.TrainingPanel = training.Object;

        // Pause, with the sound and music switches.
        var (pause, pauseBox) = Dialog(panels, "PausePanel", "PAUSED", 560f, 510f);
        var sound = pause.Object.AddComponent<PauseSoundScript>();
        // Each on and off pair shares one rectangle and one handler, so only one of a pair can
        // sensibly be shown at a time. Both are active as built here; the script is given all four
        // objects below.
        var soundOn = Ui.Button(pauseBox, "SoundOn", "SOUND  ON", sound.SoundBtn_Click, ButtonStyle.Success, 22f).At(Anchors.Top, -124f, -110f, 232f, 60f).Translated();
        var soundOff = Ui.Button(pauseBox, "SoundOff", "SOUND  OFF", sound.SoundBtn_Click, ButtonStyle.Secondary, 22f).At(Anchors.Top, -124f, -110f, 232f, 60f).Translated();
        var musicOn = Ui.Button(pauseBox, "MusicOn", "MUSIC  ON", sound.MusicBtn_Click, ButtonStyle.Success, 22f).At(Anchors.Top, 124f, -110f, 232f, 60f).Translated();
        var musicOff = Ui.Button(pauseBox, "MusicOff", "MUSIC  OFF", sound.MusicBtn_Click, ButtonStyle.Secondary, 22f).At(Anchors.Top, 124f, -110f, 232f, 60f).Translated();
        IconOn(soundOn, UiIcons.Sound);
        IconOn(soundOff, UiIcons.Sound);
        IconOn(musicOn, UiIcons.Music);
        IconOn(musicOff, UiIcons.Music);
        sound.SondONBtn = soundOn.Object;
        sound.SondOffBtn = soundOff.Object;
        sound.MUSICONBtn = musicOn.Object;
        sound.MUSICOffBtn = musicOff.Object;
        // Two buttons of 232 at -124 and 124 span -240 to 240 with a gap of 16, which is why the
        // full-width button is 480.
        var resume = Ui.Button(pauseBox, "Resume", "RESUME", c.Resumebtn_Click).At(Anchors.Top, 0f, -196f, 480f, 76f).Translated();
        Ui.Button(pauseBox, "Restart", "RESTART", c.Restartbtn_Click, ButtonStyle.Secondary).At(Anchors.Top, -124f, -290f, 232f, 70f).Translated();
        Ui.Button(pauseBox, "Menu", "MENU", c.Menubtn_Click, ButtonStyle.Secondary).At(Anchors.Top, 124f, -290f, 232f, 70f).Translated();
        GhostToggle.Add(pauseBox, Anchors.Top, 0f, -384f, 480f);
        var pauseHint = Ui.Text(pauseBox, "Hint", "", 20f, color: UiTheme.MutedText).At(Anchors.Bottom, 0f, 22f, 480f, 34f);
        // The key name goes in as an argument, so the sentence around it can be translated as one
        // pattern.
        LanguageLabel.Attach(pauseHint, "{0} pauses at any time").SetArgs(ControlNames.Keys(engine, InputAction.Pause));
        pause.Object.SetActive(false);
        c.PausePanel = pause.Object;
        // The back key runs the same handler as the Resume button. Root and box are passed
        // separately because a dialog on top hides the box alone.
        dialogs.Add(pause.Object, pauseBox.Object, c.Resumebtn_Click, resume);

        // Level complete: the level and the falls, the reward, the records card (the time, medal and best).
        var (complete, completeBox) = Dialog(panels, "LevelCompletePanel", "LEVEL COMPLETE", 600f, 600f, UiTheme.Success);
        // No time line here, since the records card below shows the time; the falls are then
        // centred.
        ResultLines(completeBox, c.CompleteLines, withTime: false);
        var reward = Ui.Panel(completeBox, "Reward", UiTheme.Surface, 16f).At(Anchors.Top, 0f, -200f, 290f, 80f);
        reward.ShadowSize = 0f;
        Ui.Icon(reward, "Coin", UiIcons.Coin, Gold).At(Anchors.Left, 28f, 0f, 52f, 52f);
        c.CashText = Ui.Text(reward, "CashText", "+ 0", 44f, TextAlign.MiddleLeft, Gold, bold: true).Fill(96f, 0f, 16f, 0f);
        Ui.Text(completeBox, "Earned", "added to your cash", 20f, color: UiTheme.MutedText).At(Anchors.Top, 0f, -282f, 480f, 28f).Translated();
        c.RecordsCard = Level.Records.RecordsHud.BuildCard(completeBox, c.Replay_Click);
        // The card is found by its object name and moved to fit between the line above, which ends
        // at -282 - 28 = -310, and the Next button at -430. If the name differs, the lookup gives
        // null and this line throws.
        completeBox.Object.Find("Records")!.GetComponent<UiRect>()!.Offset = new Vector2(0f, -316f);
        var next = Ui.Button(completeBox, "Next", "NEXT LEVEL", c.Nextbtn_Click).At(Anchors.Top, 0f, -430f, 500f, 72f).Translated();
        c.NextBtn = next.Object;
        Ui.Button(completeBox, "Restart", "RESTART", c.Restartbtn_Click, ButtonStyle.Secondary).At(Anchors.Top, -129f, -516f, 242f, 66f).Translated();
        var completeMenu = Ui.Button(completeBox, "Menu", "MENU", c.Menubtn_Click, ButtonStyle.Secondary).At(Anchors.Top, 129f, -516f, 242f, 66f).Translated();
        complete.Object.SetActive(false);
        c.LevelCompletePanel = complete.Object;
        // The defaults are tried in order and the first that is active and can be pressed gets the
        // focus. When Next is hidden, the focus goes to Menu instead of being lost.
        dialogs.Add(complete.Object, completeBox.Object, c.Menubtn_Click, next, completeMenu);

        // Level failed: the level, the run, and what happened.
        var (failed, failedBox) = Dialog(panels, "LevelFailedPanel", "LEVEL FAILED", 600f, 500f, UiTheme.Danger);
        ResultLines(failedBox, c.FailedLines);
        var failedText = Ui.Text(failedBox, "Text", "So close. Give it another go.", 24f, color: UiTheme.MutedText).At(Anchors.Top, 0f, -222f, 540f, 60f).Translated();
        c.FailedText = failedText;
        var tryAgain = Ui.Button(failedBox, "Restart", "TRY AGAIN", c.Restartbtn_Click).At(Anchors.Top, 0f, -300f, 500f, 76f).Translated();
        Ui.Button(failedBox, "Menu", "MENU", c.Menubtn_Click, ButtonStyle.Secondary).At(Anchors.Top, -129f, -392f, 242f, 70f).Translated();
        // Has no handler yet because the dialog it opens does not exist at this point; the click
        // is connected once that dialog has been built.
        var more = Ui.Button(failedBox, "MoreGames", "MORE GAMES", null, ButtonStyle.Secondary).At(Anchors.Top, 129f, -392f, 242f, 70f).Translated();
        failed.Object.SetActive(false);
        c.LevelFailedPanel = failed.Object;
        dialogs.Add(failed.Object, failedBox.Object, c.Menubtn_Click, tryAgain);

        // Time-up offer (Time-trial).
        var (timeUp, timeUpBox) = Dialog(panels, "RewardAdPanel", "TIME'S UP", 600f, 410f, UiTheme.Accent);
        Ui.Icon(timeUpBox, "Video", UiIcons.Video, UiTheme.Accent).At(Anchors.Top, 0f, -100f, 56f, 56f);
        Ui.Text(timeUpBox, "Text", "Watch a short video for 60 more seconds?", 26f).At(Anchors.Top, 0f, -162f, 540f, 76f).Translated();
        var yes = Ui.Button(timeUpBox, "Yes", "Yes", c.Yesbtn_Click, ButtonStyle.Success).At(Anchors.Top, -129f, -276f, 242f, 76f).Translated();
        // This is the Yes button's own label, so whatever is written to TimeCount changes what the
        // button reads.
        c.TimeCount = yes.Object.GetComponentInChildren<Label>();
        Ui.Button(timeUpBox, "No", "No", c.Nobtn_Click, ButtonStyle.Secondary).At(Anchors.Top, 129f, -276f, 242f, 76f).Translated();
        timeUp.Object.SetActive(false);
        c.RewardAdPanel = timeUp.Object;
        // The back key declines the offer, just as the No button does, so leaving the dialog this
        // way cannot start a video.
        dialogs.Add(timeUp.Object, timeUpBox.Object, c.Nobtn_Click, yes);

        // Checkpoint-skip offer.
        var (skip, skipBox) = Dialog(panels, "CheckpointRewardAdPanel", "SKIP CHECKPOINT", 600f, 410f, UiTheme.Accent);
        Ui.Icon(skipBox, "Video", UiIcons.Video, UiTheme.Accent).At(Anchors.Top, 0f, -100f, 56f, 56f);
        Ui.Text(skipBox, "Text", "Watch a short video to jump to the next checkpoint?", 26f).At(Anchors.Top, 0f, -162f, 540f, 76f).Translated();
        var watch = Ui.Button(skipBox, "Yes", "WATCH", c.CheckPoint_Reward_YesBtn_Click, ButtonStyle.Success).At(Anchors.Top, -129f, -276f, 242f, 76f).Translated();
        Ui.Button(skipBox, "No", "NO THANKS", c.CheckPoint_Reward_NoBtn_Click, ButtonStyle.Secondary).At(Anchors.Top, 129f, -276f, 242f, 76f).Translated();
        skip.Object.SetActive(false);
        c.CheckpointRewardAdPanel = skip.Object;
        // Here too the back key counts as a refusal, while the focus starts on the button that
        // accepts.
        dialogs.Add(skip.Object, skipBox.Object, c.CheckPoint_Reward_NoBtn_Click, watch);

        // Upgrade hint.
        var (upgrade, upgradeBox) = Dialog(panels, "UpgradePanel", "UPGRADE", 620f, 360f, UiTheme.Success);
        Ui.Text(upgradeBox, "Text", "The later levels are easier on a faster bike. Pick a new one in the garage.", 25f)
            .At(Anchors.Top, 0f, -150f, 540f, 96f).Translated();
        Ui.Button(upgradeBox, "Garage", "TO THE GARAGE", c.Garage_Click_Btn).At(Anchors.Bottom, -129f, 34f, 242f, 72f).Translated();
        var gotIt = Ui.Button(upgradeBox, "Ok", "GOT IT", c.Upgrade_Cross_Click_Btn, ButtonStyle.Secondary).At(Anchors.Bottom, 129f, 34f, 242f, 72f).Translated();
        Ui.IconButton(upgradeBox, "Close", UiIcons.Close, c.Upgrade_Cross_Click_Btn, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);
        upgrade.Object.SetActive(false);
        c.UpgradePanel = upgrade.Object;
        // The focus starts on the button that dismisses the hint, not on the one that leaves for
        // the garage. That button, the close icon and the back key share one handler.
        dialogs.Add(upgrade.Object, upgradeBox.Object, c.Upgrade_Cross_Click_Btn, gotIt);

        // Rate and like.
        var (rate, rateBox) = Dialog(panels, "RateUsDialogue", "ENJOYING THE RIDE?", 620f, 380f, Gold);
        Ui.Text(rateBox, "Text", "Rate the game and tell us what you think.", 26f).At(Anchors.Top, 0f, -120f, 540f, 50f).Translated();
        var rateBtn = Ui.Button(rateBox, "Rate", "RATE", c.RateUS_Click_Btn).At(Anchors.Top, -129f, -200f, 242f, 72f).Translated();
        Ui.Button(rateBox, "Like", "LIKE", c.LikeUS_Click_Btn, ButtonStyle.Secondary).At(Anchors.Top, 129f, -200f, 242f, 72f).Translated();
        Ui.Button(rateBox, "Later", "LATER", c.Cancel_RateUs_Click_Btn, ButtonStyle.Ghost, 24f).At(Anchors.Bottom, 0f, 26f, 240f, 60f).Translated();
        rate.Object.SetActive(false);
        c.RateUsDialogue = rate.Object;
        dialogs.Add(rate.Object, rateBox.Object, c.Cancel_RateUs_Click_Btn, rateBtn);
        // Added to the level-complete box only now because it needs the rating dialog. It just
        // activates the root; LevelDialogs notices that in its late update, hides the box beneath
        // and brings it back when the rating closes.
        Ui.IconButton(completeBox, "RateUs", UiIcons.Star, () => rate.Object.SetActive(true), ButtonStyle.Ghost)
            .At(Anchors.TopRight, -16f, -16f, 60f, 60f);

        // Cross-promotion.
        var (cross, crossBox) = Dialog(panels, "CrossPromo", "MORE GAMES", 620f, 360f, UiTheme.Accent);
        Ui.Text(crossBox, "Text", "Like stunts? Try our other games.", 26f).At(Anchors.Top, 0f, -120f, 540f, 50f).Translated();
        var download = Ui.Button(crossBox, "Download", "DOWNLOAD", c.Download_Click_Btn).At(Anchors.Top, -129f, -200f, 242f, 72f).Translated();
        Ui.Button(crossBox, "Cancel", "CANCEL", c.Cancel_Click_Btn, ButtonStyle.Secondary).At(Anchors.Top, 129f, -200f, 242f, 72f).Translated();
        cross.Object.SetActive(false);
        c.CrossPromo = cross.Object;
        dialogs.Add(cross.Object, crossBox.Object, c.Cancel_Click_Btn, download);
        // Completes the button made in the level-failed box. The failed panel stays open
        // underneath, so cancelling returns to it.
        more.Clicked += () => cross.Object.SetActive(true);

        // No video: above the offers it answers.
        var (noVideo, noVideoBox) = Dialog(panels, "VideoNotAvailablePanel", "NO VIDEO", 560f, 360f, UiTheme.Danger);
        Ui.Text(noVideoBox, "Text", "No video is available right now. Please try again later.", 25f).At(Anchors.Top, 0f, -140f, 480f, 80f).Translated();
        var ok = Ui.Button(noVideoBox, "Ok", "OK", c.VideoNotAvailable_Reward_OKBtn_Click).At(Anchors.Bottom, 0f, 32f, 260f, 72f).Translated();
        noVideo.Object.SetActive(false);
        c.VideoNotAvailablePanel = noVideo.Object;
        // Being built and added after the offers, it already draws above them and also lands on
        // top if it opens in the same frame as one.
        dialogs.Add(noVideo.Object, noVideoBox.Object, c.VideoNotAvailable_Reward_OKBtn_Click, ok);

        // A level that cannot be built.
        var (message, messageBox) = Dialog(panels, "LevelMessage", "LEVEL NOT AVAILABLE", 640f, 360f, UiTheme.Danger);
        // Starts empty and is not tied to a translation here; the controller supplies the text
        // through this field.
        c.LevelMessageText = Ui.Text(messageBox, "Text", "", 26f).At(Anchors.Top, 0f, -140f, 560f, 90f);
        var messageMenu = Ui.Button(messageBox, "Menu", "BACK TO MENU", c.Menubtn_Click).At(Anchors.Bottom, 0f, 34f, 340f, 76f).Translated();
        message.Object.SetActive(false);
        c.LevelMessage = message.Object;
        // The back key does what the only button does, so both ways out lead to the menu.
        dialogs.Add(message.Object, messageBox.Object, c.Menubtn_Click, messageMenu);
    }

    /// <summary>A result panel's lines under its title: the level's name, "Level N · mode", then the time (unless a records card shows it) and the falls.</summary>
    private static void ResultLines(Image box, LevelLines lines, bool withTime = true)
    {
        // Fills the object passed in rather than returning a new one, so the controller's own
        // lines object receives the labels.
        lines.Name = Ui.Text(box, "Name", "", 30f, bold: true).At(Anchors.Top, 0f, -92f, 540f, 40f);
        lines.Level = Ui.Text(box, "Level", "", 20f, color: UiTheme.MutedText).At(Anchors.Top, 0f, -132f, 540f, 28f);
        // Without a time the field is left as it was, so code that writes the lines must allow for
        // a missing Time label.
        if (withTime) lines.Time = Ui.Text(box, "Time", "", 22f, color: UiTheme.Text, bold: true).At(Anchors.Top, -135f, -164f, 260f, 32f);
        // Beside the time, the two lines of 260 at -135 and 135 leave a gap of 10; alone, the
        // falls move to the centre.
        lines.Falls = Ui.Text(box, "Falls", "", 22f, color: UiTheme.Text, bold: true).At(Anchors.Top, withTime ? 135f : 0f, -164f, 260f, 32f);
    }

    /// <summary>A dialog of the panels (<see cref="Ui.Dialog"/>) with its title following the language.</summary>
    private static (Image Root, Image Box) Dialog(Canvas canvas, string name, string title, float width, float height, Color? accent = null)
    {
        var (root, box) = Ui.Dialog(canvas, name, title, width, height, accent);
        // Relies on Ui.Dialog naming its heading "Title" and giving it a Label; otherwise this
        // throws while the level's screen is being built.
        box.Object.Find("Title")!.GetComponent<Label>()!.Translated();
        return (root, box);
    }

    private static void IconOn(Button button, string icon)
    {
        // The icon takes 18 to 48 from the left, so the label is moved to start at 52. The icon
        // gets the colour the label has now and does not follow later changes.
        var label = button.Object.GetComponentInChildren<Label>()!;
        label.Rect.Stretch(52f, 4f, 12f, 4f);
        Ui.Icon(button, "Icon", icon, label.Color).At(Anchors.Left, 18f, 0f, 30f, 30f);
    }
}

/// <summary>The parachute's key line: what opens the canopy goes once it is open.</summary>
public sealed class ParachuteKeyHint : GameBehaviour
{
    public const string OpenAndSteer = "{0}  open parachute      {1}  steer";
    /// <summary>
    /// Here {0} is the steering keys, whereas in the longer line it is the opening key and steering
    /// is {1}. The arguments must therefore change together with the line.
    /// </summary>
    public const string SteerOnly = "{0}  steer";

    public ParachutController? controller;
    public LanguageLabel? label;

    /// <summary>
    /// The state last written to the label. Null means nothing has been written, so the first full
    /// Refresh writes whichever state it finds.
    /// </summary>
    private bool? _opening;

    protected override void OnFrame() => Refresh();

    /// <summary>Shows the line that fits the canopy's state now.</summary>
    public void Refresh()
    {
        // Leaves before the state is recorded, so the line is still written once both fields are
        // set.
        if (controller == null || label == null) return;
        // States below OpeningState count as still closed; from OpeningState onwards the opening
        // key is no longer offered.
        bool offered = controller.AnimState < ParachutController.OpeningState;
        // Runs each frame but touches the label only when the state flips, so the key names are
        // also read again only then.
        if (_opening == offered) return;
        _opening = offered;
        var steer = ControlNames.Pair(Engine, InputAction.SteerLeft, InputAction.SteerRight);
        if (offered)
        {
            label.Show(OpenAndSteer);
            // The brake key is the one named for opening the canopy.
            label.SetArgs(ControlNames.Keys(Engine, InputAction.Brake), steer);
        }
        else
        {
            label.Show(SteerOnly);
            label.SetArgs(steer);
        }
    }
}

/// <summary>Hides its object a while after it is shown (a tip that gets out of the way), in scaled time.</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 8f;

    private float _shown;

    /// <summary>
    /// Resets on each enabling, so a tip shown again gets its full time and not what was left from
    /// before.
    /// </summary>
    protected override void OnEnable() => _shown = 0f;

    protected override void OnFrame()
    {
        // In scaled time, so a time scale of zero holds the count and the tip stays up until time
        // runs again.
        _shown += Time.Delta;
        if (_shown >= seconds) Object.SetActive(false);
    }
}

/// <summary>A loading bar that sweeps back and forth in real time (the cover shows while the level is set up).</summary>
public sealed class LoadingBar : Behaviour
{
    public Image? bar;

    protected override void OnFrame()
    {
        if (bar == null) return;
        // Set here so that FillAmount takes effect whatever fill the image was made with.
        bar.Fill = FillMethod.Horizontal;
        // The remainder is taken in double precision before the cast, so the sweep stays smooth
        // however long the program has run. The result runs from 0 up to 1 every 1.2 seconds.
        float t = (float)(Time.UnscaledSinceStart % 1.2) / 1.2f;
        // The factor makes the bar full after 1.0 second, and the clamp holds it there for the
        // last 0.2 before it starts again from empty. At 0.6 seconds t is 0.5 and the fill is 0.6.
        bar.FillAmount = MathUtil.Clamp01(t * 1.2f);
    }
}
