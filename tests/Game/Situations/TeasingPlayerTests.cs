/*
 * Checks the stop whose enemies only taunt the player: who taunts and when, how deaths are
 * counted, and how a stop cleared early behaves inside a route. The nested Fixture puts a row of
 * enemies and one TeasingPlayer into a headless world and counts its resolutions. Deaths are
 * counted from the moment the situation is live, whether or not it has begun, so most tests kill
 * enemies without starting it.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Characters;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

public sealed class TeasingPlayerTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Enemies stand 2 m apart along x and keep their index, so the arrays that Taunting
        /// returns can be compared by position.
        /// </summary>
        public Fixture(int enemies)
        {
            Stage = new CharacterStage();
            Enemies = new Enemy[enemies];
            for (var i = 0; i < enemies; i++)
            {
                Enemies[i] = Stage.Enemy(position: new Vector3(i * 2f, 0f, -10f));
            }

            var root = new SceneObject("Teasing");
            Situation = root.AddComponent(new TeasingPlayer { Enemies = Enemies });
            Situation.SituationResolved += _ => Resolutions++;
            Stage.Scene.Add(root);
            // The situation must go through this step before a test kills anyone, since it is then
            // live and listening for deaths.
            Stage.Host.Step();
        }

        public CharacterStage Stage { get; }

        public Enemy[] Enemies { get; }

        public TeasingPlayer Situation { get; }

        public int Resolutions { get; private set; }

        public bool[] Taunting()
        {
            var taunting = new bool[Enemies.Length];
            for (var i = 0; i < Enemies.Length; i++)
            {
                taunting[i] = Enemies[i].AnimationCharacter.Animator!.GetBool(AnimationCharacterController.Taunt);
            }

            return taunting;
        }

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void LivingEnemiesTauntWithinTwoRealSecondsEvenInSlowMotion()
    {
        using var f = new Fixture(3);
        f.Enemies[1].Ragdoll.MakeRagdoll();
        // Set before the taunts are scheduled. A delay counted in game time would stretch with the
        // slow motion and miss the 2.05 s window below.
        f.Stage.Host.Engine.Time.TimeScale = global::Level.SlowMoSystem.SlowMoValue;

        f.Situation.FirstSituation();
        f.Stage.Host.RunSeconds(2.05f);

        // The middle enemy died before the start and must be skipped without shifting the others.
        Assert.Equal(new[] { true, false, true }, f.Taunting());
    }

    [Fact]
    public void ArrivalTauntsOnlyWhileTheSituationIsOpen()
    {
        using var open = new Fixture(2);
        var paths = new FakePathTravel();
        open.Situation.StartSituation(paths);
        open.Stage.Host.RunSeconds(2.05f);
        Assert.Equal(new[] { true, true }, open.Taunting());

        // Cleared from the path: the arrival only reports the resolution again.
        using var cleared = new Fixture(2);
        cleared.Enemies[0].Ragdoll.MakeRagdoll();
        cleared.Enemies[1].Ragdoll.MakeRagdoll();
        cleared.Situation.StartSituation(paths);
        cleared.Stage.Host.RunSeconds(2.05f);
        Assert.Equal(new[] { false, false }, cleared.Taunting());
        // One resolution came from the second death and one from the arrival. The second carries
        // no delay, which lets a route move on at once.
        Assert.Equal(2, cleared.Resolutions);
        Assert.Equal(0f, cleared.Situation.DelayOnPath);
    }

    [Fact]
    public void ResolvesOnceWhenTheLastEnemyDiesWhoeverKilledThem()
    {
        using var f = new Fixture(3);
        // Dead before the situation began still counts: the count is of deaths, not of shots at a running situation.
        f.Enemies[2].Ragdoll.MakeRagdoll();
        f.Enemies[0].Ragdoll.MakeRagdoll();
        // Killing the same enemy again must not count: with enemies 2 and 0 dead the iterator
        // stays at 2 of 3, and a double count would have resolved the stop with one enemy alive.
        f.Enemies[0].Ragdoll.MakeRagdoll();
        Assert.Equal(2, f.Situation.EnemyDieIterator);
        Assert.Equal(0, f.Resolutions);
        Assert.False(f.Situation.IsSituationCompleted);

        f.Enemies[1].Ragdoll.MakeRagdoll();
        Assert.Equal(1, f.Resolutions);
        Assert.True(f.Situation.IsSituationCompleted);
    }

    [Fact]
    public void DestroyedSituationNoLongerCountsDeaths()
    {
        using var f = new Fixture(2);
        f.Enemies[0].Ragdoll.MakeRagdoll();
        f.Situation.SceneObject.Destroy();
        // The destroyed situation lets go of its enemies during this step, so the death that
        // follows must leave the count at 1.
        f.Stage.Host.Step();

        f.Enemies[1].Ragdoll.MakeRagdoll();
        Assert.Equal(1, f.Situation.EnemyDieIterator);
        Assert.Equal(0, f.Resolutions);
    }

    [Fact]
    public void EnemiesShotFromThePathResolveTheStopOnArrivalAndTheRouteMovesOnWithoutPause()
    {
        using var f = new Fixture(2);
        // Shares the fixture's host, so the route does not dispose it. The using variables are
        // released in reverse order, the route first and then the fixture that owns the host. The
        // teasing stop becomes stop 1, after the hand-driven stop 0.
        using var route = new RouteStage(1, f.Stage.Host, f.Situation);
        route.Sequencer.StartSituation();
        // These deaths complete stop 1 while the sequencer is still at stop 0, so nothing moves
        // until stop 0 is resolved.
        f.Enemies[0].Ragdoll.MakeRagdoll();
        f.Enemies[1].Ragdoll.MakeRagdoll();

        route.Hand(0).Resolve();
        f.Stage.Host.RunSeconds(1.55f);
        Assert.Equal(new Situation[] { f.Situation }, route.Paths.Moves);
        route.Paths.Arrive();
        // A single frame suffices because the arrival reports the resolution with zero delay; a
        // usual pause would leave Completions at 0 here.
        f.Stage.Host.Step();

        Assert.Equal(1, route.Completions);
    }
}
