using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Game.Menu;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Hud;

/// <summary>
/// What a fall looks like: the screen goes dark at once with a short message while the bike is put
/// back at its checkpoint, then clears over a moment, so the player sees why the bike is somewhere
/// else. It never blocks the pointer and runs in real time, so a pause cannot leave the screen dark.
/// </summary>
public sealed class FallCover : Behaviour
{
    /// <summary>Seconds the cover stays fully dark.</summary>
    public const float HoldSeconds = 0.3f;

    /// <summary>Seconds it then takes to clear.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>The darkness of the cover at its fullest (its colour's alpha).</summary>
    public const float Darkness = 0.85f;

    public Image? cover;
    public Label? message;

    private float _shown = -1f;

    /// <summary>
    /// Builds the cover, hidden, on <paramref name="canvas"/>: a full-screen dim that lets the pointer
    /// through, with "Back to the checkpoint" in the player's language. Build it before the panels that
    /// must draw above it.
    /// </summary>
    public static FallCover Build(Canvas canvas)
    {
        var fall = Ui.Cover(canvas, "FallCover", new Color(0.02f, 0.03f, 0.05f, 0f));
        fall.BlocksPointer = false;
        var text = Ui.Text(fall, "Text", "Back to the checkpoint", 40f, bold: true).At(Anchors.Center, 0f, 0f, 900f, 70f).Translated();
        var cover = fall.Object.AddComponent<FallCover>();
        cover.cover = fall;
        cover.message = text;
        fall.Object.SetActive(false);
        return cover;
    }

    /// <summary>Darkens the screen now and starts the fade.</summary>
    public void Show()
    {
        _shown = 0f;
        Object.SetActive(true);
        Apply(1f);
    }

    /// <summary>How dark the cover is, 0..1 of <see cref="Darkness"/>.</summary>
    public float Amount { get; private set; }

    protected override void OnFrame()
    {
        if (_shown < 0f) return;
        _shown += Time.UnscaledDelta;
        float k = _shown <= HoldSeconds ? 1f : 1f - MathUtil.Clamp01((_shown - HoldSeconds) / FadeSeconds);
        Apply(k);
        if (k <= 0f)
        {
            _shown = -1f;
            Object.SetActive(false);
        }
    }

    private void Apply(float k)
    {
        Amount = k;
        if (cover != null) cover.Color = cover.Color with { A = Darkness * k };
        if (message != null) message.Color = message.Color with { A = k };
    }
}
