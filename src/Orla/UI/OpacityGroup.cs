namespace Orla.UI;

/// <summary>
/// Fades, disables or makes click-through a whole UI subtree: every graphic below it is drawn with its own alpha ×
/// the <see cref="Alpha"/> of each group above it (up to a group with <see cref="IgnoreParentGroups"/>).
/// A disabled group has no effect.
/// </summary>
public sealed class OpacityGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity factor in [0, 1] (clamped). Default 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every control below it non-interactable. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer rays pass through everything below it. Default true.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the effect of groups further up. Default false.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="node"/> and above it.</summary>
    public static float EffectiveAlpha(Transform node)
    {
        float alpha = 1f;
        for (Transform? t = node; t != null; t = t.Parent)
        {
            OpacityGroup? group = t.SceneObject.GetComponent<OpacityGroup>();
            if (group != null && group.Enabled)
            {
                alpha *= group._alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled group on <paramref name="node"/> or above it is not interactable.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (Transform? t = node; t != null; t = t.Parent)
        {
            OpacityGroup? group = t.SceneObject.GetComponent<OpacityGroup>();
            if (group != null && group.Enabled)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>False when an enabled group on <paramref name="node"/> or above it lets rays through.</summary>
    public static bool AllowsRaycasts(Transform node)
    {
        for (Transform? t = node; t != null; t = t.Parent)
        {
            OpacityGroup? group = t.SceneObject.GetComponent<OpacityGroup>();
            if (group != null && group.Enabled)
            {
                if (!group.BlocksRaycasts)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
