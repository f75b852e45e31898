using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Props;

/// <summary>A debug label that shows every frame whether <see cref="RankObject"/> is active in the scene.</summary>
public sealed class DScript : GameBehaviour
{
    public const string ActiveText = "RankObjectActive";
    public const string InactiveText = "RankObjectDisable";

    public SceneObject? RankObject;
    public Label? DTextObject;

    protected override void OnFrame()
    {
        if (DTextObject == null) return;
        DTextObject.Text = RankObject is { ActiveInHierarchy: true } ? ActiveText : InactiveText;
    }
}
