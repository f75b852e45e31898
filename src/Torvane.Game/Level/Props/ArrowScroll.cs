namespace Torvane.Game.Level.Props;

/// <summary>Scrolls the arrows of a sign or a floor strip (the object's first material).</summary>
public sealed class ArrowScroll : TextureScroll
{
}
