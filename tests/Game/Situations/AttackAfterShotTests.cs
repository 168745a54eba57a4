/*
 * Tests a stop whose enemies stand still until the player shoots, then walk up and strike. Shooter
 * supplies a bare PlayerShooting, and ThreatFixture builds the situation around it and counts
 * walks and resolutions. In the first test a RouteStage begins the stop from the first shot, so
 * the enemies answer the second; the other test starts the situation directly and destroys it.
 */
using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Characters;
using Level.Situations;
using Player;

namespace Fletch.Tests.Game.Situations;

public sealed class AttackAfterShotTests
{
    /// <summary>
    /// The view hangs 1.6 m above the origin, so the player's ground point is Vector3.Zero, from
    /// which the tests measure reach.
    /// </summary>
    private static PlayerShooting Shooter(CharacterStage stage)
    {
        var view = new SceneObject("View");
        view.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var shooting = view.AddComponent(new PlayerShooting());
        stage.Scene.Add(view);
        return shooting;
    }

    // A boosted shot releases three arrows and reports each one; it is still one shot.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AsTheFirstStopTheEnemiesAnswerTheSecondShotAndTheArrowThatKillsOneDoesNotStopTheOther(bool threeArrows)
    {
        // Filled in by the factory that the fixture runs, which is why later uses need the
        // null-forgiving mark.
        PlayerShooting? shooting = null;
        using var f = new ThreatFixture<AttackAfterShot>(2, (stage, enemies) =>
        {
            shooting = Shooter(stage);
            return new AttackAfterShot { Target = shooting, Enemies = enemies };
        });
        using var route = new RouteStage(0, f.Stage.Host, f.Situation);
        // The level controller begins the route on the first shot it hears of.
        var begun = false;
        shooting!.PlayerFiredShot += () =>
        {
            // With three arrows the event comes three times for one shot; the flag lets the route
            // start just once.
            if (!begun)
            {
                begun = true;
                route.Sequencer.StartSituation();
            }
        };

        if (threeArrows)
        {
            shooting.EnableMultiArrowMode();
        }

        shooting.Shoot();
        f.Stage.Host.RunSeconds(2f);
        Assert.Equal(new[] { 0, 0 }, f.WalksStarted);

        shooting.Shoot();
        f.Stage.Host.Step();
        // Killed after the shot has been heard, so the surviving enemy must carry on with its own
        // attack.
        f.Kill(0);
        f.Stage.Host.RunSeconds(1.05f);
        Assert.Equal(1, f.WalksStarted[1]);

        // About 8 m to go at 5 m/s: it stops within reach of the player's ground point and strikes.
        f.Stage.Host.RunSeconds(2f);
        var attacker = f.Enemies[1];
        Assert.False(attacker.MoveTo.EnemyMove.IsRunning);
        Assert.InRange(ThreatFixture<AttackAfterShot>.Ground(attacker.Transform.Position, Vector3.Zero), 1.8f, 2.01f);

        // Only one shot sets them off.
        shooting.Shoot();
        f.Stage.Host.RunSeconds(1.05f);
        Assert.Equal(1, f.WalksStarted[1]);
        f.Kill(1);
        Assert.Equal(1, f.Resolutions);
    }

    [Fact]
    public void ADestroyedSituationNoLongerListensForShots()
    {
        PlayerShooting? shooting = null;
        using var f = new ThreatFixture<AttackAfterShot>(1, (stage, enemies) =>
        {
            shooting = Shooter(stage);
            return new AttackAfterShot { Target = shooting, Enemies = enemies };
        });
        f.Situation.StartSituation(f.Paths);
        f.Situation.SceneObject.Destroy();
        f.Stage.Host.Step();

        shooting!.Shoot();
        // As long as the other test waits to see a walk begun, so a zero here does not come from
        // looking too early.
        f.Stage.Host.RunSeconds(1.05f);
        Assert.Equal(new[] { 0 }, f.WalksStarted);
    }
}
