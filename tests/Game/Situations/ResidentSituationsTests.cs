/*
 * Checks how the stops that hold residents are won and lost, covering pestering, teasing, hostage
 * taking, stabbing and shooting. A test builds a ResidentStage, makes the arrival by calling
 * StartSituation itself, or leaves that out to act as if the player were still on the way, and
 * then kills characters or lets the headless host run. Wins are read from the situation's own
 * event through Resolutions, while losses are read from Outcome, which they reach through the
 * sequencer. Time matters throughout: the run lengths are picked to end just before or just after
 * a delay, so changing a delay in the game means changing them too.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Level;
using Level.Situations;
using Weapon;
using Anim = CharacterLevel.AnimationCharacterController;

namespace Fletch.Tests.Game.Situations;

public sealed class ResidentSituationsTests
{
    private static readonly Vector3[] OneEnemy = [new(0f, 0f, -10f)];
    private static readonly Vector3[] TwoEnemies = [new(-3f, 0f, -10f), new(3f, 0f, -10f)];
    /// <summary>
    /// The two stand 4 m apart, so a pair that ends up within arm's reach must have walked there.
    /// </summary>
    private static readonly Vector3[] Pair = [new(-1.5f, 0f, -12f), new(2.5f, 0f, -12f)];

    private static ResidentStage<PestersToResident> Pesters() => new(TwoEnemies, Pair, (e, r) => new PestersToResident { Enemies = e, Residents = r });

    private static ResidentStage<HostageOfEnemy> Hostage() => new(OneEnemy, Pair, (e, r) => new HostageOfEnemy { Enemies = e, Residents = r });

    /// <summary>
    /// Builds the gun variant, with one resident at z = -3 between the gunmen and the origin. The
    /// low default bullet speed keeps a shot in the air long enough for a test to act while it
    /// flies.
    /// </summary>
    private static ResidentStage<ShootingAtResident> Shooting(Vector3[] gunmen, float bulletSpeed = 3f)
    {
        ResidentStage<ShootingAtResident>? stage = null;
        stage = new ResidentStage<ShootingAtResident>(gunmen, [new(0f, 0f, -3f)],
            (e, r) => new ShootingAtResident { Enemies = e, Residents = r, BulletTemplate = ProjectileTemplates.Bullet, BulletSpeed = bulletSpeed },
            TypeWeapon.Gun);
        // The build callback receives just the enemies and residents, and the slow motion object
        // is made inside the stage's constructor, so it can be handed over only once that
        // constructor has returned. It has to be set before a test starts the situation and a shot
        // is fired.
        stage.Situation.SlowMoSystem = stage.SlowMo;
        return stage;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void HostageAndFriendFailTheLevelWhenHitAndAreNeverHarmedByTheEnemyAlone(bool hitHostage, bool hitFriend)
    {
        using var s = Hostage();
        s.Situation.StartSituation(s.Paths);
        // Twenty seconds with nobody interfering show that the hostage taker is a threat in pose
        // only: time alone does not lose this stop.
        s.Stage.Host.RunSeconds(20f);
        Assert.False(s.Residents[0].Ragdoll.IsDied);
        Assert.False(s.Residents[1].Ragdoll.IsDied);
        Assert.Empty(s.Outcome.Losses);

        (hitHostage ? s.Residents[0] : s.Residents[1]).Ragdoll.MakeRagdoll();
        if (hitFriend)
        {
            // A second death after the first is ignored.
            s.Residents[0].Ragdoll.MakeRagdoll();
        }

        // In the second case both residents are dead by now, the friend first and then the
        // hostage, yet one loss and one failure are expected. The expectation is therefore the
        // same for both rows of data.
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
        Assert.Equal(1, s.Failures);
    }

    [Fact]
    public void TheHostageTakersDeathSendsThePairIntoAnEmbraceAndWinsFiveSecondsLater()
    {
        using var s = Hostage();
        // StartSituation is not called here, so the embrace and the win must follow from the death
        // itself and not from an arrival.
        s.Enemies[0].Ragdoll.MakeRagdoll();
        // Stops half a second short of the five-second delay: the hug is already over while the
        // win is still pending. The 0.6 s run further down brings the total to 5.1 s, just past
        // it.
        s.Stage.Host.RunSeconds(4.5f);
        Assert.True(s.Situation.HasHugged);
        Assert.Equal(0, s.Resolutions);
        // They met and stepped in close, facing each other.
        Assert.InRange(Vector3.Distance(s.Residents[0].Transform.Position, s.Residents[1].Transform.Position), 0.3f, 0.8f);
        // A positive dot product puts the second resident in the half-space ahead of the first
        // one.
        Assert.True(Vector3.Dot(s.Residents[0].Transform.Forward, s.Residents[1].Transform.Position - s.Residents[0].Transform.Position) > 0f);
        Assert.False(s.Bool(s.Residents[0], Anim.Walking));

        s.Stage.Host.RunSeconds(0.6f);
        Assert.Equal(1, s.Resolutions);
        Assert.Empty(s.Outcome.Losses);
    }

    [Fact]
    public void AResidentShotDuringTheFiveSecondsAfterTheLastEnemyFellFailsAndTheStopIsNeverResolved()
    {
        using var s = Pesters();
        s.Situation.StartSituation(s.Paths);
        Assert.True(s.Bool(s.Residents[0], Anim.Fear));
        Assert.True(s.Bool(s.Enemies[1], Anim.Pesters));

        s.KillEnemies();
        // Fear ends with the last enemy's death, not with the delayed win, so it is checked before
        // any frame has run.
        Assert.False(s.Bool(s.Residents[0], Anim.Fear));
        s.Stage.Host.RunSeconds(2f);
        s.Residents[1].Ragdoll.MakeRagdoll();
        // Together with the 2 s before the death this makes 8 s, well past the five at which the
        // win would have come. A pending win that was not dropped would show up in Resolutions.
        s.Stage.Host.RunSeconds(6f);

        Assert.Equal(0, s.Resolutions);
        Assert.False(s.Situation.IsSituationCompleted);
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
    }

    [Fact]
    public void AResidentKilledAfterTheStopWasWonStillLosesTheLevel()
    {
        using var s = new ResidentStage<TeasingResident>(TwoEnemies, Pair, (e, r) => new TeasingResident { Enemies = e, Residents = r });
        s.Situation.StartSituation(s.Paths);
        s.KillEnemies();
        // No frame runs between the deaths and this check: this kind resolves inside the last
        // enemy's death, without the five-second wait of the pestering kind.
        Assert.Equal(1, s.Resolutions);
        Assert.False(s.Bool(s.Residents[0], Anim.Fear));

        // The failure must still be listened to after the win, which is why a completed situation
        // cannot simply drop its resident subscriptions.
        s.Residents[0].Ragdoll.MakeRagdoll();
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
    }

    [Fact]
    public void AStopClearedBeforeArrivalHasHuggedAndResolvesOnArrivalWithoutAPause()
    {
        using var s = Pesters();
        s.KillEnemies();
        s.Stage.Host.RunSeconds(5.1f);
        Assert.True(s.Situation.HasHugged);
        Assert.Equal(1, s.Resolutions);

        s.Situation.StartSituation(s.Paths);
        // The first resolution came from the five seconds running out, the second from the
        // arrival, which reports a completed stop again. The delay is zero by then, so the
        // sequencer has no pause left to wait for.
        Assert.Equal(2, s.Resolutions);
        Assert.Equal(0f, s.Situation.DelayOnPath);
        // The arrival does not frighten the reunited pair again.
        Assert.False(s.Bool(s.Residents[0], Anim.Fear));
    }

    [Fact]
    public void OneStabKillsEveryResident()
    {
        using var s = new ResidentStage<AttackingResidents>(OneEnemy, [new(0f, 0f, -4f), new(1.5f, 0f, -4f), new(-1.5f, 0f, -4.5f)],
            (e, r) => new AttackingResidents { Enemies = e, Residents = r });
        s.Situation.StartSituation(s.Paths);
        Assert.True(s.Bool(s.Residents[2], Anim.Dancing));

        // The frame limit keeps a walker that never arrives from hanging the test; the assertions
        // below would then fail instead.
        s.Stage.Host.RunUntil(() => s.Residents[0].Ragdoll.IsDied, maxFrames: 600);

        // Checked in the very frame the first resident is found dead, so the others must die with
        // that stab and not from later ones. Three deaths still make one loss.
        Assert.All(s.Residents, r => Assert.True(r.Ragdoll.IsDied));
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
        Assert.Equal(0, s.Resolutions);
    }

    [Fact]
    public void KillingTheWalkersInTimeWinsAndTheDancersCheer()
    {
        using var s = new ResidentStage<AttackingResidents>(TwoEnemies, [new(0f, 0f, -2f)], (e, r) => new AttackingResidents { Enemies = e, Residents = r });
        s.Situation.StartSituation(s.Paths);
        // After 0.3 s the walkers are still far from the resident, who starts more than 8 m away,
        // so the kills come before any stab.
        s.Stage.Host.RunSeconds(0.3f);
        s.KillEnemies();
        s.Stage.Host.RunSeconds(3f);

        Assert.Equal(1, s.Resolutions);
        Assert.False(s.Residents[0].Ragdoll.IsDied);
        Assert.False(s.Bool(s.Residents[0], Anim.Dancing));
    }

    [Fact]
    public void AShotLocksSlowMotionUntilTheBulletIsRenderedHarmless()
    {
        using var s = Shooting([new(2f, 0f, -12f)]);
        s.Situation.StartSituation(s.Paths);
        // The shot comes at a moment the situation picks, so the test waits for the bullet to
        // exist instead of assuming a delay.
        s.Stage.Host.RunUntil(() => s.Situation.LastBullet != null, maxFrames: 120);
        Assert.True(s.SlowMo.IsLocked);
        Assert.Equal(SlowMoSystem.SlowMoValue, s.TimeScale);
        // Plain requests to end it do nothing while the bullet flies.
        s.SlowMo.DisableSlowMo();
        Assert.Equal(SlowMoSystem.SlowMoValue, s.TimeScale);

        // An arrow that meets the bullet: the bullet's own contact with an arrow.
        var arrow = s.Stage.Scene.CreateObject("Arrow");
        var collider = arrow.AddComponent(new Fletch.Platform.Physics.SphereCollider { Radius = 0.1f });
        arrow.AddComponent<global::Player.Arrow>();
        // The contact is called directly, so no arrow has to be aimed at a moving bullet. The
        // collider's object carries an Arrow component because the bullet has to recognise what
        // touched it.
        s.Situation.LastBullet!.OnTriggerEnter(collider);

        Assert.False(s.SlowMo.IsLocked);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(0, s.Resolutions);
        // Slow motion is over, so eight seconds at normal speed leave a bullet that could still
        // kill ample time to arrive. The resident's survival is what proves it harmless.
        s.Stage.Host.RunSeconds(8f);
        Assert.False(s.Residents[0].Ragdoll.IsDied);
    }

    [Fact]
    public void KillingTheLastGunmanWhileItsBulletFliesResolvesEndsSlowMotionAndTheBulletStillKills()
    {
        using var s = Shooting([new(-2f, 0f, -12f), new(2f, 0f, -12f)]);
        s.Situation.StartSituation(s.Paths);
        s.Stage.Host.RunUntil(() => s.Situation.LastBullet != null, maxFrames: 120);
        var bullet = s.Situation.LastBullet!;
        Assert.True(bullet.IsFlying);

        s.KillEnemies();
        // The win depends on the gunmen alone: it is reported at once, with the bullet still in
        // the air, and the slow motion lock is released with it.
        Assert.Equal(1, s.Resolutions);
        Assert.False(s.SlowMo.IsLocked);
        Assert.Equal(1f, s.TimeScale);

        s.Stage.Host.RunUntil(() => s.Residents[0].Ragdoll.IsDied, maxFrames: 900);
        Assert.True(s.Residents[0].Ragdoll.IsDied);
        // The stop was already won, yet the late hit is still passed on as a loss, so a resolution
        // must not silence failures.
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
        Assert.False(s.SlowMo.IsLocked);
    }
}
