using System.Collections;
using System.Numerics;
using Orla;

namespace Kesto;

// Thin wrappers over the engine's scene objects, transforms and physics. Main thread only.
public static partial class KUtil
{
    private static readonly Dictionary<SceneObject, Dictionary<Type, Component>> s_SceneObjectComponentMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>The ground plane of <c>RaycastGround</c>: normal (0, 1, 0) through the origin.</summary>
    public static Plane g_GroundPlane = new(Vector3.UnitY, 0f);

    /// <summary>Local position (0, 0, 0), no local rotation and, with <paramref name="scale"/>, local scale (1, 1, 1).</summary>
    public static void ResetTransform(Transform transform, bool scale = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        if (scale)
            transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Destroys every child of <paramref name="parent"/>, last child first, now with <paramref name="immediate"/>
    /// or at the end of the frame, then detaches the children from the parent. Children that were inactive stay
    /// inactive when detached, so a child waiting for the end of the frame runs no activation hooks.
    /// </summary>
    public static void DestroyAllChildren(Transform parent, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var children = new List<Transform>(parent.ChildCount);
        for (var i = 0; i < parent.ChildCount; i++)
            children.Add(parent.GetChild(i));
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (immediate)
                SceneObject.DestroyImmediate(children[i].SceneObject);
            else
                SceneObject.Destroy(children[i].SceneObject);
        }

        foreach (var child in children)
        {
            if (child.SceneObject.IsDestroyed || child.Parent != parent)
                continue;
            // A child under an inactive parent would come alive as a root and run its activation hooks
            // in the frame it waits for destruction; keeping it switched off spares it that.
            if (!child.SceneObject.ActiveInHierarchy)
                child.SceneObject.SetActive(false);
            child.SetParent(null);
        }
    }

    /// <summary>As <see cref="DestroyAllChildren(Transform, bool)"/> for a scene object.</summary>
    public static void DestroyAllChildren(SceneObject parent, bool immediate = false) => DestroyAllChildren(parent.Transform, immediate);

    /// <summary>
    /// Blocks the calling thread until <paramref name="operation"/> is done or <paramref name="predicate"/>
    /// says true, sleeping <paramref name="sleepMilliseconds"/> between checks. Never call it on the
    /// main thread for work that needs the main thread to finish.
    /// </summary>
    public static void WaitSync(WebRequestOperation operation, Func<bool>? predicate = null, int sleepMilliseconds = 50)
    {
        ArgumentNullException.ThrowIfNull(operation);
        while (!operation.IsDone && (predicate is null || !predicate()))
            Thread.Sleep(sleepMilliseconds);
    }

    /// <summary>
    /// Steps <paramref name="routine"/> to its end at once: nested routines are driven first; any
    /// other wait stops the driving (with a warning for a wait in scaled time).
    /// </summary>
    public static void WaitStepper(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        DriveToEnd(routine);
    }

    private static bool DriveToEnd(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            switch (routine.Current)
            {
                case null:
                    continue;
                case IEnumerator nested:
                    if (!DriveToEnd(nested))
                        return false;
                    continue;
                case WaitSeconds:
                    KLogger.WriteWarning("KUtil.WaitStepper: a wait in game time cannot be stepped through; stopped.");
                    return false;
                default:
                    return false;
            }
        }

