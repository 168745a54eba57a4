using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Overrides what a layout group reads from a child: its preferred size, how much of the spare room it takes, or whether the
/// group ignores it. Without one, a child's preferred size is its nested group's content size, its label's text size, or its
/// <see cref="RectTransform.SizeDelta"/>.
/// </summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth;
    private float _flexibleHeight;
    private bool _ignoreLayout;
    private RectTransform? _rect;

    /// <summary>Preferred width in canvas units; negative means "not set".</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    /// <summary>Preferred height in canvas units; negative means "not set".</summary>
    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    /// <summary>Share of the spare width this child takes when its group controls widths (0 = none).</summary>
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    /// <summary>Share of the spare height this child takes when its group controls heights (0 = none).</summary>
    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>When true the group neither places nor sizes this child, and it takes no room.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout != value)
            {
                _ignoreLayout = value;
                if (value)
                {
                    _rect?.ReleaseDriven();
                }

                _rect?.NotifyParentLayout();
            }
        }
    }

    /// <inheritdoc />
    protected internal override void Awake() => _rect = RectTransform.GetOrAdd(SceneObject);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _rect ??= RectTransform.GetOrAdd(SceneObject);
        _rect.LayoutElement = this;
        _rect.NotifyParentLayout();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.LayoutElement == this)
        {
            _rect.LayoutElement = null;
            _rect.NotifyParentLayout();
        }
    }

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            _rect?.NotifyParentLayout();
        }
    }
}
