using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Storage;

/// <summary>
/// The line at the bottom of the window that tells the player their progress is not being saved in
/// this run, and why (<see cref="PreferenceStore.NotSavingReason"/>). It stays across scene loads and
/// lets the pointer through.
/// </summary>
public static class SavingNotice
{
    /// <summary>Name of the notice's canvas object.</summary>
    public const string ObjectName = "SavingNotice";

    /// <summary>The notice's text for <paramref name="reason"/>.</summary>
    public static string TextFor(string reason) => $"Progress is not being saved: {reason}.";

    /// <summary>Shows the notice when the engine's store does not save; returns its object, or null when saving works.</summary>
    public static SceneObject? ShowIfNeeded(Engine engine)
    {
        string? reason = engine.Prefs.NotSavingReason;
        if (reason == null) return null;
        var canvas = Ui.Ui.Canvas(engine, ObjectName, sortOrder: 10_000);
        canvas.Object.KeepAcrossSceneLoads();
        // Bottom centre, between the key legend and the tachometer of a level's HUD.
        var plate = Ui.Ui.Panel(canvas, "Plate", new Color(0.35f, 0.08f, 0.08f, 0.88f), 12f).At(Anchors.Bottom, 0f, 14f, 460f, 68f);
        plate.BlocksPointer = false;
        Ui.Ui.Text(plate, "Text", TextFor(reason), 18f, color: UiTheme.Text).At(Anchors.Stretch, 0f, 0f, -24f, -8f);
        return canvas.Object;
    }
}
