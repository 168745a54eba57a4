/*
 * Plays out what flies or walks at the player and the residents: thrown rocks and bombs, bullets,
 * and an attacking enemy. Helpers put each threat into a loaded range and start it, the host runs
 * for a time worked out from distance and speed, and the tests then read the outcome. LossLog
 * gathers the GameOver events meanwhile, so a test can tell one loss from none or several.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;
using Player;
using Weapon;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class ProjectileTests
{
    // The range's view stands at the origin at eye height; the death trigger's front face is 1.8 m ahead of it.
    private const float ThrowDistance = 15f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void ARockThatReachesThePlayerEndsTheLevelOnceAtItsGameTimePace(float timeScale)
    {
        using var range = RangeFixture.Load();
        // Attached before anything is thrown, and disposed before the range because it is declared
        // after it.
        using var losses = new LossLog();
        range.Host.Engine.Time.TimeScale = timeScale;
        var rock = Throw(range, ProjectileTemplates.Rock);

        // Contact when the rock's sphere meets the trigger's face: (15 − 1.8 − 0.3) m at 5 m per game second.
        var contact = (ThrowDistance - ProjectileTemplates.ProjectileRadius - PlayerRig.DefaultDeathTriggerSize.Z / 2f) / rock.Speed / timeScale;
        // The distance is 12.9 m. At full time scale contact comes after 2.58 s, with checks at
        // 2.43 and 2.73; at 0.2 it comes after 12.9 s, with checks at 12.75 and 13.05.
        range.Host.RunSeconds(contact - 0.15f);
        Assert.Empty(losses.Losses);
        range.Host.RunSeconds(0.3f);

        Assert.Equal([LossType.PlayerDied], losses.Losses);
        Assert.False(rock.SceneObject.ActiveSelf);
        // One more second gives a repeated contact the chance to report a second loss.
        range.Host.RunSeconds(1f);
        Assert.Single(losses.Losses);
    }

    [Fact]
    public void AnArrowThatMeetsAProjectileTakesItDownAndFliesNoFurther()
    {
        using var range = RangeFixture.Load();
        using var losses = new LossLog();
        var bomb = Throw(range, ProjectileTemplates.Bomb, speed: 2f);
        // The aim point is at eye height on the bomb's own path, so the arrow meets it head-on
        // wherever it has got to, and the exact timing does not matter.
        range.AimAt(new Vector3(0f, PlayerRig.EyeHeight, -ThrowDistance + 3f));
        range.Draw(40);
        range.Host.RunSeconds(2f);

        // Taken out of play (put away for its situation's next throw) and flying no further.
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.False(bomb.IsFlying);
        Assert.DoesNotContain(range.Rig.Pool.Arrows, arrow => arrow.CanShot);
        Assert.Contains(range.Rig.Pool.Arrows, arrow => !arrow.SceneObject.ActiveSelf);
        // With the two seconds above this makes eight. At 2 units per second the bomb would have
        // covered 16 in that time, more than the 15 it started from, so no loss means it was
        // really stopped.
        range.Host.RunSeconds(6f);
        Assert.Empty(losses.Losses);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyALivingEnemysBodyReachingThePlayerKillsIt(bool killedFirst, bool playerDies)
    {
        using var range = RangeFixture.Load();
        using var losses = new LossLog();
        var enemy = Spawn(range, new Vector3(0.3f, 0f, -6f));
        range.Host.RunFrames(2);
        if (killedFirst)
        {
            // Dead, it is dropped onto the player from above instead of walking in.
            enemy.Transform.Position = new Vector3(0f, 2.5f, -0.8f);
            range.Host.RunFrames(1);
            enemy.Ragdoll.MakeRagdoll();
        }
        else
        {
            // An attacker stops where it first comes within reach and strikes from there.
            enemy.MoveTo.EnemyHasReachedTarget += _ =>
            {
                enemy.MoveTo.StopMove();
                enemy.AnimationCharacter.StopLastAnimation();
                enemy.AnimationCharacter.PlayAttackKnifeAnimation();
            };
            // The walk starts only after the handler is attached, so the arrival cannot go
            // unheard.
            enemy.MoveTo.MoveToTarget(range.Rig.Shooting.Transform.Position);
        }

        range.Host.RunSeconds(4f);

        // For the living enemy exactly one loss is required, so a strike that reported twice would
        // fail here.
        Assert.Equal(playerDies, losses.Losses.Count == 1);
        Assert.Equal(playerDies, range.Rig.PlayerDie.IsPlayerDied);
    }

    [Fact]
    public void ABulletFellsTheResidentItReaches()
    {
        using var range = RangeFixture.Load();
        var resident = range.Scene.FindObjectOfType<Resident>()!;
        var bullet = Fire(range, resident, speed: 6f);
        // The bullet starts about six units away at six units per second, so it arrives after
        // roughly one second and the rest is margin.
        range.Host.RunSeconds(3f);

        Assert.True(resident.Ragdoll.IsDied);
        Assert.False(bullet.IsBulletActive);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ABulletHitByAnArrowIsHarmlessOnceAndForAllAndRidesOnTheArrow()
    {
        using var range = RangeFixture.Load();
        var resident = range.Scene.FindObjectOfType<Resident>()!;
        // At 0.3 units per second the bullet moves only 1.2 units in the four seconds below, out
        // of more than five to the resident. That keeps it near the aim point and rules out that
        // it simply arrives first.
        var bullet = Fire(range, resident, speed: 0.3f, from: resident.Transform.Position + new Vector3(4f, 2f, 4f));
        var harmless = 0;
        bullet.BulletRenderedHarmless += () => harmless++;
        range.AimAt(bullet.Transform.Position);
        range.Draw(40);
        range.Host.RunSeconds(4f);

        Assert.Equal(1, harmless);
        Assert.False(bullet.IsBulletActive);
        Assert.False(bullet.IsFlying);
        Assert.False(resident.Ragdoll.IsDied);
        Assert.True(bullet.FixedJoint!.Enabled);
        // A joint with no connected body gives null here and fails, as does one connected to
        // something other than an arrow.
        Assert.NotNull(bullet.FixedJoint.ConnectedBody?.SceneObject.GetComponent<Arrow>());
    }

    private static Projectile Throw(RangeFixture range, Template template, float speed = 5f)
    {
        var thrown = range.Scene.Instantiate(template, new Vector3(0f, PlayerRig.EyeHeight, -ThrowDistance), Quaternion.Identity);
        var projectile = thrown.GetComponent<Projectile>()!;
        // Speed is set before MoveTo, so the flight begins at the pace the test asked for.
        projectile.Speed = speed;
        projectile.MoveTo(range.Rig.Shooting.Transform.Position);
        return projectile;
    }

    private static Bullet Fire(RangeFixture range, Resident resident, float speed, Vector3? from = null)
    {
        // Without a given start the bullet appears six units to the resident's side, a little
        // above its origin.
        var fired = range.Scene.Instantiate(ProjectileTemplates.Bullet, from ?? resident.Transform.Position + new Vector3(6f, 0.6f, 0f), Quaternion.Identity);
        var bullet = fired.GetComponent<Bullet>()!;
        bullet.Speed = speed;
        // Aimed under the chest: a bullet flies two metres above the point it is given.
        bullet.MoveTo(resident.Transform.Position + new Vector3(0f, -0.8f, 0f));
        return bullet;
    }

    private static Enemy Spawn(RangeFixture range, Vector3 position)
    {
        var root = CharacterTemplates.CreateEnemy("Attacker", TypeWeapon.Knife, seed: 5);
        // Placed before it joins the scene, so it never stands at the template's own position
        // there.
        root.Transform.Position = position;
        range.Scene.Add(root);
        return root.GetComponent<Enemy>()!;
    }

    /// <summary>
    /// Records every GameOver between construction and disposal. The event belongs to
    /// LevelController itself and not to a range, so a handler left attached would go on recording
    /// losses from later tests; hold this in a using.
    /// </summary>
    private sealed class LossLog : IDisposable
    {
        private readonly Action<LossType> _record;

        public LossLog()
        {
            // The Losses initialiser runs before the constructor body, so the list already exists
            // when its Add is bound. The delegate is kept so that Dispose removes the one attached
            // here.
            _record = Losses.Add;
            LevelController.GameOver += _record;
        }

        public List<LossType> Losses { get; } = [];

        public void Dispose() => LevelController.GameOver -= _record;
    }
}
