namespace Torvane.Game.Level.Props;

/// <summary>Scrolls a tyre's tread: material number <see cref="matNumber"/> of the object's materials.</summary>
public sealed class TireScrollTex : TextureScroll
{
    /// <summary>Index into the object's materials (its mesh renderers and those below it, depth first).</summary>
    public int matNumber;

    protected override int MaterialIndex => matNumber;
}
