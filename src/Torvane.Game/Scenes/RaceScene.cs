/*
 * Assembles a two-player race: it loads the course, then creates the race object, the HUD, the
 * result panels and the chase camera, and connects them by setting fields. Build runs the whole
 * sequence around one BikeUIControllerN, whose methods the HUD buttons call and whose panel fields
 * Hud fills. RaceLink receives the board labels, the waiting and opponent-left displays and the
 * camera follower. The race object stays inactive until the last step, so its components are
 * connected before it goes live.
 */
using Torvane.Game.Core;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Content.Maps;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Menu;
using Torvane.Game.Multiplayer;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>
/// The two-player race scenes, build indices 18 to 26: the race course "MultiplayerRace" + N, the race
/// HUD ("BikeCanvas": tachometer, boost bar, timer, the players' board, the win, lose, pause and
/// loading panels), the race controller switched on by <see cref="NetBikeUIActive"/>, the room link
/// that places the bikes, and the chase camera.
/// </summary>
public static class RaceScene
{
    /// <summary>
    /// The order of steps matters: the course is loaded before its points are looked up, the
    /// controller exists before the HUD binds buttons to it, and the board exists before its rows.
    /// If the course is missing, the error is logged and the rest of the scene is still built.
    /// </summary>
    public static void Build(Engine engine, int level)
    {
        var map = new LevelMapLoader(engine).Load("MultiplayerRace" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var race = engine.CreateObject("Race", active: false);
        var controller = race.AddComponent<BikeUIControllerN>();
        // Enabled is separate from the object's active state, so activating the race object at the
        // end still leaves the controller off.
        controller.Enabled = false;
        var spawns = new List<Transform?>();
        // Collects Point1, Point2 and so on up to the first missing number. Points must be
        // numbered without gaps: with Point1, Point2 and Point4 only two are found. With no Point1
        // the array is empty.
        for (int i = 1; engine.FindByName("Point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } p; i++) spawns.Add(p.Transform);
        controller.Spwanpoints = spawns.ToArray();
        race.AddComponent<NetBikeUIActive>().BikeUIControllerNScript = controller;

        var canvas = Ui.Canvas(engine, "BikeCanvas", sortOrder: 1);
        var hud = Hud(canvas, controller);
        var link = race.AddComponent<RaceLink>();
        link.Controller = controller;
        link.Ranks = race.AddComponent<RankShow>();
        (link.P1NameRow, link.P1RankRow, link.P1DistanceRow) = BoardRow(hud.Board, "P1Row", 0);
        (link.P2NameRow, link.P2RankRow, link.P2DistanceRow) = BoardRow(hud.Board, "P2Row", 1);
        link.WaitingText = Ui.Text(canvas, "WaitingForStart", "Waiting for the other player...", 34f, bold: true).At(Anchors.Center, 0, 120, 900, 60).Translated().Hidden().Object;
        var left = ResultBox(canvas, "OpponentLeftPanel", "OPPONENT GONE", controller);
        link.OpponentLeftPanel = left.Panel;
        // The detail text goes inside the panel ResultBox has just made, found by the child name
        // "Box", so renaming that child breaks this lookup.
        link.OpponentLeftText = Ui.Text(left.Panel.Find("Box")!, "Detail", "", 28f, color: UiTheme.MutedText).At(Anchors.Center, 0, 10, 620, 90);

        var cam = engine.CreateObject(BikeCameraRig.ObjectName);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = ChaseCamera.BaseFieldOfView;
        camera.Depth = 1f;
        cam.AddComponent<AudioListener>();
        var follow = cam.AddComponent<BikeCameraFollowN>();
        follow.lineOfSightMask = BikeCameraRig.CourseMask;
        // The link gets the follow component, while the controller gets the whole camera object.
        link.Camera = follow;
        controller.BikeCamera = cam;
        if (spawns.Count > 0 && spawns[0] is { } start)
        {
            // Starts 7 units behind the first spawn point and 3 above it, facing the same way. For
            // a point at the origin heading +Z that is (0, 3, -7). Without spawn points the camera
            // keeps the pose it was created with.
            cam.Transform.SetPositionAndRotation(start.Position - start.Forward * 7f + new System.Numerics.Vector3(0, 3f, 0), start.Rotation);
        }
        if (GameLaunch.Of(engine).Autopilot)
        {
            var pilot = race.AddComponent<RaceAutopilot>();
            pilot.Link = link;
            pilot.Controller = controller;
            // The map can be null here, as the check for a missing course comes later and does not
            // stop the build.
            pilot.Map = map;
        }
        if (map == null) engine.Log.Error($"The race course of level {level} is missing.");
        // Has to stay last, after every component on the race object has its references.
        race.SetActive(true);
    }

    /// <summary>
    /// Carries the board back to Build, which adds the player rows; the other HUD parts are stored
    /// on the controller or not handed back.
    /// </summary>
    private sealed record HudParts(SceneObject Board);

    private static HudParts Hud(Canvas canvas, BikeUIControllerN c)
    {
        Level.Hud.LevelHud.BuildTimer(canvas);
        Level.Hud.LevelHud.BuildTachometer(canvas);
        Level.Hud.LevelHud.BuildBoostBar(canvas);
        Ui.IconButton(canvas, "Pause", UiIcons.Pause, c.Pausebtn_Click, ButtonStyle.Ghost).At(Anchors.TopRight, -24, -24, 88, 88);
        Level.Hud.LevelHud.BuildKeyLegend(Ui.Group(canvas, "Controls"));
        var board = Ui.Panel(canvas, "RaceBoard", new Color(0.05f, 0.07f, 0.1f, 0.7f), 14f).At(Anchors.TopLeft, 24, -24, 420, 130);
        // The fall cover, under the panels, as in a level.
        c.FallCover = Level.Hud.FallCover.Build(canvas);

        c.PausePanel = ResultBox(canvas, "PausePanel", "PAUSED", c, resume: true).Panel;
        c.LevelCompletePanel = ResultBox(canvas, "LevelCompletePanel", "RACE COMPLETE", c).Panel;
        c.LevelFailedPanel = ResultBox(canvas, "LevelFailedPanel", "RACE LOST", c).Panel;
        // Despite the field's name, what is built here is a time-out message with a lobby button.
        c.RewardAdPanel = ResultBox(canvas, "RewardAdPanel", "TIME'S UP", c).Panel;
        c.TrainingPanel = ResultBox(canvas, "TrainingPanel", "Ride to the finish before the other player.", c).Panel;
        // No reference to these two panels is kept, so code that needs them has to look them up by
        // object name. Keep the names of the panels and their children stable.
        RacePanel(canvas, "YouWinPanel", "YOU WIN!", c);
        RacePanel(canvas, "YouLostPanel", "YOU LOST", c);
        // Built after the result panels so that it covers them. Unlike those, it is not
        // deactivated here.
        var loading = Ui.Cover(canvas, "LoadingPanel", new Color(0.03f, 0.04f, 0.07f, 0.94f));
        Ui.Text(loading, "Text", "Getting ready to race...", 40f, bold: true).At(Anchors.Center, 0, 0, 800, 80).Translated();
        c.LoadingPanel = loading.Object;
        CheckpointBanner.Build(canvas);
        return new HudParts(board.Object);
    }

    private static (Label Name, Label Rank, Label Distance) BoardRow(SceneObject board, string name, int row)
    {
        // Row 0 sits at -35 and row 1 at -93, 58 units apart with rows 50 high, so 8 units stay
        // free between them.
        var group = Ui.Group(board, name).At(Anchors.TopStretch, 0, -35 - 58 * row, -30, 50);
        var rank = Ui.Text(group, "Rank", "-", 30f, TextAlign.MiddleLeft, UiTheme.Accent, bold: true).At(Anchors.Left, 24, 0, 90, 50);
        var label = Ui.Text(group, "Name", row == 0 ? "Player 1" : "Player 2", 28f, TextAlign.MiddleLeft, bold: true).At(Anchors.Left, 120, 0, 170, 50);
        // The name has 170 units between rank and distance, so a longer one shrinks to fit its
        // space.
        label.ShrinkToFit = true;
        var distance = Ui.Text(group, "Distance", "", 26f, TextAlign.MiddleRight, UiTheme.MutedText).At(Anchors.Right, -4, 0, 110, 50);
        return (label, rank, distance);
    }

    /// <summary>
    /// Builds a full-screen cover with a titled box and leaves it inactive for its owner to show.
    /// The title area is 120 high because some callers pass a whole sentence, as the training panel
    /// does.
    /// </summary>
    private static (SceneObject Panel, Label Text) ResultBox(Canvas canvas, string name, string title, BikeUIControllerN c, bool resume = false)
    {
        var cover = Ui.Cover(canvas, name);
        var box = Ui.Panel(cover, "Box").At(Anchors.Center, 0, 0, 680, 380);
        var text = Ui.Text(box, "Title", title, 36f, bold: true).At(Anchors.Top, 0, -90, 620, 120).Translated();
        if (resume) Ui.Button(box, "ResumeBtn", "RESUME", c.Resumebtn_Click).At(Anchors.Bottom, 150, 40, 240, 64).Translated();
        // With a resume button the two stand at 150 and -150; alone, the lobby button is centred
        // at 0.
        Ui.Button(box, "MenuBtn", "LOBBY", c.Menubtn_Click, ButtonStyle.Secondary).At(Anchors.Bottom, resume ? -150 : 0, 40, 240, 64).Translated();
        cover.Object.SetActive(false);
        return (cover.Object, text);
    }

    /// <summary>A race result panel: "BackGround/InfoBack" holds both players' names and ranks.</summary>
    private static void RacePanel(Canvas canvas, string name, string title, BikeUIControllerN c)
    {
        var cover = Ui.Cover(canvas, name);
        var back = Ui.Panel(cover, "BackGround").At(Anchors.Center, 0, 0, 720, 440);
        Ui.Text(back, "Title", title, 52f, bold: true, color: UiTheme.Accent).At(Anchors.Top, 0, -60, 660, 80).Translated();
        // The insets leave 640 by 220 of the 720 by 440 panel, between the title and the button.
        // The two player lines start at -40 and -120, so the second ends at -180, inside that
        // height.
        var info = Ui.Group(back, "InfoBack").Fill(40, 110, 40, 110);
        Ui.Text(info, "P1PosText", "", 34f, TextAlign.MiddleLeft, bold: true).At(Anchors.TopLeft, 80, -40, 140, 60);
        Ui.Text(info, "P1NameText", "", 32f, TextAlign.MiddleLeft).At(Anchors.TopLeft, 330, -40, 340, 60);
        Ui.Text(info, "P2PosText", "", 34f, TextAlign.MiddleLeft, bold: true).At(Anchors.TopLeft, 80, -120, 140, 60);
        Ui.Text(info, "P2NameText", "", 32f, TextAlign.MiddleLeft).At(Anchors.TopLeft, 330, -120, 340, 60);
        Ui.Button(back, "MenuBtn", "LOBBY", c.Menubtn_Click, ButtonStyle.Secondary).At(Anchors.Bottom, 0, 40, 240, 64).Translated();
        cover.Object.SetActive(false);
    }
}
