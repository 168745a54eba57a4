using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace UI;

/// <summary>
/// The victory screen: the reward, the multiplier mini-game with its Get and No thanks buttons, the Next button that follows a
/// multiplied reward, and the road map. The level controller adds its own button actions at level start;
/// <see cref="HideWinScreen"/> takes every action off the three buttons again, so none of them outlives its level.
/// </summary>
public sealed class WinScreen : Component
{
    /// <summary>Seconds the choice buttons take to shrink away or the Next button to grow in (game time).</summary>
    public const float ButtonTweenTime = 0.1f;

    private const float RewardRowDrop = 250f;
    private const float RewardRowScale = 1.35f;
    private const float RewardRowTime = 0.25f;

    private readonly SceneObject _panel;
    private readonly Label _rewardText;
    private readonly Button _noThanksButton;
    private readonly Button _getButton;
    private readonly Button _nextButton;
    private readonly Label _getButtonText;
    private readonly WinScreenGame _screenGame;
    private readonly RoadMap _roadMap;
    private WinSkinPanel? _winSkinPanel;

    private readonly Action _hideMiniGame;
    private readonly Action _deactivateGet;
    private readonly Action _deactivateNoThanks;
    private readonly RectTransform? _rewardRow;
    private readonly Vector2 _rewardRowRest;
    private readonly Func<float> _getRewardRowDrop;
    private readonly Action<float> _setRewardRowDrop;
    private float _rewardRowDrop;
    private Fletch.Platform.Tweening.Tween _rewardRowTween;

    public Button NoThanksButton => _noThanksButton;

    public Button GetButton => _getButton;

    public Button NextButton => _nextButton;

    public WinScreenGame ScreenGame => _screenGame;

    public Label RewardText => _rewardText;

    public RoadMap RoadMap => _roadMap;

    /// <summary>The announcement of a bow won with this victory; shown by the level controller, hidden with the screen.</summary>
    public WinSkinPanel? WinSkinPanel => _winSkinPanel;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShown => _panel.ActiveSelf;

    /// <summary>
    /// Opens the screen with the plain reward and starts the mini-game. Its own No thanks listener goes after the ones the
    /// level controller added, so on a click the controller pays first and the buttons then shrink away.
    /// </summary>
    public void ShowWinScreen(int levelReward)
    {
        SetRewardText(levelReward);
        // Only a victory that wins a bow announces one; the controller opens the panel again after this when it does.
        _winSkinPanel?.HideWinSkinPanel();
        // Listened to again on each showing, after whoever listened meanwhile; the button is the screen's own, so no
        // subscription record is needed (and none is made on the frame the level ends).
        _noThanksButton.OnClick.RemoveListener(_hideMiniGame);
        _noThanksButton.OnClick.AddListener(_hideMiniGame);
        _screenGame.ShowMiniGame();
        _nextButton.SceneObject.SetActive(false);
        _panel.SetActive(true);
        ShowAtFullSize(_getButton);
        ShowAtFullSize(_noThanksButton);
        _rewardRowTween.Kill();
        SetRewardRowDrop(0f);
    }

    public void SetRewardText(int reward) => _rewardText.SetFormat("{0}", reward);

    /// <summary>Makes the reward's text for <paramref name="reward"/> now, so that showing it on a later frame allocates nothing.</summary>
    public void PrepareRewardText(int reward) => _rewardText.Prepare("{0}", reward);

    /// <summary>No thanks was pressed: both choice buttons and the mini-game shrink away.</summary>
    public void HideMiniGame()
    {
        ShrinkAway(_getButton, _deactivateGet);
        ShrinkAway(_noThanksButton, _deactivateNoThanks);
        _screenGame.HideMiniGame();
        if (_rewardRow != null)
        {
            // The reward takes the middle of the card while its gems fly to the counter: with only the choices gone the
            // card stood half empty until the next level came.
            _rewardRowTween.Kill();
            _rewardRowTween = Tweens.Float(_getRewardRowDrop, _setRewardRowDrop, 1f, RewardRowTime);
        }
    }

    /// <summary>The multiplied reward was paid: the Next button grows in and the choice buttons shrink away.</summary>
    public void HideWinScreenButtons()
    {
        var next = _nextButton.Transform;
        Tweens.Kill(next);
        next.LocalScale = Vector3.Zero;
        _nextButton.SceneObject.SetActive(true);
        Tweens.Scale(next, 1f, ButtonTweenTime);
        ShrinkAway(_getButton, _deactivateGet);
        ShrinkAway(_noThanksButton, _deactivateNoThanks);
    }

    /// <summary>Closes the screen with its bow announcement and removes every action from its three buttons.</summary>
    public void HideWinScreen()
    {
        if (!IsDestroyed)
        {
            _panel.SetActive(false);
    }

        _winSkinPanel?.HideWinSkinPanel();

        RemoveAllListenersButtons();
    }

    public void RemoveAllListenersButtons()
    {
        _noThanksButton.OnClick.RemoveAllListeners();
        _nextButton.OnClick.RemoveAllListeners();
        _getButton.OnClick.RemoveAllListeners();
    }

    internal WinScreen(SceneObject panel, Label rewardText, Button noThanksButton, Button getButton, Button nextButton, Label getButtonText,
        WinScreenGame screenGame, RoadMap roadMap, WinSkinPanel? winSkinPanel = null, RectTransform? rewardRow = null)
    {
        _rewardRow = rewardRow;
        _rewardRowRest = rewardRow?.AnchoredPosition ?? Vector2.Zero;
        _getRewardRowDrop = () => _rewardRowDrop;
        _setRewardRowDrop = SetRewardRowDrop;
        _panel = panel;
        _rewardText = rewardText;
        _noThanksButton = noThanksButton;
        _getButton = getButton;
        _nextButton = nextButton;
        _getButtonText = getButtonText;
        _screenGame = screenGame;
        _roadMap = roadMap;
        _winSkinPanel = winSkinPanel;
        _deactivateGet = () => _getButton.SceneObject.SetActive(false);
        _deactivateNoThanks = () => _noThanksButton.SceneObject.SetActive(false);
        _hideMiniGame = HideMiniGame;
    }

    protected override void Awake()
    {
        _screenGame.SetButtonText(_getButtonText);
    }

    private void SetRewardRowDrop(float drop)
    {
        _rewardRowDrop = drop;
        if (_rewardRow != null)
        {
            _rewardRow.AnchoredPosition = _rewardRowRest + new Vector2(0f, RewardRowDrop * drop);
            _rewardRow.Transform.LocalScale = new Vector3(1f + ((RewardRowScale - 1f) * drop));
        }
    }

    private void ShowAtFullSize(Button button)
    {
        Tweens.Kill(button.Transform);
        button.SceneObject.SetActive(true);
        button.Transform.LocalScale = Vector3.One;
    }

    private void ShrinkAway(Button button, Action deactivate)
    {
        Tweens.Kill(button.Transform);
        Tweens.Scale(button.Transform, 0f, ButtonTweenTime).OnComplete(deactivate);
    }
}
