using System.Globalization;
using Data;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;
using Infrastructure;
using Infrastructure.Services;
using InputPlayer;
using Level.Situations;
using Player;
using SDK;
using UI;
using UI.Shop;

namespace Level;

/// <summary>
/// Runs one level scene: prepares the HUD, the weapon and the boost, starts the situations at the first shot, and ends the
/// level in victory (all situations done) or defeat (a game-over from anywhere) with the final screens after two real seconds.
/// The screens and the shop outlive the level, so everything this controller subscribes is removed again when it is destroyed.
/// Its process-wide members report a lost level to whatever is running.
/// </summary>
public sealed class LevelController : Component, ILevelOutcome
{
    public const int DefaultLevelReward = 100;
    public const int BoostPackPrice = 150;
    public const int BoostPackSize = 3;
    public const float FinalScreenDelay = 2f;

    private int _levelReward = DefaultLevelReward;
    private FinalScreens? _finalScreens;
    private SceneLoader? _sceneLoader;
    private Hud? _hud;
    private Shop? _shop;
    private PersistentProgress? _progress;
    private SaveLoad? _saveLoad;
    private SlowMoSystem? _slowMoSystem;
    private CameraController? _cameraController;
    private int _level;
    private int _shotsFired;
    private double _startGameTime;
    private double _startRealTime;
    private bool _endReported;
    private bool _rewardPaid;
    private bool _levelPassed;
    private bool _leaving;

    private Action<ItemShop>? _changeWeaponAndArrows;
    private Action? _hideShop;
    private Action? _startSituation;
    private Action? _sendLevelStart;
    private Action? _showWinScreen;
    private Action<LossType>? _showFailScreen;
    private Action? _setGemsAndLoadNextScene;
    private Action? _saveAndLoadNextScene;
    private Action? _showAdAndMultiplayGems;
    private Action? _restartLevel;
    private Action? _showAdLoadNextScene;
    private Action? _addBoosts;
    private Action? _cannotShoot;
    private Action? _canShoot;
    private Action? _hideBoostButton;
    private Action? _showBoostButton;
    private Action? _multiplayGems;
    private Action? _handleBoostForAd;
    private Action? _countShot;

    /// <summary>Raised once per loss, with how the level was lost.</summary>
    public static event Action<LossType>? GameOver;

    /// <summary>
    /// Raised once per level, when its victory or defeat screen is shown, with how it went. Process-wide: handlers outlive
    /// every level and must be removed by whoever added them.
    /// </summary>
    public static event Action<LevelEndReport>? LevelEnded;

    /// <summary>False from the creation of each level controller; true from the moment the level is lost.</summary>
    public static bool IsGameOver { get; private set; }

    /// <summary>The level's sequencer; set when the level is built.</summary>
    public SystemSituations? SystemSituations { get; set; }

    /// <summary>The player's shooting component (its object also carries the camera controller); set when the level is built.</summary>
    public PlayerShooting? PlayerShooting { get; set; }

    /// <summary>The reward the level pays now: 100, or the multiplied reward once the mini-game has paid out.</summary>
    public int LevelReward => _levelReward;

    /// <summary>Marks the running level lost and raises <see cref="GameOver"/>.</summary>
    public static void GameOverInvoke(LossType lossType)
    {
        IsGameOver = true;
        GameOver?.Invoke(lossType);
    }

    void ILevelOutcome.GameOverInvoke(LossType lossType) => GameOverInvoke(lossType);

    public void Constructor(FinalScreens finalScreens, SceneLoader sceneLoader, Hud hud, PersistentProgress progress, SaveLoad saveLoad, SlowMoSystem slowMoSystem, Shop shop)
    {
        _finalScreens = finalScreens;
        _sceneLoader = sceneLoader;
        _hud = hud;
        _progress = progress;
        _saveLoad = saveLoad;
        _slowMoSystem = slowMoSystem;
        _shop = shop;
    }

    /// <summary>Pays the level reward and loads the next level once the gems have flown (the victory screen's "no thanks").</summary>
    public void SetGemsAndLoadNextScene() => SetGems(_saveAndLoadNextScene);

    /// <summary>
    /// Counts the level as passed (won or skipped), hands over the bow that the level number now reached grants, saves and
    /// loads the next level. A won level was already counted when its reward was paid; then this only goes on.
    /// </summary>
    public void SaveAndLoadNextScene()
    {
        var data = _progress?.Progress?.GameData;
        if (data == null || _sceneLoader == null || _leaving)
        {
            return;
        }

        _leaving = true;
        PassLevel(data);
        _saveLoad!.SaveProgress();
        _sceneLoader.LoadNextScene();
    }

