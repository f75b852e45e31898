namespace Torvane.Platform.Physics;

/// <summary>Layer masks for ray casts and the collision matrix: bit n stands for layer n (0..31).</summary>
public static class Layers
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>The mask of the given layers.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0..31.</exception>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is 0..31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="mask"/> contains <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
