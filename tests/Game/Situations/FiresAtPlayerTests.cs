/*
 * Tests a stop where rocks or bombs are thrown at the player from a fixed spawn point while one
 * enemy patrols. Most cases build the situation in a ThreatFixture, start it with FirstSituation
 * or StartSituation, run the host's clock and read ShotsFired, LastShot and IsShooting. The loss
 * test uses the full range instead, because there a rock must really hit the player and raise the
 * static GameOver event. Points makes the scene objects that serve as spawn and patrol points.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Player;
using Level;
using Level.Situations;
using Weapon;

namespace Fletch.Tests.Game.Situations;

// The situation listens to the process-wide loss event.
[Collection(RangeCollection.Name)]
public sealed class FiresAtPlayerTests
{
    private static readonly Vector3 SpawnPoint = new(0f, 1.5f, -12f);

    [Fact]
    public void FiresAtOnceThenEveryShotRateGameSecondsUntilTheLastOfTwoEnemiesIsDown()
    {
        // A rock that gravity and collisions do not push about: its body is kinematic and its
        // collider a trigger, so it moves just as Projectile moves it.
        var rock = new Template("Rock", () =>
        {
            var o = new SceneObject("Rock");
            o.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
            o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            o.AddComponent<Projectile>();
            return o;
        });
        Transform? player = null;
        Transform[] patrol = [];
        using var f = new ThreatFixture<FiresAtPlayer>(2, (stage, enemies) =>
        {
            player = ThreatFixture<FiresAtPlayer>.View(stage);
            patrol = Points(stage, new Vector3(-3f, 0f, -12f), new Vector3(3f, 0f, -12f), new Vector3(0f, 0f, -15f));
            return new FiresAtPlayer
            {
                Projectile = rock,
                ProjectileSpawnPoint = Points(stage, SpawnPoint)[0],
                Player = player,
                MovePoints = patrol,
                Enemies = enemies,
                ShotRate = 1f,
            };
        });
        var patroller = f.Enemies[0];
        // The first enemy is the patroller, and building the situation already puts it on the
        // first patrol point.
        Assert.Equal(patrol[0].Position, patroller.Transform.Position);
        // Slow motion at half speed: one game second between shots is two real ones.
        f.Stage.Host.Engine.Time.TimeScale = 0.5f;

        f.Situation.FirstSituation();
        // The first shot leaves within the starting call itself, before any frame has run.
        Assert.Equal(1, f.Situation.ShotsFired);
        var first = f.Situation.LastShot!;
        Assert.True(first.IsFlying);
        Assert.InRange(Vector3.Distance(SpawnPoint, first.Transform.Position), 0f, 0.2f);
        Assert.Equal(player!.Position, first.Target);
        // 1.9 real seconds at half speed are 0.95 game seconds, just short of the shot rate of 1.
        f.Stage.Host.RunSeconds(1.9f);
        Assert.Equal(1, f.Situation.ShotsFired);
        Assert.NotEqual(patrol[0].Position, patroller.Transform.Position);

        // Each shot goes to where the player is at that moment.
        player.Position = new Vector3(2f, 1.6f, 1f);
        // This brings the total to 2.1 real seconds, or 1.05 game seconds, so the second shot has
        // left, aimed at the position set just above.
        f.Stage.Host.RunSeconds(0.2f);
        Assert.Equal(2, f.Situation.ShotsFired);
        Assert.NotSame(first, f.Situation.LastShot);
        Assert.Equal(player.Position, f.Situation.LastShot!.Target);

        // The patroller falls first; the fire does not come from it.
        f.Kill(0);
        // Now 4.1 real seconds, or 2.05 game seconds, have passed: the third shot is out although
        // the patroller is dead.
        f.Stage.Host.RunSeconds(2f);
        Assert.Equal(3, f.Situation.ShotsFired);
        Assert.True(f.Situation.IsShooting);

        f.Kill(1);
        Assert.Equal(1, f.Resolutions);
        Assert.False(f.Situation.IsShooting);
        // Four real seconds are two game seconds, long enough for two more shots if the fire had
        // not ceased.
        f.Stage.Host.RunSeconds(4f);
        Assert.Equal(3, f.Situation.ShotsFired);
    }

    [Fact]
    public void APatrollerShotOnTheApproachStaysWhereItFellWhileTheOthersFireGoesOn()
    {
        var rock = new Template("Rock", () =>
        {
            var o = new SceneObject("Rock");
            o.AddComponent<Projectile>();
            return o;
        });
        using var f = new ThreatFixture<FiresAtPlayer>(2, (stage, enemies) => new FiresAtPlayer
        {
            Projectile = rock,
            ProjectileSpawnPoint = Points(stage, SpawnPoint)[0],
            Player = ThreatFixture<FiresAtPlayer>.View(stage),
            MovePoints = Points(stage, new Vector3(-3f, 0f, -12f), new Vector3(3f, 0f, -12f)),
            Enemies = enemies,
        });
        // Killed before the stop begins, then given a second to settle, so that the position read
        // next is where the body came to rest.
        f.Kill(0);
        f.Stage.Host.RunSeconds(1f);
        var fallen = f.Enemies[0].Transform.Position;

        f.Situation.StartSituation(f.Paths);
        f.Stage.Host.RunSeconds(1f);

        Assert.Equal(1, f.Situation.ShotsFired);
        Assert.True(f.Situation.IsShooting);
        // Starting the stop must not pull the body to the first patrol point; 5 cm are allowed for
        // a ragdoll still settling.
        Assert.InRange(Vector3.Distance(fallen, f.Enemies[0].Transform.Position), 0f, 0.05f);
    }

    [Fact]
    public void TheFirstRockToReachThePlayerEndsTheLevelAndNoMoreAreFired()
    {
        using var range = RangeFixture.Load();
        var losses = new List<LossType>();
        // Held in a variable so that the very same delegate is removed at the end.
        Action<LossType> record = losses.Add;
        LevelController.GameOver += record;
        // GameOver is static, so a handler left behind by a failed assertion would go on hearing
        // losses from later tests.
        try
        {
            var thrower = CharacterTemplates.CreateEnemy("Thrower", seed: 3);
            thrower.Transform.Position = new Vector3(4f, 0f, -14f);
            var enemy = range.Scene.Add(thrower).GetComponent<Enemy>()!;
            var spawn = range.Scene.CreateObject("Spawn").Transform;
            spawn.Position = new Vector3(0f, 1.6f, -10f);
            var patrol = range.Scene.CreateObject("Patrol").Transform;
            // The single patrol point lies where the thrower already stands, so patrolling does
            // not carry it elsewhere.
            patrol.Position = enemy.Transform.Position;
            var root = new SceneObject("Fires");
            var situation = root.AddComponent(new FiresAtPlayer
            {
                Projectile = ProjectileTemplates.Rock,
                ProjectileSpawnPoint = spawn,
                Player = range.Rig.Shooting.Transform,
                MovePoints = [patrol],
                Enemies = [enemy],
            });
            range.Scene.Add(root);
            // One frame runs before the start, so that the objects just added have been through it
            // when the first rock is thrown.
            range.Host.Step();

            situation.FirstSituation();
            range.Host.RunSeconds(3f);
            Assert.Equal([LossType.PlayerDied], losses);
            Assert.False(situation.IsShooting);

            // Without the cease-fire the next rock would leave at 4 s and report the same loss again.
            range.Host.RunSeconds(6f);
            Assert.Single(losses);
            Assert.Equal(1, situation.ShotsFired);
            var rocks = new List<Projectile>();
            // Inactive objects are left out, so a spent rock that was merely switched off does not
            // count as one still in play.
            range.Scene.FindObjectsOfType(rocks, includeInactive: false);
            Assert.Empty(rocks);
        }
        finally
        {
            LevelController.GameOver -= record;
        }
    }

    [Theory]
    [InlineData("Rock")]
    [InlineData("Bomb")]
    public void AThrownThingUsedAgainStartsAtTheSpawnPointAsANewOneWouldAndTheLevelKeepsItsSet(string kind)
    {
        var template = kind == "Bomb" ? ProjectileTemplates.Bomb : ProjectileTemplates.Rock;
        Transform? player = null;
        using var f = new ThreatFixture<FiresAtPlayer>(1, (stage, enemies) =>
        {
            player = ThreatFixture<FiresAtPlayer>.View(stage);
            return new FiresAtPlayer
            {
                Projectile = template,
                ProjectileSpawnPoint = Points(stage, SpawnPoint)[0],
                Player = player,
                MovePoints = Points(stage, new Vector3(-3f, 0f, -12f)),
                Enemies = enemies,
                ShotRate = 1f,
            };
        });
        f.Stage.Host.Step();
        f.Situation.FirstSituation();
        var first = f.Situation.LastShot!;
        var model = first.Transform.Find("Model")!;
        // Read straight after the first throw, before a frame has run, so it is the pose from
        // which the tumbling starts.
        var madePose = model.LocalRotation;

        // Every shot is a thing thrown; after a whole set of throws the first one thrown comes back, tumbled and lying where it fell short.
        for (var shot = 2; shot <= FiresAtPlayer.PoolSize + 1; shot++)
        {
            // A different x for each shot gives each its own target, so a reused projectile that
            // kept its old target would be caught.
            player!.Position = new Vector3(shot, 1.6f, 1f);
            f.Stage.Host.RunSeconds(1f);
            Assert.Equal(shot, f.Situation.ShotsFired);
        }

        var again = f.Situation.LastShot!;
        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.True(again.IsFlying);
        Assert.Equal(player!.Position, again.Target);
        Assert.InRange(Vector3.Distance(SpawnPoint, again.Transform.Position), 0f, 0.2f);
        // The absolute value is needed because q and -q are the same rotation. A dot product above
        // 0.99 means the two poses differ by less than about 16 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(madePose, model.LocalRotation)) > 0.99f, "the model tumbles from the pose it was made with");
        var body = again.GetComponent<Rigidbody>()!;
        // A body that came to rest may have fallen asleep, and the new throw has to find it awake.
        Assert.False(body.IsSleeping);

        // It flies to the new target as the first throw did.
        f.Stage.Host.RunSeconds(0.5f);
        // Being nearer to the player than the spawn point is proves that it moves toward the new
        // target.
        Assert.True(Vector3.Distance(again.Transform.Position, player.Position) < Vector3.Distance(SpawnPoint, player.Position));
        var all = new List<Projectile>();
        // Inactive ones are counted too, so the total shows that the extra throw made no new
        // object.
        f.Stage.Scene.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(FiresAtPlayer.PoolSize, all.Count);
    }

    /// <summary>
    /// The points keep the order of the positions given, which matters for patrols. Callers that
    /// need a single point pass one position and take element 0.
    /// </summary>
    private static Transform[] Points(Fletch.Tests.Game.Characters.CharacterStage stage, params Vector3[] positions)
    {
        var points = new Transform[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            points[i] = stage.Scene.CreateObject($"Point {i}").Transform;
            points[i].Position = positions[i];
        }

        return points;
    }
}
