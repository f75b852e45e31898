using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// Shows one random gameplay hint on a loading panel: whenever its object becomes active it draws
/// <see cref="Counter"/> from 0 to 3 and sets that hint, in the language of "LanguageSet" (any value
/// but 1 to 5 gives English), on <see cref="HintText"/>. Left unset, <see cref="HintText"/> is the
/// label on the component's own object, so a hint label can carry its own component.
/// </summary>
public sealed class HintSceript : GameBehaviour
{
    /// <summary>The four hints in English; their translations are in the text tables.</summary>
    public static readonly IReadOnlyList<string> Hints =
    [
        "Whenever bike stucks press Reset button to reset the bike.",
        "if any stunt difficult to pass try on another bike and Trail bike is best for all stunts.",
        "For successful landing bike press brake button in air and front wheel up.",
        "Land Parachute on building by giving direction through arrow buttons.",
    ];

    public Label? HintText;

    /// <summary>The hint drawn last (0 to 3).</summary>
    public int Counter;

    protected override void OnEnable()
    {
        Counter = Engine.Random.Range(0, Hints.Count);
        HintText ??= Object.GetComponent<Label>();
        if (HintText == null) return;
        HintText.Text = Translations.Of(Engine).Get(Hints[Counter], Store.ReadInt(ProgressKeys.LanguageSet));
    }
}
