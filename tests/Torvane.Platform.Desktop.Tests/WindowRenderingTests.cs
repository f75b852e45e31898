/*
 * Renders small scenes in a window, checks pixels of the captured images, and then checks the
 * host's loop against real time. A rendering test opens a TestWindow, adds lights, meshes and
 * settings, and calls Frame for an image; PixelOf turns a world point into the pixel to sample, so
 * expected positions follow the camera. Stats describe the frame just drawn and have to be read
 * before the next one. Colour checks are loose channel bounds, because shading shifts the exact
 * values. Both test classes share one xUnit collection, so their tests do not run in parallel with
 * each other.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderingTests
{
    [WindowFact]
    public void A_known_scene_lands_on_the_right_pixels_with_right_up_and_forward_kept()
    {
        // The camera is left at its default, and the test relies on it looking along +Z from the
        // origin: the red box at (0, 0, 5) has to cover the centre pixel.
        using var w = TestWindow.Open();
        w.Sun(new Vector3(0f, -0.5f, 1f));
        w.Add(Mesh.Box(Vector3.One), new Vector3(0, 0, 5), Color.Red);
        w.Add(Mesh.Box(Vector3.One), new Vector3(2, 0, 5), Color.Green);
        w.Add(Mesh.Box(Vector3.One), new Vector3(0, 1.5f, 5), Color.Blue);
        var img = w.Frame();

        Assert.Equal((TestWindow.Width, TestWindow.Height), (img.Width, img.Height));
        var centre = img.At(TestWindow.Width / 2, TestWindow.Height / 2);
        Assert.True(centre.R > 0.5f && centre.G < 0.2f && centre.B < 0.2f, $"centre {centre}");
        // A unit box centred at z = 5 has its near face at z = 4.5, so the projected point lies on
        // the surface the camera sees.
        var (gx, gy) = w.PixelOf(new Vector3(2, 0, 4.5f));
        Assert.True(gx > TestWindow.Width / 2 + 20, "+X is drawn on the right");
        var green = img.At(gx, gy);
        Assert.True(green.G > 0.5f && green.R < 0.2f, $"green box {green}");
        var (bx, by) = w.PixelOf(new Vector3(0, 1.5f, 4.5f));
        // Image rows count downward from the top, so a higher world point must give a smaller y.
        Assert.True(by < TestWindow.Height / 2 - 20, "+Y is drawn at the top");
        var blue = img.At(bx, by);
        Assert.True(blue.B > 0.5f && blue.R < 0.2f, $"blue box {blue}");
        // A pixel this close to the corner is clear of the three boxes and shows bare sky.
        var sky = img.At(4, 4);
        Assert.True(sky.B > sky.R + 0.15f, $"a clear day sky is blue: {sky}");
    }

    [WindowFact]
    public void The_sun_casts_shadows_at_quality_one_and_two_but_not_at_zero_or_when_its_shadows_are_off()
    {
        using var w = TestWindow.Open();
        // The light moves 0.6 in x for 0.8 of fall, or 0.75 per unit of height. The box spans y
        // 1.5 to 2.5, so its left edge lands at -0.5 + 1.5 × 0.75 ≈ 0.6 and its right edge at 0.5
        // + 2.5 × 0.75 ≈ 2.4.
        var sun = w.Sun(new Vector3(0.6f, -0.8f, 0f));
        w.Settings.Ambient = new Color(0.3f, 0.3f, 0.3f);
        // From 10 units up, looking straight down, the box hides the ground only to about x =
        // ±0.67, so both sampled points at x = ±1.5 stay visible.
        w.Camera.Transform.Position = new Vector3(0, 10, 6);
        w.Camera.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        w.Add(Mesh.Plane(40, 40), new Vector3(0, 0, 6), Color.White);
        w.Add(Mesh.Box(Vector3.One), new Vector3(0, 2, 6), Color.White);

        // Draws a fresh frame with the given settings and returns the mean of the three channels
        // at ground point (x, 0, 6). It leaves the settings changed for whatever follows.
        float Shade(int quality, bool shadows, float x)
        {
            w.Settings.QualityLevel = quality;
            sun.Shadows = shadows;
            var img = w.Frame();
            var (px, py) = w.PixelOf(new Vector3(x, 0, 6));
            var c = img.At(px, py);
            return (c.R + c.G + c.B) / 3f;
        }

        // The box's shadow falls on x in 0.6..2.4; x = -1.5 is open ground.
        float lit = Shade(2, true, -1.5f);
        Assert.True(Shade(2, true, 1.5f) < lit * 0.7f, "quality 2 draws the shadow");
        Assert.True(Shade(1, true, 1.5f) < lit * 0.7f, "quality 1 draws the shadow");
        // With shadows off, the point inside the shadow area must match open ground within 5
        // percent, which also shows that x = 1.5 and x = -1.5 are lit alike.
        Assert.InRange(Shade(0, true, 1.5f), lit * 0.95f, lit * 1.05f);
        Assert.InRange(Shade(2, false, 1.5f), lit * 0.95f, lit * 1.05f);
        // The stats come from the last Shade call, the one with the sun's shadows off, so this
        // check must stay directly after it.
        Assert.True(w.Host.Scene.Stats.ShadowCasters == 0, "no casters are drawn without shadows");
    }

    [WindowFact]
    public void Fog_hides_distant_things_in_its_colour_and_each_sky_preset_has_its_own_look()
    {
        using var w = TestWindow.Open();
        w.Sun(new Vector3(0.3f, -0.8f, 0.5f));
        // The box is large enough to fill the centre of the view from 400 units away. The same
        // pixel is read with and without fog, so the fog alone explains the change.
        w.Add(Mesh.Box(new Vector3(200, 200, 1)), new Vector3(0, 0, 400), Color.Red);
        w.Settings.FogColor = new Color(0.2f, 0.8f, 0.3f);
        w.Settings.FogDensity = 0.01f;
        var far = w.Frame().At(TestWindow.Width / 2, TestWindow.Height / 2);
        Assert.True(MathF.Abs(far.R - 0.2f) < 0.05f && MathF.Abs(far.G - 0.8f) < 0.05f, $"fogged {far}");
        w.Settings.FogDensity = 0f;
        var clear = w.Frame().At(TestWindow.Width / 2, TestWindow.Height / 2);
        Assert.True(clear.R > 0.5f && clear.G < 0.2f, $"without fog {clear}");

        w.Settings.FogColor = null;
        // A negative pitch turns the camera upward. The box reaches only about 14 degrees above
        // the horizon, so row 10 of the image shows sky.
        w.Camera.Transform.Rotation = Rotations.FromEuler(-60f, 0f, 0f);
        Color SkyAt(Sky sky)
        {
            w.Settings.Sky = sky;
            return w.Frame().At(TestWindow.Width / 2, 10);
        }
        var day = SkyAt(Sky.ClearDay);
        var night = SkyAt(Sky.Night);
        var overcast = SkyAt(Sky.Overcast);
        Assert.True(day.B > day.R + 0.2f, $"day {day}");
        Assert.True(night.R + night.G + night.B < 0.4f, $"night {night}");
        Assert.True(MathF.Abs(overcast.R - overcast.B) < 0.12f, $"overcast is grey {overcast}");
        w.Camera.Transform.Rotation = Quaternion.Identity;
        w.Settings.Sky = Sky.Sunset;
        var horizon = w.Frame().At(TestWindow.Width / 2, TestWindow.Height / 2 - 4);
        Assert.True(horizon.R > horizon.B, $"a sunset horizon is warm {horizon}");
    }

    [WindowFact]
    public void Point_lights_and_glowing_particles_light_up_a_dark_scene()
    {
        using var w = TestWindow.Open();
        // With no sun, little ambient light and a night sky, the lamp is the one strong light on
        // the floor.
        w.Settings.Ambient = new Color(0.05f, 0.05f, 0.05f);
        w.Settings.Sky = Sky.Night;
        w.Camera.Transform.Position = new Vector3(0, 3, 0);
        w.Camera.Transform.Rotation = Rotations.FromEuler(30f, 0f, 0f);
        w.Add(Mesh.Plane(40, 40), new Vector3(0, 0, 8), Color.White);
        var lamp = w.Engine.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-2, 0.3f, 6);
        var light = lamp.AddComponent<Light>();
        light.Color = Color.Red;
        light.Intensity = 2f;
        light.Range = 2.5f;

        var img = w.Frame();
        // This point is about 0.4 units from the lamp, well inside its range of 2.5; the next is
        // about 5.1 units away and gets none of its light.
        var (lx, ly) = w.PixelOf(new Vector3(-2, 0, 6.3f));
        var (dx, dy) = w.PixelOf(new Vector3(3, 0, 6.8f));
        var near = img.At(lx, ly);
        var dark = img.At(dx, dy);
        Assert.True(near.R > dark.R + 0.3f && near.R > near.G + 0.2f, $"red light {near} vs {dark}");
        Assert.Equal(1, w.Host.Scene.Stats.PointLights);

        var emitterObj = w.Engine.CreateObject("Sparks");
        emitterObj.Transform.Position = new Vector3(2, 1, 6);
        var sparks = emitterObj.AddComponent<ParticleEmitter>();
        sparks.Additive = true;
        // At zero speed the particles stay where they are emitted and overlap, so their added
        // colours build up at one pixel. Equal start and end colours keep a particle's age from
        // mattering.
        sparks.StartSpeed = 0f;
        sparks.Rate = 200f;
        sparks.StartSize = 1.2f;
        sparks.StartColor = new Color(1f, 0.8f, 0.2f, 1f);
        sparks.EndColor = new Color(1f, 0.8f, 0.2f, 1f);
        // The earlier image was drawn before the emitter existed, and the camera has not moved
        // since, so this is the same pixel without sparks.
        var before = img.At(w.PixelOf(new Vector3(2, 1, 6)).X, w.PixelOf(new Vector3(2, 1, 6)).Y);
        // This image is discarded; the measured one is from the second frame after the emitter was
        // added, which gives it time to emit.
        w.Frame();
        var lit = w.Frame();
        var (sx, sy) = w.PixelOf(new Vector3(2, 1, 6));
        var after = lit.At(sx, sy);
        Assert.True(w.Host.Scene.Stats.Particles > 0);
        Assert.True(after.R > before.R + 0.4f && after.G > before.G + 0.3f, $"sparks {after} over {before}");
    }

    [WindowFact]
    public void Shared_shapes_draw_in_one_call_and_what_is_behind_the_camera_is_skipped()
    {
        using var w = TestWindow.Open();
        w.Sun(new Vector3(0.3f, -0.8f, 0.5f));
        // The remainder gives x from -10 to 9 and the integer division y from -5 to 4: a 20 by 10
        // grid in front of the camera, with the same shape and texture throughout.
        for (int i = 0; i < 200; i++) w.Add(Mesh.Box(Vector3.One * 0.3f), new Vector3(i % 20 - 10, i / 20 - 5, 30), Color.White, "checker");
        for (int i = 0; i < 50; i++) w.Add(Mesh.Box(Vector3.One * 0.3f), new Vector3(i % 10, 0, -20), Color.White, "checker");
        w.Add(Mesh.Sphere(0.5f), new Vector3(0, 0, 10), Color.Yellow, "no-such-texture");
        w.Frame();
        var stats = w.Host.Scene.Stats;
        // The 200 boxes in front and the sphere make 201; the 50 boxes at z = -20 must not be
        // counted. The sphere still draws although its texture is missing.
        Assert.Equal(201, stats.Drawn);
        // Boxes, the sphere, the sky; the shadow pass adds one call per shape.
        Assert.InRange(stats.DrawCalls, 3, 5);
        Assert.Contains(w.Engine.Log.Entries, e => e.Text.Contains("No texture is named 'no-such-texture'"));
    }

    [WindowFact]
    public void A_screenshot_is_a_png_of_the_window_and_a_bad_path_is_reported()
    {
        using var w = TestWindow.Open();
        string dir = Path.Combine(Path.GetTempPath(), "torvane-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder exists yet, so saving has to create them.
            string path = Path.Combine(dir, "sub", "shot.png");
            // The placeholder text makes the null check below prove that the callback ran, not
            // merely that nothing failed.
            string? failure = "not called";
            w.Host.RequestScreenshot(path, f => failure = f);
            // The request is carried out by the next frame, so the callback's result can be read
            // only after this call.
            w.Frame();
            Assert.Null(failure);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
            // A PNG starts with an 8-byte signature, then a 4-byte chunk length and the 4-byte
            // type IHDR; width and height follow at offsets 16 and 20, high byte first.
            int width = bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19];
            int height = bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23];
            Assert.Equal((TestWindow.Width, TestWindow.Height), (width, height));

            // A regular file stands where the next path needs a folder, so that save must fail.
            // The write relies on the first screenshot having created the parent folder.
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            w.Host.RequestScreenshot(Path.Combine(dir, "file", "shot.png"), f => failure = f);
            w.Frame();
            Assert.NotNull(failure);
            Assert.Contains(w.Engine.Log.Entries, e => e.Text.Contains("could not be saved"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests
{
    /// <summary>Quits the game once a set amount of unscaled time has passed.</summary>
    private sealed class QuitAfter : Platform.Scene.Behaviour
    {
        public double Seconds;
        public int Frames;

        protected override void OnFrame()
        {
            Frames++;
            // The exit code 4 differs from the 0 that Run returns at its time limit, so the caller
            // can tell which of the two ended the loop.
            if (Time.UnscaledSinceStart >= Seconds) Engine.App.Quit(4);
        }
    }

    [WindowFact]
    public void The_loop_runs_on_real_time_until_its_seconds_or_a_quit_and_keeps_the_last_frame()
    {
        using var w = TestWindow.Open();
        w.Settings.TargetFrameRate = 30;
        var timer = w.Engine.CreateObject("Timer").AddComponent<QuitAfter>();
        // Far beyond the half second below, so the time limit ends the first run and not this
        // timer.
        timer.Seconds = 100;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(0, w.Host.Run(seconds: 0.5));
        Assert.InRange(w.Engine.Time.UnscaledSinceStart, 0.5, 0.6);
        // Real time passed (not fixed steps as fast as possible), paced at about 30 frames a second.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.45);
        // Half a second at 30 frames a second is about 15 frames. The upper bound catches an
        // unpaced loop, and the low lower bound tolerates a slow machine.
        Assert.InRange(timer.Frames, 1, 25);
        Assert.False(w.Engine.App.IsPaused);

        // Engine time carries on from the first run, so 0.7 is reached about 0.2 seconds into the
        // second, which has no time limit of its own.
        timer.Seconds = 0.7;
        string shot = Path.Combine(Path.GetTempPath(), "torvane-exit-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.Equal(4, w.Host.Run(seconds: null, screenshotAtExit: shot));
            Assert.True(w.Engine.App.QuitRequested);
            Assert.True(new FileInfo(shot).Length > 0);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
