/*
 * Populates the current engine scene with a drawing load: a camera with world bend, a scrolling
 * track of meshes and labels, particles and a HUD. Build creates everything in one pass and leaves
 * starting and stepping the engine to its caller. Control is its helper for the interactive HUD
 * elements. Once frames run, Scroller moves the children of the track and wraps them round, so the
 * load goes on without new objects.
 */
using System.Numerics;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using Orla.UI;

namespace Vellora.Bench.Raylib;

/// <summary>
/// A scene of the game's size for drawing: 300 meshes on a bent, scrolling track, 3 world labels,
/// a full-screen HUD of 40 UI elements and 2 particle systems.
/// </summary>
public static class GameSizeScene
{
    /// <summary>
    /// Tied to the wrap distance in Scroller: four meshes to a row give 75 rows, and 75 x 2.2 =
    /// 165. Changing the count or the spacing means changing that distance too, or the track gets a
    /// gap or an overlap.
    /// </summary>
    public const int Meshes = 300;

    /// <summary>Adds a blurred popup backdrop (frames with a popup open).</summary>
    public static bool WithBlur { get; set; }

    public static void Build()
    {
        var camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0, 3.4f, -6.5f);
        camera.Transform.Rotation = OrlaMath.Euler(13f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = 170f;
        var bend = camera.AddComponent<WorldBendController>();
        bend.HorizontalBendSize = -6f;
        bend.VerticalBendSize = -3f;
        SceneObject.Create("Sun").AddComponent<Light>();

        var track = SceneObject.Create("Track");
        track.AddComponent<Scroller>();
        var materials = new[]
        {
            new Material { Color = new Color(0.93f, 0.87f, 0.74f) },
            new Material { Color = new Color(0.45f, 0.72f, 0.36f) },
            new Material { Color = new Color(0.26f, 0.6f, 0.3f) },
            new Material { Color = new Color(1f, 0.8f, 0.2f), EmissiveColor = new Color(0.3f, 0.2f, 0f) },
        };
        // Runs parallel to materials: both are indexed by i % 4, so they need the same four
        // entries. Each material is shared by 75 meshes.
        PrimitiveShape[] shapes = [PrimitiveShape.Box, PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder];
        for (var i = 0; i < Meshes; i++)
        {
            var kind = i % 4;
            var obj = SceneObject.Create("Mesh " + i, track.Transform);
            // The integer division puts four meshes in each row: 0 to 3 at z = 0, 4 to 7 at 2.2,
            // up to 162.8 for the last. The flat boxes of kind 0 are 2.2 long, the same as the row
            // spacing.
            obj.Transform.LocalPosition = new Vector3((i % 3 - 1) * 3f, kind == 2 ? 2f : 0f, i / 4 * 2.2f);
            obj.Transform.LocalScale = kind == 0 ? new Vector3(6, 0.4f, 2.2f) : Vector3.One;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Of(shapes[kind]);
            renderer.Material = materials[kind];
        }

        string[] answers = ["사과", "<b>apple</b>", "<color=#FF7A59>바나나</color>"];
        for (var lane = 0; lane < 3; lane++)
        {
            var label = SceneObject.Create("Answer", track.Transform);
            // Being children of the track, the labels scroll and wrap with the meshes.
            label.Transform.LocalPosition = new Vector3((lane - 1) * 2.1f, 1.8f, 25f);
            label.AddComponent<WorldTextLabel>().Text = answers[lane];
        }

        for (var p = 0; p < 2; p++)
        {
            var system = SceneObject.Create("Particles").AddComponent<ParticleSystem>();
            system.Transform.Position = new Vector3(p * 2 - 1, 1, 2);
            system.EmissionRate = 60f;
            system.StartSize = 0.3f;
            system.StartSpeed = 3f;
            system.RandomSeed = p + 1;
        }

        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        // These 34 elements, half images and half labels, and the six controls below make 40. Six
        // columns end at x = 1235 and the sixth row at y = 580, clear of the controls, which start
        // at y = 600.
        for (var i = 0; i < 34; i++)
        {
            var obj = SceneObject.Create("Element " + i, canvas.Transform);
            LayoutRect rect;
            if (i % 2 == 0)
            {
                var image = obj.AddComponent<UiImage>();
                image.Color = new Color(0.1f, 0.12f, 0.25f, 0.6f);
                rect = image.Rect;
            }
            else
            {
                var text = obj.AddComponent<TextLabel>();
                text.Text = "점수 <b>Score</b> " + i;
                text.FontSize = 22;
                rect = text.Rect;
            }

            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(20 + i % 6 * 205, 20 + i / 6 * 100);
            rect.SizeDelta = new Vector2(190, 60);
        }

        Control<Button>(canvas, new Vector2(40, 640));
        Control<TextInput>(canvas, new Vector2(260, 640)).ContentType = InputContentType.Password;
        Control<Slider>(canvas, new Vector2(480, 640));
        Control<Joystick>(canvas, new Vector2(700, 620));
        Control<UiImage>(canvas, new Vector2(920, 600)).Color = new Color(1f, 0.8f, 0.3f);
        // Read only while building, so WithBlur has to be set before Build is called. It adds a
        // 41st element.
        if (WithBlur)
        {
            // A popup's blur layer: the world is drawn a second time, small.
            Control<UiImage>(canvas, new Vector2(300, 200)).SetMaterialFloat("_Radius", 5f);
        }
        Control<OpacityGroup>(canvas, new Vector2(1100, 640));
    }

    /// <summary>
    /// Creates a named, fixed-size HUD object and returns its T, so the caller can go on to set it
    /// up.
    /// </summary>
    private static T Control<T>(SceneObject canvas, Vector2 position) where T : Component
    {
        var obj = SceneObject.Create(typeof(T).Name, canvas.Transform);
        var rect = obj.AddComponent<LayoutRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(180, typeof(T) == typeof(Joystick) ? 90 : 60);
        // Other controls get a pale image as their visible body. For UiImage itself this is
        // skipped, so the object has a single image, the one returned for the caller to colour.
        if (typeof(T) != typeof(UiImage))
        {
            obj.AddComponent<UiImage>().Color = new Color(1, 1, 1, 0.8f);
        }

        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>Scrolls the track towards the camera and wraps it, like the game's background.</summary>
    public sealed class Scroller : Component
    {
        protected override void OnFrame()
        {
            // Covers meshes and labels alike, since both are direct children of the track.
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i);
                var p = child.LocalPosition;
                p.Z -= 9f * Time.DeltaTime;
                // The wrap point lies behind the camera at z = -6.5, so the jump happens out of
                // view. Adding 165 instead of assigning a fixed z keeps the spacing: -12.1 becomes
                // 152.9. One wrap per frame is enough while a frame moves less than 165 units.
                if (p.Z < -12f)
                {
                    p.Z += 165f;
                }

                // Vector3 is a struct, so p is a copy and has to be written back.
                child.LocalPosition = p;
            }
        }
    }
}
