/*
 * Fills an engine with two canvases of widgets holding fixed sample values. Build lays out the
 * riding HUD first, then a menu canvas with a higher sort order whose rows come from the Hints
 * list. It passes no handlers and keeps no references, so the widgets show their state but drive
 * nothing in the scene. Positions are offsets from an anchor with Y up, which is why those hung
 * from the top are negative.
 */
using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using UiBuild = Torvane.Platform.Ui.Ui;

namespace Torvane.Samples.Scenes;

/// <summary>
/// A screen with every kind of widget, to look at the UI and to measure it: a riding HUD (pause,
/// cash, steering and throttle buttons, a tachometer with a radial fill and a turned needle, a
/// shift bar) and a panel with a gameplay hint in each of the six languages, a text input, a
/// toggle, a slider and two buttons.
/// </summary>
public static class UiShowcase
{
    /// <summary>The six languages with a hint in each.</summary>
    public static readonly IReadOnlyList<(string Language, string Hint)> Hints =
    [
        ("ENGLISH", "Whenever bike stucks press Reset button to reset the bike."),
        ("CHINA", "如果任何特技难以通过尝试在另一辆自行车和越野自行车是最好的所有特技。"),
        ("FRENCH", "Pour un vélo d'atterrissage réussi presser le bouton de frein dans l'air et la roue avant vers le haut."),
        ("GERMAN", "Land Fallschirm auf dem Gebäude, indem Sie Richtung durch Pfeiltasten."),
        ("SPANISH", "Cuando la bicicleta se atasca, pulse el botón RESET para restablecer la bicicleta."),
        ("INDIAN", "किसी भी स्टंट मुश्किल एक और बाइक और ट्रेल बाइक पर कोशिश पास करने के लिए सभी स्टंट के लिए सबसे अच्छा है ।"),
    ];

    public static void Build(Engine engine)
    {
        var hud = UiBuild.Canvas(engine, "BikeCanvas");
        UiBuild.IconButton(hud, "Pause", UiIcons.Pause).At(Anchors.TopLeft, 24f, -24f, 84f, 84f);
        var cash = UiBuild.Panel(hud, "Cash", cornerRadius: 30f).At(Anchors.TopRight, -24f, -24f, 260f, 60f);
        UiBuild.Icon(cash, "Coin", UiIcons.Coin, UiTheme.Accent).At(Anchors.Left, 14f, 0f, 36f, 36f);
        // The left inset of 56 keeps the amount clear of the coin, which ends at 14 + 36 = 50.
        UiBuild.Text(cash, "CashText", "1000000", 30f, TextAlign.MiddleRight, bold: true).Fill(56f, 0f, 22f, 0f);

        // Both pairs leave a 20 unit gap: Left ends at 30 + 130 = 160 and Right starts at 180,
        // mirrored on the other side.
        UiBuild.HoldButton(hud, "Left", UiIcons.ArrowLeft, null, null).At(Anchors.BottomLeft, 30f, 30f, 130f, 130f);
        UiBuild.HoldButton(hud, "Right", UiIcons.ArrowRight, null, null).At(Anchors.BottomLeft, 180f, 30f, 130f, 130f);
        UiBuild.HoldButton(hud, "Brake", UiIcons.ArrowDown, null, null).At(Anchors.BottomRight, -180f, 30f, 130f, 130f);
        UiBuild.HoldButton(hud, "Throttle", UiIcons.ArrowUp, null, null, ButtonStyle.Primary).At(Anchors.BottomRight, -30f, 30f, 130f, 130f);

        // Tachometer: a ring filled from the bottom, clockwise, and a needle turned to the speed.
        var tacho = UiBuild.Group(hud, "Tachometer").At(Anchors.Bottom, 0f, 16f, 200f, 200f);
        var dial = UiBuild.Image(tacho, "Dial", new Color(0.05f, 0.07f, 0.1f, 0.7f), ImageShape.Circle).Fill();
        dial.ShadowColor = UiTheme.Shadow;
        dial.ShadowSize = 18f;
        UiBuild.Image(tacho, "Track", UiTheme.Track, ImageShape.Ring).Fill(12f, 12f, 12f, 12f).RingThickness = 12f;
        float speed = 40f;
        // Uses the same insets and thickness as the track, so the filled part covers it exactly.
        var arc = UiBuild.Image(tacho, "Image", UiTheme.Accent, ImageShape.Ring).Fill(12f, 12f, 12f, 12f);
        arc.RingThickness = 12f;
        arc.Fill = FillMethod.Radial;
        arc.FillOrigin = FillOrigin.Bottom;
        // The dial turns 2.5 degrees per unit of speed, starting 45 degrees clockwise from the
        // bottom. At 40 that is 100 - 135 + 180 = 145 degrees, a fill of about 0.40; the ring
        // would be full at 126.
        arc.FillAmount = (speed * 2.5f - 135f + 180f) / 360f;
        var needle = UiBuild.Image(tacho, "Needle", Color.FromHex("#ff3b30"), sprite: UiIcons.Needle).At(Anchors.Center, 0f, 0f, 14f, 88f);
        needle.PreserveAspect = false;
        needle.Rect.Pivot = new Vector2(0.5f, 0.1f);
        // Measured from straight up, counterclockwise: speed 40 gives 35 degrees, the very point
        // where the arc ends (145 from the bottom is 35 short of the top). Change both formulas
        // together.
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 135f - 2.5f * speed);
        var readout = UiBuild.Group(tacho, "Speed").At(Anchors.Center, 0f, -48f, 120f, 64f);
        // The digits are a literal and do not follow speed.
        UiBuild.Text(readout, "SpeedText", "40", 34f, bold: true).At(Anchors.TopStretch, 0f, 0f, 0f, 40f);
        UiBuild.Text(readout, "Gear", "3", 22f, color: Color.Green, bold: true).At(Anchors.BottomStretch, 0f, 0f, 0f, 26f);
        // Sits 10 units above the tachometer, whose top is at 16 + 200 = 216. A corner radius of
        // half the height rounds the ends fully.
        var shift = UiBuild.Image(hud, "Shift", UiTheme.Accent, ImageShape.RoundedRectangle).At(Anchors.Bottom, 0f, 226f, 200f, 12f);
        shift.CornerRadius = 6f;
        shift.Fill = FillMethod.Horizontal;
        shift.FillAmount = 0.62f;

