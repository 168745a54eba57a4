/*
 * Checks the bus that links ad and analytics producers to their listeners by event name. A
 * producer calls AddEvent and gets back a delegate that fires the event; listeners attach with
 * RegisterAction, which works only after that. Events with two and with three handler arguments
 * are kept in separate families, the second added through AddEvent2. Misuse such as a missing or
 * duplicate name is logged as an error and does not throw.
 */
using Brask.BraskToolKit.Runtime;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Game.Toolkit;

public sealed class EventsObserverTests : IDisposable
{
    private readonly ToolkitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Names are built from the enum members' own spelling, so renaming a member such as Hiden
    /// changes the event name, and listeners that use the old text no longer match.
    /// </summary>
    [Theory]
    [InlineData(AdTypes.Rewarded, AdActionsEnum.Hiden, "RewardedHiden")]
    [InlineData(AdTypes.Interstitial, AdActionsEnum.Hiden, "InterstitialHiden")]
    [InlineData(AdTypes.Rewarded, AdActionsEnum.RewardRecieved, "RewardedRewardRecieved")]
    [InlineData(AdTypes.Banner, AdActionsEnum.Undefined, "BannerUndefined")]
    public void AdEventNamesJoinTheTypeAndTheActionWithNothingBetween(AdTypes type, AdActionsEnum action, string name) =>
        Assert.Equal(name, AdEventsNameCreator.GetName(type, action));

    [Theory]
    [InlineData(GameLoopEnum.Start, "Start")]
    [InlineData(GameLoopEnum.Win, "Win")]
    [InlineData(GameLoopEnum.Fail, "Fail")]
    [InlineData(GameLoopEnum.Init, "Init")]
    public void GameLoopNamesAreTheMembersNames(GameLoopEnum action, string name) => Assert.Equal(name, AdEventsNameCreator.GetName(action));

    /// <summary>
    /// The early registration is logged and dropped, not kept for later, so firing the event
    /// afterwards reaches nobody.
    /// </summary>
    [Fact]
    public void AHandlerRegisteredBeforeTheEventIsAddedIsLost()
    {
        var calls = 0;
        _rig.Bus.RegisterAction("Start", (_, _) => calls++);
        var fire = _rig.Bus.AddEvent("Start")!;
        fire("LevelStart", "1");

        Assert.Equal(0, calls);
        Assert.True(_rig.Lines.Contains("Event with name= Start wasnt Added", LogLevel.Error));
    }

    /// <summary>
    /// Handlers form a list, not a set. Level 3 is recorded twice, level 4 once after one removal,
    /// and level 5 not at all.
    /// </summary>
    [Fact]
    public void AHandlerRegisteredTwiceRunsTwiceAndOneRemovalLeavesOne()
    {
        var calls = new List<string>();
        Action<string, object?> handler = (label, parameter) => calls.Add(label + ":" + parameter);
        var fire = _rig.Bus.AddEvent("Win")!;
        _rig.Bus.RegisterAction("Win", handler);
        _rig.Bus.RegisterAction("Win", handler);
        fire("LevelComplete", "3");
        _rig.Bus.RemoveAction("Win", handler);
        fire("LevelComplete", "4");
        _rig.Bus.RemoveAction("Win", handler);
        // The handler is already gone here; removing it once more must do no harm.
        _rig.Bus.RemoveAction("Win", handler);
        fire("LevelComplete", "5");

        Assert.Equal(["LevelComplete:3", "LevelComplete:3", "LevelComplete:4"], calls);
    }

    [Fact]
    public void FiringAfterRemovalLogsAndCallsNothingAndAReAddStartsEmpty()
    {
        var calls = 0;
        var fire = _rig.Bus.AddEvent("Fail")!;
        _rig.Bus.RegisterAction("Fail", (_, _) => calls++);
        var returned = _rig.Bus.RemoveEvent("Fail");
        // The old delegate can still be called after the removal, but it reaches no handler and
        // logs an error.
        fire("LevelFail", "2");
        var again = _rig.Bus.AddEvent("Fail")!;
        again("LevelFail", "2");

        // RemoveEvent hands back the same delegate that AddEvent gave out.
        Assert.Same(fire, returned);
        Assert.Equal(0, calls);
        Assert.True(_rig.Lines.Contains("Event with name=Fail wasnt Added", LogLevel.Error));
    }

