/*
 * Checks where a LayoutRect lands on the screen for given anchors, pivot, position and size, and
 * that the result does not depend on how the element came under its canvas. The expected
 * rectangles assume a canvas of 1280 by 720 with y growing downwards, unless a test changes the
 * display. Build makes an element by one of four named routes, which the theories pass as strings,
 * and AssertRect compares rectangles with a small tolerance. Later tests change the display size,
 * scale mode, transform or texture and read the rectangle again, many of them after running a
 * frame.
 */
using System.Numerics;
using Orla.Rendering;
using Orla.UI;

namespace Orla.Tests.UI;

public sealed class LayoutRectTests : UiTest
{
    /// <summary>
    /// Both axes use the same sums. Size is (anchorMax - anchorMin) * parent size + size delta. The
    /// pivot lies at anchorMin + (anchorMax - anchorMin) * pivot, times the parent size, plus the
    /// anchored position, and the near edge is that point minus pivot * size. In the last row the
    /// height is 0 * 720 + 80 = 80 and the pivot lies at 720 - 10 = 710, so the top edge is 710 -
    /// 80 = 630.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, PixelRect> Placements() => new()
    {
        // anchorMin, anchorMax, pivot, anchored position, size delta -> screen rectangle
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new PixelRect(590, 335, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new PixelRect(10, 20, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new PixelRect(10, 10, 1260, 700) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(40, 40), new PixelRect(1235, 675, 40, 40) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 80), new PixelRect(0, 630, 1280, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_give_the_exact_screen_rectangle(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, PixelRect expected)
    {
        var rect = SceneObject.Create("Element", CanvasObject.Transform).AddComponent<LayoutRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        AssertRect(expected, rect.ScreenBounds);
    }

    /// <summary>
    /// Crosses four build routes with nine layouts, giving 36 cases, so a failure names both the
    /// route and the layout that broke.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, PixelRect> UnpositionedPlacements()
    {
        var data = new TheoryData<string, Vector2, Vector2, Vector2, Vector2, PixelRect>();
        // These strings must match the case labels in Build, which throws on a name it does not
        // know.
        foreach (string build in new[] { "under the canvas", "through an image", "parented later", "canvas added later" })
        {
            // anchorMin, anchorMax, pivot, size delta -> screen rectangle, the anchored position never set
            data.Add(build, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new PixelRect(0, 0, 1280, 720));
            data.Add(build, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new PixelRect(0, 0, 1280, 720));
            // With the pivot in the far corner the shrink comes off the near edges: the size is
            // 1240 by 700 and the pivot lies at (1280, 720), so the rectangle starts at (40, 20).
            data.Add(build, Vector2.Zero, Vector2.One, Vector2.One, new(-40, -20), new PixelRect(40, 20, 1240, 700));
            data.Add(build, new(0.5f), new(0.5f), new(0.5f), new(100, 50), new PixelRect(590, 335, 100, 50));
            // A zero pivot puts the near corner, not the middle, on the anchor point (640, 360).
            data.Add(build, new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new PixelRect(640, 360, 100, 50));
            data.Add(build, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new PixelRect(0, 0, 100, 50));
            data.Add(build, Vector2.One, Vector2.One, Vector2.One, new(40, 40), new PixelRect(1240, 680, 40, 40));
            // The pivot is centred on the top right corner, so the element hangs over both edges:
            // x = 1280 - 20 = 1260 and y = 0 - 20 = -20. The result is not clamped to the screen.
            data.Add(build, new(1, 0), new(1, 0), new(0.5f), new(40, 40), new PixelRect(1260, -20, 40, 40));
            data.Add(build, new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), new PixelRect(0, 640, 1280, 80));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UnpositionedPlacements))]
    public void A_rectangle_built_in_code_starts_at_anchored_position_zero(
        string build, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, PixelRect expected)
    {
        LayoutRect rect = Build(build, "Layer");
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        // On this route the parent is still a plain scene object while the layout values are set.
        // The canvas has to come before the first read below, as the expected rectangles are
        // measured against it.
        if (build == "canvas added later")
        {
            rect.Transform.Parent!.SceneObject.AddComponent<Canvas>();
        }

        // Position and bounds are read before and after a frame: the values must be right as soon
        // as they are set, and running the layout must not turn the transform's place into an
        // anchored offset.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        AssertRect(expected, rect.ScreenBounds);
        Engine.Step(Frame);
        AssertRect(expected, rect.ScreenBounds);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    /// <summary>
    /// The route that adds the canvas later is left out, because Build returns that element with no
    /// canvas to measure it against.
    /// </summary>
    [Theory]
    [InlineData("under the canvas")]
    [InlineData("through an image")]
    [InlineData("parented later")]
    public void A_new_rectangle_reads_anchored_position_zero_before_anything_is_set(string build)
    {
        LayoutRect rect = Build(build, "Fade");

        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        // An untouched element is 100 by 100 and centred, so it starts at 640 - 50 = 590 and 360 -
        // 50 = 310.
        AssertRect(new PixelRect(590, 310, 100, 100), rect.ScreenBounds);
    }

    [Fact]
    public void A_full_screen_layer_fills_a_nested_panel_and_its_children_follow()
    {
        var layer = SceneObject.Create("Blur", CanvasObject.Transform).AddComponent<LayoutRect>();
        layer.FillParent();
        var panel = SceneObject.Create("Panel", layer.Transform).AddComponent<LayoutRect>();
        // Only the size is set, so the panel stays centred in the layer: (1280 - 400) / 2 = 440
        // and (720 - 200) / 2 = 260.
        panel.SizeDelta = new Vector2(400, 200);
        var fill = SceneObject.Create("Fill", panel.Transform).AddComponent<LayoutRect>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        // Between stretched anchors the size delta is added to the parent's size: 400 - 20 = 380
        // and 200 - 20 = 180. The centred pivot splits the difference, which leaves 10 on each
        // side.
        fill.SizeDelta = new Vector2(-20, -20);

        AssertRect(new PixelRect(0, 0, 1280, 720), layer.ScreenBounds);
        AssertRect(new PixelRect(440, 260, 400, 200), panel.ScreenBounds);
        AssertRect(new PixelRect(450, 270, 380, 180), fill.ScreenBounds);
    }

    [Theory]
    [InlineData("under the canvas")]
    [InlineData("parented later")]
    [InlineData("canvas added later")]
    public void A_stretched_layer_fills_a_scaled_screen(string build)
    {
        // The display is resized before anything is built, so the new element, and on one route
        // the new canvas, start out at twice the reference size.
        Display.SetSize(2560, 1440);
        LayoutRect rect = Build(build, "Fade");
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        if (build == "canvas added later")
        {
            rect.Transform.Parent!.SceneObject.AddComponent<Canvas>();
        }

        Engine.Step(Frame);

        AssertRect(new PixelRect(0, 0, 2560, 1440), rect.ScreenBounds);
        // The bounds are in screen pixels and double with the display, while the anchored position
        // has to stay exactly zero.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Template_rectangles_with_and_without_an_anchored_position_land_where_they_say()
    {
        // The three nodes cover three cases: a stretched root without an anchored position, a
        // title that has one, and a node placed only by its transform position.
        var template = TemplateReader.Read("""
            { "format": "orla.template", "root": { "name": "Window", "components": [
                { "type": "Orla.UI.LayoutRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } } ],
              "children": [
                { "name": "Title", "components": [
                  { "type": "Orla.UI.LayoutRect", "fields": { "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0],
                                                               "AnchoredPosition": [0, 40], "SizeDelta": [400, 60] } } ] },
                { "name": "Placed", "position": [100, 50, 0], "components": [
                  { "type": "Orla.UI.LayoutRect", "fields": { "SizeDelta": [20, 20] } } ] } ] } }
            """, "Window.template.json");

        var window = SceneObject.Instantiate(template, CanvasObject.Transform);
        Engine.Step(Frame);

        AssertRect(new PixelRect(0, 0, 1280, 720), window.GetComponent<LayoutRect>()!.ScreenBounds);
        // Anchor and pivot are both at the top centre, so x = 640 - 400 / 2 = 440 and y is the
        // anchored 40.
        AssertRect(new PixelRect(440, 40, 400, 60), window.Transform.Find("Title")!.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds);
        // The template position counts from the window's pivot, which is the screen centre. The
        // middle is at (640 + 100, 360 + 50) = (740, 410), and half the size of 20 is taken off
        // each axis.
        AssertRect(new PixelRect(730, 400, 20, 20), window.Transform.Find("Placed")!.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds);
    }

    [Fact]
    public void A_transform_placed_before_the_rectangle_was_added_is_still_taken_over()
    {
        var obj = SceneObject.Create("Placed", CanvasObject.Transform);
        // The position is set while the object has only a transform; adding the LayoutRect must
        // adopt it instead of resetting it to the centre.
        obj.Transform.LocalPosition = new Vector3(100, 50, 0);
        var rect = obj.AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(20, 20);

        // Directly under the canvas a local position counts from the top left corner, whereas the
        // anchored position counts from the centred anchor. The same point (100, 50) therefore
        // reads as (-540, -310).
        Assert.Equal(new Vector2(100 - 640, 50 - 360), rect.AnchoredPosition);
        AssertRect(new PixelRect(90, 40, 20, 20), rect.ScreenBounds);
    }

    [Fact]
    public void Corner_offsets_set_a_stretched_rectangle_and_read_back()
    {
        var rect = SceneObject.Create("Panel", CanvasObject.Transform).AddComponent<LayoutRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // OffsetMin is the distance from the lower anchor to the near corner and OffsetMax from
        // the upper anchor to the far corner, so moving inwards from the far side is negative. The
        // far corner is at (1280 - 30, 720 - 40) = (1250, 680), which gives a size of 1240 by 660.
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);

        AssertRect(new PixelRect(10, 20, 1240, 660), rect.ScreenBounds);
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Fact]
    public void Canvas_scales_the_reference_layout_to_the_screen()
    {
        LayoutRect rect = Place<LayoutRect>("Box", new Vector2(640, 360), new Vector2(100, 50));

        Display.SetSize(2560, 1440);
        Engine.Step(Frame);
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        // The box is centred on (640, 360) in the reference layout. At scale 2 its centre is
        // (1280, 720) and its size 200 by 100, so it starts at (1180, 670).
        AssertRect(new PixelRect(1180, 670, 200, 100), rect.ScreenBounds);

        Display.SetSize(1280, 1440); // width ×1, height ×2, matched halfway (geometrically)
        // The two ratios are multiplied and the root taken, sqrt(1 * 2), where a plain average
        // would give 1.5. No frame runs in between, so the factor must already follow the new
        // display size.
        Assert.Equal(MathF.Sqrt(2f), Canvas.ScaleFactor, 4);
    }

    // screen → scale of an expanding canvas: the smaller ratio, so the whole reference layout stays on screen.
    [Theory]
    [InlineData(1280, 400, 400f / 720f)]
    [InlineData(1024, 768, 0.8f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 1440, 1f)]
    public void An_expanding_canvas_keeps_the_whole_reference_layout_on_screen(int width, int height, float scale)
    {
        Canvas.ScaleMode = CanvasScaleMode.Expand;
        // With its centre at 700 and a height of 40, the element ends exactly at 720, the lower
        // edge of the reference layout, so it is the first to be cut off if the scale is too
        // large.
        LayoutRect bottom = Place<LayoutRect>("Bottom", new Vector2(640, 700), new Vector2(400, 40));
        Display.SetSize(width, height);
        Engine.Step(Frame);

        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        // Half a pixel is allowed for rounding in the scaled edge.
        Assert.True(bottom.ScreenBounds.Y + bottom.ScreenBounds.Height <= height + 0.5f, "cut off at the bottom");
        // The canvas size is the screen divided by the scale, so the axis with room to spare
        // grows: 1024 by 768 at 0.8 gives 1280 by 960.
        Assert.True(Canvas.Size.X >= 1280f - 0.01f && Canvas.Size.Y >= 720f - 0.01f);
    }

    [Fact]
    public void A_canvas_under_a_moved_scene_object_still_covers_the_screen()
    {
        var scene = SceneObject.Create("Scene_Lobby");
        // The offset and the doubled scale would move and enlarge the box if the canvas inherited
        // them. The expected rectangle is the one it has under an unmoved canvas.
        scene.Transform.LocalPosition = new Vector3(100, 50, 3);
        scene.Transform.LocalScale = new Vector3(2, 2, 2);
        var windowCanvas = SceneObject.Create("WindowCanvas", scene.Transform).AddComponent<Canvas>();
        LayoutRect box = Place<LayoutRect>("Box", new Vector2(640, 360), new Vector2(100, 50), windowCanvas.Transform);

        Engine.Step(Frame);

        AssertRect(new PixelRect(590, 335, 100, 50), box.ScreenBounds);
    }

    [Fact]
    public void A_corner_anchored_element_stays_in_its_corner_when_the_screen_resizes()
    {
        var rect = SceneObject.Create("Pause", CanvasObject.Transform).AddComponent<LayoutRect>();
        // Anchor and pivot share the top right corner, so the anchored position is simply the gap
        // to that corner, negative in x because it points inwards.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-10, 10);
        rect.SizeDelta = new Vector2(50, 50);

        // This mode keeps one unit at one pixel, so the element stays 50 wide on the larger screen
        // and only its corner moves: x = 1600 - 10 - 50 = 1540.
        Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Display.SetSize(1600, 900);
        Engine.Step(Frame);

        AssertRect(new PixelRect(1540, 10, 50, 50), rect.ScreenBounds);
    }

    [Fact]
    public void Children_are_laid_out_in_their_parents_rectangle()
    {
        // The panel is centred on (200, 100), so it covers x 100 to 300 and y 50 to 150. The child
        // takes the right half at full height, which starts at x = 200.
        LayoutRect parent = Place<LayoutRect>("Panel", new Vector2(200, 100), new Vector2(200, 100));
        var child = SceneObject.Create("Fill", parent.Transform).AddComponent<LayoutRect>();
        child.AnchorMin = new Vector2(0.5f, 0f);
        child.AnchorMax = new Vector2(1f, 1f);
        child.SizeDelta = Vector2.Zero;

        AssertRect(new PixelRect(200, 50, 100, 100), child.ScreenBounds);
    }

    [Fact]
    public void Moving_the_transform_becomes_the_anchored_position()
    {
        LayoutRect rect = Place<LayoutRect>("Banner", new Vector2(640, 360), new Vector2(10, 10));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.AnchoredPosition = new Vector2(1500, 0);

        // Writes the transform behind the layout's back. Canvas positions start at the left edge
        // and the anchor is at 1280 / 2 = 640, so an X of 640 must read back as anchored 0 and
        // replace the 1500.
        rect.Transform.LocalPosition = rect.Transform.LocalPosition with { X = 640f };
        Engine.Step(Frame);

        Assert.Equal(new Vector2(0, 0), rect.AnchoredPosition);
        Assert.Equal(640f, rect.ScreenBounds.Center.X, 3);
    }

    [Fact]
    public void Rotated_and_scaled_rectangles_hit_test_in_their_own_space()
    {
        LayoutRect rect = Place<LayoutRect>("Bar", new Vector2(640, 360), new Vector2(200, 20));
        // A quarter turn makes the bar upright: it now covers y 260 to 460 and only x 630 to 650.
        // The point 80 to the right of the centre would hit the unturned bar and must miss here.
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.True(rect.ContainsScreenPoint(new Vector2(640, 440)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(720, 360)));

        // Half scale cuts the reach along the bar from 100 to 50, so y = 440 falls outside and y =
        // 400 stays inside.
        rect.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.False(rect.ContainsScreenPoint(new Vector2(640, 440)));
        Assert.True(rect.ContainsScreenPoint(new Vector2(640, 400)));
    }

    [Fact]
    public void Native_size_and_preserved_aspect_come_from_the_picture_size()
    {
        UiImage image = Place<UiImage>("Logo", new Vector2(640, 360), new Vector2(100, 100));
        image.Texture = new Texture("Logo", 200, 50);

        image.PreserveAspect = true;
        // DrawRect is relative to the element's centre. The picture is 4 to 1, so in a box of 100
        // by 100 the width is the limit and the height becomes 100 / 4 = 25.
        AssertRect(new PixelRect(-50, -12.5f, 100, 25), image.DrawRect);

        image.SetNativeSize();
        Assert.Equal(new Vector2(200, 50), image.Rect.Size);
    }

    /// <summary>
    /// Makes the same element through different orders of creating, parenting and adding
    /// components. For "canvas added later" the caller must itself add a Canvas to the parent,
    /// since the root made here has none.
    /// </summary>
    private LayoutRect Build(string build, string name)
    {
        switch (build)
        {
            case "under the canvas":
                return SceneObject.Create(name, CanvasObject.Transform).AddComponent<LayoutRect>();
            case "through an image":
                return SceneObject.Create(name, CanvasObject.Transform).AddComponent<UiImage>().Rect;
            case "parented later":
                var loose = SceneObject.Create(name).AddComponent<LayoutRect>();
                loose.Transform.SetParent(CanvasObject.Transform);
                return loose;
            case "canvas added later":
                var root = SceneObject.Create("LaterCanvas");
                return SceneObject.Create(name, root.Transform).AddComponent<LayoutRect>();
            default:
                throw new ArgumentException(build);
        }
    }

    /// <summary>
    /// Compares each value to two decimals, because scaling and rotation leave small float errors
    /// that an exact comparison would report.
    /// </summary>
    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
