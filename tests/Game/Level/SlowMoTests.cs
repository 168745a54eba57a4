/*
 * Checks when SlowMoSystem slows the engine's time and what may end it. Setup gives each test a
 * fresh host, the system and a counter of TimeScaleChanged, and TimeOf reads the time scale
 * together with the fixed step. Plain enable and disable calls act at once, while TempSlowMo,
 * ActivateSlowMo and explosions hold a lock that a plain disable cannot break. The temporary lock
 * opens by itself after two real seconds; the activated one waits for DeactivateSlowMo.
 */
using Fletch.Platform.Hosting;
using Level;

namespace Fletch.Tests.Game.Level;

// Explosions reach every slow-motion system through one process-wide event, so these run with the other tests that
// must not share the process with a stray explosion.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class SlowMoTests
{
    /// <summary>
    /// Changes is a function because it has to read the captured counter later; a plain int would
    /// stay at the 0 it had on return. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, SlowMoSystem SlowMo, Func<int> Changes) Setup()
    {
        var host = new HeadlessHost();
        var slowMo = host.Engine.CreateObject("SlowMo").AddComponent<SlowMoSystem>();
        var changes = 0;
        slowMo.TimeScaleChanged += () => changes++;
        return (host, slowMo, () => changes);
    }

    /// <summary>
    /// The step shrinks with the scale, 0.02 * 0.2 = 0.004, so physics keeps the same number of
    /// steps per real second.
    /// </summary>
    private static (float Scale, float Step) TimeOf(HeadlessHost host) => (host.Engine.Time.TimeScale, host.Engine.Time.FixedDeltaTime);

    [Fact]
    public void TempSlowMoIgnoresPlainDisablesAndEndsTwoRealSecondsAfterTheFirstCall()
    {
        var (host, slowMo, _) = Setup();
        using var hostLifetime = host;
        slowMo.TempSlowMo();
        host.RunSeconds(1f);
        slowMo.DisableSlowMo();
        slowMo.TempSlowMo();
        Assert.Equal((0.2f, 0.004f), TimeOf(host));
        // The clock stands at 1.95 s after this run and at 2.05 s after the next, just either side
        // of the unlock.
        host.RunSeconds(0.95f);
        Assert.Equal(0.2f, host.Engine.Time.TimeScale);
        host.RunSeconds(0.1f);
        // The first call's unlock came at 2 s, the second call does not postpone it.
        Assert.Equal((1f, 0.02f), TimeOf(host));
    }

    [Fact]
    public void ASecondTempSlowMoInTheWindowLeavesNoLateUnlockToCutAPlayersDrawShort()
    {
        var (host, slowMo, _) = Setup();
        using var hostLifetime = host;
        slowMo.TempSlowMo();
        host.RunSeconds(1.5f);
        slowMo.TempSlowMo();
        host.RunSeconds(0.6f);
        Assert.Equal((1f, 0.02f), TimeOf(host));
        // The player draws after the window closed; the second call's own timer would have ended that slow motion at 3.5 s.
        slowMo.EnableSlowMo();
        // This run ends at 1.5 + 0.6 + 1.6 = 3.7 s, past the moment when a leftover timer would
        // fire.
        host.RunSeconds(1.6f);
        Assert.Equal((0.2f, 0.004f), TimeOf(host));
    }

    [Fact]
    public void ActivateHoldsUntilDeactivate()
    {
        var (host, slowMo, _) = Setup();
        using var hostLifetime = host;
        slowMo.ActivateSlowMo();
        slowMo.DisableSlowMo();
        Assert.Equal((0.2f, 0.004f), TimeOf(host));
        slowMo.DeactivateSlowMo();
        Assert.Equal((1f, 0.02f), TimeOf(host));
    }

    [Fact]
    public void EnableTwiceKeepsTheConfiguredStepAndDisableInNormalTimeStillRaises()
    {
        var (host, slowMo, changes) = Setup();
        using var hostLifetime = host;
        slowMo.DisableSlowMo();
        Assert.Equal(1, changes());
        slowMo.EnableSlowMo();
        // A step scaled from the current one would now be 0.0008. The event is raised on every
        // call, even when nothing changes, which gives 1 + 2 = 3.
        slowMo.EnableSlowMo();
        Assert.Equal((0.2f, 0.004f), TimeOf(host));
        Assert.Equal(3, changes());
    }

    [Fact]
    public void AnExplosionTriggersTimedSlowMotionUntilTheSystemIsDestroyed()
    {
        var (host, slowMo, _) = Setup();
        using var hostLifetime = host;
        ExplodingTnt.Explode();
        Assert.True(slowMo.IsLocked);
        host.RunSeconds(2.1f);
        Assert.False(slowMo.IsLocked);
        slowMo.SceneObject.Destroy();
        // The step lets the destruction take effect before the next explosion is raised.
        host.Step();
        ExplodingTnt.Explode();
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The raising method is reached through a subclass and is static, so an explosion needs no Tnt
    /// object in the scene.
    /// </summary>
    private sealed class ExplodingTnt : Tnt
    {
        public static void Explode() => RaiseExplosiveHasBeenActivated();
    }
}
