/*
 * Checks how head-up displays follow their targets, fade by distance and join or leave the layers
 * of their manager. xUnit builds a new instance for each test, so the constructor sets up one main
 * camera, one canvas and one manager, and Dispose puts the static state back. Most tests build a
 * display with MakeDisplay, move its target, run frames with Step and then read the display's
 * transform or opacity. Positions and fades are only worked out during a frame, so an assertion
 * made before Step would see old values.
 */
using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Tests.presentation;

public class KHeadUpDisplayTests : FrameworkEngineTest
{
    private readonly Camera _camera;
    private readonly KHeadUpDisplayManager _manager;

    public KHeadUpDisplayTests()
    {
        // The singleton and the default asset type are static and outlive a test instance, so both
        // are set before the manager is created and put back in Dispose.
        KSingleton<KHeadUpDisplayManager>.ResetForTests();
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        _camera = SceneObject.Create("Camera").AddComponent<Camera>();
        _camera.IsMain = true;
        SceneObject.Create("UI").AddComponent<Canvas>();
        _manager = SceneObject.Create("Huds").AddComponent<KHeadUpDisplayManager>();
    }

    public override void Dispose()
    {
        KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        KSingleton<KHeadUpDisplayManager>.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a display by hand instead of loading a template through MakeHud. Initialize ties it
    /// to layer and target, while AddHud puts it on the layer's list; the tests need both steps.
    /// The layers must already exist, which the manager sees to at start-up.
    /// </summary>
    private KHeadUpDisplay MakeDisplay(eHudType type, Transform target)
    {
        var layer = _manager.GetHudCanvas(type)!;
        var hud = SceneObject.Create("Plate").AddComponent<KHeadUpDisplay>();
        hud.Initialize(layer, target);
        layer.AddHud(hud);
        return hud;
    }

    [Fact]
    public void Start_up_makes_an_overlay_and_a_world_layer_on_the_canvas()
    {
        Assert.Equal(new[] { eHudType.Overlay2D, eHudType.World3D }, _manager.HudCanvases.Select(layer => layer.HudType));
        // The integer arguments are positions in the list, not types: 0 is the overlay layer, and
        // 2 is one past the last of the two and yields null.
        Assert.Same(_manager.GetHudCanvas(0), _manager.DefaultHudCanvas);
        Assert.Null(_manager.GetHudCanvas(2));
    }

    [Fact]
    public void An_overlay_display_follows_the_screen_point_and_leaves_the_screen_when_behind_the_camera()
    {
        var target = SceneObject.Create("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var hud = MakeDisplay(eHudType.Overlay2D, target.Transform);

        Step();
        var expected = _camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(expected.X, hud.Transform.Position.X, 2);
        Assert.Equal(expected.Y, hud.Transform.Position.Y, 2);

        target.Transform.Position = new Vector3(0, 0, -10);
        Step();
        // A target behind the camera still projects to a point, so the display is parked far off
        // screen at x = -10000.
        Assert.Equal(-10000f, hud.Transform.Position.X);
    }

    [Fact]
    public void A_world_display_sits_above_its_target_turned_like_the_camera()
    {
        _camera.Transform.Rotation = OrlaMath.Euler(20f, 30f, 0f);
        var target = SceneObject.Create("Target");
        target.Transform.Position = new Vector3(1, 2, 3);
        var hud = MakeDisplay(eHudType.World3D, target.Transform);
        hud._offsetYPos = 1.5f;
        hud._billboardType = eHudBillboardType.RotationY;

        Step();

        // The height offset is added to the target's y: 2 + 1.5 = 3.5. With RotationY only the
        // camera's 30 degree turn is taken over, and its 20 degree tilt is dropped.
        Assert.Equal(new Vector3(1, 3.5f, 3), hud.Transform.Position);
        Assert.Equal(30f, hud.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, hud.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void The_layer_fades_displays_by_distance()
    {
        var layer = _manager.GetHudCanvas(eHudType.World3D)!;
        layer._fadeDistance = 10f;
        var huds = new[] { 9f, 11f, 13f }.Select(z =>
        {
            var target = SceneObject.Create("Target");
            target.Transform.Position = new Vector3(0, 0, z);
            return MakeDisplay(eHudType.World3D, target.Transform);
        }).ToArray();

        // The layer may measure before the displays have moved in the first frame; hidden ones keep following.
        Step(2);

        // With a fade distance of 10, the display at 9 is switched off, the one at 11 is half
        // opaque and the one at 13 is fully opaque.
        Assert.False(huds[0].SceneObject.ActiveSelf);
        Assert.Equal(0.5f, huds[1].GetComponent<OpacityGroup>()!.Alpha, 3);
        Assert.Equal(1f, huds[2].GetComponent<OpacityGroup>()!.Alpha, 3);

        huds[0].Target!.Position = new Vector3(0, 0, 20);
        Step();
        Assert.True(huds[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_template_without_a_display_yields_nothing_and_adds_nothing()
    {
        const string path = "SharedData/GUI/Templates/HUD/Plain";
        ResourceStore.Register(path, SceneObject.CreateTemplate("Plain"));
        try
        {
            Assert.Null(RunFrames(_manager.MakeHud(eHudType.Overlay2D, "Plain", null)));
            Assert.Empty(_manager.GetHudCanvas(eHudType.Overlay2D)!.Huds);
        }
        finally
        {
            ResourceStore.Unregister(path);
        }
    }

    [Fact]
    public void Destroying_a_display_takes_it_off_its_layer()
    {
        var hud = MakeDisplay(eHudType.Overlay2D, SceneObject.Create("Target").Transform);
        var layer = hud.HudCanvas!;

        hud.Destroy();
        // The layer's list is read only after a frame has run, which lets the destruction take
        // effect.
        Step();

        Assert.Empty(layer.Huds);
        Assert.True(hud.IsDestroyed);
    }
}
