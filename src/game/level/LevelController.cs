using System.Globalization;
using Data;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure;
using Infrastructure.Services;
using InputPlayer;
using Level.Situations;
using Player;
using UI;
using UI.Shop;

namespace Level;

// Imported inside the namespace: the toolkit's namespace Brask would otherwise hide the class SDK.Brask.
using SDK;

/// <summary>
/// Runs one level scene: prepares the HUD, the weapon and the boost, starts the situations at the first shot, and ends the
/// level in victory (all situations done) or defeat (a game-over from anywhere) with the final screens after two real seconds.
/// The screens and the shop outlive the level, so everything this controller subscribes is removed again when it is destroyed.
/// Its process-wide members report a lost level to whatever is running; how each level ended goes to the engine's
/// <see cref="LevelEndReports"/>.
/// </summary>
public sealed class LevelController : Component, ILevelOutcome
{
    public const int DefaultLevelReward = 100;
    public const int BoostPackPrice = 150;
    public const int BoostPackSize = 3;
    public const float FinalScreenDelay = 2f;

    /// <summary>Where the interstitial shown when a level is won is placed.</summary>
    public const string BetweenLevelsPlacement = "between_levels";

    private int _levelReward = DefaultLevelReward;
    // Injected by the level's container before Awake. A level opened before start-up gets none of them (the engine logs the
    // failed injection) and is replaced by "Init" at once, so _injected tells whether the level is really played.
    private FinalScreens _finalScreens = null!;
    private SceneLoader _sceneLoader = null!;
    private Hud _hud = null!;
    private Shop _shop = null!;
    private PersistentProgress _progress = null!;
    private SaveLoad _saveLoad = null!;
    private SlowMoSystem _slowMoSystem = null!;
    private bool _injected;
    // Set by the builder, checked at Awake.
    private PlayerShooting _playerShooting = null!;
    private SystemSituations _systemSituations = null!;
    private CameraController? _cameraController;
    private int _level;
    private int _shotsFired;
    private double _startGameTime;
    private double _startRealTime;
    private bool _endReported;
    private bool _lost;
    private bool _rewardPaid;
    private bool _levelPassed;
    private bool _leaving;
    // The engine's, resolved at Awake.
    private LevelEndReports _levelEnds = null!;
    // A level ends on a play frame: what runs then is made while the level loads.
    private readonly Action _openWinScreen;
    private readonly Action _openFailScreen;
    private readonly Action _saveAndLoadNextScene;
    private LossType _lossType;
    private string[]? _situationKinds;

    // The handlers that end before the level does: the first-shot ones remove themselves, the boost button's once a pack is bought.
    private Subscription? _hideShopOnShot;
    private Subscription? _startSituationOnShot;
    private Subscription? _sendLevelStartOnShot;
    private Subscription? _addBoostsOnClick;

    // Per thread, like the other process-wide doors, so that a game run on another thread (the warm-up behind the first loading
    // screen, tests side by side) neither hears this game's losses nor leaves its own listeners or state behind here.
    [ThreadStatic]
    private static Action<LossType>? _gameOver;

    [ThreadStatic]
    private static bool _isGameOver;

    /// <summary>Raised once per loss, with how the level was lost.</summary>
    public static event Action<LossType>? GameOver
    {
        add => _gameOver += value;
        remove => _gameOver -= value;
    }

