namespace Fletch.Platform.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>; the <see cref="Checkmark"/> graphic is
/// shown while on. In a <see cref="ToggleGroup"/> turning one on turns the others off, and the one that is on cannot be clicked
/// off unless the group allows it.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Raised with the new state each time <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown (enabled) while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The state; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.TurnedOn(this);
            }
        }
    }

    /// <summary>Changes the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Log;
        OnValueChanged.Owner = this;
        ShowCheckmark();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (value)
        {
            _group?.TurnedOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
