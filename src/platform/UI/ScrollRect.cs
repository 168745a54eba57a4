using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> (usually a layout group fitted to its children) moves inside <see cref="Viewport"/>
/// (which has a <see cref="RectMask"/>) when the player drags anywhere on it, buttons included (a drag past the threshold
/// takes the press over from the button), or rolls the wheel over it. With <see cref="ScrollMovement.Clamped"/> the content's
/// edges never come inside the viewport's (content smaller than the viewport stays at the top-left). The content should be
/// anchored and pivoted at its top-left corner so its <see cref="RectTransform.AnchoredPosition"/> is the scroll offset.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private bool _dragging;

    /// <summary>The moving content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content moves up and down (on by default).</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>The movement limit.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Canvas units moved per wheel notch (40 by default).</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// Scroll position as fractions 0..1 of the scrollable range: x 0 = left end, y 0 = top end (first items), 1 = the other end.
    /// Setting it moves the content; axes without room to scroll read 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var range = ScrollRange();
            var offset = -Content.AnchoredPosition;
            return new Vector2(range.X > 0f ? offset.X / range.X : 0f, range.Y > 0f ? offset.Y / range.Y : 0f);
        }
        set
        {
            if (Content == null)
            {
                return;
            }

            var range = ScrollRange();
            var clamped = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            SetOffset(-clamped * range);
        }
    }

    /// <summary>How far the content can move, in canvas units (zero on an axis where it fits the viewport).</summary>
    public Vector2 ScrollRange()
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var viewport = (Viewport ?? RectTransform.GetOrAdd(SceneObject)).Size;
        return Vector2.Max(Vector2.Zero, Content.Size - viewport);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        _dragging = true;
        _dragStartContent = Content.AnchoredPosition;
        // From where the finger went down, so the content stays under it across the drag threshold.
        _dragStartPointer = PointerInContentParent(eventData.PressPosition);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null)
        {
            return;
        }

        var moved = PointerInContentParent(eventData.Position) - _dragStartPointer;
        SetOffset(_dragStartContent + moved);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        // Rolling away from the user shows what is above (content moves down) or, for a sideways-only view, what is left.
        var step = eventData.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0f, step) : new Vector2(step, 0f);
        SetOffset(Content.AnchoredPosition + delta);
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        // Content that shrank (items removed) would otherwise stay scrolled past its end.
        if (!_dragging && Content != null && MovementType == ScrollMovement.Clamped)
        {
            SetOffset(Content.AnchoredPosition);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _dragging = false;

    private void SetOffset(Vector2 offset)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            offset.X = current.X;
        }

        if (!Vertical)
        {
            offset.Y = current.Y;
        }

        if (MovementType == ScrollMovement.Clamped)
        {
            var range = ScrollRange();
            offset = new Vector2(
                Horizontal ? System.Math.Clamp(offset.X, -range.X, 0f) : offset.X,
                Vertical ? System.Math.Clamp(offset.Y, -range.Y, 0f) : offset.Y);
        }

        content.AnchoredPosition = offset;
    }

    private Vector2 PointerInContentParent(Vector2 screenPoint)
    {
        var parent = Content!.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return parent != null ? parent.ScreenToLocal(screenPoint) : screenPoint;
    }
}
