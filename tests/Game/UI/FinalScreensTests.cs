/*
 * Tests the victory screen, the defeat screen and the HUD as a level uses them: the level puts its
 * actions on the buttons, opens the screen, and the rig taps. Hiding a final screen clears the
 * listeners of its buttons, while those on the HUD stay until their owner removes them. Actions
 * therefore have to be added again before each showing of a final screen. Animations advance only
 * while the rig's host runs frames, so the short waits decide which state is checked.
 */
using Level;
using UI;

namespace Fletch.Tests.Game.UI;

// Imported inside the namespace: the toolkit's namespace Brask would otherwise hide the class SDK.Brask.
using SDK;

public sealed class FinalScreensTests
{
    [Fact]
    public void APaidGetShowsTheMultipliedRewardAndLeavesOnlyNext()
    {
        using var rig = new ScreensRig();
        var reward = 100;
        var nextPressed = 0;
        rig.Win.GetButton.OnClick.AddListener(() => Brask.AdvertisingReward("win_screen_multiplayer_button", () =>
        {
            // The reward is multiplied in place and the cast drops any fraction. The pointer gives
            // 5 at this moment, so 100 becomes 500; a second payment would multiply the 500 again
            // and fail the check below.
            reward = (int)(rig.Win.ScreenGame.GetValue(true) * reward);
            rig.Win.SetRewardText(reward);
            rig.Win.HideWinScreenButtons();
        }, null));
        rig.Win.NextButton.OnClick.AddListener(() => nextPressed++);
        // Opens after the listeners were added, so showing the screen must not clear them.
        rig.Win.ShowWinScreen(reward);
        rig.Host.RunSeconds(0.1f);

        rig.Tap(rig.Win.GetButton);
        // In this rig the reward arrives without a countdown to sit through, and 0.15 s is also
        // enough for Next to grow to full scale.
        rig.Host.RunSeconds(0.15f);

        Assert.Equal(500, reward);
        Assert.Equal("500", rig.Win.RewardText.Text);
        Assert.False(ScreensRig.Shown(rig.Win.GetButton));
        Assert.False(ScreensRig.Shown(rig.Win.NoThanksButton));
        Assert.True(ScreensRig.Shown(rig.Win.NextButton));
        Assert.Equal(1f, ScreensRig.Scale(rig.Win.NextButton).X, 3);
        rig.Tap(rig.Win.NextButton);
        Assert.Equal(1, nextPressed);
    }

    [Fact]
    public void NoThanksRunsTheLevelsActionFirstThenTakesTheChoicesAndMiniGameAwayWithinATenthOfASecond()
    {
        using var rig = new ScreensRig();
        var order = new List<string>();
        // Notes whether the mini-game is still running when the level's action is called. The
        // action has to come before the screen stops the game, because the reward is read from it.
        rig.Win.NoThanksButton.OnClick.AddListener(() => order.Add(rig.Win.ScreenGame.IsRunning ? "paid while running" : "paid late"));
        rig.Win.ShowWinScreen(100);
        rig.Host.RunSeconds(0.2f);

        rig.Tap(rig.Win.NoThanksButton);
        rig.Host.RunSeconds(0.1f);

        Assert.Equal(["paid while running"], order);
        Assert.False(ScreensRig.Shown(rig.Win.GetButton));
        Assert.False(ScreensRig.Shown(rig.Win.NoThanksButton));
        Assert.False(rig.Win.ScreenGame.SceneObject.ActiveSelf);
        // Unlike a paid Get, No Thanks does not bring up Next, although the screen itself stays
        // open.
        Assert.False(ScreensRig.Shown(rig.Win.NextButton));
        Assert.True(rig.Win.IsShown);
    }

    [Fact]
    public void ABowAnnouncementLeavesTheButtonsInReachAndGoesWithTheVictoryScreen()
    {
        using var rig = new ScreensRig();
        var paid = 0;
        rig.Win.NoThanksButton.OnClick.AddListener(() => paid++);
        rig.Win.ShowWinScreen(100);
        var panel = rig.Win.WinSkinPanel!;
        panel.SetNameWinSkin("Stone");
        panel.SetIconWinSkin(global::Content.BowIcons.Icon(global::UI.Shop.BowType.Grey));
        panel.ActivateWinSkinPanel();
        // Waits until the panel has finished popping in, so the tap below is tried against its
        // full size.
        rig.Host.RunSeconds(WinSkinPanel.PopInTime + 0.05f);

        Assert.True(panel.IsShown);
        Assert.Equal("Stone", panel.NameText.Text);
        Assert.True(panel.Icon!.SceneObject.ActiveSelf);
        // A tap through the input shows that the panel does not catch presses meant for the button
        // under or beside it.
        rig.Tap(rig.Win.NoThanksButton);
        Assert.Equal(1, paid);

        rig.Win.HideWinScreen();
        Assert.False(panel.IsShown);
        // The next victory wins nothing: the screen opens without the old announcement.
        panel.ActivateWinSkinPanel();
        // The panel was activated while the screen was closed, so opening the screen has to put it
        // away.
        rig.Win.ShowWinScreen(100);
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData(LossType.PlayerDied, false, true)]
    [InlineData(LossType.ResidentDied, true, false)]
    public void TheDefeatScreenShowsExactlyTheTextOfTheLoss(LossType loss, bool hostage, bool player)
    {
        using var rig = new ScreensRig();
        // Shows the other loss first, so a text left over from an earlier defeat would be noticed.
        rig.Fail.ShowFailScreen(loss == LossType.PlayerDied ? LossType.ResidentDied : LossType.PlayerDied);
        rig.Fail.HideFailScreen();

        rig.Fail.ShowFailScreen(loss);
        // A value that is neither of the two losses tested must leave the texts as they are.
        rig.Fail.ShowFailText((LossType)7);

        Assert.True(rig.Fail.IsShown);
        Assert.Equal(hostage, rig.Fail.HostageTextShown);
        Assert.Equal(player, rig.Fail.PlayerTextShown);
    }

