namespace Brask.BraskToolKit.Runtime;

/// <summary>Asks for the rate-us prompt after every N-th finished level of the launch, wins and failures together.</summary>
public sealed class RateUsManager
{
    private readonly IRateUs _rateUsImplementation;
    private readonly Action<string, object?> _showRateUs;
    private int _playedLvls;
    private int _shouldShowEveryN = 5;

    public RateUsManager(IRateUs rateUsImplementation)
    {
        _rateUsImplementation = rateUsImplementation;
        _shouldShowEveryN = SDKSettings.Instance?.rateUsSettings.shouldShowRateUsEveryNLevels ?? new RateUsSettings().shouldShowRateUsEveryNLevels;
        _showRateUs = ShowRateUs;
        EventsObserver.Instance.RegisterAction(AdEventsNameCreator.GetName(GameLoopEnum.Win), _showRateUs);
        EventsObserver.Instance.RegisterAction(AdEventsNameCreator.GetName(GameLoopEnum.Fail), _showRateUs);
    }

    public int playedLvls => _playedLvls;

    public void ShowRateUs(string label, object? parameter)
    {
        _playedLvls += 1;
        // N = 0 would divide by zero; it means "never".
        if (_shouldShowEveryN > 0 && _playedLvls % _shouldShowEveryN == 0)
        {
            _rateUsImplementation.ShowRateUS();
        }
    }

    /// <summary>Removes both registrations.</summary>
    public void Destroy()
    {
        EventsObserver.Instance.RemoveAction(AdEventsNameCreator.GetName(GameLoopEnum.Win), _showRateUs);
        EventsObserver.Instance.RemoveAction(AdEventsNameCreator.GetName(GameLoopEnum.Fail), _showRateUs);
    }
}
