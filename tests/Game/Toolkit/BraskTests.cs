/*
 * Checks the SDK.Brask calls a game makes and the start-up of BraskToolKit behind them. A reward
 * request pays at once when its switch is off or the toolkit has not started; otherwise it goes to
 * the ad manager, which uses the dummy when ads are disabled or the rig is built with noAds.
 * Initilize may take effect once per game, and a repeat is logged. Each test builds its own rig
 * because the settings differ.
 */
using Brask.BraskToolKit.Runtime;
using Brask.BraskToolKit.Runtime.Local;

namespace Fletch.Tests.Game.Toolkit;

public sealed class BraskTests : IDisposable
{
    /// <summary>
    /// Stays null in the test that needs no rig, hence the conditional call in Dispose.
    /// </summary>
    private ToolkitRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Fact]
    public void TheSwitchStartsOn() => Assert.True(SDK.Brask.ShowAd);

    [Fact]
    public void WithTheSwitchOffARewardPaysAtOnceNothingElseRunsAndStartUpDoesNotInitialise()
    {
        _rig = new ToolkitRig();
        BraskToolKitInit.Start(showAd: false);
        Assert.False(BraskToolKit.Instance.wasInitialized);
        // Started by hand so that the calls below are held back by their false argument and not by
        // a toolkit that never started.
        BraskToolKit.Instance.Initilize(null);

        var completed = 0;
        var closed = 0;
        SDK.Brask.AdvertisingReward(false, "skip_level_4", () => completed++, () => closed++);
        SDK.Brask.AdvertisingInterstitial(false, "between_levels");
        SDK.Brask.SendLevelStart(false, 4, 1, 4);
        SDK.Brask.SendLevelCompleted(false);
        SDK.Brask.SendLevelFailed(false);

        Assert.Equal(1, completed);
        // Paying without an ad runs the completed callback alone; closed is not called, since
        // nothing was opened.
        Assert.Equal(0, closed);
        // Looks for progression lines only, the kind that level starts and endings write, so any
        // other line in the file does not matter.
        Assert.DoesNotContain(_rig.AnalyticsLines(), line => line.Contains("progression", StringComparison.Ordinal));
        Assert.False(_rig.Ads.IsShowing);
    }

    [Fact]
    public void BeforeStartUpARewardPaysAtOnce()
    {
        _rig = new ToolkitRig();
        var completed = 0;
        SDK.Brask.AdvertisingReward("reward_shop_gems", () => completed++, null);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void WithAdsDisabledNoMediationRunsAndTheDummyPaysInItsOrderAndFiresTheAdEvents()
    {
        _rig = new ToolkitRig(ads: new AdsSettings { isEnabled = false });
        var events = new List<string>();
        BraskToolKit.Instance.Initilize(() => events.Add("completed"));
        // These handlers must follow Initilize, which creates the dummy that declares the two
        // events.
        _rig.Bus.RegisterAction("RewardedShown", (label, _) => events.Add(label));
        _rig.Bus.RegisterAction("RewardedHiden", (label, _) => events.Add(label));

        SDK.Brask.AdvertisingReward("skip_level_3", () => events.Add("rwCompleted"), () => events.Add("rwClosed"));
        _rig.Host.RunFrames(120);

        // The dummy calls closed before completed and fires its shown and hidden events after
        // both, so code that waits for the hidden event finds the reward already paid.
        Assert.Equal(["completed", "rwClosed", "rwCompleted", "RWShow skip_level_3", "RWHiden skip_level_3"], events);
        Assert.False(_rig.Ads.IsInitializing || _rig.Ads.IsInitialized);
        // With default settings start-up leaves this at 1, as the second start-up test shows; 0
        // means the consent step did not run.
        Assert.Equal(0, _rig.Platform.GetInt("AcceptedConcent"));
        Assert.True(_rig.Lines.Contains("Show Dummy rw skip_level_3"));
    }

    [Fact]
    public void NoAdsSelectsTheDummyWhateverTheSettingsSay()
    {
        _rig = new ToolkitRig(noAds: true);
        BraskToolKit.Instance.Initilize(null);
        var completed = 0;
        SDK.Brask.AdvertisingReward("purchase_additional_arrows", () => completed++, null);
        Assert.Equal(1, completed);
        Assert.False(_rig.Ads.IsInitializing);
    }

    [Fact]
    public void ASecondStartUpIsAnErrorLineAndRunsNothing()
    {
        _rig = new ToolkitRig();
        var runs = 0;
        BraskToolKit.Instance.Initilize(() => runs++);
        // Taken before the second call, so that Assert.Same would notice a replaced manager.
        var manager = BraskToolKit.Instance.adManager;
        BraskToolKit.Instance.Initilize(() => runs++);

        Assert.Equal(1, runs);
        Assert.Same(manager, BraskToolKit.Instance.adManager);
        Assert.True(_rig.Lines.Contains("BraskToolKit was already initialized", Fletch.Platform.Logging.LogLevel.Error));
        Assert.Equal(1, _rig.Platform.GetInt("AcceptedConcent"));
    }

    [Fact]
    public void GamesSideBySideKeepTheirOwnToolkit()
    {
        _rig = new ToolkitRig();
        using var other = new ToolkitRig();
        // Outside frames the toolkit is that of the game installed last; inside a frame, the running game's.
        BraskToolKit.Instance.Initilize(null);
        var seen = new List<bool>();
        _rig.Host.Engine.Scenes.PersistentScene.CreateObject("Probe").AddComponent(new FrameProbe(() => seen.Add(BraskToolKit.Instance.wasInitialized)));
        other.Host.Engine.Scenes.PersistentScene.CreateObject("Probe").AddComponent(new FrameProbe(() => seen.Add(BraskToolKit.Instance.wasInitialized)));
        // Initilize ran on the game installed last, the other one. Stepping this rig first
        // therefore records false, and the other then records true.
        _rig.Host.Step();
        other.Host.Step();

        Assert.Equal([false, true], seen.Take(2).ToArray());
        Assert.Same(other.Platform, ToolkitPlatform.Current);
    }

    /// <summary>
    /// Runs its callback in the first Update, inside a frame, where Instance means the running
    /// game's toolkit. The flag is set before the call so that it cannot run twice.
    /// </summary>
    private sealed class FrameProbe : Fletch.Platform.Scene.Component
    {
        private readonly Action _probe;
        private bool _done;

        public FrameProbe(Action probe)
        {
            _probe = probe;
        }

        protected internal override void Update()
        {
            if (!_done)
            {
                _done = true;
                _probe();
            }
        }
    }
}