    /// <summary>False from the creation of each level controller; true from the moment the level is lost.</summary>
    public static bool IsGameOver
    {
        get => _isGameOver;
        private set => _isGameOver = value;
    }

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
        _gameOver?.Invoke(lossType);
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
        _injected = true;
    }

    /// <summary>Pays the level reward and loads the next level once the gems have flown (the victory screen's "no thanks").</summary>
    public void SetGemsAndLoadNextScene() => SetGems(_saveAndLoadNextScene);

    /// <summary>
    /// Counts the level as passed (won or skipped), hands over the bow that the level number now reached grants, saves and
    /// loads the next level. A won level was already counted when its reward was paid; then this only goes on.
    /// </summary>
    public void SaveAndLoadNextScene()
    {
        var data = _injected ? _progress.Progress?.GameData : null;
        if (data == null || _leaving)
        {
            return;
        }

        _leaving = true;
        PassLevel(data);
        _saveLoad.SaveProgress();
        _sceneLoader.LoadNextScene();
    }

    /// <summary>Multiplies the reward by the mini-game's value for a rewarded ad.</summary>
    public void ShowAdAndMultiplayGems() => Brask.AdvertisingReward("win_screen_multiplayer_button", MultiplayGems, null);

    /// <summary>Skips a lost level for a rewarded ad, as if it was won, without reward.</summary>
    public void ShowAdLoadNextScene() =>
        Brask.AdvertisingReward(string.Format(CultureInfo.InvariantCulture, "skip_level_{0}", _level), SaveAndLoadNextScene, null);

    /// <summary>The reward once the mini-game stopped at <paramref name="value"/>: value × reward with the fraction dropped.</summary>
    public static int MultipliedReward(int reward, float value) => (int)(value * reward);

    public LevelController()
    {
        _openWinScreen = OpenWinScreen;
        _openFailScreen = OpenFailScreen;
        _saveAndLoadNextScene = SaveAndLoadNextScene;
    }

    protected override void Start() => _situationKinds ??= SituationKinds();

    protected override void Awake()
    {
        IsGameOver = false;
        // The level's end shows the interstitial on a play frame: what its first show makes is made now.
        Brask.PrepareInterstitial(BetweenLevelsPlacement);
        _levelEnds = LevelEndReports.For(Engine);
        _startGameTime = Time.GameTime;
        _startRealTime = Time.RealTime;
        _playerShooting = Require(PlayerShooting);
        _systemSituations = Require(SystemSituations);
        var shooting = _playerShooting;
        Subscriptions.Add(h => shooting.PlayerFiredShot += h, h => shooting.PlayerFiredShot -= h, CountShot);
        _cameraController = shooting.GetComponent<CameraController>();
        if (!_injected)
        {
            // Opened before start-up: "Init" replaces this scene straight away, and the plain bow will do meanwhile.
            shooting.Init(BowType.Simple);
            return;
        }

        var shop = _shop;
        Subscriptions.Add(h => shop.ItemSelected += h, h => shop.ItemSelected -= h, ChangeWeaponAndArrows);
        var data = _progress.Progress?.GameData;
        // A level opened before start-up has no progress yet; it goes to "Init" anyway, so the plain bow will do meanwhile.
        shooting.Init(data != null ? (BowType)data.CurrentItem : BowType.Simple);
        _hideShopOnShot = Subscriptions.Add(h => shooting.PlayerFiredShot += h, h => shooting.PlayerFiredShot -= h, HideShop);
        _startSituationOnShot = Subscriptions.Add(h => shooting.PlayerFiredShot += h, h => shooting.PlayerFiredShot -= h, StartSituation);
        _sendLevelStartOnShot = Subscriptions.Add(h => shooting.PlayerFiredShot += h, h => shooting.PlayerFiredShot -= h, BraskSendLevelStart);
        var situations = _systemSituations;
        Subscriptions.Add(h => situations.SituationsHaveBeenCompleted += h, h => situations.SituationsHaveBeenCompleted -= h, ShowWinScreen);
        Subscriptions.Add(h => GameOver += h, h => GameOver -= h, ShowFailScreen);
        if (data != null)
        {
            _level = data.LevelNumber;
            _hud.ShowPanel(data.LevelNumber, data.GemsCount, _shop.HaveMoneyToBuy(data.GemsCount));
            Subscriptions.Listen(_hud.ShopButton.OnClick, shooting.CannotShoot);
            Subscriptions.Listen(_shop.XButton.OnClick, shooting.CanShoot);
            _hud.Tutorial.Init(_level, shooting, _hud);
            var boosts = data.CountBoosts;
            ActivateBoostButton(_level, boosts, data);
            ActivateBoost(_level, boosts, data);
        }

        SubscribeFinalScreenButtons();
        if (data != null)
        {
            PrepareRewardTexts(data.GemsCount, data.LevelNumber);
        }
    }

    // The victory screen shows the reward and the gem count after it on a play frame: their texts are made while the level
    // loads, for the plain reward and for every multiplier of the mini-game.
    // Gems picked up in the level raise the count first, so it is made for each pick-up in turn and the rewards after them; and
    // the road map's marker numbers for the block of the level won and of the next one.
    private void PrepareRewardTexts(int gems, int levelNumber)
    {
        var win = _finalScreens.WinScreen;
        win.PrepareRewardText(_levelReward);
        var picked = new List<LevelGem>();
        SceneObject.Scene?.FindObjectsOfType(picked, includeInactive: true);
        var before = gems;
        for (var g = -1; g < picked.Count; g++)
        {
            if (g >= 0)
            {
                before = Saturating.Add(before, LevelGem.Price);
                _hud.Gems.PrepareGemsCount(before);
                _hud.Gems.PrepareGemsCount(Saturating.Add(gems, LevelGem.Price));
            }

            _hud.Gems.PrepareGemsCount(Saturating.Add(before, _levelReward));
            var parts = win.ScreenGame.PartsOfScale;
            for (var i = 0; i < parts.Count; i++)
            {
                var reward = MultipliedReward(_levelReward, parts[i].Z);
                win.PrepareRewardText(reward);
                _hud.Gems.PrepareGemsCount(Saturating.Add(before, reward));
            }
        }

        win.RoadMap.PrepareRoadMap(levelNumber);
        win.RoadMap.PrepareRoadMap(Saturating.Add(levelNumber, 1));
    }

    protected override void Update()
    {
        // Development shortcut: the level counts as passed, without reward.
        if (Input.GetKeyDown(Key.L))
        {
            SaveAndLoadNextScene();
        }
    }

    // Every subscription and button action of the level goes with it, right after this (Subscriptions).
    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (_injected)
        {
            _finalScreens.WinScreen.HideWinScreen();
            _finalScreens.FailScreen.HideFailScreen();
        }
    }

    private void SubscribeFinalScreenButtons()
    {
        var win = _finalScreens.WinScreen;
        Subscriptions.Listen(win.NoThanksButton.OnClick, SetGemsAndLoadNextScene);
        Subscriptions.Listen(win.NextButton.OnClick, SaveAndLoadNextScene);
        Subscriptions.Listen(win.GetButton.OnClick, ShowAdAndMultiplayGems);
        var fail = _finalScreens.FailScreen;
        Subscriptions.Listen(fail.RetryButton.OnClick, _sceneLoader.RestartLevel);
        Subscriptions.Listen(fail.NextLevelButton.OnClick, ShowAdLoadNextScene);
    }

    private void CountShot() => _shotsFired++;

    // The three first-shot handlers remove themselves, so each runs once, at the level's first shot, in this order.
    private void HideShop()
    {
        _hideShopOnShot?.Remove();
        _hud.HideShopButton();
        _hud.HideBoostButton();
    }

    private void StartSituation()
    {
        _startSituationOnShot?.Remove();
        _systemSituations.StartSituation();
    }

    private void BraskSendLevelStart()
    {
        _sendLevelStartOnShot?.Remove();
        var data = _progress.Progress?.GameData;
        if (data == null)
        {
            return;
        }

        var staticData = _sceneLoader.GameStaticData;
        var cycle = (int)MathF.Ceiling((float)data.LevelNumber / staticData.GetCountLevels());
        Brask.SendLevelStart(data.LevelNumber, cycle, staticData.GetLevelNumber(data.Level));
    }

    private void ActivateBoostButton(int level, int countBoosts, GameData data)
    {
        var boost = _hud.Boost;
        if (level > 2 && level % 10 != 0)
        {
            Subscriptions.Listen(_hud.ShopButton.OnClick, boost.HideBoostButton);
            Subscriptions.Listen(_shop.XButton.OnClick, boost.ShowBoostButton);
            if (countBoosts == 0)
            {
                _addBoostsOnClick = Subscriptions.Listen(boost.Button.OnClick, AddBoosts);
                if (data.BoostForAd)
                {
                    boost.SetFree();
                }
            }
            else
            {
                boost.SetCount(countBoosts);
            }

            boost.ShowBoostButton();
        }
        else
        {
            _hud.HideBoostButton();
        }
    }

    private void ActivateBoost(int level, int countBoosts, GameData data)
    {
        if (countBoosts >= 1 && level % 10 != 0)
        {
            _playerShooting.EnableMultiArrowMode();
            data.CountBoosts--;
            Sound.GameAudio.For(Engine).Play(Sound.GameSound.Boost);
        }
    }

    private void AddBoosts()
    {
        if (_progress.Progress?.GameData is not { } data)
        {
            return;
        }

        if (!data.BoostForAd)
        {
            HandleBoostForGems(data);
        }
        else
        {
            Brask.AdvertisingReward("purchase_additional_arrows", HandleBoostForAd, null);
        }
    }

    private void HandleBoostForGems(GameData data)
    {
        if (data.GemsCount <= BoostPackPrice)
        {
            return;
        }

        data.GemsCount -= BoostPackPrice;
        _hud.Gems.ChangeGemsCount(data.GemsCount);
        data.CountBoosts = Saturating.Add(data.CountBoosts, BoostPackSize);
        _hud.Boost.SetCount(data.CountBoosts);
        ActivateBoost(_level, data.CountBoosts, data);
        data.BoostForAd = true;
        _addBoostsOnClick?.Remove();
    }

    private void HandleBoostForAd()
    {
        if (_progress.Progress?.GameData is not { } data)
        {
            return;
        }

        _addBoostsOnClick?.Remove();
        data.CountBoosts = Saturating.Add(data.CountBoosts, BoostPackSize);
        _hud.Boost.SetCount(data.CountBoosts);
        ActivateBoost(_level, data.CountBoosts, data);
    }

    private void ChangeWeaponAndArrows(ItemShop itemShop)
    {
        _playerShooting.PoolArrows?.SetArrowsView(itemShop.Item.BowType);
        _playerShooting.WeaponView?.ActivateBow(itemShop.Item.BowType);
    }

    private void ShowWinScreen()
    {
        _cameraController?.ActivateCameraControl(false);
        Tweens.DelayedCall(FinalScreenDelay, _openWinScreen).SetId(this);
    }

    private void OpenWinScreen()
    {
        Brask.AdvertisingInterstitial(BetweenLevelsPlacement);
        Brask.SendLevelCompleted();
        SettingFinalParameters();
        var win = _finalScreens.WinScreen;
        win.ShowWinScreen(_levelReward);
        win.RoadMap.ShowRoadMap(_progress.Progress?.GameData.LevelNumber ?? _level, 0f);
        AnnounceLevelGrant(win);
        ReportLevelEnd("won", null);
    }

    // The bow is handed over when the player goes on (SaveAndLoadNextScene); the screen only tells what is coming.
    private void AnnounceLevelGrant(WinScreen win)
    {
        var data = _progress.Progress?.GameData;
        var panel = win.WinSkinPanel;
        if (data == null || panel == null || _shop.ItemForLevel(data.LevelNumber + 1) is not { } item)
        {
            return;
        }

        panel.SetNameWinSkin(BowNames.Of(item.Item.BowType));
        panel.SetIconWinSkin(item.Item.Icon);
        panel.ActivateWinSkinPanel();
    }

    private void ShowFailScreen(LossType lossType)
    {
        // A level is lost once: a second death before the screen opens (a resident, then the player) neither changes how it
        // was lost nor books a second screen and failure event.
        if (_lost)
        {
            return;
        }

        _lost = true;
        IsGameOver = true;
        _cameraController?.ActivateCameraControl(false);
        _lossType = lossType;
        Tweens.DelayedCall(FinalScreenDelay, _openFailScreen).SetId(this);
    }

    private void OpenFailScreen()
    {
        Brask.SendLevelFailed();
        SettingFinalParameters();
        _finalScreens.FailScreen.ShowFailScreen(_lossType);
        ReportLevelEnd("lost", _lossType);
    }

    private void ReportLevelEnd(string result, LossType? lossType)
    {
        if (_endReported)
        {
            return;
        }

        _endReported = true;
        Sound.GameAudio.For(Engine).Play(lossType == null ? Sound.GameSound.WinFanfare : Sound.GameSound.DefeatSting);
        var name = SceneObject.Scene?.Name ?? string.Empty;
        _levelEnds.Report(new LevelEndReport(name, _progress.Progress?.GameData.LevelNumber ?? _level, result, lossType, _shotsFired,
            Time.GameTime - _startGameTime, Time.RealTime - _startRealTime, _situationKinds ??= SituationKinds()));
    }

    private string[] SituationKinds()
    {
        var situations = _systemSituations?.Situations ?? [];
        var kinds = new string[situations.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            kinds[i] = situations[i].GetType().Name;
        }

        return kinds;
    }

    private void SettingFinalParameters()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        _slowMoSystem.DisableSlowMo();
        _playerShooting.CannotShoot();
        LevelAim.Instance?.DisableAim();
        _hud.HideLevelText();
    }

    private void MultiplayGems()
    {
        var win = _finalScreens.WinScreen;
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
        var data = _injected ? _progress.Progress?.GameData : null;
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
        _saveLoad.SaveProgress();
        _hud.Gems.ChangeGemsCount(data.GemsCount);
        _hud.Gems.ShowGemsAnimation(_finalScreens.WinScreen.Transform, then);
    }

    private void PassLevel(GameData data)
    {
        if (_levelPassed)
        {
            return;
        }

        _levelPassed = true;
        data.LevelNumber = Saturating.Add(data.LevelNumber, 1);
        data.Level = _sceneLoader.GetNextLevel();
        // Granted together with the level number that earns it, so no save ever holds one without the other.
        _shop.CheckPurchaseForLevel(data.LevelNumber);
    }
}
