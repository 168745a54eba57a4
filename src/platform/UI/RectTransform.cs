using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle. Conventions (canvas units, like the screen):
/// x grows to the right and <b>y grows downwards</b>; anchor and pivot (0, 0) are the top-left corner, (1, 1) the bottom-right.
/// <list type="bullet">
/// <item>The anchors mark two points of the parent's rectangle; equal anchors pin the element to one point, different ones
/// stretch it. <see cref="SizeDelta"/> is the size beyond the anchors' span (the plain size when the anchors are equal).</item>
/// <item><see cref="AnchoredPosition"/> is where the pivot sits relative to the anchors' point chosen by the pivot.</item>
/// <item>The element's <see cref="Transform"/> is kept in step: its local position is the pivot relative to the parent's pivot,
/// so moving the transform (a tween) moves the element and reads back as a new <see cref="AnchoredPosition"/>, and its local
/// scale scales the element and its children about the pivot. Rotation is not supported: drawing and hit tests use the
/// axis-aligned bounds.</item>
/// <item>Under a <see cref="Canvas"/> world positions are screen pixels, so a UI element can be moved to another's
/// <see cref="Scene.Transform.Position"/>, even across canvases.</item>
/// </list>
/// Rectangles are computed on demand and cached; a change marks only what depends on it. Main thread only.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private bool _dirty = true;
    private bool _parentResolved;
    private Transform? _layoutParent;
    private RectTransform? _parentRect;
    private int _parentVersionSeen = -1;
    private int _version;
    private UIRect _rect;
    private Vector2 _written;
    private bool _driven;
    private bool _inLayout;
    private bool _adoptPlacement;
    private Vector2 _drivenTopLeft;
    private Vector2 _drivenSize;

    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal LayoutGroup? LayoutGroup;
    internal LayoutElement? LayoutElement;
    internal Canvas? CanvasOwner;

    /// <summary>The element's rectangle for <paramref name="owner"/>, added when the object has none yet.</summary>
    public static RectTransform GetOrAdd(SceneObject owner) => owner.GetComponent<RectTransform>() ?? owner.AddComponent(new RectTransform());

    /// <summary>Anchor of the top-left corner as a fraction of the parent's rectangle (0..1 each, y down). (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, affectsPreferredSize: false);
    }

    /// <summary>Anchor of the bottom-right corner as a fraction of the parent's rectangle. (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, affectsPreferredSize: false);
    }

    /// <summary>The point the element is placed and scaled about, as a fraction of its own rectangle (y down). Centre by default.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, affectsPreferredSize: false);
    }

    /// <summary>Size beyond the anchors' span in canvas units; with equal anchors this is the size. 100 × 100 by default.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, affectsPreferredSize: true);
    }

    /// <summary>The pivot's offset from its anchor point in canvas units (y down). Reads back moves made through the transform.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition;
        }
        set
        {
            AdoptTransformMove();
            Set(ref _anchoredPosition, value, affectsPreferredSize: false);
        }
    }

    /// <summary>Offset of the top-left corner from the top-left anchor, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>The rectangle in the element's own space (canvas units, relative to the pivot, before the transform's scale).</summary>
    public UIRect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>Width and height in canvas units (before the transform's scale).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The element's bounds on screen in pixels (origin top-left, y down), with every scale above it applied.</summary>
    public UIRect ScreenRect
    {
        get
        {
            EnsureLayout();
            return ToScreen(_rect);
        }
    }

    /// <summary>True while a layout group places and sizes this element; its own anchors and position are ignored meanwhile.</summary>
    public bool IsDrivenByLayout => _driven;

    /// <summary>The canvas this element is drawn in (the nearest canvas at or above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rect = t.SceneObject.GetComponent<RectTransform>();
                if (rect?.CanvasOwner != null)
                {
                    return rect.CanvasOwner;
                }
            }

            return null;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 anchorMin, Vector2 anchorMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
    }

    /// <summary>Stretches over the parent's rectangle, keeping <paramref name="inset"/> free on each side.</summary>
    public void Stretch(UIPadding inset = default)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-inset.Horizontal, -inset.Vertical);
        AnchoredPosition = new Vector2((inset.Left - inset.Right) * 0.5f, (inset.Top - inset.Bottom) * 0.5f);
    }

    /// <summary>
    /// Pins the element to one point of its parent: anchors and pivot both at <paramref name="anchor"/> (for example (1, 0) for the
    /// top-right corner), <paramref name="position"/> from there, <paramref name="size"/> in canvas units.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        SetAnchors(anchor, anchor);
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>A screen point in the element's own space (canvas units relative to the pivot, as <see cref="Rect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureLayout();
        return Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse) ? Vector2.Transform(screenPoint, inverse) : Vector2.Zero;
    }

    /// <summary>A point of the element's own space on screen.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        EnsureLayout();
        return Vector2.Transform(localPoint, Transform.LocalToWorldMatrix);
    }

    /// <summary>True when the screen point lies inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <inheritdoc />
    protected internal override void OnEnable() => NotifyParentLayout();

    /// <inheritdoc />
    protected internal override void OnDisable() => NotifyParentLayout();

    /// <summary>Screen bounds of a rectangle given in this element's space; layout must be current.</summary>
    internal UIRect ToScreen(UIRect local)
    {
        var m = Transform.LocalToWorldMatrix;
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        return UIRect.FromCorners(a, b);
    }

    /// <summary>Screen pixels per canvas unit along x and y at this element (every scale above it applied).</summary>
    internal Vector2 ScreenScale()
    {
        var m = Transform.LocalToWorldMatrix;
        return new Vector2(MathF.Abs(m.M11), MathF.Abs(m.M22));
    }

    internal int Version => _version;

    /// <summary>The cached rectangle, without bringing it up to date (for code already inside a layout pass).</summary>
    internal UIRect CurrentRect => _rect;

    internal Vector2 UserSize => _sizeDelta;

    internal bool AnchorsCollapsed(int axis) => axis == 0 ? _anchorMin.X == _anchorMax.X : _anchorMin.Y == _anchorMax.Y;

    /// <summary>Placement chosen by a layout group: the top-left corner relative to the parent's top-left corner, and the size.</summary>
    internal void SetDriven(Vector2 topLeft, Vector2 size)
    {
        AdoptTransformMove();
        if (_driven && _drivenTopLeft == topLeft && _drivenSize == size)
        {
            return;
        }

        _driven = true;
        _drivenTopLeft = topLeft;
        _drivenSize = size;
        _dirty = true;
    }

    internal void ReleaseDriven()
    {
        if (_driven)
        {
            _driven = false;
            _dirty = true;
        }
    }

    /// <summary>Sets the size without telling the parent's layout group (a group fitting itself to its content).</summary>
    internal void SetFittedSize(int axis, float size)
    {
        var next = axis == 0 ? _sizeDelta with { X = size } : _sizeDelta with { Y = size };
        if (next != _sizeDelta)
        {
            _sizeDelta = next;
            _dirty = true;
        }
    }

    /// <summary>Tells the parent's layout group (if any) that this element's preferred size or presence changed.</summary>
    internal void NotifyParentLayout()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        parent?.LayoutGroup?.SetDirty();
    }

    /// <summary>Brings the rectangle up to date: the parent first, then this element if anything it depends on changed.</summary>
    internal void EnsureLayout()
    {
        // A layout pass reads sizes of elements it is laying out; those reads take the cached values.
        if (_inLayout)
        {
            return;
        }

        _inLayout = true;
        try
        {
            EnsureLayoutCore();
        }
        finally
        {
            _inLayout = false;
        }
    }

    private void EnsureLayoutCore()
    {
        var parent = Transform.Parent;
        if (!_parentResolved || !ReferenceEquals(parent, _layoutParent))
        {
            var oldParentRect = _parentRect;
            _layoutParent = parent;
            _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
            _dirty = true;
            _driven = false;
            if (_parentResolved)
            {
                oldParentRect?.LayoutGroup?.SetDirty();
            }

            if (!_parentResolved)
            {
                // A place given through the transform before the first layout (a position set from code) is kept.
                var local = Transform.LocalPosition;
                _adoptPlacement = local.X != 0f || local.Y != 0f;
                _written = new Vector2(local.X, local.Y);
            }

            _parentResolved = true;
            _parentRect?.LayoutGroup?.SetDirty();
        }

        if (CanvasOwner != null)
        {
            var size = CanvasOwner.RefreshPlacement();
            var rect = new UIRect(0f, 0f, size.X, size.Y);
            if (rect != _rect)
            {
                _rect = rect;
                _version++;
            }

            _dirty = false;
            _written = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            LayoutGroup?.ArrangeIfNeeded();
            return;
        }

        if (_parentRect != null)
        {
            _parentRect.EnsureLayout();
            if (_parentRect._version != _parentVersionSeen)
            {
                _parentVersionSeen = _parentRect._version;
                _dirty = true;
            }
        }

        AdoptTransformMove();
        LayoutGroup?.FitIfNeeded();
        if (_dirty)
        {
            Recompute();
        }

        LayoutGroup?.ArrangeIfNeeded();
    }

    private void Recompute()
    {
        var parentMin = Vector2.Zero;
        var parentSize = Vector2.Zero;
        if (_parentRect != null)
        {
            parentMin = _parentRect._rect.Min;
            parentSize = _parentRect._rect.Size;
        }

        Vector2 size;
        Vector2 pivotPosition;
        if (_driven)
        {
            size = _drivenSize;
            pivotPosition = parentMin + _drivenTopLeft + _pivot * size;
        }
        else
        {
            var anchorMin = parentMin + _anchorMin * parentSize;
            var anchorMax = parentMin + _anchorMax * parentSize;
            var span = anchorMax - anchorMin;
            size = span + _sizeDelta;
            var anchorPoint = anchorMin + span * _pivot;
            if (_adoptPlacement)
            {
                _anchoredPosition = _written - anchorPoint;
            }

            pivotPosition = anchorPoint + _anchoredPosition;
        }

        _adoptPlacement = false;

        size = Vector2.Max(size, Vector2.Zero);
        var rect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            _version++;
        }

        var local = Transform.LocalPosition;
        if (local.X != pivotPosition.X || local.Y != pivotPosition.Y)
        {
            Transform.LocalPosition = new Vector3(pivotPosition, local.Z);
        }

        _written = pivotPosition;
        _dirty = false;
    }

    /// <summary>A move made through the transform (a tween) becomes part of the anchored position, so layout keeps it.</summary>
    private void AdoptTransformMove()
    {
        if (CanvasOwner != null || !_parentResolved)
        {
            return;
        }

        var local = Transform.LocalPosition;
        if (local.X == _written.X && local.Y == _written.Y)
        {
            return;
        }

        var moved = new Vector2(local.X - _written.X, local.Y - _written.Y);
        if (_driven)
        {
            _drivenTopLeft += moved;
        }
        else
        {
            _anchoredPosition += moved;
        }

        _written = new Vector2(local.X, local.Y);
    }

    private void Set(ref Vector2 field, Vector2 value, bool affectsPreferredSize)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        _dirty = true;
        if (affectsPreferredSize && IsAttached)
        {
            NotifyParentLayout();
        }
    }
}
