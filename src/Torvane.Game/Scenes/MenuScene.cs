using Torvane.Game.Data;
using Torvane.Platform;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>Build index 1, "MenuBike".</summary>
public static class MenuScene
{
    public static void Build(Engine engine)
    {
        var root = engine.CreateObject("Menu");
        var title = engine.CreateObject("Title", root).AddComponent<Label>();
        title.Text = "TORVANE";
        title.FontSize = 72f;
        var prompt = engine.CreateObject("PressToRide", root).AddComponent<Label>();
        prompt.Text = "Press Space to ride";
        var loader = root.AddComponent<LoadSceneScript>();
        loader.scene = GameScenes.GameplayIndex;
        loader.loadingText = prompt;
        root.AddComponent<QuitOnEscapeOrBack>();
    }
}
