using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace UI;

/// <summary>A ready-made panel that announces a won bow skin by name.</summary>
public sealed class WinSkinPanel : Component
{
    private SceneObject _panel = null!;
    private Label _winSkinNameText = null!;

    public void ActivateWinSkinPanel() => _panel.SetActive(true);

    /// <summary>Writes the skin's name; null shows an empty caption.</summary>
    public void SetNameWinSkin(string? name) => _winSkinNameText.Text = name ?? string.Empty;

    internal void Setup(SceneObject panel, Label winSkinNameText)
    {
        _panel = panel;
        _winSkinNameText = winSkinNameText;
    }
}
