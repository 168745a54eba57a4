using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Base of everything the UI draws (<see cref="Image"/>, <see cref="Label"/>). A graphic draws only while enabled and active,
/// under an enabled <see cref="UI.Canvas"/>; its colour is multiplied by the tint of the widget it belongs to (pressed,
/// disabled…) and by the alpha of the canvas groups above it. With <see cref="RaycastTarget"/> it can be hit by UI ray casts
/// and so catches presses. One graphic per object.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Base colour (white by default); textures are tinted by it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether ray casts (presses, hover, <see cref="EventSystem.IsPointerOverUI(System.Numerics.Vector2)"/>) can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The graphic's rectangle.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.GetOrAdd(SceneObject);

    /// <summary>The colour it is drawn with now: base colour × widget tint × <paramref name="groupAlpha"/> on alpha.</summary>
    public Color DrawColor(float groupAlpha = 1f)
    {
        var color = Color;
        if (TintSource != null)
        {
            color *= TintSource.CurrentTint;
        }

        return color with { A = color.A * groupAlpha };
    }

    internal Selectable? TintSource { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => _ = RectTransform;

    /// <inheritdoc />
    protected internal override void OnEnable() => RectTransform.Graphic = this;

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (RectTransform.Graphic == this)
        {
            RectTransform.Graphic = null;
        }
    }

    /// <summary>Adds this graphic's commands; layout is current and <paramref name="groupAlpha"/> is above zero.</summary>
    internal abstract void Emit(UIDrawList list, float groupAlpha);

    /// <summary>Whether a screen point hits this graphic.</summary>
    internal virtual bool Raycast(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);
}
