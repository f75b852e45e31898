/*
 * Checks small scene props that move or change by themselves, and a debug label that follows
 * another object. Each test builds its objects by hand in an empty engine, adds the behaviour,
 * sets its fields and then runs frames, so the behaviour first sees them complete. Results are
 * compared with values worked out from the engine's own clock where the prop depends on time.
 * ThreeMaterials supplies the scrolling tests with an object whose materials have a known order.
 */
using System.Numerics;
using Torvane.Game.Level.Props;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Props;

/// <summary>Blinking, scrolling, turning and bobbing props, and the debug label.</summary>
public class AnimatedPropTests
{
    [Fact]
    public void Landing_marker_blinks_its_own_sphere_half_a_second_on_and_off_and_stops_when_hidden()
    {
        using var engine = GameTestKit.Engine();
        // This object has the same name as the marker's sphere but is no child of the pad. A
        // search by name across the whole scene could pick it, and then the decoy would blink.
        var decoy = engine.CreateObject("Sphere");
        var pad = engine.CreateObject("Pad");
        var marker = pad.AddComponent<LandSquare>();
        // The sphere is made after the marker was added, so the marker has to look for it later,
        // once frames run.
        var sphere = engine.CreateObject("Sphere", pad);

        var toggles = new List<double>();
        bool shown = true;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            engine.Frames(1);
            // Just the changes are recorded, each with its time, so the gaps between entries are
            // the lengths of the phases.
            if (sphere.ActiveSelf == shown) continue;
            shown = sphere.ActiveSelf;
            toggles.Add(engine.Time.SinceStart);
        }
        Assert.Same(sphere, marker.SquareObect);
        Assert.True(decoy.ActiveSelf);
        // Visible first; each phase lasts the half second plus the frame that shows the new state.
        Assert.True(toggles.Count >= 6, string.Join(", ", toggles));
        Assert.InRange(toggles[0], 0.5, 0.56);
        for (int i = 1; i < toggles.Count; i++) Assert.InRange(toggles[i] - toggles[i - 1], 0.5, 0.54);

