using Raylib_cs;
using SkiaSharp;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>A square mask drawn as nine slices: corners of <see cref="Border"/> pixels keep their size.</summary>
internal readonly record struct SlicedTexture(MaskRegion Region, int Border, int Margin);

/// <summary>
/// Textures of the shapes widgets are made of, drawn by Skia with smooth edges at the pixel size
/// they are shown at: rounded rectangles and their soft shadows as nine-slices (one texture for any
/// size), ellipses and rings, icons, and sprite files. Textures not used for a while are released.
/// </summary>
internal sealed class ShapeCache : IDisposable
{
    private enum Kind { Rounded, Shadow, Ellipse, RoundedFull, Icon, Sprite }

    private readonly record struct Key(Kind Kind, int A, int B, int C, int D, string? Name);

    private sealed class Entry(MaskRegion region, int border, int margin)
    {
        public MaskRegion Region { get; } = region;
        public int Border { get; } = border;
        public int Margin { get; } = margin;
        public long LastUsed { get; set; }
    }

    private const int KeepFrames = 300;

    private readonly Dictionary<Key, Entry?> _cache = new();
    private readonly string _spriteFolder;
    private readonly Log _log;
    private readonly MaskAtlas _atlas;
    private readonly List<Key> _stale = new();
    private long _frame;

    public ShapeCache(string spriteFolder, Log log, MaskAtlas atlas)
    {
        _spriteFolder = spriteFolder;
        _log = log;
        _atlas = atlas;
    }

    /// <summary>A white patch for solid shapes (draw its middle).</summary>
    public MaskRegion White => _atlas.White;

    /// <summary>Filled (<paramref name="stroke"/> 0) or outlined rounded rectangle of corner radius <paramref name="radius"/> pixels.</summary>
    public SlicedTexture Rounded(float radius, float stroke)
    {
        int r2 = Half(radius), s2 = Half(stroke);
        var key = new Key(Kind.Rounded, r2, s2, 0, 0, null);
        var e = Hit(key) ?? Store(key, MakeRounded(r2 * 0.5f, s2 * 0.5f));
        return new SlicedTexture(e!.Region, e.Border, 0);
    }

