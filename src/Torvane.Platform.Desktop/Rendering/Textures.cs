using Raylib_cs;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Rendering;

/// <summary>
/// The named textures on the GPU, with mipmaps and repeat wrapping, plus a white one for untextured
/// surfaces and a soft dot for sprites. The named patterns are made on worker threads from the moment
/// this is created, and each goes to the GPU when a surface first asks for it, so opening the window
/// never waits for textures it does not show.
/// </summary>
internal sealed unsafe class Textures : IDisposable
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, MipLinear = 0x2703, MipNearest = 0x2701, Repeat = 0x2901, ClampToEdge = 0x812F;

    private readonly Dictionary<string, uint> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<byte[]?>> _making = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log _log;
    private uint _hills;

    /// <summary>Texels around the horizon of <see cref="HillsProfile"/>.</summary>
    public const int HillsProfileWidth = 4096;

    private static readonly object Started = new();
    private static Dictionary<string, Task<byte[]?>>? _started;

    /// <summary>Starts making every named pattern on worker threads, once per process; the next <see cref="Textures"/> takes them.</summary>
    public static void StartMaking()
    {
        lock (Started)
        {
            if (_started != null) return;
            _started = new Dictionary<string, Task<byte[]?>>(StringComparer.Ordinal);
            foreach (var name in TexturePatterns.Names)
                _started[name] = Task.Run(() => TexturePatterns.Generate(name) is { } pixels ? MipChain(pixels, TexturePatterns.Size) : null);
        }
    }

    public Textures(Log log)
    {
        _log = log;
        White = Load(MipChain(Solid(4, 255), 4), 4, mipmaps: true, repeat: true);
        Dot = Load(MipChain(SoftDot(64), 64), 64, mipmaps: true, repeat: false);
        StartMaking();
        lock (Started)
        {
            foreach (var (name, task) in _started!) _making[name] = task;
            _started = null;
        }
    }

    public uint White { get; }

    /// <summary>A white disc fading to transparent at its rim.</summary>
    public uint Dot { get; }

    /// <summary>Named textures on the GPU so far (diagnostics and tests).</summary>
    public int Uploaded => _byName.Count;

    /// <summary>Textures made so far: the named ones, the white one, the dot and the hills' profile once made.</summary>
    public int Count => _byName.Count + 2 + (_hills != 0 && _hills != White ? 1 : 0);

    /// <summary>Bytes of texels of every texture made so far, mip levels counted.</summary>
    public long Bytes { get; private set; }

    /// <summary>The texture a material names (made now if its worker has not finished); white (and one warning) for an unknown name.</summary>
    public uint For(string? name)
    {
        if (name == null) return White;
        if (_byName.TryGetValue(name, out var id)) return id;
        if (_making.Remove(name, out var making))
        {
            byte[]? pixels;
            try
            {
                pixels = making.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log.Error($"The texture '{name}' could not be made: {e.Message}");
                pixels = null;
            }
            // The sky's soft noise shows no step between mip levels, so it takes the cheaper lookup of one level.
            id = pixels != null ? Load(pixels, TexturePatterns.Size, mipmaps: true, repeat: true, blendLevels: name != "clouds") : White;
            _byName[name] = id;
            if (name == "clouds" && pixels != null) _hills = LoadProfile(HillsProfileOf(pixels, TexturePatterns.Size, HillsProfileWidth));
            return id;
        }
        if (_warned.Add(name)) _log.Warning($"No texture is named '{name}'; the surface is drawn in its colour only.");
        return White;
    }

    /// <summary>
    /// The skyline of the sky's far hills, one texel per direction around the horizon (u = azimuth / 2π,
    /// repeating): red the far range, green the near one, each the "clouds" noise where the sky once read
    /// it for every pixel. White when the noise could not be made.
    /// </summary>
    public uint HillsProfile
    {
        get
        {
            if (_hills == 0) For("clouds");
            if (_hills == 0) _hills = White;
            return _hills;
        }
    }

    /// <summary>
    /// The hills' profile from the noise image <paramref name="rgba"/> (<paramref name="size"/>², red
    /// channel), <paramref name="width"/> texels around: the far range samples the noise at (3a, 0.21), the
    /// near one at (7a + 0.5, 0.63), a the azimuth in turns, as a GPU's bilinear lookup with repeat would.
    /// </summary>
    internal static byte[] HillsProfileOf(byte[] rgba, int size, int width)
    {
        var profile = new byte[width * 4];
        for (int i = 0; i < width; i++)
        {
            float a = (i + 0.5f) / width;
            profile[i * 4] = ToByte(Bilinear(rgba, size, a * 3f, 0.21f));
            profile[i * 4 + 1] = ToByte(Bilinear(rgba, size, a * 7f + 0.5f, 0.63f));
            profile[i * 4 + 3] = 255;
        }
        return profile;
    }

    private static float Bilinear(byte[] rgba, int size, float u, float v)
    {
        float x = u * size - 0.5f, y = v * size - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int tx, int ty) => rgba[((((ty % size) + size) % size) * size + (((tx % size) + size) % size)) * 4] / 255f;
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A one-row texture of <paramref name="rgba"/>, filtered, repeating along its length.</summary>
    private uint LoadProfile(byte[] rgba)
    {
        Bytes += rgba.Length;
        uint id;
        int width = rgba.Length / 4;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, MinFilter, Linear);
        Rlgl.TextureParameters(id, MagFilter, Linear);
        Rlgl.TextureParameters(id, WrapS, Repeat);
        Rlgl.TextureParameters(id, WrapT, ClampToEdge);
        return id;
    }

    /// <summary>
    /// The image followed by each smaller level down to 1 x 1, each texel the mean of the four below it:
    /// made on the CPU (on the worker that made the pattern) and sent in one upload, since a GPU-made
    /// chain costs a software renderer a long stall the first time.
    /// </summary>
    internal static byte[] MipChain(byte[] rgba, int size)
    {
        int total = 0;
        for (int s = size; s >= 1; s /= 2) total += s * s * 4;
        var chain = new byte[total];
        rgba.AsSpan(0, size * size * 4).CopyTo(chain);
        int from = 0, to = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            int src = s * 2;
            for (int y = 0; y < s; y++)
            {
                for (int x = 0; x < s; x++)
                {
                    int a = from + ((y * 2) * src + x * 2) * 4, b = a + src * 4, o = to + (y * s + x) * 4;
                    for (int c = 0; c < 4; c++) chain[o + c] = (byte)((chain[a + c] + chain[a + 4 + c] + chain[b + c] + chain[b + 4 + c] + 2) >> 2);
                }
            }
            from = to;
            to += s * s * 4;
        }
        return chain;
    }

    private static int Levels(int size)
    {
        int levels = 0;
        for (int s = size; s >= 1; s /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// A texture from <paramref name="rgba"/>: one level, or (with <paramref name="mipmaps"/>) a whole
    /// <see cref="MipChain"/>, looked up between two levels (<paramref name="blendLevels"/>, so a surface shows
    /// no band where the level changes) or in the nearest one (half the texels).
    /// </summary>
    private uint Load(byte[] rgba, int size, bool mipmaps, bool repeat, bool blendLevels = true)
    {
        Bytes += mipmaps ? rgba.Length : size * size * 4;
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, mipmaps ? Levels(size) : 1);
        if (mipmaps)
        {
            Rlgl.TextureParameters(id, MinFilter, blendLevels ? MipLinear : MipNearest);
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
        foreach (var id in _byName.Values)
        {
            if (id != White) Rlgl.UnloadTexture(id);
        }
        _byName.Clear();
        if (_hills != 0 && _hills != White) Rlgl.UnloadTexture(_hills);
        _hills = 0;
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

    /// <summary>The depth texture's size in bytes (16-bit depth where it could be asked for, else 32-bit).</summary>
    public long Bytes => (long)Size * Size * (SixteenBit ? 2 : 4);

    /// <summary>The depth texture keeps 16 bits per texel.</summary>
    public bool SixteenBit { get; init; }

    /// <summary>Lookups compare in the texture unit (a 2×2 filtered test in one lookup).</summary>
    public bool Compares { get; }

    /// <summary>A shadow map of <paramref name="size"/>² texels, or null when the GPU cannot make one.</summary>
    public static ShadowMap? Create(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableTexture(depth);
        bool sixteen = GlDirect.UseSixteenBitDepth(size);
        Rlgl.DisableTexture();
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
        return new ShadowMap(fbo, depth, size, compare) { SixteenBit = sixteen };
    }

    public void Dispose()
    {
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
        Framebuffer = DepthTexture = 0;
    }
}
