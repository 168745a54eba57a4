using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace UI;

/// <summary>
/// The persistent heads-up display: level caption, gem counter, shop and boost buttons, and the loading screen. It only shows
/// what the level controller tells it; it lives for the whole process, so a level adds listeners to its buttons through its own
/// subscriptions, which end with the level.
/// </summary>
public sealed class Hud : Component
{
    private const int FirstLevelWithShop = 3;

    private readonly SceneObject _panel;
    private readonly Button _shopButton;
    private readonly Boost _boost;
    private readonly Gems _gems;
    private readonly Animator _shopButtonAnimator;
    private LoadingScreen _loadingScreen;
    private readonly Label _levelText;
    private readonly SceneObject _levelCaption;
    private Transform? _shopButtonPulse;
    private readonly Tutorial _tutorial;

    public Gems Gems => _gems;

    /// <summary>Opens the shop; the shop and the level add their own listeners to it.</summary>
    public Button ShopButton => _shopButton;

    public Boost Boost => _boost;

    /// <summary>The hints the level controller starts with <see cref="UI.Tutorial.Init"/> once per level.</summary>
    public Tutorial Tutorial => _tutorial;

    public Label LevelText => _levelText;

    /// <summary>The loading screen the scene loader shows while a level loads.</summary>
    public LoadingScreen LoadingScreen
    {
        get => _loadingScreen;
        set => _loadingScreen = value;
    }

    /// <summary>Whether the shop button's attention pulse is running.</summary>
    public bool ShopButtonAnimationEnabled => _shopButtonAnimator.Enabled;

    /// <summary>
    /// Shows the panel at level start. The shop button appears from level 3 on and is otherwise left as it was; the boost
    /// button is the level controller's business.
    /// </summary>
    public void ShowPanel(int levelNumber, int gemsCount, bool shopButtonAnimation)
    {
        _panel.SetActive(true);
        SetLevelText(levelNumber);
        _gems.ChangeGemsCount(gemsCount);
        ShowLevelText();
        ActivateShopButtonAnimation(shopButtonAnimation);
        if (levelNumber >= FirstLevelWithShop)
        {
            ShowShopButton();
        }
    }

    public void SetLevelText(int levelNumber) => _levelText.SetFormat("Level {0}", levelNumber);

    /// <summary>Shows the caption, with the plate behind the text when it has one.</summary>
    public void ShowLevelText() => _levelCaption.SetActive(true);

    public void HideLevelText() => _levelCaption.SetActive(false);

    public void ShowShopButton() => _shopButton.SceneObject.SetActive(true);

    public void HideShopButton() => _shopButton.SceneObject.SetActive(false);

    public void HideBoostButton() => _boost.HideBoostButton();

    /// <summary>Starts or stops the shop button's attention pulse; a stopped pulse leaves the button at its normal size.</summary>
    public void ActivateShopButtonAnimation(bool active)
    {
        _shopButtonAnimator.Enabled = active;
        if (!active && _shopButtonPulse != null)
        {
            _shopButtonPulse.LocalScale = Vector3.One;
        }
    }

    public void HidePanel() => _panel.SetActive(false);

    internal Hud(SceneObject panel, Button shopButton, Boost boost, Gems gems, Animator shopButtonAnimator, LoadingScreen loadingScreen,
        Label levelText, Tutorial tutorial, SceneObject? levelCaption = null, Transform? shopButtonPulse = null)
    {
        _tutorial = tutorial;
        _shopButtonPulse = shopButtonPulse;
        _levelCaption = levelCaption ?? levelText.SceneObject;
        _panel = panel;
        _shopButton = shopButton;
        _boost = boost;
        _gems = gems;
        _shopButtonAnimator = shopButtonAnimator;
        _loadingScreen = loadingScreen;
        _levelText = levelText;
    }
}
