using Torvane.Game.Data;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>Build index 1, "MenuBike": for now a title screen from which Space rides the last chosen level.</summary>
public static class MenuScene
{
    public static void Build(Engine engine)
    {
        var canvas = Ui.Canvas(engine, "Menu");
        Ui.Cover(canvas, "Backdrop", new Color(0.05f, 0.07f, 0.12f, 1f));
        Ui.Text(canvas, "Title", "TORVANE", 96f, bold: true).At(Anchors.Center, 0f, 90f, 900f, 140f);
        Ui.Text(canvas, "Tagline", "Motorbike stunts above the clouds", 30f, color: UiTheme.MutedText).At(Anchors.Center, 0f, 10f, 900f, 50f);
        var prompt = Ui.Text(canvas, "PressToRide", "Press Space to ride", 34f, bold: true).At(Anchors.Center, 0f, -110f, 900f, 60f);
        Ui.Text(canvas, "Quit", "Esc quits", 22f, color: UiTheme.MutedText).At(Anchors.Bottom, 0f, 40f, 600f, 40f);
        Menu.MedalCount.Add(canvas, Anchors.TopRight, -24f, -24f);
        var loader = canvas.Object.AddComponent<LoadSceneScript>();
        loader.scene = GameScenes.GameplayIndex;
        loader.loadingText = prompt;
        canvas.Object.AddComponent<QuitOnEscapeOrBack>();
    }
}
