namespace Orla.Rendering;

/// <summary>
/// Asks the backend to make the pictures under a scene object ready for drawing before they are shown: a window
/// backend uploads a picture the first time it draws it, which under a software renderer costs milliseconds per
/// picture, all in the frame a popup first opens. The backend serves the requests before its next frame; headless
/// runs drop them. Main thread only.
/// </summary>
public static class RenderWarmup
{
    private static readonly List<SceneObject> s_pending = new();

    /// <summary>Asks for the images, sprites and mesh materials under <paramref name="root"/> (hidden ones too).</summary>
    public static void Request(SceneObject? root)
    {
        if (root is not null && SceneObject.IsAlive(root) && !s_pending.Contains(root))
            s_pending.Add(root);
    }

    /// <summary>For the backend: moves the roots asked for into <paramref name="into"/>; false when there were none.</summary>
    public static bool Take(List<SceneObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (s_pending.Count == 0)
            return false;
        into.AddRange(s_pending);
        s_pending.Clear();
        return true;
    }

    internal static void Reset() => s_pending.Clear();
}
