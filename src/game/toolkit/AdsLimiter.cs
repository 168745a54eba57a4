using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The interstitial frequency rules: a gate before the first interstitials (a minimum level, or a minimum total play time
/// kept under "playedTime" across launches) and a cooldown after the last closed ad, whose length depends on whether that
/// ad was an interstitial or a rewarded ad. Settings give the numbers; remote configuration can replace them.
/// </summary>
public class AdsLimiter : IRemoteConfig
{
    public const string PlayedTimeKey = "playedTime";

    private readonly ToolkitPlatform _platform;
    private readonly Action<string, object?> _onInterHiden;
    private readonly Action<string, object?> _onRewardedHiden;
    private readonly Action<string, object?> _onLevelStarted;
    private readonly Action _updateConfigs;
    private bool _useMinLevels = true;
    private int _minLevelToShowAd = 2;
    private int _minPlaytimeToShowAd = 120;
    private int _interstitialCD_aInter = 30;
    private int _interstitialCD_aRewarded = 30;
    private DateTime _startUpTime;
    private int _curLevel;
    private bool _lastAdIsInter = true;
    private DateTime _lastAdTime;
    private RemoteConfigsHandler? _handler;

    public AdsLimiter(RemoteConfigsHandler handler)
    {
        _platform = ToolkitPlatform.CurrentOrDetached;
        _onInterHiden = OnInterHiden;
        _onRewardedHiden = OnRewardedHiden;
        _onLevelStarted = OnLevelStarted;
        _updateConfigs = UpdateConfigs;
        InitValues();
        InitEvents();
        Init(handler);
    }

    public bool useMinLevels => _useMinLevels;

    public int minLevelToShowAd => _minLevelToShowAd;

    public int minPlaytimeToShowAd => _minPlaytimeToShowAd;

    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The toolkit keeps the maker's API names, which its settings file and callers use as they stand.")]
    public int interstitialCD_aInter => _interstitialCD_aInter;

    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The toolkit keeps the maker's API names, which its settings file and callers use as they stand.")]
    public int interstitialCD_aRewarded => _interstitialCD_aRewarded;

    public int curLevel => _curLevel;

    /// <summary>Total play time in whole seconds over all launches; reading it adds the time since the last read and stores it.</summary>
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The toolkit keeps the maker's API names, which its settings file and callers use as they stand.")]
    public int _playedTime
    {
        get
        {
            var total = _platform.GetInt(PlayedTimeKey, 0);
            var now = Now;
            total += (int)(now - _startUpTime).TotalSeconds;
            _startUpTime = now;
            _platform.SetInt(PlayedTimeKey, total);
            return total;
        }
    }

    // Elapsed times are taken on the universal clock, so a change to or from summer time never opens or closes a cooldown.
    private DateTime Now => _platform.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Reads the five remote keys; a value that is not a whole number keeps the current one.</summary>
    public virtual void UpdateConfigs()
    {
        _interstitialCD_aInter = Read("inters_cd", _interstitialCD_aInter);
        _interstitialCD_aRewarded = Read("inters_cd_rv", _interstitialCD_aRewarded);
        _minLevelToShowAd = Read("inters_level", _minLevelToShowAd);
        _minPlaytimeToShowAd = Read("inters_cd_afterfirstlaunch", _minPlaytimeToShowAd);
        _useMinLevels = Read("inters_uselvls", _useMinLevels ? 1 : 0) == 1;
    }

    public virtual void Init(RemoteConfigsHandler handler)
    {
        _handler = handler;
        _handler.RegisterUpdate(_updateConfigs);
        UpdateConfigs();
    }

    public virtual void InitValues()
    {
        var now = Now;
        _lastAdTime = now.AddSeconds(-_interstitialCD_aInter);
        _startUpTime = now;
        var settings = SDKSettings.Instance?.adsSettings ?? new AdsSettings();
        _useMinLevels = settings.useMinLevels;
        _minLevelToShowAd = settings.minLevelToShowAd;
        _minPlaytimeToShowAd = settings.minPlaytimeToShowAd;
        _interstitialCD_aInter = settings.interstitialCD_aInter;
        _interstitialCD_aRewarded = settings.interstitialCD_aRewarded;
    }

    public virtual void InitEvents()
    {
        var bus = EventsObserver.Instance;
        bus.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden), _onInterHiden);
        bus.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden), _onRewardedHiden);
        bus.RegisterAction(AdEventsNameCreator.GetName(GameLoopEnum.Start), _onLevelStarted);
    }

    public virtual bool IsFirstInterAvaliable() => _useMinLevels ? _curLevel >= _minLevelToShowAd : _playedTime >= _minPlaytimeToShowAd;

    public virtual bool IsInterOffCD()
    {
        var elapsed = (int)(Now - _lastAdTime).TotalSeconds;
        var cooldown = _lastAdIsInter ? _interstitialCD_aInter : _interstitialCD_aRewarded;
        return elapsed > cooldown;
    }

    public virtual bool CanShowInter() => IsFirstInterAvaliable() && IsInterOffCD();

    public virtual bool CanShowRW() => true;

    public void OnInterHiden(string label, object? parameter)
    {
        _lastAdIsInter = true;
        _lastAdTime = Now;
    }

    public void OnRewardedHiden(string label, object? parameter)
    {
        _lastAdIsInter = false;
        _lastAdTime = Now;
    }

    public void OnLevelStarted(string label, object? parameter)
    {
        if (int.TryParse(Convert.ToString(parameter, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            _curLevel = level;
        }
    }

    /// <summary>Removes the handlers this limiter registered.</summary>
    public void Destroy()
    {
        var bus = EventsObserver.Instance;
        bus.RemoveAction(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden), _onInterHiden);
        bus.RemoveAction(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden), _onRewardedHiden);
        bus.RemoveAction(AdEventsNameCreator.GetName(GameLoopEnum.Start), _onLevelStarted);
    }

    private int Read(string key, int current)
    {
        var text = _handler!.GetValue(key, current.ToString(CultureInfo.InvariantCulture));
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : current;
    }
}
