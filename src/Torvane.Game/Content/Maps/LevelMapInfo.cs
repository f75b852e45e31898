using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>Sits on the root of a placed level map: which asset it came from and its settings.</summary>
public sealed class LevelMapInfo : Behaviour
{
    public string AssetName { get; set; } = "";

    public MapSettings Settings { get; set; } = new();
}
