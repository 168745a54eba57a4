using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Content;

/// <summary>Presses a button on its first frame, as a player would, so a look at the shop opens it through the HUD.</summary>
internal sealed class ShopSceneOpener : Component
{
    private readonly Button _button;

    public ShopSceneOpener(Button button)
    {
        _button = button;
    }

    protected override void Start() => _button.Click();
}
