/*
 * Tests a stop whose enemies each perform an activity until one is left, which then charges the
 * player's stop and strikes. Build pairs each enemy with an activity and sets the target to the
 * origin. The tests thin out the group before or after the start, then follow the charge through
 * WalksStarted, IsRunning and the distance to the target.
 */
using System.Numerics;
using CharacterLevel;
using Level.Situations;
using Activity = Level.Situations.TypeActivity;

namespace Fletch.Tests.Game.Situations;

public sealed class LastPlayerAttackingTests
{
    /// <summary>
    /// The number of activities sets the number of enemies, paired by index.
    /// </summary>
    private static ThreatFixture<LastPlayerAttacking> Build(params Activity[] activities)
    {
        var f = new ThreatFixture<LastPlayerAttacking>(activities.Length, (_, enemies) =>
        {
            var active = new ActiveEnemy[enemies.Length];
            for (var i = 0; i < enemies.Length; i++)
            {
                active[i] = new ActiveEnemy(enemies[i], activities[i]);
            }

            return new LastPlayerAttacking { Enemies = active };
        });
        f.Situation.SetTargetPosition(Vector3.Zero);
        return f;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheLastEnemyLeftChargesAtOnceToThePlayersStopAndStrikesTwoMetresShort(bool downToOneOnTheApproach, bool shotOnTheWay)
    {
        using var f = Build(Activity.Dancing, Activity.Taunt, Activity.Backflip);
        // The two ways to end up with one enemy: already alone on arrival, or reduced by kills
        // after the start. In both, the enemy at index 1 is the one that remains.
        if (downToOneOnTheApproach)
        {
            f.Kill(0, 2);
            f.Situation.StartSituation(f.Paths);
        }
        else
        {
            f.Situation.FirstSituation();
            f.Stage.Host.RunSeconds(0.5f);
            f.Kill(0);
            f.Stage.Host.RunSeconds(0.5f);
            // Two are still alive here, so nobody may charge yet.
            Assert.Equal(new[] { 0, 0, 0 }, f.WalksStarted);
            f.Kill(2);
        }

        f.Stage.Host.Step();
        f.Stage.Host.Step();
        Assert.Equal(new[] { 0, 1, 0 }, f.WalksStarted);
        Assert.Equal(0, f.Resolutions);
        var charger = f.Enemies[1];
        if (shotOnTheWay)
        {
            // At 5 m/s half a second covers 2.5 m of the 8, so the charger is still on its way
            // when it is shot.
            f.Stage.Host.RunSeconds(0.5f);
            f.Kill(1);
            Assert.Equal(1, f.Resolutions);
            Assert.False(charger.MoveTo.EnemyMove.IsRunning);
            return;
        }

        // 8 m to go at 5 m/s before it is within reach.
        f.Stage.Host.RunSeconds(1.75f);
        // The run takes 8 / 5 = 1.6 s, so after 1.75 s it has ended.
        Assert.False(charger.MoveTo.EnemyMove.IsRunning);
        Assert.False(f.Bool(1, AnimationCharacterController.Walking));
        var struckAt = charger.Transform.Position;
        Assert.InRange(ThreatFixture<LastPlayerAttacking>.Ground(struckAt, Vector3.Zero), 1.8f, 2.01f);
        f.Stage.Host.RunSeconds(1f);
        // Once in reach the enemy stays put to strike and does not creep closer.
        Assert.Equal(struckAt, charger.Transform.Position);

        f.Kill(1);
        Assert.Equal(1, f.Resolutions);
    }

    [Fact]
    public void ADeadEnemyInTheMiddleOfTheListLeavesTheOnesAfterItWithoutAnActivity()
    {
        using var f = Build(Activity.Dancing, Activity.Pesters, Activity.Backflip);
        f.Kill(1);
        f.Situation.StartSituation(f.Paths);
        f.Stage.Host.Step();

        Assert.True(f.Bool(0, AnimationCharacterController.Dancing));
        // Handing out activities ends at the dead enemy in the middle, so the third gets none,
        // although it still counts as a survivor and can become the charger.
        Assert.False(f.Bool(2, AnimationCharacterController.Backflip));
        Assert.Equal(new[] { 0, 0, 0 }, f.WalksStarted);
        Assert.Equal(new[] { f.Enemies[0], f.Enemies[2] }, f.Situation.SurvivingEnemies);

        // Two were left on arrival, so the next death makes the charger.
        f.Kill(0);
        f.Stage.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { 0, 0, 1 }, f.WalksStarted);
    }
}
