namespace Torvane.Game.Level.Props;

/// <summary>Scrolls a football's leather, so a ball standing still seems to roll (the object's first material).</summary>
public sealed class FootBalScrollTex : TextureScroll
{
}