    [Fact]
    public void HidingAFinalScreenTakesEveryActionOffItsButtons()
    {
        using var rig = new ScreensRig();
        var calls = 0;
        void Count() => calls++;
        foreach (var button in new[] { rig.Win.NoThanksButton, rig.Win.GetButton, rig.Win.NextButton, rig.Fail.RetryButton, rig.Fail.NextLevelButton })
        {
            button.OnClick.AddListener(Count);
        }

        rig.Win.ShowWinScreen(100);
        rig.Win.HideWinScreen();
        rig.Fail.ShowFailScreen(LossType.PlayerDied);
        rig.Fail.HideFailScreen();

        Assert.False(rig.Win.IsShown);
        Assert.False(rig.Fail.IsShown);
        foreach (var button in new[] { rig.Win.NoThanksButton, rig.Win.GetButton, rig.Win.NextButton, rig.Fail.RetryButton, rig.Fail.NextLevelButton })
        {
            Assert.Equal(0, button.OnClick.ListenerCount);
            // Click skips hit testing and visibility, so only the removed listeners can keep the
            // counter at zero.
            button.Click();
        }

        Assert.Equal(0, calls);
    }

    public static TheoryData<string> Screens => new() { "win", "fail", "hud" };

    // Each cycle plays one level's part: its actions go on the buttons, the screen opens, is used and closes, and the level
    // takes its own actions off again (the HUD's buttons belong to the level, so only the level removes them).
    [Theory]
    [MemberData(nameof(Screens))]
    public void FiftyShowAndHideCyclesLeaveAsManyListenersAsOne(string screen)
    {
        using var rig = new ScreensRig();
        var counts = new List<int>();
        for (var cycle = 0; cycle < 50; cycle++)
        {
            // Kept in a variable because RemoveListener has to be given the delegate that was
            // added.
            Action levelAction = () => { };
            switch (screen)
            {
                case "win":
                    rig.Win.NoThanksButton.OnClick.AddListener(levelAction);
                    rig.Win.GetButton.OnClick.AddListener(levelAction);
                    rig.Win.NextButton.OnClick.AddListener(levelAction);
                    rig.Win.ShowWinScreen(100);
                    rig.Win.RoadMap.ShowRoadMap(cycle + 1, 0f);
                    rig.Host.RunSeconds(0.1f);
                    // Counted while the screen is open, so listeners that the screen adds for
                    // itself are included.
                    counts.Add(rig.Win.NoThanksButton.OnClick.ListenerCount + rig.Win.GetButton.OnClick.ListenerCount + rig.Win.NextButton.OnClick.ListenerCount);
                    rig.Tap(rig.Win.NoThanksButton);
                    // Hides the screen straight after the tap, without the tenth of a second the
                    // choices are given elsewhere to go away, so an interrupted closing must not
                    // leave listeners behind either.
                    rig.Win.HideWinScreen();
                    break;
                case "fail":
                    rig.Fail.RetryButton.OnClick.AddListener(levelAction);
                    rig.Fail.NextLevelButton.OnClick.AddListener(levelAction);
                    // Alternates the two losses, so both ways of opening the screen are covered.
                    rig.Fail.ShowFailScreen(cycle % 2 == 0 ? LossType.PlayerDied : LossType.ResidentDied);
                    rig.Host.Step();
                    counts.Add(rig.Fail.RetryButton.OnClick.ListenerCount + rig.Fail.NextLevelButton.OnClick.ListenerCount);
                    rig.Fail.HideFailScreen();
                    break;
                default:
                    rig.Hud.ShopButton.OnClick.AddListener(levelAction);
                    rig.Hud.Boost.Button.OnClick.AddListener(levelAction);
                    rig.Hud.ShowPanel(cycle + 3, cycle, cycle % 2 == 0);
                    rig.Hud.Boost.ShowBoostButton();
                    rig.Host.Step();
                    counts.Add(rig.Hud.ShopButton.OnClick.ListenerCount + rig.Hud.Boost.Button.OnClick.ListenerCount);
                    rig.Tap(rig.Hud.Boost.Button);
                    // Removed by hand before HidePanel; otherwise the count would grow by two with
                    // each cycle.
                    rig.Hud.ShopButton.OnClick.RemoveListener(levelAction);
                    rig.Hud.Boost.Button.OnClick.RemoveListener(levelAction);
                    rig.Hud.HidePanel();
                    break;
            }
        }

        // Each cycle is compared with the first, so even one listener left behind shows up in the
        // next cycle.
        Assert.All(counts, count => Assert.Equal(counts[0], count));
        // The victory screen has the level's three actions and one listener of its own, which
        // makes 4. The defeat screen and the HUD have only the level's two.
        Assert.Equal(screen == "win" ? 4 : 2, counts[0]);
    }
}
