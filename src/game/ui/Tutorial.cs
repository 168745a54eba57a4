using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Fletch.Platform.UI;
using Player;

namespace UI;

/// <summary>
/// The hints over the HUD at the start of a level: on level 3 a hand points at the shop button and shooting waits until the
/// shop has been visited, on level 10 a video shows how to shoot and shooting waits for its continue button, and on every
/// other level "HOLD TO AIM" pulses until the first accepted press of the fire button. It lives with the HUD for the whole
/// process; <see cref="Init"/> once per level replaces whatever the previous level left behind.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>The hint of the level that shows the shop.</summary>
    public const int ShopLevel = 3;

    /// <summary>The hint of the level that shows the video.</summary>
    public const int VideoLevel = 10;

    /// <summary>What the small hint says on ordinary levels.</summary>
    public const string HoldToAimText = "HOLD TO AIM";

    /// <summary>What the small hint says under the video.</summary>
    public const string HoldToShootText = "HOLD TO SHOOT";

    /// <summary>What the shop hint says while shooting waits for the shop to be visited.</summary>
    public const string ShopFirstText = "OPEN THE SHOP TO START";

    private const float PulseScale = 1.2f;
    private const float PulseTime = 1f;
    private const float HideTime = 0.2f;
    private const float FingerMoveTime = 2f;
    private const float FingerPressScale = 0.8f;
    private const float FingerPressTime = 0.75f;

    private readonly Transform _smallTutorial;
    private readonly Label _smallTutorialText;
    private readonly Transform _videoTutorial;
    private readonly Transform _shopTutorial;
    private readonly Transform _finger;
    private readonly Button _continueButton;
    private RoutineHandle _shopAnimation;
    private PlayerShooting? _playerShooting;
    private Hud? _hud;
    private Tween _smallTutorialAnimation;
    private Tween _moveFingerToShopButton;
    private Tween _pressFingerOnButton;

    private readonly RectTransform _fingerRect;
    private Vector2 _fingerStart;
    // What a level's hint listens to; each ends when the hint is done or the next level's Init replaces it.
    private Subscription? _hideOnPress;
    private Subscription? _hideOnShopButton;
    private Subscription? _hideVideoOnContinue;
    private readonly Action _deactivateSmallTutorial;

    /// <summary>The small pulsing hint ("HOLD TO AIM" or "HOLD TO SHOOT").</summary>
    public Transform SmallTutorial => _smallTutorial;

    public Label SmallTutorialText => _smallTutorialText;

    public Transform VideoTutorial => _videoTutorial;

    public Transform ShopTutorial => _shopTutorial;

    /// <summary>The pointing hand of the shop hint.</summary>
    public Transform Finger => _finger;

    /// <summary>Closes the video and lets the player shoot.</summary>
    public Button ContinueButton => _continueButton;

    /// <summary>
    /// Chooses and shows the hint for <paramref name="level"/> (the player's level number). Call once at level start, after
    /// <see cref="PlayerShooting.Init"/> has built the weapon: the press-to-hide hints listen to that weapon. Levels 3 and 10
    /// turn shooting off; level 3 relies on the level controller turning it back on when the shop closes.
    /// </summary>
    public void Init(int level, PlayerShooting playerShooting, Hud hud)
    {
        // The previous level may have ended with a hint still up, listening to a weapon that is gone.
        Release();
        _smallTutorial.SceneObject.SetActive(false);
        _videoTutorial.SceneObject.SetActive(false);
        HideShopTutorial();

        _playerShooting = playerShooting;
        _hud = hud;
        _hideOnShopButton = Subscriptions.Listen(hud.ShopButton.OnClick, HideTutorial);

        if (level == ShopLevel)
        {
            _shopTutorial.SceneObject.SetActive(true);
            _fingerRect.AnchoredPosition = _fingerStart;
            _finger.LocalScale = Vector3.One;
            _finger.SceneObject.SetActive(true);
            playerShooting.CannotShoot();
            _shopAnimation = StartRoutine(ShowShopTutorialAnimation());
        }
        else if (level == VideoLevel)
        {
            ShowVideoTutorial();
            _hideVideoOnContinue = Subscriptions.Listen(_continueButton.OnClick, SubscribeHideTutorial);
            playerShooting.CannotShoot();
            // Listened to now, not on the continue tap (a play frame): a press hides the hint only once the video is closed.
            SubscribeToButtonDown();
            ShowSmallTutorial(HoldToShootText);
        }
        else
        {
            SubscribeToButtonDown();
            ShowSmallTutorial(HoldToAimText);
        }
    }

    public void ShowVideoTutorial() => _videoTutorial.SceneObject.SetActive(true);

    /// <summary>Shows the small hint with <paramref name="text"/>, pulsing in real time so slow motion does not freeze it.</summary>
    public void ShowSmallTutorial(string text)
    {
        _smallTutorialText.Text = text;
        _smallTutorial.SceneObject.SetActive(true);
        // A hide still shrinking from the last level would otherwise switch the new hint off when it ends.
        _smallTutorialAnimation.Kill();
        Tweens.Kill(_smallTutorial);
        _smallTutorial.LocalScale = Vector3.One;
        _smallTutorialAnimation = Tweens.Scale(_smallTutorial, PulseScale, PulseTime).SetLoops(-1, LoopType.Yoyo).SetUpdate(UpdateMode.Real);
    }

    /// <summary>
    /// The video's continue button: from now on the first accepted press hides the hint, and the player may shoot. The press is
    /// listened to from the level's start (subscribing here would allocate on the tap's frame); the closed video lets it through.
    /// </summary>
    public void SubscribeHideTutorial()
    {
        RemoveContinueListener();
        _videoTutorial.SceneObject.SetActive(false);
        if (_hideOnPress == null)
        {
            SubscribeToButtonDown();
        }

        _playerShooting?.CanShoot();
    }

    /// <summary>
    /// Listens to the weapon's press: only a press the weapon accepted (<paramref name="hide"/> true) hides the hints, and none
    /// while the video is up.
    /// </summary>
    public void HideTutorial(bool hide)
    {
        if (!hide || _videoTutorial.SceneObject.ActiveSelf)
        {
            return;
        }

        UnsubscribeFromButtonDown();
        HideTutorial();
    }

    /// <summary>Hides every hint; the small one shrinks away over 0.2 s of real time.</summary>
    public void HideTutorial()
    {
        HideShopTutorial();
        RemoveShopListener();
        _smallTutorialAnimation.Kill();
        if (!_smallTutorial.SceneObject.ActiveSelf)
        {
            return;
        }

        Tweens.Scale(_smallTutorial, 0f, HideTime).SetUpdate(UpdateMode.Real).OnComplete(_deactivateSmallTutorial);
    }

    public void HideShopTutorial()
    {
        _shopAnimation.Stop();
        _moveFingerToShopButton.Kill();
        _pressFingerOnButton.Kill();
        _shopTutorial.SceneObject.SetActive(false);
        _finger.SceneObject.SetActive(false);
    }

    internal Tutorial(Transform smallTutorial, Label smallTutorialText, Transform videoTutorial, Transform shopTutorial, Transform finger,
        Button continueButton)
    {
        _smallTutorial = smallTutorial;
        _smallTutorialText = smallTutorialText;
        _videoTutorial = videoTutorial;
        _shopTutorial = shopTutorial;
        _finger = finger;
        _continueButton = continueButton;
        _fingerRect = RectTransform.GetOrAdd(finger.SceneObject);
        _fingerStart = _fingerRect.AnchoredPosition;
        _deactivateSmallTutorial = () => _smallTutorial.SceneObject.SetActive(false);
    }

    // The listeners go with the component, right after this.
    protected override void OnDestroy()
    {
        _smallTutorialAnimation.Kill();
        _shopAnimation.Stop();
        _moveFingerToShopButton.Kill();
        _pressFingerOnButton.Kill();
    }

    private IEnumerator<Wait> ShowShopTutorialAnimation()
    {
        // The button may have been shown this very frame, before the canvas laid it out, so its layout is asked for.
        if (_hud == null)
        {
            yield break;
        }

        var pivot = _hud.ShopButton.RectTransform.LocalToScreen(Vector2.Zero);
        var target = new Vector3(pivot, _finger.Position.Z);
        _moveFingerToShopButton = Tweens.Move(_finger, target, FingerMoveTime);
        yield return Wait.Seconds(FingerMoveTime);
        _pressFingerOnButton = Tweens.Scale(_finger, FingerPressScale, FingerPressTime).SetLoops(-1, LoopType.Yoyo);
    }

    private void SubscribeToButtonDown()
    {
        UnsubscribeFromButtonDown();
        if (_playerShooting?.Weapon is { } weapon)
        {
            _hideOnPress = Subscriptions.Add<Action<bool>>(h => weapon.ButtonDown += h, h => weapon.ButtonDown -= h, HideTutorial);
        }
    }

    private void UnsubscribeFromButtonDown()
    {
        _hideOnPress?.Remove();
        _hideOnPress = null;
    }

    private void RemoveShopListener()
    {
        _hideOnShopButton?.Remove();
        _hideOnShopButton = null;
    }

    private void RemoveContinueListener()
    {
        _hideVideoOnContinue?.Remove();
        _hideVideoOnContinue = null;
    }

    private void Release()
    {
        UnsubscribeFromButtonDown();
        RemoveShopListener();
        RemoveContinueListener();
    }
}
