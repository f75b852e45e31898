using Torvane.Platform.Desktop.Rendering;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Tests;

/// <summary>The mip chains made on the CPU for the named textures: no window needed.</summary>
public sealed class TextureChainTests
{
    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_four_texels_below_it_down_to_one_texel()
    {
        // A 4 x 4 image: the top-left 2 x 2 block holds 0, 1, 2 and 4 in every channel, the rest 200.
        var image = new byte[4 * 4 * 4];
        Array.Fill(image, (byte)200);
        byte[] corner = [0, 1, 2, 4];
        int[] at = [0, 1, 4, 5];
        for (int k = 0; k < 4; k++) for (int c = 0; c < 4; c++) image[at[k] * 4 + c] = corner[k];
        var chain = Textures.MipChain(image, 4);
        Assert.Equal((16 + 4 + 1) * 4, chain.Length);
        Assert.Equal(image, chain[..64]);
        Assert.Equal(2, chain[64]);            // (0 + 1 + 2 + 4 + 2) / 4, rounded
        Assert.Equal(200, chain[64 + 4]);
        Assert.Equal((2 + 200 * 3 + 2) / 4, chain[^1]);
    }

    [Fact]
    public void Every_named_pattern_makes_a_whole_chain_on_a_worker_thread()
    {
        var chains = TexturePatterns.Names.Select(n => Task.Run(() => Textures.MipChain(TexturePatterns.Generate(n)!, TexturePatterns.Size))).ToArray();
        int expected = 0;
        for (int s = TexturePatterns.Size; s >= 1; s /= 2) expected += s * s * 4;
        Assert.All(chains, t => Assert.Equal(expected, t.Result.Length));
    }
}
