/*
 * Tests the KUtil helpers that need a scene: finding the camera for an object, converting between
 * world, screen and canvas positions, ray casts, pointer and focus queries, and building UI
 * controls, sprites and texts. Each test builds its own objects on a 1280 by 720 display, so 640,
 * 360 is the middle of the screen. Where a result depends on a frame or on layout, the test calls
 * Step or Canvas.UpdateAllLayouts before reading it.
 */
using System.Numerics;
using Kesto.Tests.core;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Tests.util;

public sealed class KUtilUiTests : FrameworkTest
{
    public KUtilUiTests() => Display.SetSize(1280, 720);

    /// <summary>
    /// The display size is static, and one test doubles it, so it is put back for whatever runs
    /// next.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Display.SetSize(1280, 720);
    }

    /// <summary>
    /// The default mask of -1 has every bit set and so shows all layers.
    /// </summary>
    private static Camera CreateCamera(string name, Vector3 position, int cullingMask = -1)
    {
        var camera = SceneObject.Create(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.CullingMask = cullingMask;
        return camera;
    }

    [Fact]
    public void FindCamera_picks_the_camera_that_shows_the_layer_and_searches_again_once_it_is_gone()
    {
        // Bit 3 stands for layer 3: main shows everything but that layer, while overlay and deeper
        // show nothing else. The hud on layer 3 can therefore only be matched by the last two.
        var main = CreateCamera("main", Vector3.Zero, cullingMask: ~(1 << 3));
        main.IsMain = true;
        var overlay = CreateCamera("overlay", Vector3.Zero, cullingMask: 1 << 3);
        var deeper = CreateCamera("deeper", Vector3.Zero, cullingMask: 1 << 3);
        deeper.Depth = 5f;
        var hud = SceneObject.Create("hud");
        hud.Layer = 3;
        var world = SceneObject.Create("world");

        Assert.Same(main, KUtil.FindCamera(world));
        // Both overlay and deeper show the hud; overlay, whose Depth was not raised, is chosen.
        Assert.Same(overlay, KUtil.FindCamera(hud));

        // The previous answer is now a destroyed camera, so a remembered result must be dropped
        // and the search run again.
        SceneObject.DestroyImmediate(overlay.SceneObject);
        Assert.Same(deeper, KUtil.FindCamera(hud));

        // A camera in the object's own hierarchy wins over the layer rule.
        var rig = CreateCamera("rig", Vector3.Zero, cullingMask: 0);
        // The rig's mask of 0 shows no layer at all, so only its place as the child's parent can
        // make it the answer.
        var child = SceneObject.Create("child", rig.Transform);
        Assert.Same(rig, KUtil.SearchForCamera(child));

        // With deeper disabled nothing is left for layer 3: main masks it out, overlay is gone and
        // rig shows no layer.
        deeper.Enabled = false;
        Assert.Null(KUtil.FindCamera(hud));
    }

    [Fact]
    public void Positions_convert_between_world_screen_and_a_scaled_canvas()
    {
        // Twice the usual size gives a canvas scale of 2, so the canvas still measures 1280 by 720
        // units. The screen centre 1280, 720 is 640, 360 on the canvas, and canvas x 1280 is
        // screen x 2560.
        Display.SetSize(2560, 1440);
        var camera = CreateCamera("camera", Vector3.Zero);
        var canvas = SceneObject.Create("canvas").AddComponent<Canvas>();
        Assert.Equal(2f, canvas.ScaleFactor, 4);

        var ahead = new Vector3(0f, 0f, 10f);
        Assert.True(KUtil.WorldToCanvasPosition(camera, canvas, ahead, out var onCanvas));
        Assert.Equal(640f, onCanvas.X, 2);
        Assert.Equal(360f, onCanvas.Y, 2);
        Assert.Equal(new Vector2(2560f, 0f), KUtil.CanvasToScreenPosition(canvas, new Vector2(1280f, 0f)));

        // The last argument is the distance in front of the camera, which comes back as Z of the
        // screen position. Going to the world and back must return the same canvas point.
        var back = KUtil.CanvasToWorldPosition(camera, canvas, new Vector2(100f, 50f), 7f);
        Assert.True(KUtil.WorldToCanvasPosition(camera, canvas, back, out var again));
        Assert.Equal(100f, again.X, 2);
        Assert.Equal(50f, again.Y, 2);
        Assert.Equal(7f, KUtil.WorldToScreenPosition(camera, back).Z, 3);

        // A point behind the camera could still project to a plausible position, so the result
        // must be false.
        Assert.False(KUtil.WorldToCanvasPosition(camera, canvas, -ahead, out _));
    }

    [Fact]
    public void Screen_ray_casts_hit_colliders_and_the_ground()
    {
        // Without a camera given, the helper has to find one; the scene has none yet, so the cast
        // fails. The later ground cast also passes null but succeeds, as a camera then exists.
        Assert.False(KUtil.Raycast(null, new Vector2(640f, 360f), out _));

        var camera = CreateCamera("camera", new Vector3(0f, 10f, 0f));
        // A pitch of 90 degrees points the camera straight down from height 10, so the middle of
        // the screen meets the ground at the origin.
        camera.Transform.Rotation = OrlaMath.Euler(90f, 0f, 0f);
        Assert.True(KUtil.RaycastGround(null, new Vector2(640f, 360f), out var ground));
        Assert.Equal(0f, Vector3.Distance(Vector3.Zero, ground), 3);

        var box = SceneObject.Create("box");
        box.Transform.Position = new Vector3(0f, 2f, 0f);
        box.AddComponent<BoxCollider>();
        Step();
        Assert.True(KUtil.Raycast(camera, new Vector2(640f, 360f), out var hit));
        // The box is one unit high and centred at 2, so the ray from above hits its top at 2.5.
        Assert.Equal(2.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void Pointer_over_UI_sees_a_built_button_but_not_the_empty_screen()
    {
        var canvas = SceneObject.Create("canvas").AddComponent<Canvas>();
        var clicks = 0;
        var button = KUtil.CreateButton("ok", canvas.Transform, "OK", () => clicks++);
        Step();

        // A new button sits in the middle of its canvas, so the centre is covered and the corner
        // is free.
        Assert.True(KUtil.IsPointerOverUI(new Vector2(640f, 360f)));
        Assert.False(KUtil.IsPointerOverUI(new Vector2(10f, 10f)));
        Assert.True(button.Click());
        Assert.Equal(1, clicks);
        var label = button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>();
        Assert.Equal("OK", label!.Text);
        Assert.Equal(KUtil.DefaultControlSize, button.GetComponent<LayoutRect>()!.Size);
    }

    [Fact]
    public void A_built_input_field_shows_its_placeholder_until_typed_into_and_reports_focus()
    {
        var canvas = SceneObject.Create("canvas").AddComponent<Canvas>();
        Step();
        var input = KUtil.CreateInputField("id", canvas.Transform, "ID");
        Assert.True(input.Placeholder!.Enabled);
        Assert.Equal("ID", input.Placeholder.Text);
        // Building the field must not focus it; only ActivateInput does.
        Assert.False(KUtil.IsInputFocused());

        input.ActivateInput();
        Assert.True(KUtil.IsInputFocused());
        Assert.Same(input.SceneObject, KUtil.GetFocusedObject());
        input.Type("kim");
        Assert.Equal("kim", input.TextDisplay!.Text);
        Assert.False(input.Placeholder.Enabled);

        input.DeactivateInput();
        Assert.False(KUtil.IsInputFocused());
    }

    [Fact]
    public void Stretched_rects_and_panels_fill_their_parent()
    {
        var canvas = SceneObject.Create("canvas").AddComponent<Canvas>();
        var box = SceneObject.Create("box", canvas.Transform).AddComponent<LayoutRect>();
        box.SizeDelta = new Vector2(300f, 200f);
        var panel = KUtil.CreatePanel("panel", box.Transform);
        var inner = KUtil.CreateStretchedRect("inner", panel.Transform);
        // Stretched sizes follow from the parent, so layout must run before they are read. The 300
        // by 200 of the box passes through the panel to the inner rect.
        Canvas.UpdateAllLayouts();

        Assert.Equal(new Vector2(300f, 200f), panel.Rect.Size);
        Assert.Equal(new Vector2(300f, 200f), inner.Size);
        Assert.Equal(KUtil.DefaultPanelColor, panel.Color);
    }

    [Fact]
    public void Sprites_and_world_texts_are_built_under_their_parent()
    {
        var parent = SceneObject.Create("parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var texture = new Texture("star", 32, 32);
        var sprite = KUtil.CreateSprite("star", texture, parent.Transform, new Vector2(2f, 1f));
        var text = KUtil.CreateTextMesh("score", "100", parent.Transform, 12f);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        // The sprite has no offset of its own, so its world position equals that of its parent.
        Assert.Equal(new Vector3(5f, 0f, 0f), sprite.Transform.Position);
        Assert.Same(parent.Transform, text.Transform.Parent);
        Assert.Equal("100", text.Text);
        Assert.Equal(12f, text.FontSize);
        Assert.Contains(sprite, SpriteRenderer.Active);
    }
}
