using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// Sits on the root of a placed level map: which asset it came from and its settings. When the map
/// becomes active its look (sky, fog, ambient light) takes effect.
/// </summary>
public sealed class LevelMapInfo : Behaviour
{
    public string AssetName { get; set; } = "";

    public MapSettings Settings { get; set; } = new();

    protected override void OnEnable() => Settings.ApplyTo(RenderSettings.Of(Engine));
}