        // Hiding the pad must also cancel the pending blink, not merely make the sphere invisible.
        pad.SetActive(false);
        Assert.False(marker.IsAnyScheduled);
    }

    [Fact]
    public void Landing_marker_without_a_sphere_in_the_scene_does_nothing()
    {
        using var engine = GameTestKit.Engine();
        var marker = engine.CreateObject("Pad").AddComponent<LandSquare>();
        engine.Run(1.5);
        Assert.Null(marker.SquareObect);
        // With no sphere to be found the marker schedules nothing at all, so its flag keeps its
        // starting value.
        Assert.False(marker.IsAnyScheduled);
        Assert.True(marker.SquareBool);
    }

    /// <summary>An object with its own renderer and two child renderers (materials 0, 1, 2).</summary>
    private static (SceneObject Root, Material[] Materials) ThreeMaterials(Engine engine)
    {
        var root = engine.CreateObject("Prop");
        var own = root.AddComponent<MeshRenderer>();
        var a = engine.CreateObject("A", root).AddComponent<MeshRenderer>();
        var b = engine.CreateObject("B", root).AddComponent<MeshRenderer>();
        // The order matters: the object's own material comes first and the children follow in the
        // order of creation, and the tests use these positions as material numbers.
        return (root, [own.Material, a.Material, b.Material]);
    }

    [Theory]
    [InlineData("ArrowScroll", 0)]
    [InlineData("FootBalScrollTex", 0)]
    [InlineData("TireScrollTex", 2)]
    public void Scroller_offsets_its_material_by_time_freezes_on_a_trigger_and_jumps_when_it_resumes(string kind, int index)
    {
        using var engine = GameTestKit.Engine();
        var (root, materials) = ThreeMaterials(engine);
        // The three scrollers share the TextureScroll fields, so one test body serves them all.
        // The tyre scroller alone takes a material number, and 2 picks the last child.
        TextureScroll scroller = kind switch
        {
            "ArrowScroll" => root.AddComponent<ArrowScroll>(),
            "FootBalScrollTex" => root.AddComponent<FootBalScrollTex>(),
            _ => root.AddComponent<TireScrollTex>(),
        };
        if (scroller is TireScrollTex tire) tire.matNumber = index;
        scroller.horizontalScrollSpeed = 0.5f;
        scroller.verticalScrollSpeed = -0.25f;

        engine.Run(1.0);
        // The offset is the time since start multiplied by the speed, not a sum of steps. After
        // one second at 0.5 and -0.25 it is about (0.5, -0.25), and the other two materials stay
        // at zero.
        float t = (float)engine.Time.SinceStart;
        Assert.Equal(new Vector2(t * 0.5f, t * -0.25f), materials[index].TextureOffset);
        for (int i = 0; i < 3; i++)
        {
            if (i != index) Assert.Equal(Vector2.Zero, materials[i].TextureOffset);
        }

        // The same call both stops and restarts the scroller: the first one freezes the offset and
        // the second lets it go on.
        scroller.DoActivateTrigger();
        var frozen = materials[index].TextureOffset;
        engine.Run(1.0);
        Assert.Equal(frozen, materials[index].TextureOffset);

        scroller.DoActivateTrigger();
        engine.Frames(2);
        t = (float)engine.Time.SinceStart;
        Assert.Equal(new Vector2(t * 0.5f, t * -0.25f), materials[index].TextureOffset);
        // The pause of 1 s and the two frames after it come to about 1.033 s, which at 0.5 a
        // second is a jump of 0.517. Without those extra frames the margin over 0.5 would be gone.
        Assert.True(materials[index].TextureOffset.X - frozen.X > 0.5f, "the texture jumps to the time's offset");
    }

    [Fact]
    public void Tyre_scroller_with_a_material_number_the_object_does_not_have_warns_once_and_scrolls_nothing()
    {
        using var engine = GameTestKit.Engine();
        var (root, materials) = ThreeMaterials(engine);
        // The object has materials 0 to 2, so 3 is the first number out of range. A full second of
        // frames must still log just one warning.
        root.AddComponent<TireScrollTex>().matNumber = 3;
        engine.Run(1.0);
        Assert.All(materials, m => Assert.Equal(Vector2.Zero, m.TextureOffset));
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no material 3"));
    }

    [Fact]
    public void Rotators_turn_about_their_own_axes_and_containers_bob_about_their_start()
    {
        using var engine = GameTestKit.Engine();
        // Creates a named object with one behaviour on it; the name is what the checks below use
        // to find it again.
        T Add<T>(string name) where T : Behaviour, new() => engine.CreateObject(name).AddComponent<T>();
        Add<WheelRotation>("Wheel").speed = 90f;
        Add<UIWheelRotation>("Spinner").speed = 90f;
        Add<CameraRotator>("Rig").speed = 90f;
        Add<AirPlaneFan>("Fan").speed = 90f;
        // The platform and the sign run at their default speeds, which come to 10 degrees a second
        // downwards about Y and 100 degrees a second of yaw.
        Add<RotateGO>("Platform");
        var spin = Add<Rotate>("Sign");
        // The sign starts tilted so that the test can tell a turn in yaw from one that disturbs
        // the tilt: it goes from (20, 30, 0) to (20, 130, 0).
        spin.Transform.LocalEulerAngles = new Vector3(20f, 30f, 0f);
        var container = Add<UPDownContainers>("Container");
        container.Speed = 2;
        container.Degree = 3;
        // The position is set after the component is added, and the bob is still centred on height
        // 5, so the start height is taken no earlier than the first frame.
        container.Transform.Position = new Vector3(1f, 5f, 2f);

        engine.Frames(60); // one second

        var expected = new (string Name, Quaternion Rotation)[]
        {
            ("Wheel", Rotations.AngleAxis(90f, Vector3.UnitX)),
            ("Spinner", Rotations.AngleAxis(90f, Vector3.UnitZ)),
            ("Rig", Rotations.AngleAxis(90f, Vector3.UnitY)),
            ("Fan", Rotations.AngleAxis(90f, Vector3.UnitY)),
            ("Platform", Rotations.AngleAxis(10f, -Vector3.UnitY)),
            ("Sign", Rotations.FromEuler(20f, 130f, 0f)),
        };
        foreach (var (name, rotation) in expected)
        {
            // The angle between whole rotations is compared, because different Euler angles can
            // describe the same orientation.
            float off = Rotations.Angle(engine.Find(name)!.Transform.Rotation, rotation);
            Assert.True(off < 0.05f, $"{name} is {off} degrees off");
        }
        double t = engine.Time.SinceStart;
        var p = container.Transform.Position;
        Assert.Equal(1f, p.X);
        Assert.Equal(2f, p.Z);
        // The height is 5 plus the sine of time times Speed, scaled by Degree. At one second that
        // is 5 + 0.909 * 3, or about 7.73, while X and Z stay exactly as set.
        Assert.Equal(5f + (float)Math.Sin(t * 2) * 3f, p.Y, 4);
    }

    [Fact]
    public void Debug_label_shows_whether_the_rank_object_is_active_in_the_hierarchy()
    {
        using var engine = GameTestKit.Engine();
        var panel = engine.CreateObject("Panel");
        var rank = engine.CreateObject("Rank", panel);
        var d = engine.CreateObject("Debug").AddComponent<DScript>();
        d.RankObject = rank;
        d.DTextObject = engine.CreateObject("Text").AddComponent<Label>();

        engine.Frames(1);
        Assert.Equal("RankObjectActive", d.DTextObject.Text);
        // Hiding the parent leaves the rank object's own active flag on, so a label that read that
        // flag alone would not change.
        panel.SetActive(false);
        engine.Frames(1);
        Assert.Equal("RankObjectDisable", d.DTextObject.Text);
    }
}
