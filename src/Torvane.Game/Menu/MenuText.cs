using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The menu's translatable texts: every label a player reads is built with its English text and gets a
/// <see cref="LanguageLabel"/> with that text's translations, so it follows the chosen language.
/// </summary>
public static class MenuText
{
    /// <summary>Makes <paramref name="label"/> show its English text in the chosen language; returns the label.</summary>
    public static Label Attach(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        LanguageLabel.Attach(label, label.Text);
        return label;
    }

    /// <summary>Makes the button's label follow the chosen language; returns the button.</summary>
    public static Button Attach(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        LanguageLabel.Attach(button, button.Object.Find("Text")!.GetComponent<Label>()!.Text);
        return button;
    }
}
