using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies the opacity of everything drawn at and below this object,
/// <see cref="Interactable"/> false makes every widget below non-interactable (drawn with its disabled tint), and
/// <see cref="BlocksRaycasts"/> false makes the subtree invisible to ray casts (presses go through to whatever is below).
/// Nested groups combine unless <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private RectTransform? _rect;

    /// <summary>Opacity multiplier, 0..1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the widgets below accept input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below can be hit by ray casts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one have no effect at or below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True unless an enabled group at or above <paramref name="obj"/> turns interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<RectTransform>()?.Group;
            if (group == null)
            {
                continue;
            }

            if (!group.Interactable)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                return true;
            }
        }

        return true;
    }

    /// <inheritdoc />
    protected internal override void Awake() => _rect = RectTransform.GetOrAdd(SceneObject);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _rect ??= RectTransform.GetOrAdd(SceneObject);
        _rect.Group = this;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.Group == this)
        {
            _rect.Group = null;
        }
    }
}
