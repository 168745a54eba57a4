using Fletch.Platform.Scene;

namespace UI;

/// <summary>The full-screen panel shown while a level loads, with its "Loading N%" text.</summary>
public sealed class LoadingScreen : Component
{
    private SceneObject? _panel;

    public string Text { get; private set; } = string.Empty;

    public bool IsShown => _panel?.ActiveSelf ?? false;

    /// <summary>Raised when the text changes, for the label that shows it.</summary>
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
        TextChanged?.Invoke(text);
    }
}