        return true;
    }

    /// <summary>A new empty scene object under <paramref name="parent"/>, with its placement reset unless <paramref name="reset"/> is false.</summary>
    public static SceneObject CreateSceneObject(string name, Transform? parent = null, bool reset = true)
    {
        var created = SceneObject.Create(name, parent);
        if (reset)
            ResetTransform(created.Transform);
        return created;
    }

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/>, resetting its local placement unless <paramref name="reset"/> is false.</summary>
    public static void SetParent(Transform child, Transform? parent, bool reset = true)
    {
        child.SetParent(parent, keepWorld: !reset);
        if (reset)
            ResetTransform(child);
    }

    /// <summary>As the transform form, for scene objects.</summary>
    public static void SetParent(SceneObject child, SceneObject? parent, bool reset = true) => SetParent(child.Transform, parent?.Transform, reset);

    /// <summary>The first descendant named <paramref name="name"/>, depth first; none when absent.</summary>
    public static Transform? FindChildByName(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
            var found = FindChildByName(child, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Every descendant named <paramref name="name"/>, depth first, added to <paramref name="results"/>.</summary>
    public static void FindChildrenByName(Transform parent, string name, List<Transform> results)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
                results.Add(child);
            FindChildrenByName(child, name, results);
        }
    }

    /// <summary>The component of <paramref name="type"/> on <paramref name="sceneObject"/>, remembered per object and class once found.</summary>
    public static Component? GetComponentForType(SceneObject sceneObject, Type type)
    {
        if (s_SceneObjectComponentMap.TryGetValue(sceneObject, out var map) && map.TryGetValue(type, out var cached) && SceneObject.IsAlive(cached))
            return cached;
        var component = sceneObject.GetComponent(type);
        if (component is null)
            return null;
        if (map is null)
        {
            map = new Dictionary<Type, Component>();
            s_SceneObjectComponentMap[sceneObject] = map;
        }

        map[type] = component;
        return component;
    }

    /// <summary>
    /// Adds to <paramref name="destination"/> a component of <paramref name="source"/>'s class whose
    /// instance fields take the source's values (references are shared, not copied).
    /// </summary>
    public static Component CopyComponent(Component source, SceneObject destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var copy = destination.AddComponent(source.GetType());
        for (var type = source.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                         System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly)
                    field.SetValue(copy, field.GetValue(source));
            }
        }

        return copy;
    }

    /// <summary>Puts <paramref name="root"/> and all its descendants on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(SceneObject root, int layer)
    {
        root.Layer = layer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            SetLayerRecursively(root.Transform.GetChild(i).SceneObject, layer);
    }

    /// <summary>Whether <paramref name="layer"/> is in <paramref name="layerMask"/>.</summary>
    public static bool IsInLayerMask(int layer, int layerMask) => layerMask.Contains(layer);

    /// <summary>Casts a ray against the world's colliders, up to 99999 units.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, int layerMask = -1) =>
        Physics.Raycast(origin, direction, out hit, 99999f, layerMask);

    /// <summary>Where the ray meets <see cref="g_GroundPlane"/>; false when it runs parallel to it or away from it.</summary>
    public static bool RaycastGround(Vector3 origin, Vector3 direction, out Vector3 point)
    {
        point = Vector3.Zero;
        var denominator = Vector3.Dot(g_GroundPlane.Normal, direction);
        if (MathF.Abs(denominator) < 1e-6f)
            return false;
        var distance = -(Vector3.Dot(g_GroundPlane.Normal, origin) + g_GroundPlane.D) / denominator;
        if (distance < 0f)
            return false;
        point = origin + direction * distance;
        return true;
    }

    /// <summary>A local point of <paramref name="transform"/> in world space.</summary>
    public static Vector3 TransformPoint(Transform transform, Vector3 point) => transform.TransformPoint(point);

    /// <summary>A world point in <paramref name="transform"/>'s local space.</summary>
    public static Vector3 InverseTransformPoint(Transform transform, Vector3 point) => transform.InverseTransformPoint(point);

    /// <summary>A local direction of <paramref name="transform"/> in world space.</summary>
    public static Vector3 TransformDirection(Transform transform, Vector3 direction) => transform.TransformDirection(direction);

    /// <summary>A world direction in <paramref name="transform"/>'s local space.</summary>
    public static Vector3 InverseTransformDirection(Transform transform, Vector3 direction) => transform.InverseTransformDirection(direction);

    /// <summary>A rotation relative to <paramref name="transform"/> as a world rotation.</summary>
    public static Quaternion TransformQuaternion(Transform transform, Quaternion rotation) => transform.Rotation * rotation;

    /// <summary>A world rotation relative to <paramref name="transform"/>.</summary>
    public static Quaternion InverseTransformQuaternion(Transform transform, Quaternion rotation) =>
        Quaternion.Inverse(transform.Rotation) * rotation;

    /// <summary>The world box of <paramref name="bounds"/> given in <paramref name="transform"/>'s local space.</summary>
    public static AxisBox TransformBounds(Transform transform, AxisBox bounds) => BoundsOf(GetCorners(bounds).Select(transform.TransformPoint));

    /// <summary>The local box, in <paramref name="transform"/>'s space, of world <paramref name="bounds"/>.</summary>
    public static AxisBox InverseTransformBounds(Transform transform, AxisBox bounds) => BoundsOf(GetCorners(bounds).Select(transform.InverseTransformPoint));

    /// <summary>The eight corners of the box.</summary>
    public static Vector3[] GetCorners(AxisBox bounds)
    {
        var (min, max) = (bounds.Min, bounds.Center + bounds.Extents);
        return new[]
        {
            new Vector3(min.X, min.Y, min.Z), new Vector3(max.X, min.Y, min.Z),
            new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y, min.Z),
            new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, min.Y, max.Z),
            new Vector3(min.X, max.Y, max.Z), new Vector3(max.X, max.Y, max.Z),
        };
    }

    /// <summary>The smallest axis-aligned box around the points; an empty box at the origin for none.</summary>
    public static AxisBox FindBoundingBox(IEnumerable<Vector3> points) => BoundsOf(points);

    /// <summary>The twelve edges of the box as pairs of corners, for drawing.</summary>
    public static (Vector3 From, Vector3 To)[] MakeBoundingBoxLine(AxisBox bounds)
    {
        var c = GetCorners(bounds);
        return new[]
        {
            (c[0], c[1]), (c[2], c[3]), (c[4], c[5]), (c[6], c[7]),
            (c[0], c[2]), (c[1], c[3]), (c[4], c[6]), (c[5], c[7]),
            (c[0], c[4]), (c[1], c[5]), (c[2], c[6]), (c[3], c[7]),
        };
    }

    /// <summary>The four corners and two triangles of a quad of <paramref name="width"/> × <paramref name="height"/> centred on the origin in the x-y plane.</summary>
    public static (Vector3[] Vertices, int[] Triangles) CreateQuad(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        return (new[] { new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f) },
            new[] { 0, 2, 1, 2, 3, 1 });
    }

    /// <summary>As <see cref="CreateQuad"/> with texture coordinates from (0, 0) to (1, 1).</summary>
    public static (Vector3[] Vertices, Vector2[] Uvs, int[] Triangles) CreateQuadMesh(float width, float height)
    {
        var (vertices, triangles) = CreateQuad(width, height);
        return (vertices, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, triangles);
    }

    /// <summary>The centre of the sphere collider in world space.</summary>
    public static Vector3 GetSphereCenter(SphereCollider sphere) => sphere.Transform.TransformPoint(sphere.Center);

    /// <summary>The sphere collider's radius scaled by the largest component of its object's world scale.</summary>
    public static float GetSphereRadius(SphereCollider sphere)
    {
        var scale = Vector3.Abs(sphere.Transform.LossyScale);
        return sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>Whether <paramref name="point"/> lies inside the sphere collider.</summary>
    public static bool IsUnderSphere(SphereCollider sphere, Vector3 point)
    {
        var radius = GetSphereRadius(sphere);
        return Vector3.DistanceSquared(GetSphereCenter(sphere), point) <= radius * radius;
    }

    /// <summary>0xRRGGBB as a colour with alpha 1.</summary>
    public static Color IntToColor(int rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>0xRRGGBB as bytes with alpha 255.</summary>
    public static (byte R, byte G, byte B, byte A) IntToColor32(int rgb) =>
        ((byte)((rgb >> 16) & 0xFF), (byte)((rgb >> 8) & 0xFF), (byte)(rgb & 0xFF), 255);

    /// <summary>The colour as 0xRRGGBB (alpha dropped, channels rounded).</summary>
    public static int ColorToInt(Color color) =>
        (ToByte(color.R) << 16) | (ToByte(color.G) << 8) | ToByte(color.B);

    /// <summary>The byte colour as 0xRRGGBB (alpha dropped).</summary>
    public static int ColorToInt((byte R, byte G, byte B, byte A) color) => (color.R << 16) | (color.G << 8) | color.B;

    /// <summary>
    /// The path of a file among the user's documents: on mobile, beside the persistent data folder;
    /// elsewhere, beside the application's folder.
    /// </summary>
    public static string pathForDocumentsFile(string fileName)
    {
        var dataFolder = Application.Platform == PlatformKind.Mobile
            ? Application.PersistentDataPath
            : AppContext.BaseDirectory;
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(dataFolder)) ?? dataFolder;
        return Path.Combine(parent, fileName);
    }

    /// <summary>The managed id of the calling thread.</summary>
    public static int CurrentThreadID => Environment.CurrentManagedThreadId;

    /// <summary>Does nothing: the engine has no shaders to reset.</summary>
    public static void Reset_shaders()
    {
    }

    private static int ToByte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static AxisBox BoundsOf(IEnumerable<Vector3> points)
    {
        var any = false;
        Vector3 min = default, max = default;
        foreach (var p in points)
        {
            min = any ? Vector3.Min(min, p) : p;
            max = any ? Vector3.Max(max, p) : p;
            any = true;
        }

        return any ? new AxisBox((min + max) / 2f, (max - min) / 2f) : default;
    }
}
