using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace UI;

/// <summary>The full-screen panel shown while a level loads, with its "Loading N%" text.</summary>
public sealed class LoadingScreen : Component
{
    private SceneObject? _panel;
    private Label? _text;

    public string Text { get; private set; } = string.Empty;

    public bool IsShown => _panel?.ActiveSelf ?? false;

    /// <summary>Raised when the text changes.</summary>
    public event Action<string>? TextChanged;

    /// <summary>The panel object shown and hidden; set when the screen is built.</summary>
    public SceneObject? Panel
    {
        get => _panel;
        set => _panel = value;
    }

    public void ShowLoadingScreen(bool show) => _panel?.SetActive(show);

    public void SetTextPercent(string text)
    {
        if (Text == text)
        {
            return;
        }

        Text = text;
        if (_text != null)
        {
            _text.Text = text;
        }

        TextChanged?.Invoke(text);
    }

    internal LoadingScreen(SceneObject panel, Label text)
    {
        _panel = panel;
        _text = text;
        Text = text.Text;
    }
}
