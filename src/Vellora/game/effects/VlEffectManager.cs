using System.Numerics;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// Hands out the stage's visual effects and takes them back, keeping idle effects in a pool per template name so
/// that they are reused instead of created again. An effect's scene object carries its template's name, the key of
/// both the pools and the lists of handed-out effects. Entries whose scene object no longer exists (an effect that
/// died with a short-lived parent) are dropped from a pool before it is drawn from. Main thread only.
/// </summary>
public class VlEffectManager : VlBaseObject
{
    /// <summary>The effect templates.</summary>
    [Serializable]
    public class NTemplates
    {
        /// <summary>A gold pickup taken.</summary>
        public SceneObject? CoinEffect;

        /// <summary>A lane answer taken.</summary>
        public SceneObject? AnswerEffect;

        /// <summary>An obstacle hit.</summary>
        public SceneObject? TrapHitEffect;

        /// <summary>The candy boost's speed lines.</summary>
        public SceneObject? SpeedEffect;
    }

    /// <summary>The effect templates, set in the editor.</summary>
    public NTemplates Templates = new();

    [DoNotCopy] private readonly Dictionary<string, List<VlEffectBase>> _activeEffects = new(StringComparer.Ordinal);
    [DoNotCopy] private readonly Dictionary<string, List<VlEffectBase>> _effectPools = new(StringComparer.Ordinal);

    /// <summary>The manager, set when it is created (the latest wins).</summary>
    public static VlEffectManager? Instance { get; private set; }

    /// <summary>The engine frame time × <see cref="TimeScale"/>, updated each frame by the manager.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>The effects' own time scale: 1.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Number of idle effects pooled under <paramref name="templateName"/>.</summary>
    public int PoolCount(string templateName) => _effectPools.TryGetValue(templateName, out var pool) ? pool.Count : 0;

    /// <summary>Number of hand-outs recorded under <paramref name="templateName"/> since the last <see cref="DestroyAll"/>.</summary>
    public int ActiveCount(string templateName) => _activeEffects.TryGetValue(templateName, out var list) ? list.Count : 0;

    /// <summary>Becomes the instance.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    /// <summary>Updates <see cref="DeltaTime"/>.</summary>
    protected override void OnFrame() => DeltaTime = Time.DeltaTime * TimeScale;

    /// <summary>
    /// Hands out an effect of <paramref name="template"/> under <paramref name="parent"/> (this manager when null):
    /// a pooled one, moved there and activated, or else a new copy named as the template.
    /// </summary>
    /// <returns>The effect, or null when the template or its copy carries no <typeparamref name="T"/>.</returns>
    public T? Add<T>(SceneObject template, Transform? parent)
        where T : VlEffectBase
    {
        ArgumentNullException.ThrowIfNull(template);
        parent ??= Transform;
        var pool = PoolOf(template.Name);
        T? effect;
        if (TakePooled(pool) is { } pooled)
        {
            // Placed as a new copy would be: the template's local placement under the new parent.
            pooled.Transform.SetParent(parent, keepWorld: false);
            pooled.Transform.LocalPosition = template.Transform.LocalPosition;
            pooled.Transform.LocalRotation = template.Transform.LocalRotation;
            pooled.SceneObject.SetActive(true);
            effect = pooled as T;
        }
        else
        {
            effect = CreateCopy<T>(template, SceneObject.Instantiate(template, parent));
        }

        return Handed(template.Name, effect);
    }

    /// <summary>As <see cref="Add{T}(SceneObject, Transform?)"/> at a world position: a new copy has no parent; a pooled one keeps its parent.</summary>
    public T? Add<T>(SceneObject template, Vector3 position)
        where T : VlEffectBase
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = PoolOf(template.Name);
        T? effect;
        if (TakePooled(pool) is { } pooled)
        {
            pooled.Transform.Position = position;
            pooled.SceneObject.SetActive(true);
            effect = pooled as T;
        }
        else
        {
            effect = CreateCopy<T>(template, SceneObject.Instantiate(template, position, template.Transform.LocalRotation));
        }

