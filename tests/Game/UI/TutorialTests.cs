/*
 * Checks the tutorial hints shown over a shooting range with a real bow: which hint a level starts
 * with, whether shooting is blocked, and how hints go away. Stage.Start loads the range, adds the
 * HUD and initialises the tutorial, and the tests then draw the bow or tap buttons through the
 * range's scripted input. Several tests also count listeners on the buttons and on the weapon's
 * press event, since a tutorial that stays subscribed would react in a later level. HandlersOf
 * does that count for the weapon by reflection.
 */
using System.Numerics;
using System.Reflection;
using Content;
using Fletch.Platform.UI;
using Fletch.Tests.Game.Player;
using UI;
using Weapon;

namespace Fletch.Tests.Game.UI;

/// <summary>The hints over the shooting range with a real bow, started the way the level controller starts them.</summary>
[Collection(RangeCollection.Name)]
public sealed class TutorialTests
{
    /// <summary>
    /// Number of frames sampled when a test looks for the peak or the low point of a looping scale
    /// animation.
    /// </summary>
    private const int Frames = 60;

    [Theory]
    [InlineData(1, "HOLD TO AIM", false, false, true)]
    [InlineData(2, "HOLD TO AIM", false, false, true)]
    [InlineData(3, null, false, true, false)]
    [InlineData(10, "HOLD TO SHOOT", true, false, false)]
    [InlineData(11, "HOLD TO AIM", false, false, true)]
    public void EachLevelStartsWithItsHintAndOnlyTheShopAndVideoLevelsBlockShooting(int level, string? text, bool video, bool shop, bool canShoot)
    {
        using var stage = Stage.Start(level);

        Assert.Equal(text != null, stage.Tutorial.SmallTutorial.SceneObject.ActiveInHierarchy);
        if (text != null)
        {
            Assert.Equal(text, stage.Tutorial.SmallTutorialText.Text);
        }

        Assert.Equal(video, stage.Tutorial.VideoTutorial.SceneObject.ActiveInHierarchy);
        Assert.Equal(shop, stage.Tutorial.ShopTutorial.SceneObject.ActiveInHierarchy);
        Assert.Equal(shop, stage.Tutorial.Finger.SceneObject.ActiveInHierarchy);

        // A full draw tries to shoot, so the shot count tells whether the tutorial left shooting
        // open: one shot on the aim levels, none on the shop and video levels.
        stage.Range.Draw(40);
        Assert.Equal(canShoot ? 1 : 0, stage.Range.Shots);
    }

