using System.Numerics;
using Orla;
using Orla.Rendering;

namespace Kesto.Vellora;

/// <summary>
/// Scrolls a stage background: moves the object (and a clone of it placed one length further along the axis)
/// at <see cref="ParallaxSpeed"/> × the stage's <see cref="VlScene_MainGame.DeltaTime"/>, and jumps both back by
/// one length whenever the object has travelled one, so one background piece becomes an endless track. Every
/// frame's movement is also the stage's distance: it is added to the stage record's
/// <see cref="VlScene_MainGame.NStageInfo.CurrentMoveDistance"/> (subtracted at negative speed) and kept in
/// <see cref="VlScene_MainGame.NStageInfo.MaxMoveDistance"/>. A stage background carries exactly one; the clone's
/// own copy is removed. Main thread only.
/// </summary>
public class Parallax : Component
{
    /// <summary>Directions of travel.</summary>
    public enum PossibleDirections
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
        Forwards = 4,
        Backwards = 5,
    }

    /// <summary>Current speed; set by the stage and by <see cref="VlBase.OnChangeBackgroundSpeed"/>.</summary>
    public float ParallaxSpeed;

    /// <summary>Direction of travel; stage backgrounds travel <see cref="PossibleDirections.Left"/>.</summary>
    public PossibleDirections ParallaxDirection = PossibleDirections.Left;

    /// <summary>Whether a clone follows the object.</summary>
    public bool UseClone = true;

    /// <summary>Parent of the clone; the stage sets its clone root here when it creates the background. Without one the clone goes beside the object.</summary>
    public Transform? CloneRoot;

    /// <summary>Parent of the stage's gold pickups.</summary>
    public Transform? CoinRoot;

    /// <summary>Parent of the stage's obstacles.</summary>
    public Transform? TrapRoot;

    /// <summary>
    /// The background's length along the travel axis when greater than 0 (the period of the track pieces);
    /// otherwise the length is the size of the bounds of the mesh renderers and colliders under the object.
    /// </summary>
    public float Length;

    [DoNotCopy] private SceneObject? _clone;
    private Vector3 _movement;
    private Vector3 _initialPosition;
    private Vector3 _newPosition;
    private Vector3 _direction;
    private float _width;
    private Action<float>? _onChangeBackgroundSpeed;

    /// <summary>The clone, once made.</summary>
    public SceneObject? Clone => SceneObject.IsAlive(_clone) ? _clone : null;

    /// <summary>The length along the travel axis, known from the first frame on.</summary>
    public float Width => _width;

    /// <summary>Handler of <see cref="VlBase.OnChangeBackgroundSpeed"/>.</summary>
    public void OnChangeBackgroundSpeed(float speed) => ParallaxSpeed = speed;

    /// <summary>The unit vector of <paramref name="direction"/>.</summary>
    public static Vector3 DirectionVector(PossibleDirections direction) => direction switch
    {
        PossibleDirections.Left => -Vector3.UnitX,
        PossibleDirections.Right => Vector3.UnitX,
        PossibleDirections.Up => Vector3.UnitY,
        PossibleDirections.Down => -Vector3.UnitY,
        PossibleDirections.Forwards => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>Registers the speed handler; an existing clone goes back just before the object's far end.</summary>
    protected override void OnActivate()
    {
        _onChangeBackgroundSpeed ??= OnChangeBackgroundSpeed;
        KEventHandler.RegisterEvent(VlBase.OnChangeBackgroundSpeed, _onChangeBackgroundSpeed);
        if (Clone is { } clone)
            clone.Transform.Position = _newPosition - new Vector3(0.1f, 0f, 0f);
    }

    /// <summary>Removes the speed handler.</summary>
    protected override void OnDeactivate()
    {
        if (_onChangeBackgroundSpeed is not null)
            KEventHandler.UnregisterEvent(VlBase.OnChangeBackgroundSpeed, _onChangeBackgroundSpeed);
    }

    /// <summary>Measures the length, notes the start position and makes the clone on the positive side of the axis.</summary>
    protected override void OnFirstFrame()
    {
        var position = Transform.Position;
        var size = MeasureSize();
        switch (ParallaxDirection)
        {
            case PossibleDirections.Left or PossibleDirections.Right:
                _width = size.X;
                _newPosition = position + new Vector3(_width, 0f, 0f);
                break;
            case PossibleDirections.Up or PossibleDirections.Down:
                _width = size.Y;
                _newPosition = position + new Vector3(0f, _width, 0f);
                break;
            default:
                _width = size.Z;
                _newPosition = position + new Vector3(0f, 0f, _width);
                break;
        }

        _direction = DirectionVector(ParallaxDirection);
        _initialPosition = position;
        if (UseClone)
            MakeClone();
    }

    /// <summary>Moves the object and its clone, counts the distance and jumps back after one length.</summary>
    protected override void OnFrame()
    {
        _movement = _direction * (ParallaxSpeed * VlScene_MainGame.DeltaTime);
        var stage = VlRoot.Instance?.Scene_MainGame;
        if (stage is not null)
        {
            var info = stage.StageInfo;
            var distance = _movement.Length();
            info.CurrentMoveDistance += ParallaxSpeed > 0f ? distance : -distance;
            info.MaxMoveDistance = Math.Max(info.MaxMoveDistance, info.CurrentMoveDistance);
        }

        var clone = UseClone ? Clone : null;
        clone?.Transform.Translate(_movement);
        Transform.Translate(_movement);
        if (ShouldResetPosition())
        {
            var back = -_direction * _width;
            Transform.Translate(back);
            clone?.Transform.Translate(back);
        }
    }

    /// <summary>Whether the object has travelled one length forwards from its start (the forward end only: a pushed-back object is never reset).</summary>
    public virtual bool ShouldResetPosition()
    {
        var p = Transform.Position;
        var i = _initialPosition;
        return ParallaxDirection switch
        {
            PossibleDirections.Left => p.X + _width < i.X,
            PossibleDirections.Right => i.X < p.X - _width,
            PossibleDirections.Up => i.Y < p.Y - _width,
            PossibleDirections.Down => i.Y > _width + p.Y,
            PossibleDirections.Forwards => i.Z < p.Z - _width,
            _ => i.Z > _width + p.Z,
        };
    }

    private void MakeClone()
    {
        var parent = CloneRoot is not null && SceneObject.IsAlive(CloneRoot.SceneObject) ? CloneRoot : Transform.Parent;
        var clone = SceneObject.Instantiate(SceneObject, _newPosition, Transform.Rotation, parent);
        // Only the original counts distance and resets; the copy's scroller would do both a second time.
        var copies = clone.GetComponentsInChildren<Parallax>(includeInactive: true);
        foreach (var copy in copies)
            copy.SceneObject.RemoveComponent(copy);
        _clone = clone;
    }

    private Vector3 MeasureSize()
    {
        if (Length > 0f)
            return new Vector3(Length);

        var found = false;
        Vector3 min = default, max = default;
        // The stage's pickups and obstacles ride on the piece but are not part of it: one sticking out past
        // the end would lengthen the loop and open a gap in the track.
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Enabled && !UnderLayoutRoot(renderer.Transform))
                Include(renderer.WorldBounds, ref found, ref min, ref max);
        }

        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Enabled && !UnderLayoutRoot(collider.Transform))
                Include(collider.Bounds, ref found, ref min, ref max);
        }

        if (!found)
            KLogger.WriteWarning("Parallax on {0}: no length set and no renderer or collider to measure; it does not repeat", SceneObject.Name);
        return found ? max - min : Vector3.Zero;
    }

    private bool UnderLayoutRoot(Transform transform)
    {
        for (var t = transform; t != null && t != Transform; t = t.Parent)
        {
            if (t == CoinRoot || t == TrapRoot)
                return true;
        }

        return false;
    }

    private static void Include(AxisBox box, ref bool found, ref Vector3 min, ref Vector3 max)
    {
        if (!found)
        {
            min = box.Min;
            max = box.Max;
            found = true;
            return;
        }

        min = Vector3.Min(min, box.Min);
        max = Vector3.Max(max, box.Max);
    }
}
