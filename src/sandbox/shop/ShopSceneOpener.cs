using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Sandbox;

/// <summary>Presses its buttons one per frame from its first frame on, as a player would, so a look at the shop opens it through the HUD.</summary>
internal sealed class ShopSceneOpener : Component
{
    private readonly Func<Button?>[] _buttons;
    private int _next;

    public ShopSceneOpener(params Func<Button?>[] buttons)
    {
        _buttons = buttons;
    }

    protected override void Update()
    {
        if (_next >= _buttons.Length)
        {
            Enabled = false;
            return;
        }

        _buttons[_next++]()?.Click();
    }
}
