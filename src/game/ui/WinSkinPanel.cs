using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Fletch.Platform.UI;

namespace UI;

/// <summary>
/// Announces a won bow skin by name and picture. It sits beside the victory screen's card rather than over it, and catches
/// no presses, so the screen's buttons stay in reach while it shows.
/// </summary>
public sealed class WinSkinPanel : Component
{
    /// <summary>Seconds the card takes to pop in (game time; the final screens run at normal speed).</summary>
    public const float PopInTime = 0.3f;

    private readonly SceneObject _panel;
    private readonly Label _winSkinNameText;
    private Image? _winSkinIcon;
    private Transform? _card;

    /// <summary>Whether the announcement is up.</summary>
    public bool IsShown => _panel.ActiveSelf;

    public Label NameText => _winSkinNameText;

    /// <summary>The picture of the won skin; null when the panel was built without one.</summary>
    public Image? Icon => _winSkinIcon;

    public void ActivateWinSkinPanel()
    {
        _panel.SetActive(true);
        if (_card != null)
        {
            Tweens.Kill(_card);
            _card.LocalScale = Vector3.Zero;
            Tweens.Scale(_card, 1f, PopInTime).SetEase(Ease.OutBack);
        }
    }

    public void HideWinSkinPanel()
    {
        if (_card != null)
        {
            Tweens.Kill(_card);
            _card.LocalScale = Vector3.One;
        }

        if (!IsDestroyed)
        {
            _panel.SetActive(false);
        }
    }

    /// <summary>Writes the skin's name; null shows an empty caption.</summary>
    public void SetNameWinSkin(string? name) => _winSkinNameText.Text = name ?? string.Empty;

    /// <summary>Shows the skin's picture; without one the picture is hidden rather than left showing an earlier skin.</summary>
    public void SetIconWinSkin(UISprite? icon)
    {
        if (_winSkinIcon == null)
        {
            return;
        }

        _winSkinIcon.Sprite = icon;
        _winSkinIcon.SceneObject.SetActive(icon != null);
    }

    internal WinSkinPanel(SceneObject panel, Label winSkinNameText, Image? winSkinIcon = null, Transform? card = null)
    {
        _panel = panel;
        _winSkinNameText = winSkinNameText;
        _winSkinIcon = winSkinIcon;
        _card = card;
    }
}
