/*
 * Drives the HUD, the victory and defeat screens and the loading screen without a real level
 * behind them. Start fills the HUD and opens whatever the Opening value asks for; after that the
 * two preview buttons and the keys W, F and L switch screens. ShowWin and ShowFail both go through
 * CloseScreens first, so one result screen replaces the other. The gem total and the current
 * reward are kept here, and PayReward is the one place that adds the reward to the total.
 */
using Content;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Level;
using UI;

namespace Fletch.Sandbox;

// Imported inside the namespace: the toolkit's namespace Brask would otherwise hide the class SDK.Brask.
using SDK;

/// <summary>
/// Plays the level controller's part in the screens preview: fills the HUD, opens the screens and answers their buttons,
/// taking its own listeners off again when it goes.
/// </summary>
public sealed class ScreensPreview : Component
{
    private const int Level = 7;
    private const int Reward = 100;

    private readonly Hud _hud;
    private readonly FinalScreens _screens;
    private readonly Button _openWin;
    private readonly Button _openFail;
    private readonly Opening _opening;
    private readonly Action _noThanks;
    private readonly Action _get;
    private readonly Action _close;
    /// <summary>
    /// Grows with every payout and is not reset when a screen is reopened: one plain win takes it
    /// from 1250 to 1350, the next to 1450.
    /// </summary>
    private int _gems = 1250;
    private int _reward = Reward;

    public ScreensPreview(Hud hud, FinalScreens screens, Button openWin, Button openFail, Opening opening)
    {
        _hud = hud;
        _screens = screens;
        _openWin = openWin;
        _openFail = openFail;
        _opening = opening;
        // The lambda reads _close when it runs, not when it is created, so assigning that field
        // two lines further down is early enough.
        _noThanks = () => PayReward(_close);
        _get = () => Brask.AdvertisingReward("win_screen_multiplayer_button", Multiply, null);
        _close = CloseScreens;
    }

    /// <summary>What the preview opens on its first frame.</summary>
    public enum Opening
    {
        Hud,
        Win,
        Fail,
        Loading,
        Reward,
        NewBow,
    }

    protected override void Start()
    {
        _hud.ShowPanel(Level, _gems, shopButtonAnimation: true);
        _hud.Boost.SetCount(2);
        _hud.Boost.ShowBoostButton();
        Subscriptions.Listen(_openWin.OnClick, ShowWin);
        Subscriptions.Listen(_openFail.OnClick, ShowFail);
        // Opening.Hud has no case, because the HUD filled above is already the whole picture.
        switch (_opening)
        {
            case Opening.Win:
                ShowWin();
                break;
            case Opening.Fail:
                ShowFail();
                break;
            case Opening.Reward:
                ShowWin();
                _screens.WinScreen.HideMiniGame();
                // Null leaves the victory screen open behind the flying gems, whereas the
                // no-thanks button passes the closing action instead.
                PayReward(null);
                break;
            case Opening.NewBow:
                ShowWin();
                AnnounceBow(UI.Shop.BowType.Grey);
                break;
            case Opening.Loading:
                _hud.LoadingScreen.ShowLoadingScreen(true);
                _hud.LoadingScreen.SetTextPercent("Loading 64%");
                break;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.W))
        {
            ShowWin();
        }
        else if (Input.GetKeyDown(Key.F))
        {
            ShowFail();
        }
        else if (Input.GetKeyDown(Key.L))
        {
            // Toggles from the screen's own state and skips CloseScreens, so a victory or defeat
            // screen that is open stays open underneath.
            _hud.LoadingScreen.ShowLoadingScreen(!_hud.LoadingScreen.IsShown);
            _hud.LoadingScreen.SetTextPercent("Loading 64%");
        }
    }

    protected override void OnDestroy()
    {
        CloseScreens();
    }

    private void ShowWin()
    {
        // Closing comes first because it also brings the level text back; run after HideLevelText,
        // it would undo the hiding. It also runs when nothing is open yet, as on the first call
        // from Start.
        CloseScreens();
        // Multiply overwrites the reward, so each new victory has to start again from the base
        // amount.
        _reward = Reward;
        var win = _screens.WinScreen;
        win.NoThanksButton.OnClick.AddListener(_noThanks);
        win.GetButton.OnClick.AddListener(_get);
        win.NextButton.OnClick.AddListener(_close);
        _hud.HideLevelText();
        win.ShowWinScreen(_reward);
        win.RoadMap.ShowRoadMap(Level, 0f);
    }

    private void AnnounceBow(UI.Shop.BowType bowType)
    {
        var panel = _screens.WinScreen.WinSkinPanel!;
        panel.SetNameWinSkin(UI.Shop.BowNames.Of(bowType));
        panel.SetIconWinSkin(BowIcons.Icon(bowType));
        panel.ActivateWinSkinPanel();
    }

    private void ShowFail()
    {
        CloseScreens();
        var fail = _screens.FailScreen;
        fail.RetryButton.OnClick.AddListener(_close);
        fail.NextLevelButton.OnClick.AddListener(_close);
        _hud.HideLevelText();
        // The parity of the frame number picks the reason, which lets repeated openings show both
        // texts: even frames give ResidentDied, odd ones PlayerDied.
        fail.ShowFailScreen(Time.FrameCount % 2 == 0 ? LossType.ResidentDied : LossType.PlayerDied);
    }

    private void Multiply()
    {
        var win = _screens.WinScreen;
        // The cast drops any fraction. A mini-game value of 3 turns 100 into 300, and the total
        // then goes from 1250 to 1550.
        _reward = (int)(win.ScreenGame.GetValue(true) * _reward);
        win.SetRewardText(_reward);
        win.HideWinScreenButtons();
        // The new reward must be stored before this call, which reads it from the field. With no
        // follow-up action the screen stays up until the next button closes it.
        PayReward(null);
    }

    private void PayReward(Action? then)
    {
        _gems += _reward;
        _hud.Gems.ChangeGemsCount(_gems);
        _hud.Gems.ShowGemsAnimation(_screens.WinScreen.Transform, then);
    }

    private void CloseScreens()
    {
        _screens.WinScreen.HideWinScreen();
        _screens.FailScreen.HideFailScreen();
        _hud.ShowLevelText();
    }
}
