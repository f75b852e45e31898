using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The menu's translatable texts: every label a player reads is built with its English text and
/// attached here under its key of <c>assets/text/menu.json</c>, so it follows the chosen language.
/// </summary>
public static class MenuText
{
    /// <summary>Attaches the translations of <paramref name="key"/> to <paramref name="label"/>; returns the label.</summary>
    public static Label Attach(Label label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Object.AddComponent<MenuTextKey>().Key = key;
        return label;
    }

    /// <summary>Attaches the translations of <paramref name="key"/> to the button's label; returns the button.</summary>
    public static Button Attach(Button button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Object.GetComponentInChildren<Label>(includeInactive: true) is { } label) Attach(label, key);
        return button;
    }
}

/// <summary>The text key a menu label was built with.</summary>
public sealed class MenuTextKey : Platform.Scene.Behaviour
{
    public string Key = "";
}
