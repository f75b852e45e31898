/*
 * Paints the named textures in code and returns each as a byte array of RGBA pixels. Generate
 * picks a painter by name; the painter passes Img.Fill a function from pixel position to colour,
 * and Fill calls it for each pixel and stores the result as bytes. Painters that need variation
 * build a Noise with a fixed seed, whose values depend only on seed and position, so a name gives
 * the same pixels on every call. Colours may stray outside 0..1 while computed, because Img clamps
 * them when storing. Names and the switch in Generate must be changed together.
 */
namespace Torvane.Platform.Rendering;

/// <summary>
/// The textures materials name, made from code when the window opens: square, seamless RGBA
/// images. Pattern textures ("checker", "stripes", "arrows", "finish") are white on grey so the
/// material colour tints them; surface textures ("asphalt", "grass", "wood", ...) carry their own
/// colour and the material colour shades them. "clouds" is the sky's noise. "trail" is a white tread
/// whose opacity falls along u (opaque at 0, clear at 1) and softens at both edges across v: a data
/// mesh that sets u per corner fades by it (skid marks set u to a mark's age).
/// </summary>
public static class TexturePatterns
{
    /// <summary>Width and height of every texture, in pixels.</summary>
    public const int Size = 256;

    /// <summary>Every name a material may use.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "checker", "stripes", "arrows", "finish", "hazard", "asphalt", "road", "grass", "dirt", "sand",
        "wood", "metal", "plate", "concrete", "bricks", "tiles", "rock", "water", "tyre", "football",
        "noise", "clouds", "trail",
    ];

    /// <summary>True when a texture called <paramref name="name"/> can be made.</summary>
    public static bool Exists(string name) => Names.Contains(name);

    /// <summary>The pixels of <paramref name="name"/> (RGBA, rows from the top), or null when no such texture exists.</summary>
    public static byte[]? Generate(string name)
    {
        // A new buffer of 256 * 256 * 4 = 262144 bytes per call, so the returned array is shared
        // with no other call.
        var img = new Img();
        switch (name)
        {
            case "checker": Checker(img, 8, 1f, 0.8f, 4); break;
            case "finish": Checker(img, 8, 1f, 0.06f, 0); break;
            case "stripes": Stripes(img); break;
            case "arrows": Arrows(img); break;
            case "hazard": Hazard(img); break;
            case "asphalt": Asphalt(img, false); break;
            case "road": Asphalt(img, true); break;
            case "grass": Grass(img); break;
            case "dirt": Ground(img, (0.47f, 0.35f, 0.24f), 0.22f, 11); break;
            case "sand": Ground(img, (0.86f, 0.77f, 0.56f), 0.12f, 12); break;
            case "wood": Wood(img); break;
            case "metal": Metal(img); break;
            case "plate": Plate(img); break;
            case "concrete": Concrete(img); break;
            case "bricks": Bricks(img); break;
            case "tiles": Tiles(img); break;
            case "rock": Rock(img); break;
            case "water": Water(img); break;
            case "tyre": Tyre(img); break;
            case "football": Football(img); break;
            case "noise": Ground(img, (1f, 1f, 1f), 0.12f, 21); break;
            case "clouds": Clouds(img); break;
            case "trail": Trail(img); break;
            default: return null;
        }
        return img.Pixels;
    }

    // ---- Patterns --------------------------------------------------------------------------------------

    private static void Checker(Img img, int cells, float a, float b, int seed)
    {
        // 8 cells give squares of 32 pixels. The count has to be even: with an odd one, two
        // squares of the same tone would meet where the texture repeats.
        int cell = Size / cells;
        var n = new Noise(seed + 40);
        img.Fill((x, y) =>
        {
            // The parity of column plus row picks the tone. A seed of 0 skips the grain below and
            // leaves two flat tones.
            float v = ((x / cell + y / cell) & 1) == 0 ? a : b;
            // A little grain so it reads as a painted surface, not a test pattern.
            if (seed != 0) v *= 0.94f + 0.06f * n.Fbm(x, y, 64, 3) + 0.03f * (n.Hash(x, y) - 0.5f);
            return (v, v, v);
        });
    }

    /// <summary>
    /// Bands of 32 rows, counted by y / 32; the lowest bit of the count alternates white and grey.
    /// Division binds tighter than &amp; here.
    /// </summary>
    private static void Stripes(Img img) => img.Fill((x, y) =>
    {
        float v = (y / (Size / 8) & 1) == 0 ? 1f : 0.55f;
        return (v, v, v);
    });

    private static void Arrows(Img img) => img.Fill((x, y) =>
    {
        // Two chevrons pointing up the texture (its v direction), white on dark grey.
        float u = x / (float)Size, v = y / (float)(Size / 2) % 1f;
        float d = MathF.Abs(u - 0.5f);
        // Subtracting the distance from the centre line delays the band toward the sides, which
        // bends it into a chevron with its tip at the smaller y. Adding 2 keeps the left operand
        // of % positive, as d * 1.1 reaches 0.55 while v can be 0.
        float band = (v - d * 1.1f + 2f) % 1f;
        bool on = d < 0.38f && band > 0.35f && band < 0.62f;
        float g = on ? 1f : 0.16f;
        return (g, g, g);
    });

    /// <summary>
    /// Pixels with equal x + y share a stripe, so the stripes run diagonally. Crossing the texture
    /// adds 256 / 64 = 4 stripes, an even number, so the colours meet correctly at the seam.
    /// </summary>
    private static void Hazard(Img img) => img.Fill((x, y) =>
    {
        bool yellow = ((x + y) / (Size / 4) & 1) == 0;
        return yellow ? (0.98f, 0.78f, 0.1f) : (0.09f, 0.09f, 0.1f);
    });

    private static void Asphalt(Img img, bool lines)
    {
        var n = new Noise(3);
        img.Fill((x, y) =>
        {
            float v = 0.3f + 0.08f * n.Fbm(x, y, 32, 4) + 0.05f * (n.Hash(x, y) - 0.5f);
            // About 1.5% of the pixels become bright grit. The scaled coordinates read other hash
            // values than the grain above, so grit does not simply follow the brightest grain.
            if (n.Hash(x * 7 + 3, y * 13 + 1) > 0.985f) v += 0.12f;
            float r = v, g = v, b = v * 1.04f;
            if (lines)
            {
                // A dashed centre line and solid edges along v.
                bool centre = MathF.Abs(x - Size / 2f) < 4f && (y / (Size / 4) & 1) == 0;
                // && binds before ||, so this is two strips, x 5..9 and 246..250, mirrored about
                // the middle of the texture.
                bool edge = x < 10 && x > 4 || x > Size - 11 && x < Size - 5;
                if (centre) { r = 0.95f; g = 0.85f; b = 0.35f; }
                if (edge) { r = g = b = 0.92f; }
            }
            return (r, g, b);
        });
    }

    private static void Grass(Img img)
    {
        var n = new Noise(5);
        img.Fill((x, y) =>
        {
            float big = n.Fbm(x, y, 64, 3);
            // Dividing y by 3 gives three rows in a column the same hash, which draws upright
            // blades one pixel wide.
            float blade = n.Hash(x, y / 3);
            float v = 0.78f + 0.28f * big + 0.14f * (blade - 0.5f);
            return (0.33f * v, 0.62f * v, 0.22f * v);
        });
    }

    /// <summary>
    /// Shared by dirt, sand and noise. Brightness varies around 1 by at most 1.25 * amount: dirt
    /// with 0.22 stays within 0.725..1.275. With the white base of noise, everything above 1 is
    /// stored as 255.
    /// </summary>
    private static void Ground(Img img, (float R, float G, float B) c, float amount, int seed)
    {
        var n = new Noise(seed);
        img.Fill((x, y) =>
        {
            float v = 1f + amount * (2f * n.Fbm(x, y, 32, 4) - 1f) + amount * 0.5f * (n.Hash(x, y) - 0.5f);
            return (c.R * v, c.G * v, c.B * v);
        });
    }

    private static void Wood(Img img)
    {
        var n = new Noise(7);
        const int planks = 4;
        img.Fill((x, y) =>
        {
            int plank = x / (Size / planks);
            float px = x % (Size / planks);
            // Sine rings along y, bent by noise. The plank number shifts both the noise sample and
            // the phase, so the grain does not continue from one plank into the next.
            float grain = MathF.Sin((y * 0.06f + n.Fbm(x, y + plank * 57, 32, 3) * 6f + plank * 1.7f) * 3f) * 0.5f + 0.5f;
            // Hash(plank, 3) is constant over a plank and darkens it as a whole by up to 0.08; the
            // next line draws the gap in its first two columns.
            float v = 0.82f + 0.18f * grain - 0.08f * n.Hash(plank, 3);
            if (px < 2f) v *= 0.55f;
            return (0.62f * v, 0.42f * v, 0.25f * v);
        });
    }

    private static void Metal(Img img)
    {
        var n = new Noise(9);
        img.Fill((x, y) =>
        {
            // Multiplying y by 16 squeezes the noise in that direction, which leaves thin streaks
            // along x. A whole factor keeps the noise wrapping at the edge.
            float brushed = n.Fbm(x, y * 16, 64, 2) * 0.08f + n.Hash(x, y * 7) * 0.03f;
            float v = 0.68f + brushed;
            return (v * 0.97f, v, v * 1.03f);
        });
    }

    private static void Plate(Img img)
    {
        var n = new Noise(10);
        img.Fill((x, y) =>
        {
            // Diamond tread plate.
            int cell = Size / 16;
            float cx = x % cell - cell / 2f, cy = y % cell - cell / 2f;
            bool alt = ((x / cell + y / cell) & 1) == 0;
            // Alternate cells swap the two diagonals, so neighbouring ridges lie at right angles.
            // A ridge is the part within 2.2 pixels of its axis and 7.2 pixels of the cell's
            // centre along it.
            float along = alt ? cx + cy : cx - cy;
            float across = alt ? cx - cy : cx + cy;
            bool ridge = MathF.Abs(across) < 2.2f && MathF.Abs(along) < cell * 0.45f;
            float v = 0.62f + 0.04f * n.Fbm(x, y, 32, 2) + (ridge ? 0.16f : 0f);
            return (v, v, v * 1.02f);
        });
    }

    private static void Concrete(Img img)
    {
        var n = new Noise(13);
        img.Fill((x, y) =>
        {
            float v = 0.74f + 0.08f * (n.Fbm(x, y, 64, 4) - 0.5f) + 0.04f * (n.Hash(x, y) - 0.5f);
            // Darkens two columns and two rows every 128 pixels, which divides the texture into
            // four slabs.
            if (x % (Size / 2) < 2 || y % (Size / 2) < 2) v *= 0.78f;
            return (v, v * 0.99f, v * 0.96f);
        });
    }

    private static void Bricks(Img img)
    {
        var n = new Noise(17);
        const int rows = 8, bw = Size / 4;
        img.Fill((x, y) =>
        {
            int row = y / (Size / rows);
            // Odd rows shift by half a brick, 32 pixels. Wrapping sx gives a brick cut by the edge
            // one index on both sides: in row 1, x = 224..255 and x = 0..31 are both brick 0 and
            // get the same shade.
            int sx = (x + (row & 1) * bw / 2) % Size;
            int brick = sx / bw;
            bool mortar = y % (Size / rows) < 3 || sx % bw < 3;
            if (mortar) return (0.72f, 0.7f, 0.66f);
            float v = 0.85f + 0.15f * n.Hash(brick, row) + 0.06f * (n.Fbm(x, y, 16, 2) - 0.5f);
            return (0.66f * v, 0.3f * v, 0.22f * v);
        });
    }

    private static void Tiles(Img img) => img.Fill((x, y) =>
    {
        bool grout = x % (Size / 4) < 3 || y % (Size / 4) < 3;
        float v = grout ? 0.62f : 0.95f;
        return (v, v, v);
    });

    private static void Rock(Img img)
    {
        var n = new Noise(19);
        img.Fill((x, y) =>
        {
            // Distance to the nearest scattered point: dark at the points and lighter toward the
            // borders between them.
            float cells = n.Cells(x, y, 8);
            float v = 0.55f + 0.25f * cells + 0.1f * (n.Fbm(x, y, 32, 4) - 0.5f);
            return (v, v * 0.97f, v * 0.92f);
        });
    }

    private static void Water(Img img)
    {
        var n = new Noise(23);
        img.Fill((x, y) =>
        {
            float w = n.Fbm(x, y, 64, 3);
            // Foam appears only where the noise exceeds 0.55, and squaring makes it start softly.
            // At w = 0.8 it is (0.25 * 2.2)² = 0.30, added equally to the three channels so that
            // crests turn white.
            float crest = MathF.Pow(MathF.Max(0f, w - 0.55f) * 2.2f, 2f);
            float v = 0.85f + 0.2f * w;
            return (0.16f * v + crest, 0.45f * v + crest, 0.72f * v + crest);
        });
    }

    private static void Tyre(Img img) => img.Fill((x, y) =>
    {
        // Chevron tread across u, rolling along v.
        float u = x / (float)Size, v = y / (float)Size;
        // Eight whole repeats along v let the tread close on itself; the distance from u = 0.5
        // slants each groove into a chevron.
        float t = (v * 8f + MathF.Abs(u - 0.5f) * 2.5f) % 1f;
        bool groove = t < 0.25f && u > 0.1f && u < 0.9f;
        float g = groove ? 0.05f : 0.16f;
        return (g, g, g);
    });

    private static void Football(Img img)
    {
        var n = new Noise(29);
        img.Fill((x, y) =>
        {
            // Black patches on the nodes of a hexagonal lattice over white leather.
            float d = n.HexDistance(x, y, Size / 4);
            bool patch = d < Size / 4 * 0.28f;
            bool seam = MathF.Abs(d - Size / 4 * 0.5f) < 1.2f;
            float v = patch ? 0.08f : seam ? 0.6f : 0.96f;
            return (v, v, v);
        });
    }

    private static void Clouds(Img img)
    {
        var n = new Noise(31);
        img.Fill((x, y) =>
        {
            float v = n.Fbm(x, y, 64, 5);
            return (v, v, v);
        });
    }

    // ---- Helpers ---------------------------------------------------------------------------------------

    private static void Trail(Img img)
    {
        var n = new Noise(31);
        img.Fill((x, y) =>
        {
            // Dividing by Size - 1 makes the last column exactly 1, so the opacity really reaches
            // 0 there.
            float u = x / (float)(Size - 1), v = y / (float)(Size - 1);
            float edge = Math.Clamp(MathF.Min(v, 1f - v) / 0.18f, 0f, 1f);
            float grain = 0.75f + 0.25f * n.Hash(x / 4, y / 4);
            float g = 0.85f + 0.15f * n.Hash(x / 2 + 7, y / 2);
            // The fade along u times a smoothstep of edge times the grain. At v = 0.09 edge is
            // 0.5, and 0.25 * (3 - 1) = 0.5 halves the opacity. Returning four values selects the
            // Fill overload that stores alpha.
            return (g, g, g, Math.Clamp(1f - u, 0f, 1f) * edge * edge * (3f - 2f * edge) * grain);
        });
    }

    private sealed class Img
    {
        public readonly byte[] Pixels = new byte[Size * Size * 4];

        public void Fill(Func<int, int, (float R, float G, float B, float A)> f)
        {
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    var (r, g, b, a) = f(x, y);
                    int o = (y * Size + x) * 4;
                    Pixels[o] = Byte(r);
                    Pixels[o + 1] = Byte(g);
                    Pixels[o + 2] = Byte(b);
                    Pixels[o + 3] = Byte(a);
                }
            }
        }

        /// <summary>
        /// Same walk for painters that return three values; the texture is fully opaque.
        /// </summary>
        public void Fill(Func<int, int, (float R, float G, float B)> f)
        {
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    var (r, g, b) = f(x, y);
                    int o = (y * Size + x) * 4;
                    Pixels[o] = Byte(r);
                    Pixels[o + 1] = Byte(g);
                    Pixels[o + 2] = Byte(b);
                    Pixels[o + 3] = 255;
                }
            }
        }

        /// <summary>
        /// Clamps before narrowing, since a cast alone would wrap: 1.02 gives 260, which would
        /// become 4, almost black.
        /// </summary>
        private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    /// <summary>Seamless value noise on the texture's square: every lattice wraps at <see cref="Size"/>.</summary>
    private readonly struct Noise(int seed)
    {
        /// <summary>
        /// Maps a position and the seed to a repeatable value from 0 up to but not including 1. It
        /// relies on uint arithmetic wrapping on overflow. The masks accept negative coordinates
        /// but do not wrap at Size, so callers that need a seamless lattice wrap the coordinates
        /// first.
        /// </summary>
        public float Hash(int x, int y)
        {
            uint h = (uint)(x & 0xFFFF) * 374761393u + (uint)(y & 0xFFFF) * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }

        /// <summary>Smooth noise with <paramref name="period"/> cells across the texture, 0..1.</summary>
        public float Value(float x, float y, int period)
        {
            float fx = x / Size * period, fy = y / Size * period;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            // Smoothstep flattens the slope at the lattice points, so that cell borders do not
            // show as creases.
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            // The second modulo is for negative input, as % keeps the sign: with period 8, -1
            // becomes 7 and 8 becomes 0. This joins the last cell to the first.
            int Wrap(int v) => ((v % period) + period) % period;
            float a = Hash(Wrap(x0), Wrap(y0)), b = Hash(Wrap(x0 + 1), Wrap(y0));
            float c = Hash(Wrap(x0), Wrap(y0 + 1)), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1));
            return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        }

        /// <summary>Octaves of <see cref="Value"/> starting at <paramref name="period"/> / 8 cells, 0..1.</summary>
        public float Fbm(float x, float y, int period, int octaves)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            // A period of 64 starts at 8 cells and 32 at 4; anything below 16 starts at 1.
            // Doubling keeps the count whole, which Value needs in order to wrap.
            int p = Math.Max(1, period / 8);
            for (int i = 0; i < octaves; i++)
            {
                sum += amp * Value(x, y, p);
                norm += amp;
                amp *= 0.5f;
                p *= 2;
            }
            // Dividing by the summed weights keeps the result in 0..1 for any positive octave
            // count; zero octaves would give 0 / 0, NaN.
            return sum / norm;
        }

        /// <summary>Distance to the nearest of a wrapped grid of jittered points, scaled to about 0..1.</summary>
        public float Cells(int x, int y, int cells)
        {
            float cs = Size / (float)cells;
            int cx = (int)(x / cs), cy = (int)(y / cs);
            float best = float.MaxValue;
            // The 3 x 3 block is enough: a point outside it is at least one cell away, and such
            // distances are clamped to 1 anyway.
            for (int j = -1; j <= 1; j++)
            {
                for (int i = -1; i <= 1; i++)
                {
                    int gx = cx + i, gy = cy + j;
                    int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                    // The jitter comes from the wrapped cell but the position from the unwrapped
                    // one, so cell 8 of 8 repeats the point of cell 0 just past the right edge.
                    // The offsets of 100 give x and y separate jitter.
                    float px = (gx + Hash(wx, wy + 100)) * cs, py = (gy + Hash(wx + 100, wy)) * cs;
                    float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                    best = MathF.Min(best, d);
                }
            }
            return Math.Clamp(best / cs, 0f, 1f);
        }

        /// <summary>Distance to the nearest node of a hexagonal lattice of spacing <paramref name="s"/> that tiles the square.</summary>
        public float HexDistance(int x, int y, int s)
        {
            float best = float.MaxValue;
            float h = s * 0.5f;
            // Starts one node outside the square and ends beyond it, so pixels at an edge also see
            // the nodes across the seam. Size / s must be whole and even for the staggered rows to
            // repeat.
            for (int j = -1; j <= Size / s + 1; j++)
            {
                for (int i = -1; i <= Size / s + 1; i++)
                {
                    float px = i * s + ((j & 1) == 1 ? h : 0f), py = j * s;
                    float dx = px - x, dy = py - y;
                    best = MathF.Min(best, MathF.Sqrt(dx * dx + dy * dy));
                }
            }
            return best;
        }
    }
}
