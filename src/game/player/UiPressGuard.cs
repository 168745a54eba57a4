using Fletch.Platform;
using Infrastructure;

namespace Weapon;

/// <summary>
/// The weapons' guard against presses that begin on the interface: such a press is ignored, no draw, no shot, no event, until it
/// ends. <see cref="Bow"/> and <see cref="Crossbow"/> keep one each as their <c>_releaseFinger</c>.
/// </summary>
public sealed class UiPressGuard
{
    public UiPressGuard(bool released) => IsReleased = released;

    /// <summary>False while a press that began on a UI element is being ignored.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// True when the button was pressed this frame with a touch down on a UI element (touch 0): the press is then ignored until it
    /// ends, and the weapon does nothing more this frame.
    /// </summary>
    public bool PressStartsOnUi(Engine engine)
    {
        var input = engine.Input;
        if (input.GetPointerDown() && input.TouchCount > 0 && engine.IsUiElement(input.GetTouch(0).Position))
        {
            // A tap that is already over (press and release inside one frame) leaves no press to ignore; shutting the guard
            // would swallow the next real press.
            if (input.GetPointer() || !input.GetPointerUp())
            {
                IsReleased = false;
            }

            return true;
        }

        return false;
    }

    /// <summary>
    /// Call on the release: true when it ends an ignored press, which then ends without any shot or event (the weapon stops there);
    /// the guard is open again for the next press.
    /// </summary>
    public bool EndsIgnoredPress()
    {
        if (IsReleased)
        {
            return false;
        }

        IsReleased = true;
        return true;
    }
}
