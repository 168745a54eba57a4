/*
 * Checks when the limiter lets an interstitial through: a gate by level or by played time, and a
 * cooldown counted from the last ad. Build makes a rig, then the dummy ads and analytics that
 * declare the bus events, then the limiter that listens to them. A test moves state by sending a
 * level start, showing an ad or publishing config, advances the rig's clock and asks CanShowInter
 * or IsInterOffCD. The tests that need a watched config file or automatic interstitials start the
 * whole toolkit through BraskToolKit.Instance instead.
 */
using Brask.BraskToolKit.Runtime;

namespace Fletch.Tests.Game.Toolkit;

public sealed class AdsLimiterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this holds the rigs of one case. It is a
    /// list because the play-time test needs two rigs, one per launch.
    /// </summary>
    private readonly List<ToolkitRig> _rigs = new();

    public void Dispose()
    {
        foreach (var rig in _rigs)
        {
            rig.Dispose();
        }
    }

    /// <summary>The limiter as start-up builds it: the producers of its events first (the dummy ads and the analytics events).</summary>
    private (ToolkitRig Rig, AdsLimiter Limiter, ConfigTable Config, DummyAdsImplementation Ads, AnalyticsServiceEvents Analytics) Build(AdsSettings? settings = null,
        string? folder = null)
    {
        var rig = new ToolkitRig(ads: settings ?? new AdsSettings(), folder: folder);
        _rigs.Add(rig);
        var ads = new DummyAdsImplementation();
        var analytics = new AnalyticsServiceEvents();
        var config = new ConfigTable();
        // The limiter has to be constructed after both producers: the bus drops a handler
        // registered for an event that is not declared yet, so an earlier limiter would miss level
        // starts and closed ads.
        return (rig, new AdsLimiter(config), config, ads, analytics);
    }

    [Theory]
    // level started → may an interstitial show (gate on, minimum 2, last ad long ago)
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void TheLevelGateOpensAtTheMinimumLevel(int level, bool allowed)
    {
        var (rig, limiter, _, _, analytics) = Build();
        if (level > 0)
        {
            analytics.SendLevelStartEvent(level, 1, level, "Regular");
        }

        // A new limiter counts 30 s as already elapsed, so 31 more put it well past the 30 s
        // cooldown and leave the level gate to decide.
        rig.Clock.Advance(31);
        Assert.Equal(allowed, limiter.CanShowInter());
    }

    [Fact]
    public void ThePlayTimeGateCountsStoredTimeAcrossLaunches()
    {
        var settings = new AdsSettings { useMinLevels = false, minPlaytimeToShowAd = 120 };
        var first = Build(settings);
        first.Rig.Clock.Advance(100.9);
        Assert.False(first.Limiter.CanShowInter());
        // Stored play time is in whole seconds, so 100.9 s played is kept as 100. That is below
        // the minimum of 120, which is why the check above refuses.
        Assert.Equal(100, first.Rig.Platform.GetInt(AdsLimiter.PlayedTimeKey));
        first.Rig.Host.Step();
        // Closing the platform ends the first launch, and the second rig is then given the same
        // folder so that it reads what this one stored.
        first.Rig.Platform.Dispose();

        // The next launch finds 100 s already played.
        var second = Build(settings, first.Rig.Folder);
        Assert.Equal(100, second.Rig.Platform.GetInt(AdsLimiter.PlayedTimeKey));
        // 100 stored plus 19 gives 119, one short of 120. The cooldown has long passed by then, so
        // the refusal comes from the play-time gate; one second later the total equals the
        // minimum, and that is enough.
        second.Rig.Clock.Advance(19);
        Assert.False(second.Limiter.CanShowInter());
        second.Rig.Clock.Advance(1);
        Assert.True(second.Limiter.CanShowInter());
    }

    [Fact]
    public void AfterARewardedAdTheRewardedCooldownHoldsWhateverTheInterstitialOneSays()
    {
        var (rig, limiter, config, ads, analytics) = Build();
        config.Values["inters_cd_rv"] = "40";
        config.Values["inters_cd"] = "5";
        // Filling the table changes nothing by itself; the limiter takes the values over when the
        // update notice is raised.
        config.Publish();
        analytics.SendLevelStartEvent(3, 1, 3, "Regular");
        // The dummy closes its ad within the call, so the cooldown counts from this clock reading.
        ads.ShowRewarded("win_screen_multiplayer_button", null, null);

        rig.Clock.Advance(40);
        Assert.False(limiter.CanShowInter());
        // Elapsed time counts in whole seconds and must exceed the cooldown: 40 and 40.5 both
        // count as 40 and are refused, 41 passes. Had the 5 s interstitial cooldown applied, the
        // first check would already have passed.
        rig.Clock.Advance(0.5);
        Assert.False(limiter.CanShowInter());
        rig.Clock.Advance(0.5);
        Assert.True(limiter.CanShowInter());
        Assert.Equal(40, limiter.interstitialCD_aRewarded);
        Assert.Equal(5, limiter.interstitialCD_aInter);
    }

    [Theory]
    // seconds since the interstitial closed → off cooldown (30 s)
    [InlineData(29.99, false)]
    [InlineData(30.0, false)]
    [InlineData(30.99, false)]
    [InlineData(31.0, true)]
    public void ElapsedEqualToTheCooldownIsStillOnCooldown(double seconds, bool off)
    {
        var (rig, limiter, _, ads, _) = Build();
        // Showing an ad restarts the count. Without it the 30 s head start of a new limiter would
        // turn 29.99 into about 60 and the early cases would pass.
        ads.ShowInterstitial("between_levels");
        rig.Clock.Advance(seconds);
        Assert.Equal(off, limiter.IsInterOffCD());
    }

    /// <summary>
    /// The head start equals the default cooldown, and equal is not enough, so the ad is refused at
    /// launch and allowed one second later, at 31.
    /// </summary>
    [Fact]
    public void EachLaunchStartsAsIfAnInterstitialClosedThirtySecondsBefore()
    {
        var (rig, limiter, _, _, _) = Build();
        Assert.False(limiter.IsInterOffCD());
        rig.Clock.Advance(1);
        Assert.True(limiter.IsInterOffCD());
    }

    /// <summary>
    /// A value that reads as a whole number decides the switch, with blanks around it tolerated,
    /// and 1 alone means on. Text that is not a whole number leaves the setting as it was, which is
    /// on by default.
    /// </summary>
    [Theory]
    // remote "inters_uselvls" → gate by level afterwards
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData(" 0 ", false)]
    [InlineData("abc", true)]
    [InlineData("", true)]
    public void TheRemoteGateSwitchIsOnOnlyForOne(string value, bool useLevels)
    {
        var (_, limiter, config, _, _) = Build();
        config.Values["inters_uselvls"] = value;
        config.Publish();
        Assert.Equal(useLevels, limiter.useMinLevels);
    }

    [Fact]
    public void RemoteValuesReplaceTheSettingsAndBadOnesKeepThem()
    {
        var (_, limiter, config, _, _) = Build(new AdsSettings { minLevelToShowAd = 4, minPlaytimeToShowAd = 60 });
        config.Values["inters_level"] = "+7";
        // 1.5 is not a whole number, so the play-time minimum stays at 60, while the signed +7 is
        // accepted as 7.
        config.Values["inters_cd_afterfirstlaunch"] = "1.5";
        config.Publish();
        Assert.Equal(7, limiter.minLevelToShowAd);
        Assert.Equal(60, limiter.minPlaytimeToShowAd);
    }

    [Fact]
    public void ARemoteConfigFileChangedWhileRunningReachesTheLimiter()
    {
        var rig = new ToolkitRig(ads: new AdsSettings(), watchRemoteConfig: true);
        _rigs.Add(rig);
        BraskToolKit.Instance.Initilize(null);
        var limiter = BraskToolKit.Instance.adManager!.adsLimiter;
        Assert.Equal(30, limiter.interstitialCD_aRewarded);

        // The file may hold a value as text or as a bare whole number; both forms are used here.
        File.WriteAllText(Path.Combine(rig.Folder, "remote-config.json"), "{\"inters_cd_rv\": \"45\", \"inters_level\": 3}");
        Assert.True(rig.StepUntil(() => limiter.interstitialCD_aRewarded == 45));
        Assert.Equal(3, limiter.minLevelToShowAd);
        Assert.True(rig.Lines.Contains(" ANL ABTesting_Id: local-abANL ABTesting_Variant_Id: local-ab-control"));

        // A broken file is refused as a whole and the values stay.
        File.WriteAllText(Path.Combine(rig.Folder, "remote-config.json"), "{\"inters_cd_rv\": \"50\", \"inters_level\": true}");
        // Waiting for the error line shows the file was read; an unchanged cooldown alone could
        // not. The valid 50 in it is dropped along with the bad field.
        Assert.True(rig.StepUntil(() => rig.Lines.Contains("remote-config.json: field 'inters_level': must be text or a whole number", Fletch.Platform.Logging.LogLevel.Error)));
        Assert.Equal(45, limiter.interstitialCD_aRewarded);
    }

    [Fact]
    public void AutomaticInterstitialsFollowEveryWinAndFailureThroughTheLimiter()
    {
        var rig = new ToolkitRig(ads: new AdsSettings { isEnabled = false, automaticInterOnComleteLevel = true });
        _rigs.Add(rig);
        BraskToolKit.Instance.Initilize(null);
        var shown = new List<string>();
        // Registered after Initilize because the event has to be declared before a handler can
        // attach to it.
        rig.Bus.RegisterAction("InterstitialShown", (label, _) => shown.Add(label));
        var analytics = BraskToolKit.Instance.analyticsManager!;

        analytics.SendLevelStart(1, 1, 1, "Regular");
        rig.Clock.Advance(40);
        analytics.SendLevelCompleted();
        analytics.SendLevelStart(2, 1, 2, "Regular");
        rig.Clock.Advance(40);
        analytics.SendLevelFailed();
        // Only 10 s have passed since the failure's ad, so this win shows nothing. After 40 more
        // the count is 50, past the 30 s cooldown, and the next win shows its ad.
        rig.Clock.Advance(10);
        analytics.SendLevelCompleted();
        rig.Clock.Advance(40);
        analytics.SendLevelCompleted();

        // Level 1 is under the gate; the quick win after the failure's interstitial is on cooldown.
        Assert.Equal(["InterShow OnLoseScreen", "InterShow OnWinScreen"], shown);
    }
}
