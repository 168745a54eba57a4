/*
 * Tests enemies that hop between landing points, either from half way along the player's approach
 * or from arrival. Build gives each enemy its points, EarlyStart feeds in the travelled fraction,
 * and StartSituation stands for arrival. Jumping then reads which enemies hop, in list order.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

public sealed class JumpingEnemiesTests
{
    private static ThreatFixture<JumpingEnemies> Build(int enemies)
    {
        var f = new ThreatFixture<JumpingEnemies>(enemies, (_, e) => new JumpingEnemies { Enemies = e }, spacing: 4f);
        for (var i = 0; i < enemies; i++)
        {
            var enemy = f.Enemies[i];
            var points = new Transform[3];
            for (var p = 0; p < points.Length; p++)
            {
                points[p] = f.Stage.Scene.CreateObject($"Landing {i}.{p}").Transform;
                // The three landings lie 1 m to the left, at the enemy's own place and 1 m to the
                // right; the 4 m spacing keeps neighbours' landings apart.
                points[p].Position = enemy.Transform.Position + new Vector3(p - 1f, 0f, 0f);
            }

            enemy.EnemyJump!.JumpPoints = points;
        }

        return f;
    }

    private static bool[] Jumping(ThreatFixture<JumpingEnemies> f) => Array.ConvertAll(f.Enemies, e => e.EnemyJump!.IsJumping);

    // The path reports its travelled fraction every frame; the hopping begins the first time it passes one half, or on
    // arrival when the approach never did.
    [Theory]
    [InlineData(new[] { 0.1f, 0.3f, 0.5f }, false)]
    [InlineData(new[] { 0.1f, 0.5f, 0.51f, 0.9f }, true)]
    public void TheLivingStartHoppingPastHalfWayOrElseOnArrival(float[] approach, bool beforeArrival)
    {
        using var f = Build(3);
        f.Kill(1);
        for (var i = 0; i < approach.Length; i++)
        {
            // A fraction of exactly 0.5 does not count as past half way: the first case ends there
            // and must still be waiting.
            f.Situation.EarlyStart(approach[i]);
            f.Stage.Host.Step();
        }

        Assert.Equal(new[] { beforeArrival, false, beforeArrival }, Jumping(f));
        Assert.Equal(beforeArrival, f.Situation.IsEarlyStarted);
        // Arrival starts the hopping in the first case; in the second, where it already runs, it
        // must simply go on.
        f.Situation.StartSituation(f.Paths);
        f.Stage.Host.RunSeconds(1.5f);

        Assert.Equal(new[] { true, false, true }, Jumping(f));
        Assert.Equal(0, f.Resolutions);
    }

    [Fact]
    public void EnemiesAllShotBeforeHalfWayNeverHopAndTheStopResolvesOnArrival()
    {
        using var f = Build(2);
        f.Situation.EarlyStart(0.3f);
        f.Kill(0, 1);
        Assert.Equal(1, f.Resolutions);

        // Past half way now, but with nobody alive there is nothing to start.
        f.Situation.EarlyStart(0.6f);
        f.Situation.StartSituation(f.Paths);
        f.Stage.Host.RunSeconds(1f);

        Assert.Equal(new[] { false, false }, Jumping(f));
        // The last kill gave the first resolution and arriving at a stop with no one left gives
        // the second.
        Assert.Equal(2, f.Resolutions);
        Assert.Equal(0f, f.Situation.DelayOnPath);
    }

    [Fact]
    public void AsTheFirstStopTheHoppingBeginsWithTheFirstShot()
    {
        using var f = Build(2);
        using var route = new RouteStage(0, f.Stage.Host, f.Situation);
        Assert.Equal(new[] { false, false }, Jumping(f));

        // Starting the route's first stop needs no path fraction and no further frame: both hop at
        // once.
        route.Sequencer.StartSituation();
        Assert.Equal(new[] { true, true }, Jumping(f));
    }
}
