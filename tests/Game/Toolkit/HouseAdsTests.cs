/*
 * Runs the toolkit's local ad service inside a headless game and checks what a player and the game
 * see of it: callbacks, stopped game time, cooldown, blocked presses, banner and log. The
 * constructor starts the toolkit and waits until a rewarded ad and an interstitial are loaded, so
 * a test can ask for either at once. Tests request ads through SDK.Brask, run frames to let the
 * countdown pass, then close the ad with a tap or with Close. The rig's clock is moved by hand,
 * apart from the seconds that RunSeconds plays. xUnit builds a new instance, and so a new rig, for
 * each test.
 */
using System.Numerics;
using Brask.BraskToolKit.Runtime;
using Brask.BraskToolKit.Runtime.Local;
using Fletch.Platform.UI;

namespace Fletch.Tests.Game.Toolkit;

public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// Built by the field initializer, so the platform is installed before the constructor body
    /// starts the toolkit on it.
    /// </summary>
    private readonly ToolkitRig _rig = new();

    public HouseAdsTests()
    {
        BraskToolKit.Instance.Initilize(null);
        _rig.RunUntilAdsReady();
    }

    public void Dispose() => _rig.Dispose();

    private AdManager Ads => BraskToolKit.Instance.adManager!;

    /// <summary>
    /// Presses through the host's input rather than calling Click, so a button that is not
    /// interactable ignores the tap, which the interstitial test relies on. One more step follows
    /// before the caller checks anything.
    /// </summary>
    private void Tap(Button button)
    {
        _rig.Host.Input.PressAt(button.RectTransform.ScreenRect.Center).Release();
        _rig.Host.RunUntilInputIdle(60);
        _rig.Host.Step();
    }

    [Fact]
    public void TheToolkitLogNamesTheAdUnitsWithoutHoldingTheDecryptedKeys()
    {
        var keys = new[] { "MED_InterKey", "MED_RewardedKey", "MED_BannerKey" }.Select(SDKSettings.Key).ToArray();
        // The start-up in the constructor has already written the lines searched here, so the test
        // runs no frames of its own.
        var lines = _rig.Lines.Lines.Select(l => l.Line).ToArray();

        Assert.Contains(lines, l => l.Contains("Initialize Banner with ad unit = ****", StringComparison.Ordinal));
        foreach (var key in keys)
        {
            // A very short key could turn up in a line by chance, so its length is checked before
            // the search.
            Assert.True(key.Length > 4);
            Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ARewardedAdPaysWhenItsCountdownEndsAndClosingThenRunsTheCloseCallback()
    {
        var events = new List<string>();
        SDK.Brask.AdvertisingReward("reward_shop_gems", () => events.Add("completed"), () => events.Add("closed"));
        // Stops half a second short of the reward: nothing is paid yet, and the 0.5 s left is
        // shown rounded up as 1 s.
        _rig.Host.RunSeconds(HouseAdService.RewardedSeconds - 0.5f);
        Assert.Empty(events);
        Assert.StartsWith("Reward in 1 s", _rig.Ads.Overlay!.Countdown.Text);

        // Goes 0.1 s past the end of the countdown. The reward is paid while the ad is still open;
        // the close callback waits for the tap.
        _rig.Host.RunSeconds(0.6f);
        Assert.Equal(["completed"], events);
        Tap(_rig.Ads.Overlay.CloseButton);

        Assert.Equal(["completed", "closed"], events);
        Assert.False(_rig.Ads.IsShowing);
        // The next rewarded ad is asked for as soon as this one closed.
        _rig.Host.RunSeconds(2f);
        Assert.True(_rig.Ads.IsRewardedAdReady("house-rewarded"));
    }

    [Fact]
    public void GameTimeStandsStillWhileAnAdFillsTheWindow()
    {
        var time = _rig.Host.Engine.Time;
        // A scale other than the usual 1 shows that closing brings back the value from before the
        // ad instead of a fixed one.
        time.TimeScale = 0.2f;
        SDK.Brask.AdvertisingReward("win_screen_multiplayer_button", null, null);
        // Read after the request with no frame between, so the comparison below can be exact.
        var gameTime = time.GameTime;
        _rig.Host.RunSeconds(HouseAdService.RewardedSeconds + 0.5f);

        Assert.Equal(gameTime, time.GameTime);
        _rig.Ads.Close();
        // Checked before another frame runs, so Close itself has to restore the scale.
        Assert.Equal(0.2f, time.TimeScale);
        _rig.Host.RunFrames(10);
        Assert.True(time.GameTime > gameTime);
    }

    [Fact]
    public void ARewardedAdClosedBeforeItsRewardPaysNothing()
    {
        var events = new List<string>();
        SDK.Brask.AdvertisingReward("skip_level_4", () => events.Add("completed"), () => events.Add("closed"));
        _rig.Host.RunSeconds(2f);
        Tap(_rig.Ads.Overlay!.CloseButton);
        // Plays a whole rewarded length after the close, to show that the abandoned countdown does
        // not go on and pay later.
        _rig.Host.RunSeconds(HouseAdService.RewardedSeconds);

        Assert.Equal(["closed"], events);
    }

    [Fact]
    public void TwoRewardedShowsInARowEachCloseRunsOnlyItsOwnCallbackOnce()
    {
        var events = new List<string>();
        SDK.Brask.AdvertisingReward("first", null, () => events.Add("first closed"));
        _rig.Host.RunSeconds(1f);
        _rig.Ads.Close();
        // The frame count is not checked here: if no ad loads in time, the second request runs no
        // callbacks and the final comparison fails.
        _rig.Host.RunUntil(() => _rig.Ads.IsRewardedAdReady("house-rewarded"), 600);
        SDK.Brask.AdvertisingReward("second", () => events.Add("second completed"), () => events.Add("second closed"));
        _rig.Host.RunSeconds(HouseAdService.RewardedSeconds + 0.1f);
        _rig.Ads.Close();
        _rig.Host.RunFrames(5);

        Assert.Equal(["first closed", "second completed", "second closed"], events);
    }

    [Fact]
    public void ARewardedRequestWithNothingLoadedRunsNeitherCallback()
    {
        var events = new List<string>();
        SDK.Brask.AdvertisingReward("one", () => events.Add("one"), () => events.Add("one closed"));
        // Comes while the first ad is open. Its callbacks must not run now, nor when the first ad
        // pays and closes.
        SDK.Brask.AdvertisingReward("two", () => events.Add("two"), () => events.Add("two closed"));
        _rig.Host.RunSeconds(HouseAdService.RewardedSeconds + 0.1f);
        _rig.Ads.Close();

        Assert.Equal(["one", "one closed"], events);
    }

    [Fact]
    public void AnInterstitialCanBeClosedAfterThreeSecondsAndRestartsTheCooldown()
    {
        var events = new List<string>();
        _rig.Bus.RegisterAction("InterstitialShown", (_, info) => events.Add("shown " + ((AdInfo)info!).Placement));
        _rig.Bus.RegisterAction("InterstitialHiden", (_, _) => events.Add("hidden"));
        BraskToolKit.Instance.analyticsManager!.SendLevelStart(2, 1, 2, "Regular");
        _rig.Clock.Advance(31);

        SDK.Brask.AdvertisingInterstitial("between_levels");
        // With 2.5 of the 3 seconds gone, the 0.5 s left is shown as 1, and a tap on the button
        // must leave the ad open.
        _rig.Host.RunSeconds(2.5f);
        var overlay = _rig.Ads.Overlay!;
        Assert.False(overlay.CloseButton.Interactable);
        Assert.Equal("1", overlay.CloseCaption.Text);
        Tap(overlay.CloseButton);
        Assert.True(_rig.Ads.IsShowing);

        // Brings the total past 3 seconds, so the same tap now closes the ad.
        _rig.Host.RunSeconds(0.6f);
        Tap(overlay.CloseButton);
        Assert.Equal(["shown between_levels", "hidden"], events);
        Assert.False(Ads.adsLimiter.IsInterOffCD());
        // The clock has not been moved since the ad closed, so the cooldown is still running and
        // this request opens nothing.
        SDK.Brask.AdvertisingInterstitial("between_levels");
        Assert.False(_rig.Ads.IsShowing);
        Assert.Contains(_rig.AnalyticsLines(), line => line.Contains("\"adType\":4", StringComparison.Ordinal) && line.Contains("between_levels", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOpenInterstitialAndTheBannerCostNothingPerFrame()
    {
        BraskToolKit.Instance.analyticsManager!.SendLevelStart(2, 1, 2, "Regular");
        _rig.Clock.Advance(31);
        SDK.Brask.AdvertisingInterstitial("between_levels");
        // Waits until the ad can be closed, so its closing countdown is over before the measured
        // frames begin.
        _rig.Host.RunSeconds(HouseAdService.InterstitialCloseSeconds + 0.5f);
        Assert.True(_rig.Ads.CanClose);

        Assert.Equal(0, AllocationProbe.Count(() => _rig.Host.RunFrames(120)));
    }

    [Fact]
    public void AnAdBlocksPressesOnTheGameUnderIt()
    {
        var events = _rig.Host.Engine.Container.Resolve<Fletch.Platform.UI.UISystem>().Events;
        SDK.Brask.AdvertisingReward("reward_shop_gems", null, null);
        _rig.Host.Step();
        Assert.True(events.IsOverLayer(new Vector2(40f, 400f), Fletch.Platform.Scene.Layers.UI));
    }

    [Fact]
    public void TheBannerShowsOnceTheServiceIsUpAndTheScreensKeepAboveIt()
    {
        var banner = _rig.Ads.GetBanner("house-banner")!;
        Assert.True(banner.IsShown);
        Assert.Equal(1, _rig.Platform.GetInt("AcceptedConcent"));
        Assert.True(_rig.Ads.HasUserConsent && _rig.Ads.DoNotSell && !_rig.Ads.IsAgeRestrictedUser);
        Assert.Equal("fletch-house-ads-sdk", _rig.Ads.SdkKey);

        // A newly made MediationInit hides the banner that is already up, so it acts on the shared
        // service and not on state of its own.
        new MediationInit().HideBanner();
        Assert.False(banner.IsShown);
    }
}