    private Entry MakeRounded(float r, float s)
    {
        int border = (int)MathF.Ceiling(MathF.Max(r, s)) + 1;
        int side = 2 * border + 4;
        using var mask = MaskTexture.NewMask(side, side);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            var rect = new SKRect(0f, 0f, side, side);
            if (s > 0f)
            {
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = s;
                rect.Inflate(-s * 0.5f, -s * 0.5f);
                float inner = MathF.Max(0f, r - s * 0.5f);
                canvas.DrawRoundRect(rect, inner, inner, paint);
            }
            else
            {
                canvas.DrawRoundRect(rect, r, r, paint);
            }
        }
        return new Entry(_atlas.Add(mask), border, 0);
    }

    /// <summary>A soft shadow of a rounded rectangle; the texture reaches <see cref="SlicedTexture.Margin"/> pixels beyond the shape.</summary>
    public SlicedTexture Shadow(float radius, float blur)
    {
        int r2 = Half(radius), b2 = Math.Max(2, Half(blur));
        var key = new Key(Kind.Shadow, r2, b2, 0, 0, null);
        var e = Hit(key) ?? Store(key, MakeShadow(r2 * 0.5f, b2 * 0.5f));
        return new SlicedTexture(e!.Region, e.Border, e.Margin);
    }

    private Entry MakeShadow(float r, float reach)
    {
        int margin = (int)MathF.Ceiling(reach) + 1;
        int border = margin + (int)MathF.Ceiling(r) + 2;
        int side = 2 * border + 4;
        using var mask = MaskTexture.NewMask(side, side);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            // The blur reaches about three standard deviations.
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, reach / 3f);
            canvas.DrawRoundRect(new SKRect(margin, margin, side - margin, side - margin), r, r, paint);
        }
        return new Entry(_atlas.Add(mask), border, margin);
    }

    /// <summary>An ellipse filling <paramref name="width"/> x <paramref name="height"/> pixels; a ring when <paramref name="ring"/> is above 0.</summary>
    public MaskRegion Ellipse(int width, int height, float ring)
    {
        int g2 = Half(ring);
        var key = new Key(Kind.Ellipse, width, height, g2, 0, null);
        return (Hit(key) ?? Store(key, MakeEllipse(width, height, g2 * 0.5f)))!.Region;
    }

    private Entry MakeEllipse(int width, int height, float g)
    {
        using var mask = MaskTexture.NewMask(width, height);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            var rect = new SKRect(0f, 0f, mask.Width, mask.Height);
            if (g > 0f)
            {
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = g;
                rect.Inflate(-g * 0.5f, -g * 0.5f);
            }
            canvas.DrawOval(rect, paint);
        }
        return new Entry(_atlas.Add(mask), 0, 0);
    }

    /// <summary>A whole rounded rectangle at its pixel size (for radial fills, which cannot be sliced).</summary>
    public MaskRegion RoundedWhole(int width, int height, float radius)
    {
        int r2 = Half(radius);
        var key = new Key(Kind.RoundedFull, width, height, r2, 0, null);
        return (Hit(key) ?? Store(key, MakeRoundedWhole(width, height, r2 * 0.5f)))!.Region;
    }

    private Entry MakeRoundedWhole(int width, int height, float r)
    {
        using var mask = MaskTexture.NewMask(width, height);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            canvas.DrawRoundRect(new SKRect(0f, 0f, mask.Width, mask.Height), r, r, paint);
        return new Entry(_atlas.Add(mask), 0, 0);
    }

    /// <summary>A built-in icon at <paramref name="width"/> x <paramref name="height"/> pixels, or null when the name is unknown.</summary>
    public MaskRegion? Icon(string name, int width, int height)
    {
        var key = new Key(Kind.Icon, width, height, 0, 0, name);
        if (_cache.TryGetValue(key, out var e) && (e == null || _atlas.IsCurrent(e.Region))) return Touch(e)?.Region;
        return Store(key, MakeIcon(name, width, height))?.Region;
    }

    private Entry? MakeIcon(string name, int width, int height)
    {
        using var mask = MaskTexture.NewMask(width, height);
        bool known;
        using (var canvas = new SKCanvas(mask)) known = IconArt.TryDraw(name, canvas, mask.Width, mask.Height);
        return known ? new Entry(_atlas.Add(mask), 0, 0) : null;
    }

    /// <summary>The sprite file sprites/NAME.png, or null when there is none (logged once).</summary>
    public MaskRegion? Sprite(string name)
    {
        var key = new Key(Kind.Sprite, 0, 0, 0, 0, name);
        if (_cache.TryGetValue(key, out var e)) return e?.Region;
        e = LoadSprite(name);
        _cache[key] = e;
        if (e != null) e.LastUsed = long.MaxValue / 2;
        return e?.Region;
    }

    private Entry? LoadSprite(string name)
    {
        bool safe = name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != "..";
        string path = Path.Combine(_spriteFolder, name + ".png");
        if (!safe || !File.Exists(path))
        {
            _log.Warning($"Sprite '{name}' was not found (looked for {path}); the image draws its shape instead.");
            return null;
        }
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            _log.Warning($"Sprite '{name}' could not be loaded from {path}; the image draws its shape instead.");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Entry(new MaskRegion(texture, Uv.Full, texture.Width, texture.Height, false, 0), 0, 0);
    }

    /// <summary>Releases textures unused for a while; call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (key, e) in _cache)
        {
            if (e != null && key.Kind != Kind.Sprite && _frame - e.LastUsed > KeepFrames) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            MaskAtlas.Release(_cache[key]!.Region);
            _cache.Remove(key);
        }
        _stale.Clear();
    }

    // An entry whose shared page was cleared is drawn again.
    private Entry? Hit(Key key) => _cache.TryGetValue(key, out var e) && e != null && _atlas.IsCurrent(e.Region) ? Touch(e) : null;

    private Entry? Touch(Entry? e)
    {
        if (e != null) e.LastUsed = _frame;
        return e;
    }

    private Entry? Store(Key key, Entry? e)
    {
        _cache[key] = e;
        return Touch(e);
    }

    // Sizes are kept in half pixels, so near-equal sizes share a texture.
    private static int Half(float px) => Math.Clamp((int)MathF.Round(px * 2f), 0, 2 * MaskTexture.MaxSide);

    public void Dispose()
    {
        foreach (var e in _cache.Values)
        {
            if (e != null) MaskAtlas.Release(e.Region);
        }
        _cache.Clear();
    }
}
