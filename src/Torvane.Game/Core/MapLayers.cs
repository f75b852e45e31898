namespace Torvane.Game.Core;

/// <summary>The physics layers maps may name instead of giving a number 0..31.</summary>
public static class MapLayers
{
    public const int Default = 0;

    /// <summary>Race triggers that belong to player 1 (the host).</summary>
    public const int Player1 = 16;

    /// <summary>Race triggers that belong to player 2 (the client).</summary>
    public const int Player2 = 17;

    /// <summary>The layer called <paramref name="name"/>, or null.</summary>
    public static int? Named(string name) => name switch
    {
        "Default" => Default,
        "Player1" => Player1,
        "Player2" => Player2,
        _ => null,
    };
}
