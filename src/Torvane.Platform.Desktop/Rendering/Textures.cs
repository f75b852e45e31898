using Raylib_cs;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>The named textures on the GPU, with mipmaps and repeat wrapping, plus a white one for untextured surfaces and a soft dot for sprites.</summary>
internal sealed unsafe class Textures : IDisposable
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, MipLinear = 0x2703, Repeat = 0x2901, ClampToEdge = 0x812F;

    private readonly Dictionary<string, uint> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log _log;

    public Textures(Log log)
    {
        _log = log;
        White = Load(Solid(4, 255), 4, mipmaps: false, repeat: true);
        Dot = Load(SoftDot(64), 64, mipmaps: true, repeat: false);
        foreach (var name in TexturePatterns.Names)
        {
            var pixels = TexturePatterns.Generate(name)!;
            _byName[name] = Load(pixels, TexturePatterns.Size, mipmaps: true, repeat: true);
        }
    }

    public uint White { get; }

    /// <summary>A white disc fading to transparent at its rim.</summary>
    public uint Dot { get; }

    /// <summary>The texture a material names; white (and one warning) for an unknown name.</summary>
    public uint For(string? name)
    {
        if (name == null) return White;
        if (_byName.TryGetValue(name, out var id)) return id;
        if (_warned.Add(name)) _log.Warning($"No texture is named '{name}'; the surface is drawn in its colour only.");
        return White;
    }

    private static uint Load(byte[] rgba, int size, bool mipmaps, bool repeat)
    {
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (mipmaps)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(id, size, size, PixelFormat.UncompressedR8G8B8A8, &levels);
            Rlgl.TextureParameters(id, MinFilter, MipLinear);
        }
        else
        {
            Rlgl.TextureParameters(id, MinFilter, Linear);
        }
        Rlgl.TextureParameters(id, MagFilter, Linear);
        Rlgl.TextureParameters(id, WrapS, repeat ? Repeat : ClampToEdge);
        Rlgl.TextureParameters(id, WrapT, repeat ? Repeat : ClampToEdge);
        return id;
    }

    private static byte[] Solid(int size, byte v)
    {
        var b = new byte[size * size * 4];
        Array.Fill(b, v);
        return b;
    }

    private static byte[] SoftDot(int size)
    {
        var b = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int o = (y * size + x) * 4;
                b[o] = b[o + 1] = b[o + 2] = 255;
                b[o + 3] = (byte)(a * 255f);
            }
        }
        return b;
    }

    public void Dispose()
    {
        foreach (var id in _byName.Values) Rlgl.UnloadTexture(id);
        _byName.Clear();
        Rlgl.UnloadTexture(White);
        Rlgl.UnloadTexture(Dot);
    }
}

/// <summary>The sun's depth map: a depth texture on a frame buffer of its own.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint fbo, uint depth, int size, bool compares)
    {
        Compares = compares;
        Framebuffer = fbo;
        DepthTexture = depth;
        Size = size;
    }

    public uint Framebuffer { get; private set; }
    public uint DepthTexture { get; private set; }
    public int Size { get; }

    /// <summary>Lookups compare in the texture unit (a 2×2 filtered test in one lookup).</summary>
    public bool Compares { get; }

    /// <summary>A shadow map of <paramref name="size"/>² texels, or null when the GPU cannot make one.</summary>
    public static ShadowMap? Create(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        // Outside the map counts as lit.
        Rlgl.TextureParameters(depth, 0x2802, 0x812F);
        Rlgl.TextureParameters(depth, 0x2803, 0x812F);
        Rlgl.EnableTexture(depth);
        bool compare = GlDirect.UseDepthCompare();
        Rlgl.DisableTexture();
        return new ShadowMap(fbo, depth, size, compare);
    }

    public void Dispose()
    {
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
        Framebuffer = DepthTexture = 0;
    }
}
