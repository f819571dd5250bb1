using System.Collections;

namespace Orla;

/// <summary>
/// Base of everything attached to a <see cref="Orla.SceneObject"/>. Create components with
/// <see cref="SceneObject.AddComponent{T}"/> (a public or private parameterless constructor is needed);
/// never with <c>new</c> on their own.
/// <para>
/// Lifecycle, for a component on a loaded object (components on templates get no hooks). Every hook
/// runs on the main thread; a hook that throws is logged with the component and object named, and the
/// frame goes on:
/// </para>
/// <list type="number">
/// <item><see cref="OnCreate"/> — once, the first time the object is active in the hierarchy: inside
/// <c>AddComponent</c>/<c>Instantiate</c> when it is active, otherwise inside the later <c>SetActive(true)</c>,
/// just before <see cref="OnActivate"/>. It runs whether or not the component is enabled.</item>
/// <item><see cref="OnActivate"/> — each time the component becomes active and enabled (object active
/// in the hierarchy and <see cref="Enabled"/>), at once inside the call that made it so.</item>
/// <item><see cref="OnFirstFrame"/> — once, at the start of the first frame that begins with the component
/// active and enabled, before any of its physics-step and frame hooks.</item>
/// <item><see cref="OnFixedStep"/> — each physics step (zero or more a frame), before the physics integrates.</item>
/// <item><see cref="OnFrame"/> — each frame.</item>
/// <item><see cref="OnAfterFrame"/> — each frame, after every component's <see cref="OnFrame"/>.</item>
/// <item><see cref="OnDeactivate"/> — each time it stops being active and enabled (also before destruction).</item>
/// <item><see cref="OnDestroyed"/> — once, when it or its object is destroyed, if <see cref="OnCreate"/> ran.</item>
/// <item><see cref="OnQuit"/> — once, when the application quits, for every live component.</item>
/// </list>
/// <para>
/// Frame and physics-step hooks run only while the component is active and enabled, in the order the
/// components were added. Routines started here stop when the object becomes inactive in the hierarchy or
/// the component is destroyed; disabling the component alone does not stop them.
/// </para>
/// </summary>
public abstract partial class Component
{
    internal SceneObject? _owner;
    internal bool _enabled = true;
    internal bool _created;
    internal bool _activeNotified;
    internal bool _firstFrameDone;
    internal bool _firstFrameQueued;
    internal bool _destroyed;
    internal int _routineCount;
    internal ComponentTypeInfo? _typeInfo;

    /// <summary>The object this component is attached to.</summary>
    /// <exception cref="InvalidOperationException">The component was constructed directly, not added to an object.</exception>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with AddComponent.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// A disabled component gets no <see cref="OnActivate"/>, first-frame, physics-step or frame hooks.
    /// Changing it on an active object runs <see cref="OnActivate"/> / <see cref="OnDeactivate"/> at once.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_owner != null)
            {
                Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>True while enabled, not destroyed, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _owner is { ActiveInHierarchy: true };

    /// <summary>True once the component or its object was destroyed (or the component removed).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>A component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>A component of type <typeparamref name="T"/> on this object or its descendants (see <see cref="SceneObject.GetComponentInChildren{T}"/>).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>A component of type <typeparamref name="T"/> on this object or its ancestors (see <see cref="SceneObject.GetComponentInParent{T}"/>).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine on this component and runs it up to its first yield inside this call. It then
    /// resumes once per frame when its wait is over (see <see cref="Routine"/> for what it may yield).
    /// </summary>
    /// <returns>The running routine; a stopped one (and an error in the log) when the object is inactive or destroyed.</returns>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started on this component; null or an already stopped routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Once, the first time the object is active in the hierarchy (enabled or not).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnActivate()
    {
    }

    /// <summary>Once, at the start of the first frame that finds the component active and enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Each physics step; <see cref="Time.DeltaTime"/> is the fixed step here.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Each frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Each frame, after every component's <see cref="OnFrame"/> and the after-frame-hook systems.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDeactivate()
    {
    }

    /// <summary>Once, when the component or its object is destroyed (only if <see cref="OnCreate"/> ran).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Once, when the application quits.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>
    /// During a physics step, when a trigger collider and a collider of this object start to overlap
    /// (on both objects; one of them needs a rigid body). <paramref name="other"/> is the collider of the other object.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>During a physics step, when a trigger and a collider of this object stop overlapping.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// During a physics step, when a solid collider of this object starts touching a solid collider of another
    /// object (on both objects; one of them needs a rigid body). Contact normals point towards this object.
    /// </summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>During a physics step, when two solid colliders that touched stop touching.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Called after a copy of this component's fields was made by instantiation, before any hook of the copy.</summary>
    protected internal virtual void OnCopied()
    {
    }

    /// <inheritdoc />
    public override string ToString() => _owner == null ? GetType().Name : $"{GetType().Name} on '{_owner.Name}'";
}
