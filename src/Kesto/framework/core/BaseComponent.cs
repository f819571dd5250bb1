using Orla;

namespace Kesto;

/// <summary>A component that fetches its placement once and reuses it.</summary>
public class BaseComponent : Component
{
    private bool initTransform;
    private Transform? cachedTransform;

    /// <summary>The component's placement, fetched on first use.</summary>
    public Transform transform
    {
        get
        {
            if (!initTransform)
            {
                cachedTransform = Transform;
                initTransform = true;
            }

            return cachedTransform!;
        }
    }
}
