using Torvane.Game.Menu;
using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Bike.Hud;

/// <summary>
/// The checkpoint banner of the level HUD: an object "CheckPointText" whose first child "Label" carries
/// the text. It rests at scale 0 (invisible); the bike's checkpoint trigger fills the label, grows it to
/// scale 1 and shrinks it again two seconds later.
/// <code>
/// // In the level scene's builder, on the HUD canvas:
/// var banner = CheckpointBanner.Build(canvas);   // "BikeCanvas/CheckPointText", registered for the engine
/// // The level controller keeps it as its shared CheckPoint:
/// CheckpointBanner.Shared(engine).CheckPoint = engine.FindByName(CheckpointBanner.ObjectName);
/// </code>
/// The bikes find the banner through <see cref="Find"/>: the registered object, else the scene object
/// named "CheckPointText". A level without one simply shows no banner.
/// </summary>
public static class CheckpointBanner
{
    public const string ObjectName = "CheckPointText";

    /// <summary>Seconds each scale animation takes.</summary>
    public const float ScaleSeconds = 0.5f;

    /// <summary>Seconds between the banner's growth and its shrinking.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>The banner the level's bikes fill, once per engine (the level controller's shared <c>CheckPoint</c>).</summary>
    public sealed class Holder
    {
        public SceneObject? CheckPoint;
    }

    public static Holder Shared(Engine engine) => engine.Statics<Holder>();

    /// <summary>Builds the banner under <paramref name="parent"/> (the HUD canvas), at the top middle, at scale 0, and registers it.</summary>
    public static SceneObject Build(UiParent parent)
    {
        var plate = Ui.Panel(parent, ObjectName, new Color(0.06f, 0.08f, 0.12f, 0.82f), 22f).At(Anchors.Top, 0f, -150f, 460f, 96f);
        plate.OutlineColor = UiTheme.Accent;
        plate.OutlineWidth = 3f;
        plate.BlocksPointer = false;
        var label = Ui.Text(plate, "Label", "", UiTheme.TitleSize, TextAlign.MiddleCenter, UiTheme.Accent, bold: true).Fill(16f, 6f, 16f, 6f);
        label.ShrinkToFit = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        var obj = plate.Object;
        obj.Transform.LocalScale = Vector3.Zero;
        // Its text laid out now, while the level is built, so the first checkpoint of a ride makes nothing.
        LanguageLabel.Attach(label, "Checkpoint");
        Shared(obj.Engine).CheckPoint = obj;
        return obj;
    }

    /// <summary>The banner of the running level, or null when the level has none.</summary>
    public static SceneObject? Find(Engine engine)
    {
        var holder = Shared(engine);
        if (holder.CheckPoint is { IsDestroyed: false } banner) return banner;
        holder.CheckPoint = engine.FindByName(ObjectName);
        return holder.CheckPoint;
    }

    /// <summary>The label of the banner's first child, or null.</summary>
    public static Label? LabelOf(SceneObject banner) =>
        banner.Transform.ChildCount > 0 ? banner.Transform.GetChild(0).Object.GetComponent<Label>() : null;
}
