/*
 * Tests enemies that wait a set delay after the stop begins and then walk at the player and
 * strike. The delay runs in real time, so the first test slows the game during it and restores
 * normal speed before the walk. The second destroys the situation while the delay is running.
 */
using System.Numerics;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

public sealed class PlayerAttackersTests
{
    // As the first stop the first arrow kills one after the situation began; elsewhere it was shot on the approach.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheRealTimeDelayOnlyTheLivingWalkAtThePlayerAndStrikeWithinReach(bool firstStop)
    {
        using var f = new ThreatFixture<PlayerAttackers>(2, (stage, enemies) =>
            new PlayerAttackers { Target = ThreatFixture<PlayerAttackers>.View(stage), Delay = 1.5f, Enemies = enemies });
        if (firstStop)
        {
            f.Situation.FirstSituation();
            f.Kill(0);
        }
        else
        {
            f.Kill(0);
            f.Situation.StartSituation(f.Paths);
        }

        // Slow motion does not stretch the delay.
        f.Stage.Host.Engine.Time.TimeScale = global::Level.SlowMoSystem.SlowMoValue;
        // 1.4 s is just under the delay of 1.5 s, so nobody has left yet.
        f.Stage.Host.RunSeconds(1.4f);
        Assert.Equal(new[] { 0, 0 }, f.WalksStarted);
        f.Stage.Host.Engine.Time.TimeScale = 1f;
        // 2.55 s have passed in all: the delay, plus about one second before the walk itself
        // begins.
        f.Stage.Host.RunSeconds(1.15f);
        Assert.Equal(new[] { 0, 1 }, f.WalksStarted);

        // Covering about 8 m at 5 m/s takes 1.6 s, so two seconds bring the attacker within reach.
        f.Stage.Host.RunSeconds(2f);
        var attacker = f.Enemies[1];
        Assert.False(attacker.MoveTo.EnemyMove.IsRunning);
        Assert.InRange(ThreatFixture<PlayerAttackers>.Ground(attacker.Transform.Position, Vector3.Zero), 1.8f, 2.01f);
        f.Kill(1);
        Assert.Equal(1, f.Resolutions);
    }

    [Fact]
    public void ADestroyedSituationSendsNobodyWhenTheDelayEnds()
    {
        using var f = new ThreatFixture<PlayerAttackers>(1, (stage, enemies) =>
            new PlayerAttackers { Target = ThreatFixture<PlayerAttackers>.View(stage), Delay = 1f, Enemies = enemies });
        f.Situation.FirstSituation();
        f.Situation.SceneObject.Destroy();
        // Longer than the 1 s delay plus the second or so before a walk begins, so a walk would
        // have shown.
        f.Stage.Host.RunSeconds(2.5f);

        Assert.Equal(new[] { 0 }, f.WalksStarted);
    }
}
