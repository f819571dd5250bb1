using System.Collections;
using System.Numerics;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// An obstacle of the stage layout, under the background's trap root. The runner takes a hit when it runs into a
/// scene object carrying this component (or into a child of one); this component adds the obstacle's side: the hit
/// effect of <see cref="eTemplateType.Trap01"/> to <see cref="eTemplateType.Trap03"/>, their flight when struck by an
/// invincible runner and their return to <see cref="OriginPostion"/> 1 s later, and the slowing zone of
/// <see cref="eTemplateType.Trap04"/>. Main thread only.
/// </summary>
/// <remarks>
/// The template: a kinematic <see cref="RigidBody"/> without gravity and a <see cref="BoxCollider"/> on this object
/// (solid for the obstacles that hurt; a trigger for the <see cref="eTemplateType.Trap04"/> zone, which only slows),
/// the look in the child "Model". The body stays kinematic while the obstacle is in place, so a runner pushing
/// against it never moves it; it is dynamic only while it flies away.
/// </remarks>
public class VlTrapObject : VlBaseObject
{
    /// <summary>Seconds of engine time a struck obstacle flies before it returns.</summary>
    public const float ReturnSeconds = 1f;

    /// <summary>Strength of the knock along the contact normal and of the random sideways part.</summary>
    public const float KnockStrength = 30f;

    /// <summary>Upward part of the knock.</summary>
    public const float KnockLift = 15f;

    /// <summary>The obstacle kind.</summary>
    public eTemplateType TemplateType;

    /// <summary>The local position the obstacle returns to after flying away: its position in the layout (set by the loader).</summary>
    public Vector3 OriginPostion;

    private RigidBody? _rigidbody;
    private BoxCollider? _boxCollider;
    private bool _returning;

    /// <summary>True for the kinds that show a hit effect and fly away from an invincible runner.</summary>
    public bool IsHitEffectKind => TemplateType is eTemplateType.Trap01 or eTemplateType.Trap02 or eTemplateType.Trap03;

    /// <summary>True while the obstacle is knocked away and not yet back in place.</summary>
    public bool IsReturning => _returning;

    /// <summary>Takes its own rigid body and box collider.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        _rigidbody = GetComponent<RigidBody>();
        _boxCollider = GetComponent<BoxCollider>();
    }

    /// <summary>
    /// The runner running into a <see cref="eTemplateType.Trap01"/>–<see cref="eTemplateType.Trap03"/>: the hit effect
    /// under the stage's background at the contact, and, from an invincible runner, the knock-away. Whether the runner
    /// is hurt is the runner's own decision.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var runner = collision.Other.GetComponentInParent<VlMainActor>(includeInactive: true);
        if (runner is null || !IsHitEffectKind || _returning)
            return;

        var contact = collision.Contacts.Count > 0 ? collision.Contacts[0] : new ContactPoint(Transform.Position, -Vector3.UnitX);
        PlayHitEffect(contact.Point);
        if (!runner.IsInvincibility)
            return;

        if (_rigidbody is not null && SceneObject.IsAlive(_rigidbody))
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = true;
            var nx = KnockStrength * contact.Normal.X;
            var r = KnockStrength * OrlaRandom.Range(-1f, 1f);
            var knock = new Vector3(nx, KnockLift, r);
            _rigidbody.AddForce(knock, ForceMode.Impulse);
            _rigidbody.AddTorque(knock, ForceMode.Force);
        }

        Destroy();
    }

    /// <summary>The runner entering a <see cref="eTemplateType.Trap04"/> zone slows the background by 1 (not below 7), boosted or not.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (TemplateType != eTemplateType.Trap04 || other.SceneObject.GetComponentInParent<VlMainActor>(includeInactive: true) is null)
            return;
        var stage = Scene_MainGame;
        if (stage is not null)
            stage.BGMoveSpeed = Math.Max(stage.BGMoveSpeed - 1f, VlScene_MainGame.InitBackgroundMoveSpeed);
    }

    /// <summary>Starts the return to the layout position (<see cref="ResetObject"/>).</summary>
    public override void Destroy()
    {
        if (!IsActiveAndEnabled)
            return;
        _returning = true;
        StartRoutine(ResetObject());
    }

    /// <summary>
    /// The return, a routine on this obstacle: the collider off at once; after 1 s of engine time the body stopped,
    /// kinematic again and without gravity, the obstacle at <see cref="OriginPostion"/> with the world rotation of the
    /// layout (90° about y), the collider on.
    /// </summary>
    public IEnumerator ResetObject()
    {
        if (_boxCollider is not null && SceneObject.IsAlive(_boxCollider))
            _boxCollider.Enabled = false;

        yield return new WaitSeconds(ReturnSeconds);

        PutBack();
    }

    /// <summary>An obstacle made inactive in flight (the stage left, the background rebuilt) is back in place when it is seen again.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (!_returning)
            return;
        PutBack();
    }

    // Back in place: stopped, kinematic without gravity, at the layout position and rotation, collider on.
    private void PutBack()
    {
        if (_rigidbody is not null && SceneObject.IsAlive(_rigidbody))
        {
            _rigidbody.Stop();
            _rigidbody.UseGravity = false;
            _rigidbody.IsKinematic = true;
        }

        Transform.LocalPosition = OriginPostion;
        Transform.Rotation = VlStageLayout.RootRotation;
        if (_boxCollider is not null && SceneObject.IsAlive(_boxCollider))
            _boxCollider.Enabled = true;
        _returning = false;
    }

    private void PlayHitEffect(Vector3 contactPoint)
    {
        var effects = VlEffectManager.Instance;
        var template = effects?.Templates.TrapHitEffect;
        if (effects is null || template is null)
            return;
        var effect = effects.Add<VlEffectBase>(template, Transform.Position);
        if (effect is null)
            return;
        var background = Scene_MainGame?.Background;
        if (SceneObject.IsAlive(background))
            effect.Transform.SetParent(background!.Transform, keepWorld: true);
        effect.Transform.Position = contactPoint - new Vector3(0.5f, 0f, 0f);
        effect.Play();
    }
}