        var menu = UiBuild.Canvas(engine, "MenuCanvas", sortOrder: 1);
        var panel = UiBuild.Panel(menu, "HintPanel").At(Anchors.Center, 0f, 48f, 960f, 440f);
        UiBuild.Text(panel, "Title", "HINTS", UiTheme.TitleSize, bold: true).At(Anchors.TopStretch, 0f, -18f, -60f, 56f);
        for (int i = 0; i < Hints.Count; i++)
        {
            // Rows step down by 46, from -80 to -310 for the sixth. Its label ends at -354, just
            // above the bottom controls, whose tops are at -356, so a seventh language needs a
            // taller panel.
            float y = -80f - i * 46f;
            UiBuild.Text(panel, "Language" + i, Hints[i].Language, 20f, TextAlign.MiddleLeft, UiTheme.Accent, bold: true).At(Anchors.TopLeft, 36f, y, 140f, 44f);
            // The negative width is taken off the panel's: 960 - 250 = 710. Shifted right by 90,
            // the hint starts at 215, past the label's end at 176.
            var hint = UiBuild.Text(panel, "Hint" + i, Hints[i].Hint, 22f, TextAlign.MiddleLeft).At(Anchors.TopStretch, 90f, y, -250f, 48f);
            hint.ShrinkToFit = true;
            hint.MinFontSize = 15f;
        }
        // The differing offsets and heights in this row share one centre line, 54 above the
        // panel's bottom: 24 + 30 here, 29 + 25 for the toggle, 32 + 22 for the slider.
        UiBuild.Input(panel, "PlayerName", "Enter your name", 12).At(Anchors.BottomLeft, 36f, 24f, 300f, 60f);
        UiBuild.Toggle(panel, "Sound", on: true).At(Anchors.BottomLeft, 360f, 29f, 90f, 50f);
        UiBuild.Slider(panel, "Volume", value: 0.7f).At(Anchors.BottomLeft, 476f, 32f, 150f, 44f);
        UiBuild.Button(panel, "Back", "BACK", style: ButtonStyle.Secondary).At(Anchors.BottomRight, -200f, 24f, 140f, 60f);
        UiBuild.Button(panel, "Play", "PLAY").At(Anchors.BottomRight, -36f, 24f, 150f, 60f);
    }
}
