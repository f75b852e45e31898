/*
 * Checks the arithmetic that places the sun's shadow map and the one that bounds a lamp on the
 * window, with no window open. The shadow tests go through Fit, which registers a row of boxes as
 * receivers and then asks for a placement from a given camera. They test that placement in light
 * space, along its Right and Up axes. The lamp test projects a sphere's centre itself and compares
 * the result with the rectangle it was given.
 */
using System.Numerics;
using Torvane.Platform.Desktop.Rendering;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Desktop.Tests;

public sealed class ShadowFitTests
{
    /// <summary>
    /// The way the light travels, downward, so subtracting it from a point moves towards the sun.
    /// </summary>
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    private const int MapSize = 2048;

    /// <summary>A narrow track running ahead of the camera (boxes every 5 m), as a stunt course in the sky is.</summary>
    private static ShadowPlacement Fit(Vector3 camPos, Quaternion camRot, out List<Vector3> track)
    {
        var fit = new ShadowFit(SunDirection);
        track = new List<Vector3>();
        // Receivers stand at z = 0, 5, ... 75 and must all be added before Place, which fits the
        // map to them.
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3(0f, 0f, i * 5f);
            track.Add(p);
            fit.AddReceiver(p, 3f);
        }
        Assert.True(fit.Place(camPos, camRot, 60f, 16f / 9f, 0.3f, MapSize, out var placement));
        return placement;
    }

    /// <summary>
    /// Shifts run from none, through a centimetre or two, to several metres, so the grid is tried
    /// with both tiny and large camera moves.
    /// </summary>
    public static TheoryData<float, float> CameraOffsets => new()
    {
        { 0f, 0f }, { 0.013f, 0f }, { 0f, 0.021f }, { 0.4f, 0.37f }, { 3.3f, -1.7f },
    };

    [Theory]
    [MemberData(nameof(CameraOffsets))]
    public void The_map_covers_the_track_in_view_on_a_texel_grid_fixed_in_light_space(float dx, float dz)
    {
        var camPos = new Vector3(dx, 4f, -6f + dz);
        var camRot = Rotations.FromEuler(12f, 0f, 0f);
        var placement = Fit(camPos, camRot, out var track);

        // Texel size follows from the largest side alone, not from how much is in view; a size
        // that varied would move the grid.
        float texel = ShadowFit.MaxSide / MapSize;
        Assert.Equal(texel, placement.Texel, 5);
        // Edges on whole texels of one grid, whatever the camera's position: no shimmer.
        Assert.Equal(0f, Remainder(placement.X0, texel), 2);
        Assert.Equal(0f, Remainder(placement.Y0, texel), 2);
        Assert.Equal(placement.Width * texel, placement.X1 - placement.X0, 3);
        Assert.Equal(placement.Height * texel, placement.Y1 - placement.Y0, 3);
        // A narrow track needs far less than the whole map.
        Assert.InRange(placement.Width * placement.Height, 1, MapSize * MapSize / 2);
        Assert.True(placement.X1 - placement.X0 <= ShadowFit.MaxSide + texel && placement.Y1 - placement.Y0 <= ShadowFit.MaxSide + texel);

        // Every part of the track the camera sees within the shadow distance falls in the map and casts into it.
        foreach (var p in track)
        {
            // Points in the last fifth of the shadow distance are skipped, so the far limit itself
            // is not tested.
            if (Vector3.Distance(p, camPos) > ShadowFit.Distance * 0.8f) continue;
            float x = Vector3.Dot(p, placement.Right), y = Vector3.Dot(p, placement.Up);
            Assert.InRange(x, placement.X0, placement.X1);
            Assert.InRange(y, placement.Y0, placement.Y1);
            Assert.True(placement.Casts(p, 0.5f));
            // And the lookup lands inside the part of the texture in use.
            var clip = Vector4.Transform(new Vector4(p, 1f), placement.Lookup);
            // There is no divide by W, which holds only while Lookup is a parallel projection that
            // leaves W at 1.
            float u = clip.X * 0.5f + 0.5f, v = clip.Y * 0.5f + 0.5f;
            Assert.InRange(u, 0f, placement.Limit.X);
            Assert.InRange(v, 0f, placement.Limit.Y);
        }
    }

    [Fact]
    public void Casters_off_to_the_side_or_below_the_map_are_left_out_and_no_receivers_means_no_map()
    {
        var camRot = Rotations.FromEuler(12f, 0f, 0f);
        var placement = Fit(new Vector3(0f, 4f, -6f), camRot, out _);
        // Moving along the light keeps a point's place on the map and changes only its depth. This
        // caster is about 48 m above the track and still counts; the one 400 m the other way is
        // ruled out by depth alone.
        Assert.True(placement.Casts(new Vector3(0f, 0f, 20f) - SunDirection * 60f, 1f), "high above the track, towards the sun");
        Assert.False(placement.Casts(new Vector3(300f, 0f, 20f), 1f), "far to the side");
        Assert.False(placement.Casts(new Vector3(0f, 0f, 20f) + SunDirection * 400f, 1f), "far below, away from the sun");

        var empty = new ShadowFit(SunDirection);
        Assert.False(empty.Place(Vector3.Zero, Quaternion.Identity, 60f, 1.5f, 0.3f, MapSize, out _));
    }

    /// <summary>
    /// The second sphere encloses the camera and the third lies behind it. Neither has a usable
    /// projected outline, so the whole window is expected.
    /// </summary>
    public static TheoryData<Vector3, float, bool, bool> Spheres => new()
    {
        // centre, radius, on the window, the whole window
        { new Vector3(0f, 0f, 10f), 1f, true, false },
        { new Vector3(0f, 0f, 0.5f), 2f, true, true },
        { new Vector3(0f, 0f, -10f), 1f, true, true },
        { new Vector3(500f, 0f, 10f), 1f, false, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_lamps_rectangle_on_the_window_holds_its_sphere(Vector3 centre, float radius, bool onWindow, bool whole)
    {
        const int width = 1280, height = 720;
        var viewProj = ClipSpace.View(Vector3.Zero, Quaternion.Identity) * ClipSpace.Perspective(60f, width / (float)height, 0.3f, 500f);
        bool any = ClipSpace.ScreenRect(centre, radius, viewProj, width, height, out int x, out int y, out int w, out int h);
        Assert.Equal(onWindow, any);
        if (!any) return;
        Assert.Equal(whole, (x, y, w, h) == (0, 0, width, height));
        var clip = Vector4.Transform(new Vector4(centre, 1f), viewProj);
        // A centre behind the camera has no meaningful pixel, so the checks end here.
        if (clip.W <= 0f) return;
        float px = (clip.X / clip.W * 0.5f + 0.5f) * width, py = (clip.Y / clip.W * 0.5f + 0.5f) * height;
        Assert.InRange(px, x, x + w);
        Assert.InRange(py, y, y + h);
        if (!whole) Assert.True(w < width / 4 && h < height / 2, $"a lamp 10 m away covers a small part: {w} x {h}");
    }

    /// <summary>
    /// Signed distance to the nearest multiple of step: with step 0.05, 0.12 gives 0.02 and 0.14
    /// gives -0.01. A plain % would give 0.04 for 0.14, and nearly a full step for a value just
    /// under a grid line.
    /// </summary>
    private static float Remainder(float value, float step)
    {
        float r = value / step - MathF.Round(value / step);
        return r * step;
    }
}
