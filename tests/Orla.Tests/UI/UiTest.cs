/*
 * Gives UI tests a fresh canvas and event system on a known display size, plus helpers that place
 * elements and drive the pointer frame by frame.
 */
using System.Numerics;
using Orla.Rendering;
using Orla.Tests.TestSupport;
using Orla.UI;

namespace Orla.Tests.UI;

/// <summary>A 1280 × 720 screen with one canvas and an event system; helpers to place elements and move the pointer.</summary>
public abstract class UiTest : EngineTest
{
    protected const float Frame = 1f / 60f;

    protected UiTest()
    {
        Display.SetSize(1280, 720);
        CanvasObject = SceneObject.Create("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Events = SceneObject.Create("EventSystem").AddComponent<EventSystem>();
    }

    protected SceneObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    protected EventSystem Events { get; }

    public override void Dispose()
    {
        // The display size outlives a test instance, so it is put back after the engine is torn
        // down; otherwise a test that resized it would affect the next.
        base.Dispose();
        Display.SetSize(1280, 720);
    }

    /// <summary>A centred element of the given size whose centre is at <paramref name="center"/> (screen pixels).</summary>
    protected T Place<T>(string name, Vector2 center, Vector2 size, Transform? parent = null)
        where T : Component
    {
        var obj = SceneObject.Create(name, parent ?? CanvasObject.Transform);
        LayoutRect rect = obj.AddComponent<LayoutRect>();
        // Both anchors at the parent's origin make the anchored position a plain coordinate there.
        // It equals screen pixels only while the canvas scale is 1 and the parent starts at the
        // screen origin.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = center;
        // T may be the LayoutRect just added, so look before adding a second one.
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    protected T PlaceWithImage<T>(string name, Vector2 center, Vector2 size)
        where T : Component
    {
        var component = Place<T>(name, center, size);
        if (component.GetComponent<UiImage>() == null)
        {
            component.SceneObject.AddComponent<UiImage>();
        }

        return component;
    }

    /// <summary>
    /// The simulated state takes effect in the frame stepped here, so each call is one frame of
    /// input.
    /// </summary>
    protected static void Pointer(Vector2 at, bool held)
    {
        Orla.Input.SimulatePointer(at, held);
        Engine.Step(Frame);
    }

    protected static void ClickAt(Vector2 at)
    {
        // Starting released makes the next frame a real press, even if the pointer was left held.
        Pointer(at, false);
        Pointer(at, true);
        Pointer(at, false);
    }
}
