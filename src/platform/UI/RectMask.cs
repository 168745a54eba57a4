using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Clips this object's subtree to its rectangle: nothing below it is drawn outside (the draw list carries a clip rectangle)
/// and nothing outside is hit by ray casts. The viewport of a scroll view has one.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? _rect;

    /// <inheritdoc />
    protected internal override void Awake() => _rect = RectTransform.GetOrAdd(SceneObject);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _rect ??= RectTransform.GetOrAdd(SceneObject);
        _rect.Mask = this;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.Mask == this)
        {
            _rect.Mask = null;
        }
    }
}