    /// <summary>Multiplies the reward by the mini-game's value for a rewarded ad.</summary>
    public void ShowAdAndMultiplayGems() => Brask.AdvertisingReward("win_screen_multiplayer_button", _multiplayGems, null);

    /// <summary>Skips a lost level for a rewarded ad, as if it was won, without reward.</summary>
    public void ShowAdLoadNextScene() =>
        Brask.AdvertisingReward(string.Format(CultureInfo.InvariantCulture, "skip_level_{0}", _level), _saveAndLoadNextScene, null);

    /// <summary>The reward once the mini-game stopped at <paramref name="value"/>: value × reward with the fraction dropped.</summary>
    public static int MultipliedReward(int reward, float value) => (int)(value * reward);

    protected override void Awake()
    {
        IsGameOver = false;
        CreateActions();
        _startGameTime = Time.GameTime;
        _startRealTime = Time.RealTime;
        var playerShooting = PlayerShooting!;
        playerShooting.PlayerFiredShot += _countShot;
        _cameraController = playerShooting.GetComponent<CameraController>();
        if (_shop != null)
        {
            _shop.ItemSelected += _changeWeaponAndArrows;
        }

        var data = _progress?.Progress?.GameData;
        // A level opened before start-up has no progress yet; it goes to "Init" anyway, so the plain bow will do meanwhile.
        playerShooting.Init(data != null ? (BowType)data.CurrentItem : BowType.Simple);
        playerShooting.PlayerFiredShot += _hideShop;
        playerShooting.PlayerFiredShot += _startSituation;
        playerShooting.PlayerFiredShot += _sendLevelStart;
        if (SystemSituations != null)
        {
            SystemSituations.SituationsHaveBeenCompleted += _showWinScreen;
        }

        GameOver += _showFailScreen;
        if (data != null && _hud != null && _shop != null)
        {
            _level = data.LevelNumber;
            _hud.ShowPanel(data.LevelNumber, data.GemsCount, _shop.HaveMoneyToBuy(data.GemsCount));
            _hud.ShopButton.OnClick.AddListener(_cannotShoot!);
            _shop.XButton.OnClick.AddListener(_canShoot!);
            _hud.Tutorial?.Init(_level, playerShooting, _hud);
            var boosts = data.CountBoosts;
            ActivateBoostButton(_level, boosts);
            ActivateBoost(_level, boosts);
        }

        SubscribeFinalScreenButtons();
    }

    protected override void Update()
    {
        // Development shortcut: the level counts as passed, without reward.
        if (Input.GetKeyDown(Key.L))
        {
            SaveAndLoadNextScene();
        }
    }

    protected override void OnDestroy()
    {
        if (_shop != null)
        {
            _shop.ItemSelected -= _changeWeaponAndArrows;
        }

        if (PlayerShooting != null)
        {
            PlayerShooting.PlayerFiredShot -= _hideShop;
            PlayerShooting.PlayerFiredShot -= _startSituation;
            PlayerShooting.PlayerFiredShot -= _sendLevelStart;
            PlayerShooting.PlayerFiredShot -= _countShot;
        }

        if (SystemSituations != null)
        {
            SystemSituations.SituationsHaveBeenCompleted -= _showWinScreen;
        }

        GameOver -= _showFailScreen;
        Tweens.Kill(this);
        if (_finalScreens != null)
        {
            _finalScreens.WinScreen.HideWinScreen();
            _finalScreens.FailScreen.HideFailScreen();
        }

        if (_hud != null && _addBoosts != null)
        {
            _hud.Boost.Button.OnClick.RemoveListener(_addBoosts);
            _hud.ShopButton.OnClick.RemoveListener(_hideBoostButton!);
            _hud.ShopButton.OnClick.RemoveListener(_cannotShoot!);
        }

        if (_shop != null && _showBoostButton != null)
        {
            _shop.XButton.OnClick.RemoveListener(_showBoostButton);
            _shop.XButton.OnClick.RemoveListener(_canShoot!);
        }
    }