        return Handed(template.Name, effect);
    }

    /// <summary>
    /// Returns <paramref name="effect"/> to its pool: deactivated and, with <see cref="VlEffectBase.ResetParent"/>, moved
    /// back under this manager. It stays in the handed-out list.
    /// </summary>
    /// <returns>False, leaving the effect as it is, when its name has no pool.</returns>
    public bool Remove<T>(T effect)
        where T : VlEffectBase
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!_effectPools.TryGetValue(effect.SceneObject.Name, out var pool))
            return false;
        effect.SceneObject.SetActive(false);
        pool.Add(effect);
        if (effect.ResetParent && effect.Transform.Parent != Transform)
            effect.Transform.SetParent(Transform, keepWorld: false);
        return true;
    }

    /// <summary>Ends every handed-out effect that still exists (<see cref="VlEffectBase.Destroy(bool)"/>) and forgets the handed-out lists.</summary>
    public void DestroyAll(bool immediate)
    {
        foreach (var list in _activeEffects.Values)
        {
            // Ending an effect at once returns it to its pool, which may touch these lists; walk a snapshot.
            foreach (var effect in list.ToArray())
            {
                if (SceneObject.IsAlive(effect))
                    effect.Destroy(immediate);
            }
        }

        _activeEffects.Clear();
    }

    private List<VlEffectBase> PoolOf(string name)
    {
        if (!_effectPools.TryGetValue(name, out var pool))
        {
            pool = new List<VlEffectBase>();
            _effectPools.Add(name, pool);
        }

        return pool;
    }

    // The first pooled effect that still exists; dead entries are dropped on the way.
    private static VlEffectBase? TakePooled(List<VlEffectBase> pool)
    {
        while (pool.Count > 0)
        {
            var first = pool[0];
            pool.RemoveAt(0);
            if (SceneObject.IsAlive(first))
                return first;
        }

        return null;
    }

    private static T? CreateCopy<T>(SceneObject template, SceneObject copy)
        where T : VlEffectBase
    {
        copy.SetActive(true);
        var effect = copy.GetComponentInChildren<T>(includeInactive: true);
        if (effect is null)
        {
            KLogger.WriteError("VlEffectManager: the effect template {0} has no {1}", template.Name, typeof(T).Name);
            SceneObject.Destroy(copy);
            return null;
        }

        effect.SceneObject.Name = template.Name;
        return effect;
    }

    private T? Handed<T>(string name, T? effect)
        where T : VlEffectBase
    {
        if (effect is null)
            return null;
        if (!_activeEffects.TryGetValue(name, out var list))
        {
            list = new List<VlEffectBase>();
            _activeEffects.Add(name, list);
        }

        list.Add(effect);
        return effect;
    }

    /// <summary>
    /// Fills the pool of <paramref name="template"/> up to <paramref name="count"/> idle copies, so that the first
    /// effects of a stage are taken from it instead of copied in the middle of play. Called during a stage's set-up.
    /// </summary>
    public void Prewarm(SceneObject? template, int count)
    {
        if (template is null || !SceneObject.IsAlive(template))
            return;
        var pool = PoolOf(template.Name);
        while (pool.Count < count && CreateCopy<VlEffectBase>(template, SceneObject.Instantiate(template, Transform)) is { } effect)
        {
            effect.SceneObject.SetActive(false);
            if (effect.ResetParent && effect.Transform.Parent != Transform)
                effect.Transform.SetParent(Transform, keepWorld: false);
            pool.Add(effect);
        }
    }

    /// <summary>
    /// <see cref="Prewarm(SceneObject, int)"/> for the stage's effects: a few coin bursts (taken in quick
    /// succession along a row of coins), one of each other kind.
    /// </summary>
    public void PrewarmStageEffects()
    {
        Prewarm(Templates.CoinEffect, PrewarmedCoinEffects);
        Prewarm(Templates.AnswerEffect, 1);
        Prewarm(Templates.TrapHitEffect, 1);
        Prewarm(Templates.SpeedEffect, 1);
    }

    /// <summary>Coin bursts made ready by <see cref="PrewarmStageEffects"/>.</summary>
    public const int PrewarmedCoinEffects = 6;
}
