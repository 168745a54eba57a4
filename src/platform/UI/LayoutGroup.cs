using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Base of the layout groups: places and sizes the active children of its object (those with a <see cref="RectTransform"/> and
/// no <see cref="LayoutElement.IgnoreLayout"/>), in sibling order, inside its rectangle less <see cref="Padding"/>. A placed child's
/// own anchors and position are ignored until the group is disabled. The arrangement is recomputed only after something it
/// depends on changed: a child added, removed, activated or resized, a setting, or the group's own size.
/// With <see cref="FitWidth"/> / <see cref="FitHeight"/> the group also resizes its own rectangle to its content (a scroll view's
/// content); that needs equal anchors on that axis.
/// </summary>
public abstract class LayoutGroup : Component
{
    private UIPadding _padding;
    private TextAnchor _childAlignment;
    private bool _fitWidth;
    private bool _fitHeight;
    private RectTransform? _rect;
    private bool _dirty = true;
    private int _arrangedVersion = -1;

    /// <summary>Room kept free inside the rectangle.</summary>
    public UIPadding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>Resize this object's width to the content's preferred width.</summary>
    public bool FitWidth
    {
        get => _fitWidth;
        set => Set(ref _fitWidth, value);
    }

    /// <summary>Resize this object's height to the content's preferred height.</summary>
    public bool FitHeight
    {
        get => _fitHeight;
        set => Set(ref _fitHeight, value);
    }

    /// <summary>The rectangle of this group's object.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.GetOrAdd(SceneObject);

    /// <summary>Size the content needs, padding included, in canvas units.</summary>
    public Vector2 PreferredSize => ComputePreferredSize();

    /// <summary>Asks for a new arrangement (it happens at the next layout read or draw). Settings call this themselves.</summary>
    public void SetDirty()
    {
        _dirty = true;
        // The content size of a nested group feeds its parent group's arrangement.
        if (IsAttached)
        {
            RectTransform.NotifyParentLayout();
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => _ = RectTransform;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RectTransform.LayoutGroup = this;
        SetDirty();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (RectTransform.LayoutGroup == this)
        {
            RectTransform.LayoutGroup = null;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponent<RectTransform>()?.ReleaseDriven();
        }

        RectTransform.NotifyParentLayout();
    }

    /// <summary>Places the children inside <paramref name="inner"/> (the rectangle less padding, relative to its top-left corner).</summary>
    private protected abstract void Arrange(UIRect inner);

    /// <summary>The content size, padding included.</summary>
    private protected abstract Vector2 ComputePreferredSize();

    /// <summary>The child at sibling index <paramref name="index"/> when the group lays it out, else null.</summary>
    private protected RectTransform? LaidOutChild(int index)
    {
        var obj = Transform.GetChild(index).SceneObject;
        if (!obj.ActiveSelf)
        {
            return null;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect == null || !rect.IsActiveAndEnabled || rect.LayoutElement is { IgnoreLayout: true })
        {
            return null;
        }

        return rect;
    }

    /// <summary>Number of children the group lays out.</summary>
    private protected int LaidOutCount()
    {
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (LaidOutChild(i) != null)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A child's preferred size: its layout element, else its nested group's content, else its label's text, else its size.</summary>
    private protected static Vector2 PreferredOf(RectTransform child)
    {
        var size = child.UserSize;
        if (child.LayoutGroup != null)
        {
            size = child.LayoutGroup.PreferredSize;
        }
        else if (child.Graphic is Label label)
        {
            size = label.PreferredSizeInLayout;
        }

        var element = child.LayoutElement;
        if (element != null)
        {
            if (element.PreferredWidth >= 0f)
            {
                size.X = element.PreferredWidth;
            }

            if (element.PreferredHeight >= 0f)
            {
                size.Y = element.PreferredHeight;
            }
        }

        return size;
    }

    /// <summary>A child's share of the spare room along an axis.</summary>
    private protected static float FlexibleOf(RectTransform child, int axis)
    {
        var element = child.LayoutElement;
        if (element == null)
        {
            return 0f;
        }

        return MathF.Max(0f, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
    }

    /// <summary>Horizontal (x) and vertical (y) placement fractions of <see cref="ChildAlignment"/>.</summary>
    private protected Vector2 AlignmentFractions() => Alignment.Fractions(_childAlignment);

    internal void FitIfNeeded()
    {
        if (!_dirty || (!_fitWidth && !_fitHeight))
        {
            return;
        }

        var preferred = ComputePreferredSize();
        if (_fitWidth && RectTransform.AnchorsCollapsed(0))
        {
            RectTransform.SetFittedSize(0, preferred.X);
        }

        if (_fitHeight && RectTransform.AnchorsCollapsed(1))
        {
            RectTransform.SetFittedSize(1, preferred.Y);
        }
    }

    internal void ArrangeIfNeeded()
    {
        var rect = RectTransform;
        if (!_dirty && _arrangedVersion == rect.Version)
        {
            return;
        }

        _dirty = false;
        _arrangedVersion = rect.Version;
        var size = rect.CurrentRect.Size;
        var inner = new UIRect(_padding.Left, _padding.Top, MathF.Max(0f, size.X - _padding.Horizontal), MathF.Max(0f, size.Y - _padding.Vertical));
        Arrange(inner);
    }

    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }
}