    private void CreateActions()
    {
        _changeWeaponAndArrows = ChangeWeaponAndArrows;
        _hideShop = HideShop;
        _startSituation = StartSituation;
        _sendLevelStart = BraskSendLevelStart;
        _showWinScreen = ShowWinScreen;
        _showFailScreen = ShowFailScreen;
        _setGemsAndLoadNextScene = SetGemsAndLoadNextScene;
        _saveAndLoadNextScene = SaveAndLoadNextScene;
        _showAdAndMultiplayGems = ShowAdAndMultiplayGems;
        _restartLevel = () => _sceneLoader?.RestartLevel();
        _showAdLoadNextScene = ShowAdLoadNextScene;
        _addBoosts = AddBoosts;
        _cannotShoot = () => PlayerShooting?.CannotShoot();
        _canShoot = () => PlayerShooting?.CanShoot();
        _hideBoostButton = () => _hud?.Boost.HideBoostButton();
        _showBoostButton = () => _hud?.Boost.ShowBoostButton();
        _multiplayGems = MultiplayGems;
        _handleBoostForAd = HandleBoostForAd;
        _countShot = () => _shotsFired++;
    }

    private void SubscribeFinalScreenButtons()
    {
        if (_finalScreens == null)
        {
            return;
        }

        var win = _finalScreens.WinScreen;
        win.NoThanksButton.OnClick.AddListener(_setGemsAndLoadNextScene!);
        win.NextButton.OnClick.AddListener(_saveAndLoadNextScene!);
        win.GetButton.OnClick.AddListener(_showAdAndMultiplayGems!);
        var fail = _finalScreens.FailScreen;
        fail.RetryButton.OnClick.AddListener(_restartLevel!);
        fail.NextLevelButton.OnClick.AddListener(_showAdLoadNextScene!);
    }

    // The three first-shot handlers remove themselves, so each runs once, at the level's first shot, in this order.
    private void HideShop()
    {
        PlayerShooting!.PlayerFiredShot -= _hideShop;
        _hud?.HideShopButton();
        _hud?.HideBoostButton();
    }

    private void StartSituation()
    {
        PlayerShooting!.PlayerFiredShot -= _startSituation;
        SystemSituations?.StartSituation();
    }

    private void BraskSendLevelStart()
    {
        PlayerShooting!.PlayerFiredShot -= _sendLevelStart;
        var data = _progress?.Progress?.GameData;
        if (data == null || _sceneLoader == null)
        {
            return;
        }

        var staticData = _sceneLoader.GameStaticData;
        var cycle = (int)MathF.Ceiling((float)data.LevelNumber / staticData.GetCountLevels());
        Brask.SendLevelStart(data.LevelNumber, cycle, staticData.GetLevelNumber(data.Level));
    }

    private void ActivateBoostButton(int level, int countBoosts)
    {
        var hud = _hud!;
        if (level > 2 && level % 10 != 0)
        {
            hud.ShopButton.OnClick.AddListener(_hideBoostButton!);
            _shop!.XButton.OnClick.AddListener(_showBoostButton!);
            if (countBoosts == 0)
            {
                hud.Boost.Button.OnClick.AddListener(_addBoosts!);
                if (_progress!.Progress!.GameData.BoostForAd)
                {
                    hud.Boost.SetFree();
                }
            }
            else
            {
                hud.Boost.SetCount(countBoosts);
            }

            hud.Boost.ShowBoostButton();
        }
        else
        {
            hud.HideBoostButton();
        }
    }

    private void ActivateBoost(int level, int countBoosts)
    {
        if (countBoosts >= 1 && level % 10 != 0)
        {
            PlayerShooting!.EnableMultiArrowMode();
            _progress!.Progress!.GameData.CountBoosts--;
        }
    }

    private void AddBoosts()
    {
        if (!_progress!.Progress!.GameData.BoostForAd)
        {
            HandleBoostForGems();
        }
        else
        {
            Brask.AdvertisingReward("purchase_additional_arrows", _handleBoostForAd, null);
        }
    }

    private void HandleBoostForGems()
    {
        var data = _progress!.Progress!.GameData;
        if (data.GemsCount <= BoostPackPrice)
        {
            return;
        }

        data.GemsCount -= BoostPackPrice;
        _hud!.Gems.ChangeGemsCount(data.GemsCount);
        data.CountBoosts += BoostPackSize;
        _hud.Boost.SetCount(data.CountBoosts);
        ActivateBoost(_level, data.CountBoosts);
        data.BoostForAd = true;
        _hud.Boost.Button.OnClick.RemoveListener(_addBoosts!);
    }

