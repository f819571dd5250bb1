/*
 * Tests the scene components that draw or light: trails, mesh renderers, lights, materials and
 * environment lighting. Trails are driven by calling Advance with a time step and a position, so
 * no engine frame is needed. The lists of active lights and renderers and the ambient colour are
 * static, so tests read them through the type, and the one that changes the ambient colour puts it
 * back.
 */
using System.Numerics;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Rendering;

public sealed class RenderersTests : EngineTest
{
    [Fact]
    public void Trail_records_spaced_points_drops_old_ones_and_fades_out_after_emitting_stops()
    {
        var trail = SceneObject.Create("Boost").AddComponent<TrailRenderer>();
        trail.PointLifetime = 0.3f;
        trail.MinVertexDistance = 0.5f;

        trail.Advance(0.1f, new Vector3(0, 0, 0));
        trail.Advance(0.1f, new Vector3(0.2f, 0, 0)); // too close: not recorded
        trail.Advance(0.1f, new Vector3(1, 0, 0));
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPoint(1).Position);
        // Existing points age before a new one is added. The first point was recorded at age 0 by
        // the first call and aged 0.1 in each of the next two.
        Assert.Equal(0.2f, trail.GetPoint(0).Age, 4);

        trail.Emitting = false;
        // The ages become 0.35 and 0.15 against a lifetime of 0.3, so the first point goes and the
        // second stays. The new position is far enough away but is not recorded, because emitting
        // is off.
        trail.Advance(0.15f, new Vector3(5, 0, 0));
        Assert.Equal(1, trail.PointCount);
        // The last point reaches 0.15 + 0.2 = 0.35 and expires too, so a stopped trail still needs
        // Advance calls to empty itself.
        trail.Advance(0.2f, new Vector3(6, 0, 0));
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Full_trail_gives_up_its_oldest_point()
    {
        var trail = SceneObject.Create("Trail").AddComponent<TrailRenderer>();
        trail.MaxPoints = 3;
        // Five steps of 0.01 come nowhere near this lifetime, so points can be lost only through
        // the limit of 3.
        trail.PointLifetime = 10f;
        for (int i = 0; i < 5; i++)
        {
            trail.Advance(0.01f, new Vector3(i, 0, 0));
        }

        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new[] { 2f, 3f, 4f }, Enumerable.Range(0, 3).Select(i => trail.GetPoint(i).Position.X));
    }

    [Fact]
    public void Mesh_bounds_follow_position_rotation_and_scale()
    {
        var obj = SceneObject.Create("Rail");
        obj.Transform.LocalPosition = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(4, 1, 1);
        obj.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var renderer = obj.AddComponent<MeshRenderer>();

        // The unscaled half size is 0.5. Scale makes the local X half size 4 x 0.5 = 2, and the
        // 90° turn about Y moves that length onto world Z, leaving 0.5 on X.
        AxisBox bounds = renderer.WorldBounds;
        Assert.Equal(10f, bounds.Center.X, 4);
        Assert.Equal(0.5f, bounds.Extents.X, 4);
        Assert.Equal(2f, bounds.Extents.Z, 4);
    }

    [Fact]
    public void Renderers_and_lights_are_listed_only_while_active_and_enabled()
    {
        var obj = SceneObject.Create("Lamp");
        var light = obj.AddComponent<Light>();
        var mesh = obj.AddComponent<MeshRenderer>();
        Assert.Contains(light, Light.Active);
        Assert.Contains(mesh, MeshRenderer.Active);

        // The light is switched off by itself as well as through its object, so when the object
        // comes back only the mesh may return to its list.
        light.Enabled = false;
        obj.SetActive(false);
        Assert.DoesNotContain(light, Light.Active);
        Assert.DoesNotContain(mesh, MeshRenderer.Active);

        obj.SetActive(true);
        Assert.DoesNotContain(light, Light.Active);
        Assert.Contains(mesh, MeshRenderer.Active);
    }

    [Fact]
    public void Instantiated_renderers_get_their_own_material()
    {
        var template = SceneObject.Create("Coin");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Material.SetFloat("_Radius", 3f);

        MeshRenderer copy = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Changes to the copy's material must not show up in the template's, which keeps its white
        // colour and radius 3.
        copy.Material.Color = Color.Red;
        copy.Material.SetFloat("_Radius", 5f);

        Assert.Equal(Color.White, renderer.Material.Color);
        Assert.Equal(3f, renderer.Material.GetFloat("_Radius"));
        Assert.Equal(5f, copy.Material.GetFloat("_Radius"));
    }

    [Fact]
    public void A_missing_picture_gives_no_texture_and_a_log_line()
    {
        var material = new Material { TexturePath = "Textures/DoesNotExist" };
        Assert.Null(material.Texture);
        // Either log level will do; what matters is that the failed load leaves a message.
        Assert.NotEmpty(Warnings.Concat(Errors));
    }

    [Fact]
    public void Environment_lighting_gives_the_main_camera_its_sky_and_the_scene_its_ambient_light_the_last_one_winning()
    {
        var ambient = Light.AmbientColor;
        try
        {
            var camera = SceneObject.Create("Camera").AddComponent<Camera>();
            camera.IsMain = true;
            var beachObject = SceneObject.Create("Beach");
            // The object is inactive while the component is added and set up, so the colours are
            // in place when activation applies them.
            beachObject.SetActive(false);
            var beach = beachObject.AddComponent<EnvironmentLighting>();
            beach.SkyColor = new Color(0.8f, 0.9f, 1f);
            beach.AmbientColor = new Color(0.5f, 0.5f, 0.6f);
            beachObject.SetActive(true);
            Assert.Equal((beach.SkyColor, beach.AmbientColor), (camera.BackgroundColor, Light.AmbientColor));

            var snow = SceneObject.Create("Snow");
            snow.SetActive(false);
            var lighting = snow.AddComponent<EnvironmentLighting>();
            lighting.SkyColor = new Color(0.9f, 0.95f, 1f);
            snow.SetActive(true);
            // Snow never sets its ambient colour, yet its default value still replaces the one
            // from Beach.
            Assert.Equal((lighting.SkyColor, lighting.AmbientColor), (camera.BackgroundColor, Light.AmbientColor));
            snow.SetActive(false);
            // Switching Snow off does not bring back Beach's sky, although Beach is still active.
            Assert.Equal(lighting.SkyColor, camera.BackgroundColor);
        }
        finally
        {
            Light.AmbientColor = ambient;
        }
    }
}
