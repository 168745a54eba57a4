using System.Diagnostics.CodeAnalysis;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// The ad-mediation service of this machine: house ads promoting the game's own bows and levels. It offers the operations of
/// a mediation service (SDK key, consent flags, initialise, load by ad unit, readiness, show with a placement, banners) and
/// calls back on the main thread from its own tick. Ads take <see cref="ToolkitOptions.AdLoadSeconds"/> to load; an
/// interstitial can be closed after <see cref="InterstitialCloseSeconds"/>; a rewarded ad pays when its
/// <see cref="RewardedSeconds"/> countdown ends, and closing it earlier pays nothing. Timers run in real time.
/// </summary>
public sealed class HouseAdService : Component
{
    public const float InterstitialCloseSeconds = 3f;
    public const float RewardedSeconds = 5f;
    public const string NetworkName = "House";

    private readonly ToolkitPlatform _platform;
    private readonly Dictionary<string, AdUnit> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdUnit> _rewarded = new(StringComparer.Ordinal);
    private readonly List<AdUnit> _loading = new(8);
    private readonly List<AdUnit> _failures = new(4);
    private readonly Dictionary<string, HouseBanner> _banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdInfo> _bannerInfos = new(StringComparer.Ordinal);
    private readonly string[] _promotions;
    // Made with the service: an ad is shown on a play frame, which must not allocate.
    private readonly (string Title, string Line)[] _promotionTexts;
    private readonly (bool HasBow, BowType Bow)[] _promotionBows;
    private readonly Dictionary<(string Unit, string Placement), AdInfo[]> _shownInfos = new(16);
    // The placements the game said it shows ads for, while it loads: a unit loaded later gets its records for them too.
    private readonly List<(AdTypes Type, string Placement)> _preparedPlacements = new(8);
    private HouseAdOverlay? _overlay;
    private double _initialisedAt = double.MaxValue;
    private int _nextPromotion;

    // The show in progress.
    private AdUnit? _showing;
    private AdInfo? _showingInfo;
    private double _shownAt;
    private bool _displayPending;
    private bool _rewardPaid;
    private float _pausedTimeScale = 1f;

    internal HouseAdService(ToolkitPlatform platform)
    {
        _platform = platform;
        _promotions = Promotions.Build();
        _promotionTexts = new (string, string)[_promotions.Length];
        for (var i = 0; i < _promotions.Length; i++)
        {
            _promotionTexts[i] = Promotions.Texts(_promotions[i]);
        }

        // Parsing a promotion's bow on its show made the enum's name table on a play frame.
        _promotionBows = new (bool, BowType)[_promotions.Length];
        for (var i = 0; i < _promotions.Length; i++)
        {
            _promotionBows[i].HasBow = Promotions.TryGetBow(_promotions[i], out _promotionBows[i].Bow);
        }

    }

    public event Action? OnSdkInitializedEvent;
    public event Action<string, AdInfo>? OnInterstitialDisplayedEvent;
    public event Action<string, AdInfo>? OnInterstitialHiddenEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnInterstitialClickedEvent;
    public event Action<string, AdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<string, AdInfo>? OnRewardedAdHiddenEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, AdInfo>? OnRewardedAdClickedEvent;
    public event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedRewardEvent;

    /// <summary>Each ad shown, banners included (what an analytics service tracks as revenue).</summary>
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    public string SdkKey { get; private set; } = string.Empty;

