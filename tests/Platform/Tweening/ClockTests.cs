/*
 * Checks which clock a tween follows and in what order one update does its work. Each test builds
 * its own silent runner, steps it through Frames.Run or by direct Update and FixedUpdate calls,
 * and then compares the values its setters captured. Update takes the game step first and the real
 * step second.
 */
using Fletch.Platform.Logging;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class ClockTests
{
    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void GameTimeFollowsTheTimeScaleAndRealTimeIgnoresIt(float timeScale, float expectedGame)
    {
        var runner = new TweenRunner(Log.Silent());
        float game = 0f, real = 0f;
        runner.Float(0f, 1f, 1f, v => game = v).SetEase(Ease.Linear);
        var realTween = runner.Float(0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(UpdateMode.Real);

        // At a scale of 0.2, sixteen steps of 1/16 s add up to 0.2 s of game time but one full
        // second of real time.
        Frames.Run(runner, 1f, timeScale);

        Assert.Equal(expectedGame, game, 4);
        Assert.Equal(1f, real);
        Assert.False(realTween.IsActive);
    }

    [Fact]
    public void PhysicsTweensAdvanceOnlyInFixedSteps()
    {
        var runner = new TweenRunner(Log.Silent());
        float physics = 0f, game = 0f;
        runner.Float(0f, 1f, 1f, v => physics = v).SetEase(Ease.Linear).SetUpdate(UpdateMode.Physics);
        runner.Float(0f, 1f, 1f, v => game = v).SetEase(Ease.Linear);

        runner.Update(0.5f, 0.5f);
        Assert.Equal(0f, physics);
        Assert.Equal(0.5f, game);

        runner.FixedUpdate(0.125f);
        runner.FixedUpdate(0.125f);
        Assert.Equal(0.25f, physics);
        Assert.Equal(0.5f, game);
    }

    [Fact]
    public void OneUpdateRunsTweensThenDelayedCallsInCreationOrder()
    {
        var runner = new TweenRunner(Log.Silent());
        var order = new List<string>();
        runner.DelayedCall(0f, () => order.Add("call 1"));
        runner.Float(0f, 1f, 1f, _ => order.Add("tween 1"));
        runner.DelayedCall(0f, () => order.Add("call 2"));
        runner.Sequence().Append(runner.Float(0f, 1f, 1f, _ => order.Add("tween 2")));

        // Calls and tweens were created alternately, so the expected list shows tweens going first
        // whatever the mix. "tween 2" is driven by its sequence.
        runner.Update(0.125f, 0.125f);

        Assert.Equal(new[] { "tween 1", "tween 2", "call 1", "call 2" }, order);
    }
}