    private void HandleBoostForAd()
    {
        var data = _progress!.Progress!.GameData;
        _hud!.Boost.Button.OnClick.RemoveListener(_addBoosts!);
        data.CountBoosts += BoostPackSize;
        _hud.Boost.SetCount(data.CountBoosts);
        ActivateBoost(_level, data.CountBoosts);
    }

    private void ChangeWeaponAndArrows(ItemShop itemShop)
    {
        PlayerShooting?.PoolArrows?.SetArrowsView(itemShop.Item.BowType);
        PlayerShooting?.WeaponView?.ActivateBow(itemShop.Item.BowType);
    }

    private void ShowWinScreen()
    {
        _cameraController?.ActivateCameraControl(false);
        Tweens.DelayedCall(FinalScreenDelay, () =>
        {
            Brask.AdvertisingInterstitial("between_levels");
            Brask.SendLevelCompleted();
            SettingFinalParameters();
            var win = _finalScreens!.WinScreen;
            win.ShowWinScreen(_levelReward);
            win.RoadMap.ShowRoadMap(_progress?.Progress?.GameData.LevelNumber ?? _level, 0f);
            AnnounceLevelGrant(win);
            ReportLevelEnd("won", null);
        }).SetId(this);
    }

    // The bow is handed over when the player goes on (SaveAndLoadNextScene); the screen only tells what is coming.
    private void AnnounceLevelGrant(WinScreen win)
    {
        var data = _progress?.Progress?.GameData;
        var panel = win.WinSkinPanel;
        var item = data == null || panel == null ? null : _shop?.ItemForLevel(data.LevelNumber + 1);
        if (item == null)
        {
            return;
        }

        panel!.SetNameWinSkin(BowNames.Of(item.Item.BowType));
        panel.SetIconWinSkin(item.Item.Icon);
        panel.ActivateWinSkinPanel();
    }

    private void ShowFailScreen(LossType lossType)
    {
        IsGameOver = true;
        _cameraController?.ActivateCameraControl(false);
        Tweens.DelayedCall(FinalScreenDelay, () =>
        {
            Brask.SendLevelFailed();
            SettingFinalParameters();
            _finalScreens!.FailScreen.ShowFailScreen(lossType);
            ReportLevelEnd("lost", lossType);
        }).SetId(this);
    }

    private void ReportLevelEnd(string result, LossType? lossType)
    {
        if (_endReported)
        {
            return;
        }

        _endReported = true;
        var name = SceneObject.Scene?.Name ?? string.Empty;
        LevelEnded?.Invoke(new LevelEndReport(name, _progress?.Progress?.GameData.LevelNumber ?? _level, result, lossType, _shotsFired,
            Time.GameTime - _startGameTime, Time.RealTime - _startRealTime));
    }

    private void SettingFinalParameters()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        _slowMoSystem?.DisableSlowMo();
        PlayerShooting?.CannotShoot();
        LevelAim.Instance?.DisableAim();
        _hud?.HideLevelText();
    }

    private void MultiplayGems()
    {
        var win = _finalScreens!.WinScreen;
        var value = win.ScreenGame.GetValue(true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward multiplier {0}", value));
        _levelReward = MultipliedReward(_levelReward, value);
        win.SetRewardText(_levelReward);
        win.HideWinScreenButtons();
        SetGems(null);
    }

    // The payment and the level advance go into one save: a restart on the victory screen after the payment then opens the
    // next level, and the won level is never paid twice. Paid once per level, whichever button asks.
    private void SetGems(Action? then)
    {
        var data = _progress?.Progress?.GameData;
        if (data == null)
        {
            return;
        }

        if (_rewardPaid)
        {
            then?.Invoke();
            return;
        }

        _rewardPaid = true;
        data.GemsCount = Saturating.Add(data.GemsCount, _levelReward);
        PassLevel(data);
        _saveLoad!.SaveProgress();
        _hud!.Gems.ChangeGemsCount(data.GemsCount);
        _hud.Gems.ShowGemsAnimation(_finalScreens!.WinScreen.Transform, then);
    }

    private void PassLevel(GameData data)
    {
        if (_levelPassed || _sceneLoader == null)
        {
            return;
        }

        _levelPassed = true;
        data.LevelNumber = Saturating.Add(data.LevelNumber, 1);
        data.Level = _sceneLoader.GetNextLevel();
        // Granted together with the level number that earns it, so no save ever holds one without the other.
        _shop?.CheckPurchaseForLevel(data.LevelNumber);
    }
}
