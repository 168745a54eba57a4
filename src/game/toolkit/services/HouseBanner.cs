using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>A house banner: a strip across the bottom of the window with the promotion centred on it. While shown, the HUD keeps clear of it.</summary>
public sealed class HouseBanner : Component
{
    /// <summary>Height of the strip in the HUD's canvas units (a 90-pixel leaderboard at 720 pixels of window height).</summary>
    public const float Height = 135f;

    private Image? _background;

    public string Promotion { get; private set; } = string.Empty;

    public bool IsShown => SceneObject.ActiveSelf;

    internal void Setup(Image background, string promotion)
    {
        _background = background;
        Promotion = promotion;
    }

    public void SetBackground(Color color) => _background!.Color = color;

    public void Show()
    {
        SceneObject.SetActive(true);
        Engine.Container.TryResolve<UI.Hud>()?.KeepClearOfBottom(Height);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        Engine.Container.TryResolve<UI.Hud>()?.KeepClearOfBottom(0f);
    }
}