    public bool HasUserConsent { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    public bool DoNotSell { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsInitializing => _initialisedAt != double.MaxValue && !IsInitialized;

    /// <summary>True while an interstitial or rewarded ad fills the window.</summary>
    public bool IsShowing => _showing != null;

    /// <summary>The kind of the ad on screen (meaningful while <see cref="IsShowing"/>).</summary>
    public AdTypes ShowingType => _showing?.Type ?? AdTypes.Banner;

    /// <summary>The ad on screen, or null.</summary>
    public AdInfo? Showing => _showing != null ? _showingInfo : null;

    /// <summary>Real seconds the ad on screen has been shown.</summary>
    public float SecondsShown => _showing != null ? (float)(Time.RealTime - _shownAt) : 0f;

    /// <summary>True once the ad on screen may be closed: an interstitial after its wait, a rewarded ad at any time.</summary>
    public bool CanClose => _showing != null && (_showing.Type == AdTypes.Rewarded || SecondsShown >= InterstitialCloseSeconds);

    /// <summary>True once the rewarded ad on screen has paid.</summary>
    public bool RewardPaid => _rewardPaid;

    /// <summary>The view of the ads on screen, made on the first show.</summary>
    public HouseAdOverlay? Overlay => _overlay;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    /// <summary>Starts the service; <see cref="OnSdkInitializedEvent"/> follows after a moment. Loads asked for before then wait for it.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || IsInitializing)
        {
            return;
        }

        _initialisedAt = Time.RealTime + _platform.Options.AdLoadSeconds * 0.5;
    }

    public bool IsInterstitialReady(string adUnit) => IsInitialized && _interstitials.TryGetValue(adUnit, out var unit) && unit.IsReady;

    public bool IsRewardedAdReady(string adUnit) => IsInitialized && _rewarded.TryGetValue(adUnit, out var unit) && unit.IsReady;

    public void LoadInterstitial(string adUnit) => Load(_interstitials, adUnit, AdTypes.Interstitial);

    public void LoadRewardedAd(string adUnit) => Load(_rewarded, adUnit, AdTypes.Rewarded);

    /// <summary>Banners are drawn by the game: loading one only checks its unit.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "One of the ad service's load operations beside LoadInterstitial and LoadRewardedAd; a banner just needs nothing of the service yet.")]
    public void LoadBanner(string adUnit)
    {
        if (string.IsNullOrEmpty(adUnit))
        {
            BraskGamesLoger.DebugError("House ads: a banner without an ad unit is never shown");
        }
    }

    /// <summary>
    /// Makes now the records that the first show of an ad of <paramref name="type"/> for <paramref name="placement"/> would make
    /// (one for each promotion, for every unit of that type, loaded now or later): that show comes on a play frame, which must not
    /// allocate. The game calls this while it loads, for the placements it shows interstitials for. Asking twice changes nothing.
    /// </summary>
    public void PreparePlacement(AdTypes type, string placement)
    {
        if (string.IsNullOrEmpty(placement) || _preparedPlacements.Contains((type, placement)))
        {
            return;
        }

        _preparedPlacements.Add((type, placement));
        foreach (var unit in (type == AdTypes.Rewarded ? _rewarded : _interstitials).Values)
        {
            InfosFor(unit, placement);
        }
    }

    /// <summary>Shows the loaded interstitial of <paramref name="adUnit"/> for <paramref name="placement"/>; a failure is reported when none is loaded.</summary>
    public void ShowInterstitial(string adUnit, string placement) => Show(_interstitials, adUnit, AdTypes.Interstitial, placement);

    public void ShowRewardedAd(string adUnit, string placement) => Show(_rewarded, adUnit, AdTypes.Rewarded, placement);

    /// <summary>Makes the banner of <paramref name="adUnit"/> (hidden until shown).</summary>
    public void CreateBanner(string adUnit, BannerPosition position)
    {
        if (_banners.ContainsKey(adUnit))
        {
            return;
        }

        var banner = HouseAdViews.BuildBanner(Engine, position, _promotions[NextPromotion()]);
        _banners.Add(adUnit, banner);
        _bannerInfos.Add(adUnit, new AdInfo(adUnit, AdTypes.Banner, string.Empty, NetworkName, banner.Promotion));
        // Woken now, so its first showing (a play frame) awakes nothing.
        banner.SceneObject.SetActive(true);
        banner.SceneObject.SetActive(false);
    }

    public void SetBannerBackgroundColor(string adUnit, Color color)
    {
        if (_banners.TryGetValue(adUnit, out var banner))
        {
            banner.SetBackground(color);
        }
    }

    public void ShowBanner(string adUnit)
    {
        if (_banners.TryGetValue(adUnit, out var banner) && !banner.IsShown)
        {
            banner.Show();
            OnAdRevenuePaidEvent?.Invoke(adUnit, _bannerInfos[adUnit]);
        }
    }

    public void HideBanner(string adUnit)
    {
        if (_banners.TryGetValue(adUnit, out var banner))
        {
            banner.Hide();
        }
    }

    /// <summary>The banner of <paramref name="adUnit"/>, or null before it is created.</summary>
    public HouseBanner? GetBanner(string adUnit) => _banners.GetValueOrDefault(adUnit);

    /// <summary>The player closes the ad on screen (ignored while an interstitial still holds its close button back).</summary>
    public void Close()
    {
        if (!CanClose)
        {
            return;
        }

        var unit = _showing!;
        var info = _showingInfo!;
        FireDisplayedIfPending();
        _showing = null;
        _showingInfo = null;
        _overlay?.Close();
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = _pausedTimeScale;
        }

        if (unit.Type == AdTypes.Interstitial)
        {
            OnInterstitialHiddenEvent?.Invoke(unit.Id, info);
        }
        else
        {
            OnRewardedAdHiddenEvent?.Invoke(unit.Id, info);
        }
    }

    /// <summary>The player taps the promotion of the ad on screen.</summary>
    public void Click()
    {
        if (_showing == null)
        {
            return;
        }

        if (_showing.Type == AdTypes.Interstitial)
        {
            OnInterstitialClickedEvent?.Invoke(_showing.Id, _showingInfo!);
        }
        else
        {
            OnRewardedAdClickedEvent?.Invoke(_showing.Id, _showingInfo!);
        }
    }

