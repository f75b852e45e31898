/*
 * Checks how UI rectangles are placed, scaled, turned, ordered and filled. The first tests call
 * the pure functions UiRect.Compute and Canvas.ScaleFor with tables of numbers. The others build
 * widgets on a UiKit canvas, call Layout, and only then read ScreenBounds, the hit tests or
 * DrawList, since those reflect the last layout. Canvas offsets have y pointing up, while
 * ScreenBounds has y pointing down, so signs flip between the two.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using UiBuild = Torvane.Platform.Ui.Ui;

namespace Torvane.Platform.Tests.Ui;

public class LayoutTests
{
    [Theory]
    // anchor min, anchor max, pivot, offset, size -> box, in a 1000 x 500 parent at (0, 0)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 400f, 200f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -10f, 200f, 100f, 780f, 390f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, -100f, -50f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 5f, 0f, -20f, -40f, 15f, 20f, 980f, 460f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, -40f, 60f, 20f, 435f, 960f, 60f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 10f, 0f, 0f, 0f, 260f, 0f, 500f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -2000f, 0f, 500f, 0f, 0f, 500f)]
    public void Anchors_pivot_offset_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float px, float py, float ox, float oy, float sx, float sy,
        float x, float y, float w, float h)
    {
        // Size is added to the span between the anchors, and the pivot says which point of the box
        // sits at the offset. In the fourth row the width is 1000 - 20 = 980 and x is 500 + 5 -
        // 980 / 2 = 15. The last row's width would be -1000 and stops at 0.
        var box = UiRect.Compute(new UiBox(0f, 0f, 1000f, 500f), new(minX, minY), new(maxX, maxY), new(px, py), new(ox, oy), new(sx, sy));
        Assert.Equal(new UiBox(x, y, w, h), box);
    }

    [Theory]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    [InlineData(1920f, 1080f, 0f, 1.5f)]
    [InlineData(1920f, 1080f, 1f, 1.5f)]
    [InlineData(2560f, 720f, 0f, 2f)]
    [InlineData(2560f, 720f, 1f, 1f)]
    [InlineData(2560f, 720f, 0.5f, 1.41421356f)]
    public void The_canvas_scale_matches_width_height_or_a_blend(float w, float h, float match, float scale)
    {
        // Match 0 takes the width ratio and 1 the height ratio. At 0.5 the ratios 2 and 1 give
        // their geometric mean, 1.4142, not 1.5.
        Assert.Equal(scale, Canvas.ScaleFor(new Vector2(w, h), 1280f, 720f, match), 4);
    }

    [Fact]
    public void A_corner_widget_keeps_its_margin_in_a_larger_window()
    {
        using var kit = new UiKit();
        var pause = UiBuild.IconButton(kit.Canvas, "Pause", UiIcons.Pause).At(Anchors.TopRight, -20f, -20f, 100f, 50f);
        kit.Ui.ScreenSize = new Vector2(1920f, 1080f);
        kit.Ui.Layout();
        // The scale is 1.5, so the margin is 30 and the size 150 x 75: x = 1920 - 30 - 150 = 1740,
        // and y is 30 down from the top.
        Assert.Equal(new UiBox(1740f, 30f, 150f, 75f), pause.Rect.ScreenBounds);
        Assert.Same(pause, kit.Ui.ControlAt(new Vector2(1800f, 60f)));
        // x = 1900 falls in the margin, past the button's right edge at 1890.
        Assert.Null(kit.Ui.ControlAt(new Vector2(1900f, 60f)));
    }

    [Fact]
    public void Rotation_and_scale_turn_rectangles_and_their_children_about_the_pivot()
    {
        using var kit = new UiKit();
        // A needle 200 long from the centre, pivoted at its base and turned a quarter counter-clockwise: it points up.
        var needle = UiBuild.Image(kit.Canvas, "Needle").At(Anchors.Center, 0f, 0f, 200f, 20f);
        // With the pivot at the middle of its left end, that end stays on the canvas centre while
        // the rest swings round it.
        needle.Rect.Pivot = new Vector2(0f, 0.5f);
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // A group scaled twice: its child's offset and size double on screen.
        var group = UiBuild.Group(kit.Canvas, "Group");
        group.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var dot = UiBuild.Button(group, "Dot", "").At(Anchors.Center, 150f, -100f, 40f, 40f);
        kit.Ui.Layout();

        Assert.Same(needle, kit.Ui.WidgetAt(UiKit.Pixel(640f, 360f + 150f)));
        // The needle would cover this point if it were not turned, so the hit test must follow the
        // rotation.
        Assert.Null(kit.Ui.WidgetAt(UiKit.Pixel(640f + 150f, 360f)));
        var b = dot.Rect.ScreenBounds;
        // The offset (150, -100) doubles to 300 right and 200 down, and half of the doubled size,
        // 40, is taken off to reach the corner.
        Assert.Equal(new UiBox(640f + 300f - 40f, 360f + 200f - 40f, 80f, 80f), b);
    }

    [Fact]
    public void Draw_order_follows_canvas_sort_order_then_the_hierarchy()
    {
        using var kit = new UiKit();
        var top = UiBuild.Canvas(kit.Engine, "Overlay", sortOrder: 5);
        UiBuild.Image(top, "Curtain");
        var panel = UiBuild.Panel(kit.Canvas, "Panel");
        UiBuild.Text(panel, "Title", "Hi");
        var later = UiBuild.Image(kit.Canvas, "Later");
        UiBuild.Image(kit.Canvas, "Hidden").Hidden();
        later.Transform.SetAsFirstSibling();
        kit.Ui.Layout();
        // Siblings come in hierarchy order with a parent before its children, and the hidden image
        // is left out. Curtain was made first but comes last, for its canvas has the higher sort
        // order.
        Assert.Equal(["Later", "Panel", "Title", "Curtain"], kit.Ui.DrawList.Select(i => i.Widget.Object.Name));

        top.SortOrder = -1;
        kit.Ui.Layout();
        Assert.Equal("Curtain", kit.Ui.DrawList[0].Widget.Object.Name);
    }

    [Fact]
    public void Fill_amounts_are_clamped()
    {
        using var kit = new UiKit();
        var bar = UiBuild.Image(kit.Canvas, "Bar");
        // 635 / 360 is about 1.76 and reads back as 1. NaN needs a case of its own because it
        // passes through a plain clamp unchanged.
        foreach (var (set, read) in new[] { (0.4f, 0.4f), (345f / 360f, 345f / 360f), (635f / 360f, 1f), (-0.2f, 0f), (float.NaN, 0f) })
        {
            bar.FillAmount = set;
            Assert.Equal(read, bar.FillAmount);
        }
    }

    [Fact]
    public void Frames_with_the_pointer_moving_over_a_busy_screen_allocate_nothing()
    {
        using var kit = new UiKit();
        for (int i = 0; i < 40; i++)
        {
            var panel = UiBuild.Panel(kit.Canvas, "Panel" + i).At(Anchors.BottomLeft, 30f * i, 20f * i, 200f, 120f);
            UiBuild.Text(panel, "Title", "Panel");
            UiBuild.Button(panel, "Go", "GO").At(Anchors.Center, 0f, 0f, 120f, 50f);
            UiBuild.Slider(panel, "Amount");
        }
        kit.Input.PointerHeld = true;
        // A warm-up over much of the same path, so that one-time allocations fall before the count
        // starts.
        for (int i = 0; i < 30; i++) kit.MoveTo(UiKit.Pixel(100f + i * 30f, 100f + i * 10f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) kit.MoveTo(UiKit.Pixel(100f + i * 7f, 100f + i * 4f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
