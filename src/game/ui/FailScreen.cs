using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Level;

namespace UI;

/// <summary>
/// The defeat screen: says how the level was lost and offers Retry and a skip for a rewarded ad. <see cref="HideFailScreen"/>
/// takes every action off both buttons, so a level's actions never reach the next one.
/// </summary>
public sealed class FailScreen : Component
{
    /// <summary>Seconds the buttons take to shrink away (game time).</summary>
    public const float ButtonTweenTime = 0.1f;

    private readonly SceneObject _panel;
    private readonly Button _retryButton;
    private readonly Button _nextLevelButton;
    private readonly Label _hostageKilledText;
    private readonly Label _playerKilledText;

    private readonly Action _deactivateRetry;
    private readonly Action _deactivateNextLevel;

    public Button RetryButton => _retryButton;

    public Button NextLevelButton => _nextLevelButton;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShown => _panel.ActiveSelf;

    /// <summary>Whether the "a resident was killed" text is showing.</summary>
    public bool HostageTextShown => _hostageKilledText.SceneObject.ActiveSelf;

    /// <summary>Whether the "you were killed" text is showing.</summary>
    public bool PlayerTextShown => _playerKilledText.SceneObject.ActiveSelf;

    public void ShowFailScreen(LossType lossType)
    {
        _panel.SetActive(true);
        ShowFailText(lossType);
    }

    /// <summary>Shows the text of <paramref name="lossType"/> and hides the other; an unknown kind changes nothing.</summary>
    public void ShowFailText(LossType lossType)
    {
        switch (lossType)
        {
            case LossType.ResidentDied:
                _hostageKilledText.SceneObject.SetActive(true);
                _playerKilledText.SceneObject.SetActive(false);
                break;
            case LossType.PlayerDied:
                _playerKilledText.SceneObject.SetActive(true);
                _hostageKilledText.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>Closes the screen and removes every action from Retry and Next level.</summary>
    public void HideFailScreen()
    {
        if (!IsDestroyed)
        {
            _panel.SetActive(false);
    }

        RemoveAllListenersButtons();
    }

    public void RemoveAllListenersButtons()
    {
        _retryButton.OnClick.RemoveAllListeners();
        _nextLevelButton.OnClick.RemoveAllListeners();
    }

    /// <summary>Shrinks both buttons away and deactivates them.</summary>
    public void HideWinScreenButtons()
    {
        Tweens.Scale(_nextLevelButton.Transform, 0f, ButtonTweenTime).OnComplete(_deactivateNextLevel);
        Tweens.Scale(_retryButton.Transform, 0f, ButtonTweenTime).OnComplete(_deactivateRetry);
    }

    internal FailScreen(SceneObject panel, Button retryButton, Button nextLevelButton, Label hostageKilledText, Label playerKilledText)
    {
        _panel = panel;
        _retryButton = retryButton;
        _nextLevelButton = nextLevelButton;
        _hostageKilledText = hostageKilledText;
        _playerKilledText = playerKilledText;
        _deactivateRetry = () => _retryButton.SceneObject.SetActive(false);
        _deactivateNextLevel = () => _nextLevelButton.SceneObject.SetActive(false);
    }
}
