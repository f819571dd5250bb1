namespace Orla.Animation;

/// <summary>
/// Plays one clip on its object and descendants for idle motions (a coin's spin and bob): while the component is
/// active and enabled, each frame at <see cref="EngineSystemOrder.Animation"/> it advances <see cref="ClipTime"/> by
/// the scaled frame time × <see cref="Speed"/> and writes the clip's pose; a looping clip repeats, a clip played once
/// holds its last pose. Disabling the component (or its object) stops it where it is; enabling it again goes on
/// from there. A time scale or speed of 0 holds the pose. Track paths are resolved when it first plays (see
/// <see cref="AnimationTrack.Path"/>); one that does not resolve is logged once and left out. Allocates nothing per frame.
/// </summary>
public sealed class AnimationPlayer : Component, IAnimationFrame
{
    [DoNotCopy]
    private AnimationBinder? _binder;
    [DoNotCopy]
    private AnimationClip? _boundClip;
    [DoNotCopy]
    private float _clipTime;
    [DoNotCopy]
    private bool _poseDirty = true;

    /// <summary>
    /// The clip played, or null for none. Another clip takes over on the next frame at <see cref="ClipTime"/>
    /// (wrapped into its length); set <see cref="ClipTime"/> to 0 to start it from its beginning.
    /// </summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Factor on the frame time: 1 normal, 2 twice as fast, 0 holds the pose. Negative counts as 0. Default 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip (kept within the clip's length); setting it moves the pose there on the next frame.</summary>
    public float ClipTime
    {
        get => _clipTime;
        set
        {
            _clipTime = Clip?.WrapTime(value) ?? (float.IsFinite(value) ? Math.Max(0f, value) : 0f);
            _poseDirty = true;
        }
    }

    /// <summary>True while it is active and enabled and has a clip.</summary>
    public bool IsPlaying => IsActiveAndEnabled && Clip != null;

    /// <summary>
    /// Advances by <paramref name="delta"/> seconds of frame time (× <see cref="Speed"/>) and writes the pose, as a
    /// frame does; for tools and tests that drive a player themselves. Resolves the tracks first if needed.
    /// </summary>
    public void Advance(float delta)
    {
        AnimationClip? clip = Clip;
        if (clip == null)
        {
            return;
        }

        _binder ??= new AnimationBinder();
        if (!ReferenceEquals(_boundClip, clip) || !_binder.IsBound(0))
        {
            _binder.Bind(this, 0, new[] { clip });
            _boundClip = clip;
            _clipTime = clip.WrapTime(_clipTime);
            _poseDirty = true;
        }

        float dt = delta * MathF.Max(0f, Speed);
        if (!(dt > 0f) && !_poseDirty)
        {
            return;
        }

        if (dt > 0f)
        {
            _clipTime = clip.WrapTime(_clipTime + dt);
        }

        _poseDirty = false;
        _binder.Apply(clip, _clipTime);
    }

    void IAnimationFrame.AnimationFrame(float deltaTime) => Advance(deltaTime);

    protected internal override void OnActivate() => AnimationFrameSystem.Add(this);

    protected internal override void OnDeactivate() => AnimationFrameSystem.Remove(this);
}
