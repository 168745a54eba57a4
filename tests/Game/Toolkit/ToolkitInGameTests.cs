/*
 * Plays the game's own screens and levels together with the local ad service, to check that what
 * an ad pays reaches the reward and the saved progress at the right moment. The first test starts
 * the toolkit by hand and uses only the final screens. The second registers the whole game, lets
 * its init scene bring the ads up, and goes from Level 1 through a defeat to Level 2.
 */
using Brask.BraskToolKit.Runtime;
using Content;
using Infrastructure;
using Infrastructure.Services;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Toolkit;

// The level controller's game-over flag and event are process-wide, so this runs apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class ToolkitInGameTests : IDisposable
{
    private readonly ToolkitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheVictoryMultiplierIsTheOneUnderThePointerWhenTheAdWasAskedFor()
    {
        BraskToolKit.Instance.Initilize(null);
        _rig.RunUntilAdsReady();
        var screens = _rig.Host.Engine.Container.Instantiate<global::UI.FinalScreens>(ScreenTemplates.FinalScreens());
        var win = screens.WinScreen;
        var atPress = 0f;
        var paid = 0f;
        // Added before the listener that asks for the ad, so one click records the multiplier and
        // opens the ad.
        win.GetButton.OnClick.AddListener(() => atPress = win.ScreenGame.GetValue(false));
        win.GetButton.OnClick.AddListener(() => SDK.Brask.AdvertisingReward("win_screen_multiplayer_button", () => paid = win.ScreenGame.GetValue(true), null));
        win.ShowWinScreen(100);
        _rig.Host.RunSeconds(0.7f);

        _rig.Host.Input.PressAt(win.GetButton.RectTransform.ScreenRect.Center).Release();
        _rig.Host.RunUntilInputIdle(60);
        Assert.True(_rig.Ads.IsShowing);
        _rig.Host.RunSeconds(Brask.BraskToolKit.Runtime.Local.HouseAdService.RewardedSeconds + 0.2f);

        // Without this, two zeros would compare as equal if neither listener had run.
        Assert.True(atPress > 0f);
        Assert.Equal(atPress, paid);
    }

    [Fact]
    public void ASkippedLevelWaitsForTheWholeRewardedAdAndTheHudKeepsAboveTheBanner()
    {
        var host = _rig.Host;
        GameStartup.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        // RunUntil gives the number of frames it ran, so reaching the limit means the condition
        // never held.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1" && _rig.Ads.IsRewardedAdReady("house-rewarded"), 900) < 900);
        var hud = host.Engine.Container.Resolve<global::UI.Hud>();
        var hudCanvas = hud.SceneObject.GetComponent<Fletch.Platform.UI.Canvas>()!;
        Assert.True(_rig.Ads.GetBanner("house-banner")!.IsShown);
        // The banner's height is in canvas units, and the scale factor turns it into the units of
        // the HUD's inset.
        Assert.Equal(Brask.BraskToolKit.Runtime.Local.HouseBanner.Height * _rig.Ads.GetBanner("house-banner")!.GetComponent<Fletch.Platform.UI.Canvas>()!.ScaleFactor,
            hudCanvas.BottomInset, 2);

        LevelController.GameOverInvoke(LossType.PlayerDied);
        host.RunSeconds(2.5f);
        var fail = host.Engine.Container.Resolve<global::UI.FinalScreens>().FailScreen;
        var skip = fail.NextLevelButton;
        host.Input.PressAt(skip.RectTransform.ScreenRect.Center).Release();
        host.RunUntilInputIdle(60);
        Assert.True(_rig.Ads.IsShowing);

        host.RunSeconds(Brask.BraskToolKit.Runtime.Local.HouseAdService.RewardedSeconds - 1f);
        // Fetched once and read twice, so the game has to update this same object when the level
        // is skipped.
        var progress = host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData;
        Assert.Equal(1, progress.LevelNumber);
        // Moves from 1 s before the end of the countdown to 0.2 s after it: the level number rises
        // when the ad pays, while the ad is still open.
        host.RunSeconds(1.2f);
        Assert.Equal(2, progress.LevelNumber);
        _rig.Ads.Close();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 2", 300) < 300);
        Assert.Contains(_rig.AnalyticsLines(), line => line.Contains("\"status\":\"fail\"", StringComparison.Ordinal));
    }
}
