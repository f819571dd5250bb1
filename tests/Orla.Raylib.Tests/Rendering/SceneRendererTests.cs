/*
 * Checks that the pixels drawn land where the engine's own camera, bend and layout maths say they
 * should. A test builds its scene from SceneObjects, calls Render for one engine step and one
 * drawn frame, and then looks at single pixels or small areas around a computed point. The window
 * comes from the fixture and is not closed here, while the glyph atlas and the engine state last
 * for one test and go in Dispose. Fixed pixel positions rely on a 1280 by 720 picture whose rows
 * count downward from the top.
 */
using System.Numerics;
using Orla.Raylib.Platform;
using Orla.Raylib.Rendering;
using Orla.Raylib.Text;
using Orla.Rendering;
using Orla.UI;

namespace Orla.Raylib.Tests.Rendering;

/// <summary>Draws small engine scenes into the real window and reads the picture back.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests : IDisposable
{
    /// <summary>
    /// The two colours lie far apart in red and are both far from the black background, so the
    /// tolerance in Near cannot take one for another.
    /// </summary>
    private static readonly Color s_road = new(0.1f, 0.3f, 0.9f);
    private static readonly Color s_marker = new(1f, 0f, 1f);
    private readonly WindowFixture _window;
    private readonly GlyphAtlas? _atlas;

    public SceneRendererTests(WindowFixture window)
    {
        _window = window;
        if (window.Opened)
        {
            // Loaded only when the window opened. Otherwise the atlas stays null, and the test's
            // first assertion reports the window's error before Render can use it. Hangul is
            // required because one test draws a Korean word.
            _atlas = GlyphAtlas.Load(FontLocator.Find(null)!, requireHangul: true, out _);
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        _atlas?.Dispose();
    }

    private static Camera MakeCamera(float horizontalBend, float verticalBend)
    {
        var obj = SceneObject.Create("Camera");
        obj.Transform.Position = new Vector3(0, 3, -6);
        obj.Transform.Rotation = OrlaMath.Euler(12f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.FarClip = 300f;
        // The controller is added even for a bend of zero; the mesh test reads it back through
        // WorldBendController.Current.
        var bend = obj.AddComponent<WorldBendController>();
        bend.HorizontalBendSize = horizontalBend;
        bend.VerticalBendSize = verticalBend;
        return camera;
    }

    private static void Box(Vector3 position, Vector3 scale, Color color)
    {
        var obj = SceneObject.Create("Box");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        // Unlit, so that the pixel shows the material's colour itself and can be compared with it.
        // The scale is the box's full size, as the mesh is one unit wide.
        obj.AddComponent<MeshRenderer>().Material = new Material { Color = color, Shader = Material.UnlitShader };
    }

    private ScreenPixels Render()
    {
        // Delivers pending input and updates the components before anything is drawn, so a caller
        // that has just simulated a pointer needs no step of its own.
        Engine.Step(1f / 60f);
        using var renderer = new SceneRenderer(_atlas!);
        // Puts the fog far beyond the camera's far clip of 300, so it cannot tint the colours
        // being compared.
        renderer.FogStart = renderer.FogEnd = 10_000f;
        renderer.Prepare();
        RaylibWindow.BeginFrame(renderer.ClearColor);
        renderer.Draw();
        // The picture must be read before EndFrame, which presents the frame and ends access to
        // what was just drawn.
        var pixels = Screenshot.Capture()!;
        RaylibWindow.EndFrame();
        return pixels;
    }

    /// <summary>
    /// Allows less than 40 of 255 per channel and ignores alpha: a blue of 0.9 is 229.5 and accepts
    /// 190 to 255.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c) =>
        Math.Abs(p.R - c.R * 255) < 40 && Math.Abs(p.G - c.G * 255) < 40 && Math.Abs(p.B - c.B * 255) < 40;

    // True when a pixel of the colour lies within `radius` of the point.
    private static bool SeenNear(ScreenPixels pixels, Vector3 screen, Color color, int radius = 3)
    {
        // A radius of 3 searches 7 by 7 pixels, which absorbs rounding between the computed point
        // and the drawn one; 0 tests a single pixel. Places outside the picture are skipped, so a
        // point far off screen gives false instead of an index error.
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var x = (int)screen.X + dx;
                var y = (int)screen.Y + dy;
                if (x >= 0 && y >= 0 && x < pixels.Width && y < pixels.Height && Near(pixels[x, y], color))
                {
                    return true;
                }
            }
        }

        return false;
    }

    [WindowTheory]
    [InlineData(0f, 0f, false)]
    [InlineData(8f, -4f, false)]
    [InlineData(-8f, -2f, false)]
    [InlineData(3f, -3f, true)]
    public void Meshes_appear_where_the_engine_camera_puts_their_bent_position(float horizontal, float vertical, bool orthographic)
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(horizontal, vertical);
        if (orthographic)
        {
            camera.Projection = CameraProjection.Orthographic;
            camera.OrthographicSize = 8f;
        }

        // The bend moves vertices: a track is drawn as short tiles so that it curves smoothly.
        for (var z = 0; z < 100; z += 2)
        {
            // Each tile is 2 long and the step is 2, so the tiles touch without gaps. They reach
            // from y = -0.4 to 0, which puts the road's surface at 0.
            Box(new Vector3(0, -0.2f, z), new Vector3(6, 0.4f, 2), s_road);
        }

        var marker = new Vector3(1.5f, 0.5f, 45);
        Box(marker, new Vector3(0.8f), s_marker);

        var pixels = Render();

        var bend = WorldBendController.Current!;
        // The expected place comes from the engine: bend the point first, then project it. The
        // drawn place comes from the renderer, so the test fails if the two disagree about the
        // bend or the projection.
        var expected = camera.WorldToScreenPoint(bend.Bend(marker, camera));
        Assert.True(SeenNear(pixels, expected, s_marker), $"marker not drawn at {expected} for bend ({horizontal}, {vertical})");
        // A point on the road's surface, left of the middle and well before the marker, so the
        // bend is checked at a second distance.
        var road = camera.WorldToScreenPoint(bend.Bend(new Vector3(-1.5f, 0, 20), camera));
        Assert.True(SeenNear(pixels, road, s_road), $"road not drawn at {road}");
    }

    [WindowFact]
    public void Korean_and_english_labels_draw_in_the_world_and_on_the_hud_and_the_picture_saves_to_a_folder()
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(0, 0);
        var labelObject = SceneObject.Create("Answer");
        labelObject.Transform.Position = new Vector3(0, 2, 12);
        var label = labelObject.AddComponent<WorldTextLabel>();
        // The first word keeps the label's white and the second is gold through its tag. Nothing
        // is asserted about the emoji; drawing it just must not throw.
        label.Text = "사과 <color=#FFD84D>apple</color> \U0001F600";
        label.FontSize = 12;

        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        var hud = SceneObject.Create("Score", canvas.Transform).AddComponent<TextLabel>();
        hud.Text = "<b>점수</b> 100";
        hud.FontSize = 40;
        hud.Color = new Color(0f, 1f, 0f);
        // With anchors and pivot at zero, the position is the rectangle's top left corner in
        // pixels. The label covers x 20 to 420 and y 20 to 80, which is where the green pixels are
        // counted.
        hud.Rect.AnchorMin = hud.Rect.AnchorMax = hud.Rect.Pivot = Vector2.Zero;
        hud.Rect.AnchoredPosition = new Vector2(20, 20);
        hud.Rect.SizeDelta = new Vector2(400, 60);

        var pixels = Render();

        var center = camera.WorldToScreenPoint(labelObject.Transform.Position);
        var size = label.WorldSize;
        // Projects the label's right edge to learn its half width in pixels, so the scan follows
        // the label's real size and not a guessed one.
        var halfWidth = (int)(camera.WorldToScreenPoint(labelObject.Transform.Position + new Vector3(size.X / 2, 0, 0)).X - center.X);
        int white = 0, gold = 0;
        for (var x = (int)center.X - halfWidth; x < (int)center.X + halfWidth; x++)
        {
            for (var y = (int)center.Y - 30; y < (int)center.Y + 30; y++)
            {
                var p = pixels[x, y];
                // White needs blue above 200 and gold needs it below 120, so no pixel counts as
                // both. The gold of the tag is 255, 216, 77.
                white += p is { R: > 200, G: > 200, B: > 200 } ? 1 : 0;
                gold += p is { R: > 200, G: > 170, B: < 120 } ? 1 : 0;
            }
        }

        Assert.True(white > 30, "the Korean word is missing");
        Assert.True(gold > 30, "the coloured English word is missing");
        var green = 0;
        for (var x = 20; x < 300; x++)
        {
            for (var y = 20; y < 80; y++)
            {
                green += pixels[x, y] is { G: > 200, R: < 80, B: < 80 } ? 1 : 0;
            }
        }

        Assert.True(green > 100, "the HUD label is missing");

        // Neither folder level exists, so Save has to create both. The random name keeps runs
        // apart.
        var folder = Path.Combine(Path.GetTempPath(), "vellora-shots-" + Guid.NewGuid().ToString("N"), "nested");
        // Save reads the frame being drawn, so it is called between BeginFrame and EndFrame, as
        // the capture in Render is.
        RaylibWindow.BeginFrame(new Raylib_cs.Color(0, 0, 0, 255));
        Assert.True(Screenshot.Save(Path.Combine(folder, "frame.png")));
        RaylibWindow.EndFrame();
        var png = File.ReadAllBytes(Path.Combine(folder, "frame.png"));
        Assert.Equal((1280, 720), Texture.ReadPngSize(png));
        // Deletes the parent of "nested", so both created levels go.
        Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
    }

    [WindowFact]
    public void The_joystick_knob_is_drawn_where_a_drag_moves_it()
    {
        Assert.True(_window.Opened, _window.Error);
        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        var pad = SceneObject.Create("Joystick", canvas.Transform);
        pad.AddComponent<UiImage>().Color = Color.Clear;
        var rect = pad.GetComponent<LayoutRect>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        // The pad covers x 100 to 300 and y 400 to 600, so its centre is at (200, 500), where the
        // press begins.
        rect.AnchoredPosition = new Vector2(100, 400);
        rect.SizeDelta = new Vector2(200, 200);
        var joystick = pad.AddComponent<Joystick>();

        // A step before the press lets the new components start; the next one delivers the press.
        // The drag to x = 290 is delivered by the step inside Render.
        Engine.Step(1f / 60f);
        Input.SimulatePointer(new Vector2(200, 500), primaryHeld: true);
        Engine.Step(1f / 60f);
        Input.SimulatePointer(new Vector2(290, 500), primaryHeld: true);
        var pixels = Render();

        Assert.True(joystick.Horizontal > 0.5f, "the drag did not reach the joystick");
        // The knob (white) sits right of the pad's centre, the centre itself shows the pad.
        Assert.True(pixels[270, 500] is { R: > 200, G: > 200, B: > 200 }, "no knob where the drag put it");
        // This pixel is 40 left of the centre, where a knob that had not moved would still show
        // white.
        Assert.False(pixels[160, 500] is { R: > 200, G: > 200, B: > 200 }, "a knob is still drawn at the centre's left");
        Input.SimulatePointer(new Vector2(290, 500), primaryHeld: false);
    }

    [WindowFact]
    public void A_see_through_mesh_shows_the_solid_one_behind_it_whatever_their_shapes()
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(0f, 0f);
        var glass = new Vector3(0, 1, 4);
        // Half of red over the green ball gives about 128 in both channels. Glass that hid the
        // ball would leave green near 0. The glass is created first, so drawing in order of
        // creation would not pass.
        Box(glass, new Vector3(3f), new Color(1f, 0f, 0f, 0.5f));
        var ball = SceneObject.Create("Ball");
        ball.Transform.Position = new Vector3(0, 1, 10);
        ball.Transform.LocalScale = new Vector3(4f);
        ball.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere;
        ball.GetComponent<MeshRenderer>()!.Material = new Material { Color = new Color(0f, 1f, 0f), Shader = Material.UnlitShader };

        var pixels = Render();

        // The line from the camera at height 3 through the glass centre is near y = -0.2 at the
        // ball's distance, still inside its radius of 2 around y = 1.
        var at = camera.WorldToScreenPoint(glass);
        var seen = pixels[(int)at.X, (int)at.Y];
        Assert.True(seen.R > 80 && seen.G > 80, $"expected red glass over the green ball, saw {seen}");
    }

    [WindowFact]
    public void Far_sprites_at_one_distance_stack_by_their_sorting_order()
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(0f, 0f);
        var at = new Vector3(0, 3, 60);
        SpriteRenderer Sprite(Color color, int order)
        {
            var obj = SceneObject.Create("Sprite");
            obj.Transform.Position = at;
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2(6, 6);
            sprite.Color = color;
            sprite.FacesCamera = true;
            sprite.SortingOrder = order;
            return sprite;
        }

        // The sprite that belongs on top is created first, so neither creation order nor distance,
        // which is equal, can give the right picture by luck.
        Sprite(s_marker, 1);
        Sprite(s_road, 0);
        var pixels = Render();

        var screen = camera.WorldToScreenPoint(at);
        Assert.True(SeenNear(pixels, screen, s_marker, 0), "the higher sorting order is not on top");
    }

    [WindowFact]
    public void A_turned_image_is_drawn_turned_not_as_the_box_around_it()
    {
        Assert.True(_window.Opened, _window.Error);
        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        var bar = SceneObject.Create("Bar", canvas.Transform);
        bar.AddComponent<UiImage>().Color = s_marker;
        var rect = bar.GetComponent<LayoutRect>()!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(400, 300);
        rect.SizeDelta = new Vector2(400, 40);
        bar.Transform.LocalRotation = OrlaMath.Euler(0f, 0f, 45f);
        var pixels = Render();

        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        var centre = (c[0] + c[2]) / 2;
        // Corners 1 and 2 bound one short end, so this runs 0.8 of the half length, 160 of 200
        // pixels. Turned a quarter, the same step is about 113 pixels across and 113 down: inside
        // the upright box around the bar, which reaches 156 each way, but far outside the bar's
        // half thickness of 20.
        var along = ((c[1] + c[2]) / 2 - centre) * 0.8f;
        var aside = new Vector2(-along.Y, along.X);
        Assert.True(SeenNear(pixels, new Vector3(centre + along, 0), s_marker, 1), "no bar along its turned length");
        Assert.False(SeenNear(pixels, new Vector3(centre + aside, 0), s_marker, 1), "the box around the bar is filled");
    }

    [WindowFact]
    public void Pictures_load_from_resources_and_draw_on_hud_images_and_world_sprites()
    {
        Assert.True(_window.Opened, _window.Error);
        var root = Directory.CreateTempSubdirectory("pictures-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "UI"));
            File.WriteAllBytes(Path.Combine(root, "UI", "Red.png"), TestPictures.Solid(8, 255, 0, 0));
            // The loaders and the root folder must be in place before TexturePath is used. The
            // path is relative to the root and has no file extension.
            Resources.RaylibLoaders.Register();
            ResourceStore.AddRoot(root);
            var camera = MakeCamera(0, 0);

            var canvas = SceneObject.Create("HUD");
            canvas.AddComponent<Canvas>();
            var image = SceneObject.Create("Badge", canvas.Transform).AddComponent<UiImage>();
            image.TexturePath = "UI/Red";
            image.Rect.AnchorMin = image.Rect.AnchorMax = image.Rect.Pivot = Vector2.Zero;
            image.Rect.AnchoredPosition = new Vector2(40, 40);
            image.Rect.SizeDelta = new Vector2(100, 100);

            var spriteObject = SceneObject.Create("Candy");
            spriteObject.Transform.Position = new Vector3(-2, 1.5f, 10);
            var sprite = spriteObject.AddComponent<SpriteRenderer>();
            // Only a colour is set here, no picture, so the sprite is expected as plain green.
            sprite.Color = new Color(0f, 1f, 0f);
            sprite.FacesCamera = true;

            var pixels = Render();

            Assert.IsType<Resources.RaylibTexture>(image.Texture);
            // The badge covers 40 to 140 both ways, so this is its centre.
            Assert.True(pixels[90, 90] is { R: > 220, G: < 40, B: < 40 }, "the picture is not on the HUD");
            var at = camera.WorldToScreenPoint(spriteObject.Transform.Position);
            Assert.True(SeenNear(pixels, at, new Color(0f, 1f, 0f)), $"the sprite is not at {at}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void A_moving_trail_leaves_a_ribbon_between_its_old_and_new_positions()
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(0, 0);
        var runner = SceneObject.Create("Runner");
        runner.Transform.Position = new Vector3(-3, 1, 10);
        var trail = runner.AddComponent<TrailRenderer>();
        trail.StartColor = trail.EndColor = new Color(0f, 1f, 1f);
        trail.StartWidth = trail.EndWidth = 0.4f;
        trail.PointLifetime = 5f;
        // Moves from x = -3 to 3 in steps of 0.3. The 21 steps take 0.35 seconds, far below the
        // point lifetime of 5, so no part of the ribbon has expired when it is drawn.
        for (var i = 0; i <= 20; i++)
        {
            runner.Transform.Position = new Vector3(-3 + i * 0.3f, 1, 10);
            Engine.Step(1f / 60f);
        }

        var pixels = Render();

        // The runner passed x = 0 halfway and now stands at 3, so colour here can only come from
        // the trail.
        var middle = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(SeenNear(pixels, middle, new Color(0f, 1f, 1f)), $"no ribbon at {middle}");
    }

    [WindowFact]
    public void A_blur_image_shows_the_world_behind_it_softened_and_the_right_way_up()
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(0, 0);
        // Looking straight ahead from height 0 puts the seam between the boxes, at y = 0, on the
        // middle row, 360.
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Red above, green below, seen straight on.
        Box(new Vector3(0, 4, 10), new Vector3(40, 8, 1), new Color(1f, 0f, 0f));
        Box(new Vector3(0, -4, 10), new Vector3(40, 8, 1), new Color(0f, 1f, 0f));

        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        var frost = SceneObject.Create("Blur", canvas.Transform).AddComponent<UiImage>();
        frost.SetMaterialFloat("_Radius", 5f);
        // Almost transparent, so the colours measured are those of the blurred world and not the
        // image's own white.
        frost.Color = new Color(1f, 1f, 1f, 0.02f);
        frost.Rect.AnchorMin = frost.Rect.AnchorMax = frost.Rect.Pivot = Vector2.Zero;
        // Off-centre, so that a picture read upside down would show other parts of the world.
        frost.Rect.AnchoredPosition = new Vector2(440, 100);
        frost.Rect.SizeDelta = new Vector2(400, 300);

        var pixels = Render();

        // The blur covers x 440 to 840 and y 100 to 400. Read upside down, row 130 would come from
        // row 590 and be green.
        Assert.True(pixels[640, 130] is { R: > 150, G: < 80 }, "the top of the blur should show the red above");
        Assert.True(pixels[640, 392] is { G: > 150, R: < 80 }, "the bottom of the blur should show the green below");
        var edge = pixels[640, 360];
        Assert.True(edge.R > 40 && edge.G > 40, "the edge between red and green should be softened");
        // Column 300 lies left of the blur, so two rows from the seam the colour must still be
        // unmixed.
        Assert.True(pixels[300, 358] is { R: > 200, G: < 30 } || pixels[300, 362] is { G: > 200, R: < 30 }, "outside the blur the edge stays sharp");
    }

    [WindowFact]
    public void A_full_screen_blur_keeps_each_edge_the_colour_of_the_world_beside_it()
    {
        Assert.True(_window.Opened, _window.Error);
        var camera = MakeCamera(0, 0);
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Red above, green below; a picture read past its edges would bring the other colour in at the top and bottom.
        Box(new Vector3(0, 10, 10), new Vector3(60, 20, 1), new Color(1f, 0f, 0f));
        Box(new Vector3(0, -10, 10), new Vector3(60, 20, 1), new Color(0f, 1f, 0f));

        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        var frost = SceneObject.Create("Blur", canvas.Transform).AddComponent<UiImage>();
        frost.SetMaterialFloat("_Radius", 8f);
        frost.Color = new Color(1f, 1f, 1f, 0.02f);
        // Anchors at the opposite corners with no extra size stretch the image over the whole
        // canvas, so its edges are the picture's edges.
        frost.Rect.AnchorMin = Vector2.Zero;
        frost.Rect.AnchorMax = Vector2.One;
        frost.Rect.SizeDelta = Vector2.Zero;

        var pixels = Render();

        // Takes both side columns and the middle one, on the outermost row and three rows further
        // in. 719 - y mirrors a top row to the bottom: 0 to 719 and 3 to 716.
        foreach (var x in new[] { 0, 640, 1279 })
        {
            foreach (var y in new[] { 0, 3 })
            {
                Assert.True(pixels[x, y] is { R: > 200, G: < 30 }, $"the top row at ({x}, {y}) is {pixels[x, y]}, not the red above");
                Assert.True(pixels[x, 719 - y] is { G: > 200, R: < 30 }, $"the bottom row at ({x}, {719 - y}) is {pixels[x, 719 - y]}, not the green below");
            }
        }
    }
}