    [Fact]
    public void HoldToAimPulsesInRealTimeAndGoesWithinAFifthOfASecondOfTheFirstPressEvenInSlowMotion()
    {
        using var stage = Stage.Start(1);
        var hint = stage.Tutorial.SmallTutorial;
        var largest = 0f;
        for (var frame = 0; frame < Frames; frame++)
        {
            stage.Host.Step();
            largest = MathF.Max(largest, hint.LocalScale.X);
        }

        // The upper limit sits a hair above 1.2 to allow for float rounding at the peak.
        Assert.InRange(largest, 1.17f, 1.2001f);

        // The press is held for 30 frames but checked after 13, so the bow is still drawn and time
        // is still slowed at that point.
        stage.Range.Input.PressAt(RangeFixture.SceneCentre).Hold(30);
        stage.Host.RunFrames(13);
        // Confirms that slow motion is on. A hint closing in game time would take five times as
        // long at this scale and still be visible below.
        Assert.Equal(0.2f, stage.Host.Engine.Time.TimeScale);
        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Equal(0, HandlersOf(stage.Range.Rig.Shooting.Weapon!));

        stage.Host.RunUntilInputIdle();
        // A second draw must not bring the hint back, as its handler was dropped with the first
        // press.
        stage.Range.Draw(40);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APressThatStartsOnAButtonLeavesHoldToAimUp()
    {
        using var stage = Stage.Start(1);
        stage.Hud.Boost.ShowBoostButton();
        stage.Host.Step();

        stage.Range.Input.PressAt(stage.Hud.Boost.Button.RectTransform.ScreenRect.Center).Hold(10).Release();
        stage.Host.RunUntilInputIdle();
        // Waits longer than the fifth of a second the hint needs to close, so a hint that had
        // wrongly started to go would be gone.
        stage.Host.RunSeconds(0.5f);

        Assert.True(stage.Tutorial.SmallTutorial.SceneObject.ActiveSelf);
        Assert.Equal(1, HandlersOf(stage.Range.Rig.Shooting.Weapon!));
    }

    [Fact]
    public void TheShopHandTravelsToTheShopButtonThenPresses()
    {
        using var stage = Stage.Start(3);
        var finger = stage.Tutorial.Finger;
        var button = stage.Hud.ShopButton.Transform.Position;
        // The hand must start well away, or the arrival check after two seconds would prove
        // nothing.
        Assert.True(Vector3.Distance(finger.Position, button) > 100f);

        stage.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(finger.Position, button) < 1f, $"{finger.Position} {button}");

        // Once the hand has arrived it presses by shrinking, so the lowest scale over the sampled
        // frames is what counts.
        var smallest = 1f;
        for (var frame = 0; frame < Frames; frame++)
        {
            stage.Host.Step();
            smallest = MathF.Min(smallest, finger.LocalScale.X);
        }

        Assert.InRange(smallest, 0.8f, 0.83f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void TappingTheShopButtonHidesWhicheverHintIsUpAndDropsTheListener(int level)
    {
        using var stage = Stage.Start(level);
        // The panel shows the shop button from level 3 on, so level 1 needs it shown by hand
        // before it can be tapped.
        stage.Hud.ShowShopButton();
        stage.Host.Step();
        if (level == 10)
        {
            // The video covers the shop button; the shop can only be reached once it is closed.
            stage.Tap(stage.Tutorial.ContinueButton);
        }

        stage.Tap(stage.Hud.ShopButton);
        stage.Host.RunSeconds(0.25f);

        Assert.False(stage.Tutorial.SmallTutorial.SceneObject.ActiveSelf);
        Assert.False(stage.Tutorial.ShopTutorial.SceneObject.ActiveSelf);
        Assert.False(stage.Tutorial.Finger.SceneObject.ActiveSelf);
        Assert.Equal(0, stage.Hud.ShopButton.OnClick.ListenerCount);
    }

    [Fact]
    public void ShopLevelStaysBlockedAfterTheShopTapUntilTheShopHandsShootingBack()
    {
        using var stage = Stage.Start(3);
        // The tap closes the hint but leaves shooting blocked; the CanShoot call further down is
        // what opens it again.
        stage.Tap(stage.Hud.ShopButton);
        stage.Range.Draw(40);
        Assert.Equal(0, stage.Range.Shots);

        stage.Range.Rig.Shooting.CanShoot();
        stage.Range.Draw(40);
        Assert.Equal(1, stage.Range.Shots);
    }

    [Fact]
    public void VideoLevelShootsOnlyAfterContinueAndThenTheFirstPressHidesHoldToShoot()
    {
        using var stage = Stage.Start(10);
        // A draw while the video is open neither shoots nor uses up the hint: the text must still
        // be there for the first press after Continue.
        stage.Range.Draw(40);
        Assert.Equal(0, stage.Range.Shots);
        Assert.True(stage.Tutorial.SmallTutorial.SceneObject.ActiveSelf);

        stage.Tap(stage.Tutorial.ContinueButton);
        Assert.False(stage.Tutorial.VideoTutorial.SceneObject.ActiveSelf);
        Assert.True(stage.Tutorial.SmallTutorial.SceneObject.ActiveSelf);
        Assert.Equal(0, stage.Tutorial.ContinueButton.OnClick.ListenerCount);

        stage.Range.Draw(40);
        Assert.Equal(1, stage.Range.Shots);
        Assert.False(stage.Tutorial.SmallTutorial.SceneObject.ActiveSelf);
        Assert.Equal(0, HandlersOf(stage.Range.Rig.Shooting.Weapon!));
    }

    // The continue tap comes on a play frame. Its listeners, on a fresh level after a first tap in an earlier one, make nothing.
    [Fact]
    public void TheVideosContinueTapAllocatesNothing()
    {
        long Continue()
        {
            using var stage = Stage.Start(Tutorial.VideoLevel);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The listeners are invoked directly instead of through a tap, so input handling and
            // frame work stay out of the measured bytes.
            stage.Tutorial.ContinueButton.OnClick.Invoke();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Both checks come after the measurement and show that the listeners really did their
            // work, so a zero does not come from a click that did nothing.
            Assert.False(stage.Tutorial.VideoTutorial.SceneObject.ActiveSelf);
            Assert.Equal(1, HandlersOf(stage.Range.Rig.Shooting.Weapon!));
            return allocated;
        }

        // The first run pays for one-time costs such as JIT compilation, and its result is thrown
        // away.
        Continue();
        Assert.Equal(0, AllocationProbe.Repeat(Continue));
    }

    [Fact]
    public void LevelsThatEndWithAHintUpAndTheHudGoingLeaveNoListenersBehind()
    {
        using var stage = Stage.Start(1);
        var weapon = stage.Range.Rig.Shooting.Weapon!;
        // Video comes both before and after the shop level, so a listener left over from either
        // kind would show up as a wrong count in the next round.
        int[] levels = [2, 10, 3, 10, 1];
        foreach (var level in levels)
        {
            // Init runs again without the previous hint being closed, so it has to replace the old
            // listeners; adding to them would give counts of two.
            stage.Tutorial.Init(level, stage.Range.Rig.Shooting, stage.Hud);
            stage.Host.Step();
            Assert.Equal(1, stage.Hud.ShopButton.OnClick.ListenerCount);
            Assert.Equal(level == 10 ? 1 : 0, stage.Tutorial.ContinueButton.OnClick.ListenerCount);
            // The video level listens to the press from its start too; the open video holds it back.
            Assert.Equal(level == 3 ? 0 : 1, HandlersOf(weapon));
        }

        // The weapon belongs to the range and outlives the HUD, so the tutorial has to unsubscribe
        // when it is destroyed.
        stage.Hud.SceneObject.Destroy();
        stage.Host.Step();

        Assert.Equal(0, stage.Hud.ShopButton.OnClick.ListenerCount);
        Assert.Equal(0, stage.Tutorial.ContinueButton.OnClick.ListenerCount);
        Assert.Equal(0, HandlersOf(weapon));
    }

    // The range itself listens to the press once; only the tutorial's handlers are counted.
    private static int HandlersOf(IWeapon weapon)
    {
        // A field-like event keeps its handlers in a private field of the same name on the
        // declaring class. If a weapon inherits the event or writes its own accessors, the lookup
        // returns null and the next line throws.
        var field = weapon.GetType().GetField(nameof(IWeapon.ButtonDown), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var handlers = (field.GetValue(weapon) as Delegate)?.GetInvocationList() ?? [];
        // Handlers are recognised by their target, so a lambda that captures local variables would
        // be missed, because its target is a closure object.
        return handlers.Count(h => h.Target is Tutorial);
    }

    /// <summary>
    /// Owns the range and the HUD for one test. The constructor is private, so a stage comes from
    /// Start with its tutorial already initialised.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        private Stage(RangeFixture range, Hud hud)
        {
            Range = range;
            Hud = hud;
        }

        public RangeFixture Range { get; }

        public Hud Hud { get; }

        public Tutorial Tutorial => Hud.Tutorial;

        public Fletch.Platform.Hosting.HeadlessHost Host => Range.Host;

        public static Stage Start(int level)
        {
            var range = RangeFixture.Load();
            var hud = range.Host.Engine.Container.Instantiate<Hud>(ScreenTemplates.Hud());
            range.Host.Step();
            hud.ShowPanel(level, 0, shopButtonAnimation: false);
            // The panel is shown first and the tutorial initialised after it, so the tutorial
            // meets a HUD already set up for the level; the step that follows lets both take
            // effect.
            hud.Tutorial.Init(level, range.Rig.Shooting, hud);
            range.Host.Step();
            return new Stage(range, hud);
        }

        /// <summary>
        /// Input is played until idle and one more frame is stepped, so the effects of the click
        /// are in place when the caller asserts.
        /// </summary>
        public void Tap(Button button)
        {
            var rect = button.RectTransform.ScreenRect;
            Range.Input.PressAt(rect.Center).Release();
            Host.RunUntilInputIdle();
            Host.Step();
        }

        public void Dispose() => Range.Dispose();
    }
}