    [Fact]
    public void TheTwoFamiliesDoNotSeeEachOthersNames()
    {
        var two = 0;
        var three = 0;
        Assert.NotNull(_rig.Bus.AddEvent("RewardedHiden"));
        Assert.NotNull(_rig.Bus.AddEvent2("RewardedFailed"));
        // The number of lambda parameters picks the family: two look among the AddEvent names,
        // three among the AddEvent2 names. Both names exist, but each in the other family.
        _rig.Bus.RegisterAction("RewardedFailed", (_, _) => two++);
        _rig.Bus.RegisterAction("RewardedHiden", (_, _, _) => three++);
        _rig.Bus.Invoke("RewardedFailed", "unit", null);
        _rig.Bus.Invoke("RewardedHiden", "unit", null, null);

        Assert.Equal(0, two + three);
        // The two messages differ by a blank after the equals sign: with it the text comes from
        // registering, without it from firing.
        Assert.True(_rig.Lines.Contains("Event with name= RewardedFailed wasnt Added", LogLevel.Error));
        Assert.True(_rig.Lines.Contains("Event with name=RewardedHiden wasnt Added", LogLevel.Error));
        // The same name may live in both families at once.
        Assert.NotNull(_rig.Bus.AddEvent2("RewardedHiden"));
    }

    [Fact]
    public void ADuplicateAddIsRefusedAndTheFirstEntryKeepsItsHandlers()
    {
        var calls = 0;
        var fire = _rig.Bus.AddEvent("InterstitialShown")!;
        _rig.Bus.RegisterAction("InterstitialShown", (_, _) => calls++);

        Assert.Null(_rig.Bus.AddEvent("InterstitialShown"));
        // Firing by name and firing through the delegate both reach the first entry, which makes
        // two calls. The refused duplicate has not cleared its handler.
        _rig.Bus.InvokeEvent("InterstitialShown", "unit", 1);
        fire("unit", 1);
        _rig.Bus.InvokeEvent("Missing", "unit", 1);

        Assert.Equal(2, calls);
        Assert.True(_rig.Lines.Contains("Event with name= InterstitialShown  is already presented in observer", LogLevel.Error));
        Assert.True(_rig.Lines.Contains("Event with name= Missing  is not present in observer", LogLevel.Error));
    }

    [Fact]
    public void TheAlternativeAdaptersDeclareTheirEventsAndRemoveThemWhenDestroyed()
    {
        var ads = new PomeltAds();
        var analytics = new PomeltAnalytics();
        var wins = new List<string>();
        _rig.Bus.RegisterAction("Win", (label, parameter) => wins.Add(label + " " + parameter));
        analytics.SendLevelCompletedEvent();
        var called = 0;
        ads.ShowRewarded("reward_shop_gems", () => called++, () => called++);

        // No level start was sent, and the adapter reports level 1.
        Assert.Equal(["LevelWin 1"], wins);
        // Neither callback runs, so a caller that waits for one of them gets no answer from this
        // adapter.
        Assert.Equal(0, called);
        Assert.False(ads.IsAdAvaliable(AdTypes.Rewarded));
        // Null shows that the adapter still holds the name; after Destroy the same call succeeds,
        // which lets another producer take over.
        Assert.Null(_rig.Bus.AddEvent("RewardedHiden"));

        ads.Destroy();
        analytics.Destroy();
        Assert.NotNull(_rig.Bus.AddEvent("RewardedHiden"));
        Assert.NotNull(_rig.Bus.AddEvent("Win"));
        new PomeltInit().ShowBanner();
        Assert.True(_rig.Lines.Contains("[Pomelt] show Banner"));
    }

    /// <summary>
    /// A firing works on the handlers present when it began. The first one adds lateHandler without
    /// running it; the second runs it once and registers it again, so a third would run it twice.
    /// </summary>
    [Fact]
    public void AHandlerAddedWhileTheEventFiresRunsFromTheNextFiring()
    {
        var late = 0;
        var fire = _rig.Bus.AddEvent("Start")!;
        Action<string, object?> lateHandler = (_, _) => late++;
        _rig.Bus.RegisterAction("Start", (_, _) => _rig.Bus.RegisterAction("Start", lateHandler));
        fire("LevelStart", "1");
        Assert.Equal(0, late);
        fire("LevelStart", "2");
        Assert.Equal(1, late);
    }
}
