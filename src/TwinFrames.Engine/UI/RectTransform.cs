using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// The transform of an interface object: a rectangle laid out against its parent's. The anchors are fractions
/// of the parent's rectangle; with both anchors at one point the rectangle has the size <see cref="SizeDelta"/>,
/// with anchors apart it stretches with the parent and <see cref="SizeDelta"/> is added to the stretched size.
/// <see cref="AnchoredPosition"/> is where the pivot sits relative to the anchors' reference point (the point
/// between the anchors at the pivot's fraction). An object with no interface parent is laid out against the
/// virtual screen, 1280x720 from the origin.
/// <para>
/// <see cref="Transform.LocalPosition"/> always agrees with the layout: setting it (a tween moving a panel,
/// say) moves <see cref="AnchoredPosition"/> by as much, and a change of the parent's rectangle moves it along.
/// Rotation and scale turn and scale the rectangle about its pivot and take no part in the layout.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private static readonly RectF VirtualScreen = new(0, 0, DrawList.VirtualWidth, DrawList.VirtualHeight);

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private float _z;
    private Vector2 _size;
    private Vector2 _childrenSize;
    private Vector2 _childrenPivot;
    private Transform? _layoutParent;
    private bool _layoutValid;

    // A template copy sets the local position it copied right after the layout; that position belongs to the
    // template's parent, so the copied anchored position is kept instead.
    private Vector3? _copiedLocalPosition;

    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            _anchorMin = value;
            Relayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            _anchorMax = value;
            Relayout();
        }
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size from the bottom-left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            Relayout();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            Relayout();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureCurrent();
            return _anchoredPosition;
        }
        set
        {
            EnsureCurrent();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            Relayout();
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public RectF Rect
    {
        get
        {
            EnsureCurrent();
            return new RectF(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Width and height of the rectangle; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureCurrent();
            return _size;
        }
        set
        {
            var parent = ParentRect();
            SizeDelta = value - new Vector2(parent.Width, parent.Height) * (_anchorMax - _anchorMin);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            EnsureCurrent();
            return base.LocalPosition;
        }
        set
        {
            if (_copiedLocalPosition is { } copied)
            {
                _copiedLocalPosition = null;
                if (copied == value)
                {
                    _z = value.Z;
                    Relayout();
                    return;
                }
            }
            _layoutParent = Parent;
            _layoutValid = true;
            var parent = ParentRect();
            _size = SizeIn(parent);
            _anchoredPosition = new Vector2(value.X, value.Y) - ReferencePoint(parent);
            _z = value.Z;
            base.LocalPosition = value;
            RelayoutChildrenIfMoved();
        }
    }

    /// <summary>Stretches the rectangle over its parent's, less <paramref name="inset"/> pixels on every side.</summary>
    public void Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2 * inset);
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>
    /// The four corners in the interface's space (virtual-screen pixels for an object under a canvas), turned and
    /// scaled with the hierarchy: bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        var z = Position.Z;
        corners[0] = new Vector3(bl, z);
        corners[1] = new Vector3(tl, z);
        corners[2] = new Vector3(tr, z);
        corners[3] = new Vector3(br, z);
    }

    internal void GetWorldCorners(out Vector2 bottomLeft, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight)
    {
        var rect = Rect;
        var m = LocalToWorld;
        bottomLeft = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        topLeft = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        topRight = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        bottomRight = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
    }

    /// <summary>True when a point of the interface's space (a pointer position under a canvas) lies inside the turned and scaled rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        var rect = Rect;
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse)) return false;
        var local = Vector2.Transform(point, inverse);
        return local.X >= rect.X && local.X <= rect.XMax && local.Y >= rect.Y && local.Y <= rect.YMax;
    }

    internal void CopyLayoutFrom(RectTransform source)
    {
        source.EnsureCurrent();
        _anchorMin = source._anchorMin;
        _anchorMax = source._anchorMax;
        _pivot = source._pivot;
        _sizeDelta = source._sizeDelta;
        _anchoredPosition = source._anchoredPosition;
        _z = source._z;
        _copiedLocalPosition = source.LocalPosition;
        Relayout();
    }

    /// <summary>Brings the cached layout up to date after a change of parent that did not go through the layout.</summary>
    internal void EnsureCurrent()
    {
        _copiedLocalPosition = null;
        if (Parent is RectTransform parent) parent.EnsureCurrent();
        if (_layoutValid && ReferenceEquals(_layoutParent, Parent)) return;
        Relayout();
    }

    private void Relayout()
    {
        _layoutParent = Parent;
        _layoutValid = true;
        var parent = ParentRect();
        _size = SizeIn(parent);
        var position = ReferencePoint(parent) + _anchoredPosition;
        var current = base.LocalPosition;
        if (current.X != position.X || current.Y != position.Y || current.Z != _z) base.LocalPosition = new Vector3(position, _z);
        RelayoutChildrenIfMoved();
    }

    // Children stand on this rectangle's corners, so they follow its size and its pivot, not its position.
    private void RelayoutChildrenIfMoved()
    {
        if (_size == _childrenSize && _pivot == _childrenPivot) return;
        _childrenSize = _size;
        _childrenPivot = _pivot;
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child) child.Relayout();
        }
    }

    private RectF ParentRect()
    {
        if (Parent is RectTransform parent)
        {
            parent.EnsureCurrent();
            return new RectF(-parent._pivot.X * parent._size.X, -parent._pivot.Y * parent._size.Y, parent._size.X, parent._size.Y);
        }
        return VirtualScreen;
    }

    private Vector2 SizeIn(RectF parent) => new Vector2(parent.Width, parent.Height) * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ReferencePoint(RectF parent)
    {
        var size = new Vector2(parent.Width, parent.Height);
        var anchorAtPivot = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parent.Min + size * anchorAtPivot;
    }
}
