using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto;

// Cameras, screen ray casts and conversions between screen, canvas and world positions. Main thread only.
// Screen points are pixels with the origin at the top left and y down; canvas points are the canvas's
// UI units with the same orientation.
public static partial class KUtil
{
    private static readonly Dictionary<SceneObject, Camera> s_SceneObjectCameraMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The camera that shows <paramref name="sceneObject"/>, as <see cref="SearchForCamera"/> finds it, remembered
    /// per object. A remembered camera that has been destroyed or switched off is searched for again. None when no
    /// camera shows it.
    /// </summary>
    public static Camera? FindCamera(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (s_SceneObjectCameraMap.TryGetValue(sceneObject, out var cached) && SceneObject.IsAlive(cached) && cached.IsActiveAndEnabled)
            return cached;
        s_SceneObjectCameraMap.Remove(sceneObject);
        var found = SearchForCamera(sceneObject);
        if (found is not null && !sceneObject.IsDestroyed)
            s_SceneObjectCameraMap[sceneObject] = found;
        return found;
    }

    /// <summary>
    /// Searches, without the cache, for the camera that shows <paramref name="sceneObject"/>: a working camera on the
    /// object or its ancestors; else the main camera when its culling mask holds the object's layer; else the first
    /// active camera, by ascending depth, whose mask holds it. None when no camera does.
    /// </summary>
    public static Camera? SearchForCamera(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var own = t.SceneObject.GetComponent<Camera>();
            if (own is { IsActiveAndEnabled: true })
                return own;
        }

        var main = Camera.Main;
        if (main is not null && Shows(main, sceneObject))
            return main;
        Camera? best = null;
        foreach (var camera in Camera.Active)
        {
            if (Shows(camera, sceneObject) && (best is null || camera.Depth < best.Depth))
                best = camera;
        }

        return best;
    }

    /// <summary>
    /// Casts the ray through <paramref name="screenPoint"/> of <paramref name="camera"/> (the main camera when none)
    /// against the world's colliders, up to 99999 units. False when there is no camera or nothing is hit.
    /// </summary>
    public static bool Raycast(Camera? camera, Vector2 screenPoint, out RaycastHit hit, int layerMask = -1)
    {
        hit = default;
        camera ??= Camera.Main;
        if (camera is null)
            return false;
        camera.ScreenPointToRay(screenPoint, out var origin, out var direction);
        return Raycast(origin, direction, out hit, layerMask);
    }

    /// <summary>
    /// Where the ray through <paramref name="screenPoint"/> of <paramref name="camera"/> (the main camera when none)
    /// meets <see cref="g_GroundPlane"/>; false without a camera or when the ray misses the plane.
    /// </summary>
    public static bool RaycastGround(Camera? camera, Vector2 screenPoint, out Vector3 point)
    {
        point = Vector3.Zero;
        camera ??= Camera.Main;
        if (camera is null)
            return false;
        camera.ScreenPointToRay(screenPoint, out var origin, out var direction);
        return RaycastGround(origin, direction, out point);
    }

    /// <summary>The screen point of a world point; z is the depth in front of the camera (negative behind it).</summary>
    public static Vector3 WorldToScreenPosition(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.WorldToScreenPoint(world);
    }

    /// <summary>The world point seen at <paramref name="screenPoint"/>, <paramref name="depth"/> units in front of the camera.</summary>
    public static Vector3 ScreenToWorldPosition(Camera camera, Vector2 screenPoint, float depth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.ScreenToWorldPoint(new Vector3(screenPoint, depth));
    }

    /// <summary>A screen point in the canvas's UI units (origin at the canvas's top left).</summary>
    public static Vector2 ScreenToCanvasPosition(Canvas canvas, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.Rect.ScreenToLocal(screenPoint);
    }

    /// <summary>A point in the canvas's UI units on the screen.</summary>
    public static Vector2 CanvasToScreenPosition(Canvas canvas, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.Rect.LocalToScreen(canvasPoint);
    }

    /// <summary>A screen point in the own space of <paramref name="rect"/> (its pivot at (0, 0)), for placing children over it.</summary>
    public static Vector2 ScreenToRectPosition(LayoutRect rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenToLocal(screenPoint);
    }

    /// <summary>
    /// Where a world point appears on the canvas, in its UI units. False, with the point still computed, when the
    /// world point lies behind the camera, so a marker can be hidden rather than shown mirrored.
    /// </summary>
    public static bool WorldToCanvasPosition(Camera camera, Canvas canvas, Vector3 world, out Vector2 canvasPoint)
    {
        var screen = WorldToScreenPosition(camera, world);
        canvasPoint = ScreenToCanvasPosition(canvas, new Vector2(screen.X, screen.Y));
        return screen.Z > 0f;
    }

    /// <summary>The world point seen at a canvas point, <paramref name="depth"/> units in front of the camera.</summary>
    public static Vector3 CanvasToWorldPosition(Camera camera, Canvas canvas, Vector2 canvasPoint, float depth) =>
        ScreenToWorldPosition(camera, CanvasToScreenPosition(canvas, canvasPoint), depth);

    private static bool Shows(Camera camera, SceneObject sceneObject) =>
        SceneObject.IsAlive(camera) && camera.IsActiveAndEnabled && camera.CullingMask.Contains(sceneObject.Layer);
}
