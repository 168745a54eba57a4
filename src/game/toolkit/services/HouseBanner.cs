using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// A house banner: a strip across the bottom of the window with the promotion centred on it. While it shows, the HUD, the
/// final screens and the shop lay themselves out above it.
/// </summary>
public sealed class HouseBanner : Component
{
    /// <summary>Height of the strip in the HUD's canvas units (a 90-pixel leaderboard at 720 pixels of window height).</summary>
    public const float Height = 135f;

    private readonly Image _background;
    private Canvas? _canvas;
    private float _clearance;

    internal HouseBanner(Image background, string promotion)
    {
        _background = background;
        Promotion = promotion;
    }

    public string Promotion { get; }

    public bool IsShown => SceneObject.ActiveSelf;

    public void SetBackground(Color color) => _background.Color = color;

    public void Show()
    {
        SceneObject.SetActive(true);
        _clearance = -1f;
        KeepScreensClear();
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        _clearance = 0f;
        SetClearance(0f);
    }

    // The window can change size while the banner shows; the strip's height in pixels follows, and so must the screens.
    protected override void LateUpdate() => KeepScreensClear();

    private void KeepScreensClear()
    {
        var pixels = Height * (_canvas ??= GetComponent<Canvas>()!).ScaleFactor;
        if (pixels != _clearance)
        {
            _clearance = pixels;
            SetClearance(pixels);
        }
    }

    // The game's own screens lay themselves out above the strip, so no button of theirs hides under it.
    private void SetClearance(float pixels)
    {
        var container = Engine.Container;
        SetInset(container.TryResolve<UI.Hud>(), pixels);
        SetInset(container.TryResolve<UI.FinalScreens>(), pixels);
        SetInset(container.TryResolve<UI.Shop.Shop>(), pixels);
    }

    private static void SetInset(Component? screen, float pixels)
    {
        var canvas = screen?.GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            canvas.BottomInset = pixels;
        }
    }
}