    // Built with the service, not at the first show: that comes on a play frame.
    // The overlay is woken (its widgets awake) here too, where the first show would otherwise do it.
    protected override void Start()
    {
        if (_overlay == null)
        {
            _overlay = HouseAdViews.BuildOverlay(Engine, this);
            _overlay.SceneObject.SetActive(true);
            _overlay.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        _platform.Analytics.PollRemote();
        var now = Time.RealTime;
        if (!IsInitialized && now >= _initialisedAt)
        {
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        }

        if (IsInitialized)
        {
            for (var i = _loading.Count - 1; i >= 0; i--)
            {
                var unit = _loading[i];
                if (now >= unit.ReadyAt)
                {
                    unit.IsLoading = false;
                    unit.IsReady = true;
                    _loading.RemoveAt(i);
                }
            }
        }

        for (var i = 0; i < _failures.Count; i++)
        {
            var unit = _failures[i];
            var error = new AdErrorInfo(-5601, "No ad is loaded for ad unit " + unit.Id);
            var info = new AdInfo(unit.Id, unit.Type, string.Empty, NetworkName, string.Empty);
            if (unit.Type == AdTypes.Interstitial)
            {
                OnInterstitialAdFailedToDisplayEvent?.Invoke(unit.Id, error, info);
            }
            else
            {
                OnRewardedAdFailedToDisplayEvent?.Invoke(unit.Id, error, info);
            }
        }

        _failures.Clear();
        if (_showing == null)
        {
            return;
        }

        FireDisplayedIfPending();
        if (_showing is { Type: AdTypes.Rewarded } rewarded && !_rewardPaid && now - _shownAt >= RewardedSeconds)
        {
            _rewardPaid = true;
            OnRewardedAdReceivedRewardEvent?.Invoke(rewarded.Id, new AdReward("gems", 1), _showingInfo!);
        }
    }

    private void FireDisplayedIfPending()
    {
        if (!_displayPending || _showing == null)
        {
            return;
        }

        _displayPending = false;
        var unit = _showing;
        var info = _showingInfo!;
        if (unit.Type == AdTypes.Interstitial)
        {
            OnInterstitialDisplayedEvent?.Invoke(unit.Id, info);
        }
        else
        {
            OnRewardedAdDisplayedEvent?.Invoke(unit.Id, info);
        }

        OnAdRevenuePaidEvent?.Invoke(unit.Id, info);
    }

    private void Load(Dictionary<string, AdUnit> units, string adUnit, AdTypes type)
    {
        if (!units.TryGetValue(adUnit, out var unit))
        {
            unit = new AdUnit(adUnit, type);
            units.Add(adUnit, unit);
            for (var i = 0; i < _preparedPlacements.Count; i++)
            {
                if (_preparedPlacements[i].Type == type)
                {
                    InfosFor(unit, _preparedPlacements[i].Placement);
                }
            }
        }

        if (unit.IsReady || unit.IsLoading || string.IsNullOrEmpty(adUnit))
        {
            return;
        }

        unit.IsLoading = true;
        unit.ReadyAt = Time.RealTime + _platform.Options.AdLoadSeconds;
        _loading.Add(unit);
    }

    private void Show(Dictionary<string, AdUnit> units, string adUnit, AdTypes type, string placement)
    {
        if (_showing != null || !IsInitialized || !units.TryGetValue(adUnit, out var unit) || !unit.IsReady)
        {
            if (!units.TryGetValue(adUnit, out unit))
            {
                unit = new AdUnit(adUnit, type);
                units.Add(adUnit, unit);
            }

            _failures.Add(unit);
            return;
        }

        unit.IsReady = false;
        _showing = unit;
        var promotion = NextPromotion();
        var info = InfosFor(unit, placement)[promotion];
        _showingInfo = info;
        _shownAt = Time.RealTime;
        _displayPending = true;
        _rewardPaid = false;
        _overlay ??= HouseAdViews.BuildOverlay(Engine, this);
        var (title, line) = _promotionTexts[promotion];
        var (hasBow, bow) = _promotionBows[promotion];
        _overlay.Open(info, title, line, hasBow, bow);
        _pausedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    // A show comes on a play frame (a level's end): the records of a unit for a placement, one for each promotion, are made at
    // once, when the game prepares the placement at load (or at its first show when it did not), and every show there tells
    // with them.
    private AdInfo[] InfosFor(AdUnit unit, string placement)
    {
        if (!_shownInfos.TryGetValue((unit.Id, placement), out var infos))
        {
            infos = new AdInfo[_promotions.Length];
            for (var i = 0; i < infos.Length; i++)
            {
                infos[i] = new AdInfo(unit.Id, unit.Type, placement, NetworkName, _promotions[i]);
            }

            _shownInfos.Add((unit.Id, placement), infos);
        }

        return infos;
    }

    private int NextPromotion()
    {
        var index = _nextPromotion;
        _nextPromotion = (_nextPromotion + 1) % _promotions.Length;
        return index;
    }

    private sealed class AdUnit
    {
        public AdUnit(string id, AdTypes type)
        {
            Id = id;
            Type = type;
        }

        public string Id { get; }

        public AdTypes Type { get; }

        public bool IsLoading { get; set; }

        public bool IsReady { get; set; }

        public double ReadyAt { get; set; }
    }
}
