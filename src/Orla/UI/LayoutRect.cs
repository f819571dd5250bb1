using System.Numerics;
using Orla.Rendering;

namespace Orla.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. All values are UI units (pixels of the canvas's reference
/// resolution), with x to the right and y DOWN; normalised points run from (0, 0) top-left to (1, 1) bottom-right.
/// <para>
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> mark a region of the parent's rectangle. The size is that region's
/// size plus <see cref="SizeDelta"/> (so equal anchors give a fixed size, anchors (0,0)-(1,1) with a zero delta fill
/// the parent). <see cref="AnchoredPosition"/> is the offset of the <see cref="Pivot"/> point from the anchor
/// reference point (the region's point at the pivot's normalised position). <see cref="OffsetMin"/> and
/// <see cref="OffsetMax"/> are the rectangle's top-left and bottom-right corners relative to the anchor corners.
/// </para>
/// <para>
/// The object's <see cref="Transform.LocalPosition"/> (x, y) is its pivot relative to the parent's pivot; it is
/// written by this component (z is left alone). Moving the transform directly (a tween on the local or world
/// position) is taken over as a new anchored position; so is a position the transform was given before the rectangle
/// was added. A transform nobody moved is not: a new rectangle starts at anchored position (0, 0), wherever and in
/// whatever order it was parented. Scale and rotation come from the transform
/// (<see cref="Transform.LocalScale"/>, <see cref="Transform.LocalEulerAngles"/> z; positive angles turn clockwise
/// on screen). A rectangle whose parent has none is laid out in the whole screen. An object has one layout
/// rectangle: graphics, controls and canvases add it when it is missing, so add it before them or not at all.
/// </para>
/// </summary>
public sealed class LayoutRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _writtenLocal;
    private bool _hasWritten;

    /// <summary>Normalised top-left corner of the anchor region in the parent. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            AdoptTransform();
            _anchorMin = value;
            Apply();
        }
    }

    /// <summary>Normalised bottom-right corner of the anchor region in the parent. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            AdoptTransform();
            _anchorMax = value;
            Apply();
        }
    }

    /// <summary>Normalised point of this rectangle that is placed, rotated and scaled about. Default (0.5, 0.5).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            AdoptTransform();
            _pivot = value;
            Apply();
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptTransform();
            return _anchoredPosition;
        }
        set
        {
            AdoptTransform();
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>Size minus the anchor region's size. Default (100, 100).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            AdoptTransform();
            _sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The rectangle's size in UI units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot(out Canvas? canvas))
            {
                return canvas!.Size;
            }

            return ParentSize(out _) * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets the size, keeping the anchors (changes <see cref="SizeDelta"/>).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize(out _) * (_anchorMax - _anchorMin);

    /// <summary>Top-left corner relative to the anchor region's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Vector2 pivotPoint = PivotPoint(out Vector2 anchorMinPoint, out _, out Vector2 size);
            return pivotPoint - _pivot * size - anchorMinPoint;
        }
        set
        {
            Vector2 offset = value - OffsetMin;
            AdoptTransform();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Bottom-right corner relative to the anchor region's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Vector2 pivotPoint = PivotPoint(out _, out Vector2 anchorMaxPoint, out Vector2 size);
            return pivotPoint + (Vector2.One - _pivot) * size - anchorMaxPoint;
        }
        set
        {
            Vector2 offset = value - OffsetMax;
            AdoptTransform();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in its own space: the pivot is (0, 0), so X = −Pivot.X × width, Y = −Pivot.Y × height.</summary>
    public PixelRect Rect
    {
        get
        {
            Vector2 size = Size;
            Vector2 pivot = IsCanvasRoot(out _) ? Vector2.Zero : _pivot;
            return new PixelRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Screen position (pixels) of a point in this rectangle's own space.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        UpdateLayout();
        Vector3 world = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>A screen point (pixels) in this rectangle's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        UpdateLayout();
        Vector3 local = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The four corners on screen (pixels): top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        PixelRect r = Rect;
        corners[0] = LocalToScreen(new Vector2(r.X, r.Y));
        corners[1] = LocalToScreen(new Vector2(r.X + r.Width, r.Y));
        corners[2] = LocalToScreen(new Vector2(r.X + r.Width, r.Y + r.Height));
        corners[3] = LocalToScreen(new Vector2(r.X, r.Y + r.Height));
    }

    /// <summary>The axis-aligned screen rectangle around the four corners.</summary>
    public PixelRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>True when the screen point lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>The parent's layout rectangle, or null for a root.</summary>
    public LayoutRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<LayoutRect>();

    /// <summary>
    /// Writes the pivot position into the transform (and, for a screen canvas, its origin and scale). Runs for every
    /// rectangle each frame after the frame hooks; call it to see a change at once. Allocates nothing.
    /// </summary>
    public void UpdateLayout()
    {
        if (IsCanvasRoot(out Canvas? canvas))
        {
            // Kept in world terms, so a canvas under a moved or scaled scene object still covers the screen.
            float scale = canvas!.ScaleFactor;
            if (Transform.Position != Vector3.Zero)
            {
                Transform.Position = Vector3.Zero;
            }

            if (Transform.Rotation != Quaternion.Identity)
            {
                Transform.Rotation = Quaternion.Identity;
            }

            Vector3 parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
            var scaleVector = new Vector3(
                SafeDivide(scale, parentScale.X), SafeDivide(scale, parentScale.Y), SafeDivide(1f, parentScale.Z));
            if (Vector3.DistanceSquared(Transform.LocalScale, scaleVector) > 1e-10f)
            {
                Transform.LocalScale = scaleVector;
            }

            Vector3 local = Transform.LocalPosition;
            _writtenLocal = new Vector2(local.X, local.Y);
            _hasWritten = true;
            return;
        }

        AdoptTransform();
        Apply();
    }

    /// <summary>Sets anchors, pivot and offsets to fill the parent exactly (a stretched full-size rectangle).</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _hasWritten = true;
        Apply();
    }

    /// <summary>Takes a transform position written by someone else (tweens, game code) as the new anchored position.</summary>
    private void AdoptTransform()
    {
        if (_owner == null)
        {
            return;
        }

        Vector3 local = Transform.LocalPosition;
        var local2 = new Vector2(local.X, local.Y);
        if (_hasWritten && local2 == _writtenLocal)
        {
            return;
        }

        if (!_hasWritten && !Transform.LocalPositionChanged)
        {
            // Nobody placed this transform: its (0, 0) is the parent's pivot (a canvas's top-left corner), not a
            // position to keep, so the rectangle's own anchored position stands.
            _writtenLocal = local2;
            _hasWritten = true;
            return;
        }

        _anchoredPosition = local2 - AnchorReference(out _, out _, out _);
        _writtenLocal = local2;
        _hasWritten = true;
    }

    private void Apply()
    {
        if (_owner == null || IsCanvasRoot(out _))
        {
            return;
        }

        Vector2 target = AnchorReference(out _, out _, out _) + _anchoredPosition;
        Vector3 local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
        {
            Transform.LocalPosition = new Vector3(target, local.Z);
        }

        _writtenLocal = target;
        _hasWritten = true;
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-6f ? value : value / by;

    private Vector2 PivotPoint(out Vector2 anchorMinPoint, out Vector2 anchorMaxPoint, out Vector2 size)
    {
        AdoptTransform();
        Vector2 reference = AnchorReference(out anchorMinPoint, out anchorMaxPoint, out size);
        return reference + _anchoredPosition;
    }

    /// <summary>The anchor reference point relative to the parent's pivot, and the anchor corners and own size.</summary>
    private Vector2 AnchorReference(out Vector2 anchorMinPoint, out Vector2 anchorMaxPoint, out Vector2 size)
    {
        Vector2 parentSize = ParentSize(out Vector2 parentPivot);
        Vector2 parentMin = -parentPivot * parentSize;
        anchorMinPoint = parentMin + parentSize * _anchorMin;
        anchorMaxPoint = parentMin + parentSize * _anchorMax;
        size = anchorMaxPoint - anchorMinPoint + _sizeDelta;
        return anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * _pivot;
    }

    private Vector2 ParentSize(out Vector2 parentPivot)
    {
        LayoutRect? parent = _owner == null ? null : ParentRect;
        if (parent == null)
        {
            parentPivot = Vector2.Zero;
            return new Vector2(Display.Width, Display.Height);
        }

        parentPivot = parent.IsCanvasRoot(out _) ? Vector2.Zero : parent._pivot;
        return parent.Size;
    }

    private bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = null;
        if (_owner == null)
        {
            return false;
        }

        canvas = GetComponent<Canvas>();
        return canvas != null && ParentRect == null;
    }
}
