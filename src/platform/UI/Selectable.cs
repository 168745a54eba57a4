using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Fletch.Platform.UI;

/// <summary>
/// Base of the interactive widgets: the <see cref="Interactable"/> flag (combined with the canvas groups above), the tint of
/// the <see cref="TargetGraphic"/> by state (normal, highlighted, pressed, disabled) and an optional press scale: with
/// <see cref="PressedScale"/> other than 1 the object's transform is tweened to that multiple of its scale while pressed
/// (in real time) and back on release. The target graphic defaults to the graphic on the same object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _pointerInside;
    private bool _pointerDown;
    private Tween _scaleTween;
    private Vector3 _restScale;
    private bool _scaledDown;

    /// <summary>Whether the widget accepts input. A non-interactable widget shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this)
            {
                _targetGraphic.TintSource = null;
            }

            _targetGraphic = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    /// <summary>Tint when idle (white).</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer is over it.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale multiple while pressed; 1 (the default) turns the press scale off.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Seconds of the press-scale tween.</summary>
    public float PressScaleDuration { get; set; } = 0.08f;

    /// <summary>The widget's rectangle.</summary>
    public RectTransform RectTransform => RectTransform.GetOrAdd(SceneObject);

    /// <summary>The current visual state.</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pointerDown && _pointerInside)
            {
                return SelectionState.Pressed;
            }

            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the widget's own flag and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => Interactable && (!IsAttached || CanvasGroup.AllowsInteraction(SceneObject));

    internal Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>True while a press that went down on this widget is held.</summary>
    protected bool IsPointerDown => _pointerDown;

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pointerDown = true;
        if (PressedScale != 1f)
        {
            if (!_scaledDown)
            {
                _restScale = Transform.LocalScale;
                _scaledDown = true;
            }

            _scaleTween.Kill();
            _scaleTween = Tweens.Scale(Transform, _restScale * PressedScale, PressScaleDuration).SetUpdate(UpdateMode.Real);
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ScaleBack(animate: true);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _ = RectTransform;
        if (_targetGraphic == null)
        {
            TargetGraphic = GetComponent<Graphic>();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        ScaleBack(animate: false);
    }

    private void ScaleBack(bool animate)
    {
        if (!_scaledDown)
        {
            return;
        }

        _scaledDown = false;
        _scaleTween.Kill();
        if (animate && IsActiveAndEnabled)
        {
            _scaleTween = Tweens.Scale(Transform, _restScale, PressScaleDuration).SetUpdate(UpdateMode.Real);
        }
        else
        {
            _scaleTween = default;
            Transform.LocalScale = _restScale;
        }
    }
}
