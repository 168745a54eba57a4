namespace Fletch.Platform.UI;

/// <summary>
/// A button: a click (see <see cref="EventSystem"/>) on it while interactable runs <see cref="OnClick"/>'s listeners in the order
/// they were added. Listeners may add or remove listeners during a click; the click in progress still runs the ones present
/// when it began. Remove your own listeners when your object goes away: buttons on persistent screens outlive levels.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code: runs the listeners when it is interactable and active.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        OnClick.Log = Log;
        OnClick.Owner = this;
    }
}
