/*
 * Checks the stops that are won by hitting things: apples and bottles held by a resident, a ball,
 * fields of crates, and a combined stop with a runner and a jumper. Live puts a configured
 * situation into a PropStage, and the tests then break props directly with Activate, shoot real
 * arrows or kill characters. A step usually follows an action before its result is read. Events
 * are counted by local handlers attached after Live, so they see only what happens from then on.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Animation;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Props;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

public class TrickShotTests
{
    private static Resident Resident(PropStage stage, Vector3 position) =>
        stage.Add<Resident>(CharacterTemplates.CreateResident("Resident", seed: 1), position);

    /// <summary>
    /// Hangs a breakable prop on a named bone, which has to exist in the holder's skeleton. The
    /// prop is parented without keeping its world position, so the offset is measured from the
    /// bone, and the model's lift is added to its height.
    /// </summary>
    private static ObjectOfDestruction HeldProp(PropStage stage, Character holder, string bone, string model, Vector3 offset)
    {
        var prop = PropTemplates.Breakable(model);
        stage.Scene.Add(prop);
        prop.Transform.SetParent(holder.Transform.FindDeep(bone)!, worldPositionStays: false);
        prop.Transform.LocalPosition = offset + new Vector3(0f, PropTemplates.BreakableLift(model), 0f);
        return prop.GetComponent<ObjectOfDestruction>()!;
    }

    /// <summary>
    /// The situation must have its props, residents and enemies assigned before it comes here, as
    /// it is added to the scene and stepped at once.
    /// </summary>
    private static T Live<T>(PropStage stage, T situation) where T : Situation
    {
        var root = new SceneObject(typeof(T).Name);
        root.AddComponent(situation);
        stage.Scene.Add(root);
        stage.Host.Step();
        return situation;
    }

    /// <summary>
    /// Looks at the next state as well as the current one, because during a cross-fade the pose
    /// just asked for is still only the next state.
    /// </summary>
    private static bool InState(Character character, string state)
    {
        var animator = character.GetComponent<Animator>()!;
        return animator.GetNextStateInfo().IsName(state) || animator.GetCurrentStateInfo().IsName(state);
    }

    [Fact]
    public void OfTwoApplesTheFirstBrokenResolvesNothingAndTheSecondResolvesAndTheHolderCheers()
    {
        var stage = new PropStage();
        var resident = Resident(stage, new Vector3(0f, 0f, -10f));
        stage.Host.Step();
        var apples = new[]
        {
            HeldProp(stage, resident, "Head", "Apple", new Vector3(-0.05f, 0.14f, 0f)),
            HeldProp(stage, resident, "Head", "Apple", new Vector3(0.05f, 0.14f, 0f)),
        };
        var situation = Live(stage, new HitTheApple { ObjectsOfDestruction = apples, Resident = resident });
        var resolutions = 0;
        situation.SituationResolved += _ => resolutions++;
        // Ten frames give the props time to touch the head, so a prop that breaks on its own
        // holder would be noticed below.
        stage.Host.RunFrames(10);

        // Posed at once, and the apples ride the head without breaking on it.
        Assert.True(InState(resident, "Apple"));
        Assert.True(apples[0].IsActive && apples[1].IsActive);

        apples[0].Activate();
        stage.Host.Step();
        Assert.Equal(0, resolutions);
        // Breaking one apple frees only that apple; the other must stay on the head, as it is
        // still a target.
        Assert.Null(apples[0].Transform.Parent);
        Assert.Same(resident.Transform.FindDeep("Head"), apples[1].Transform.Parent);

        apples[1].Activate();
        stage.Host.Step();
        Assert.Equal(1, resolutions);
        Assert.Null(apples[1].Transform.Parent);
        Assert.True(InState(resident, "Victory"));
        Assert.False(resident.Ragdoll.IsDied);

        // Won is not safe: a later arrow into the holder still loses the level.
        var failures = 0;
        // Attached only now, so the count covers just what happens after the win.
        situation.SituationHasFailed += _ => failures++;
        resident.Ragdoll.MakeRagdoll();
        stage.Host.Step();
        Assert.Equal(1, failures);
        // The failure is reported on top of the win: the earlier resolution is neither repeated
        // nor withdrawn.
        Assert.Equal(1, resolutions);
    }

    [Theory]
    [InlineData(PoseWithBottles.TypePose.Pose1, "BottlePose1")]
    [InlineData(PoseWithBottles.TypePose.Pose2, "BottlePose2")]
    public void AHitBottleHolderDropsEveryBottleStillHeldAndTheStopFails(PoseWithBottles.TypePose pose, string state)
    {
        var stage = new PropStage();
        var resident = Resident(stage, new Vector3(0f, 0f, -10f));
        stage.Host.Step();
        var bottles = new[]
        {
            HeldProp(stage, resident, "Hand.L", "Bottle", new Vector3(0f, 0.1f, 0f)),
            HeldProp(stage, resident, "Hand.R", "Bottle", new Vector3(0f, 0.1f, 0f)),
            HeldProp(stage, resident, "Hand.R", "Bottle", new Vector3(0f, 0.3f, 0f)),
        };
        var situation = Live(stage, new PoseWithBottles { Pose = pose, ObjectsOfDestruction = bottles, Resident = resident });
        var failures = 0;
        var resolutions = 0;
        situation.SituationHasFailed += _ => failures++;
        situation.SituationResolved += _ => resolutions++;
        stage.Host.RunFrames(10);
        Assert.True(InState(resident, state));

        // One of three bottles is broken before the holder dies, so the test covers a broken
        // bottle and two held ones at once.
        bottles[0].Activate();
        stage.Host.Step();
        // Remembered before the holder falls, to measure later how far the released bottle has
        // dropped.
        var heldAt = bottles[2].Transform.Position;
        resident.Ragdoll.MakeRagdoll();
        stage.Host.Step();

        Assert.Equal(1, failures);
        Assert.Equal(0, resolutions);
        // Includes the bottle broken earlier, so after the holder's death none may remain attached
        // to a hand.
        for (var i = 0; i < bottles.Length; i++)
        {
            Assert.Null(bottles[i].Transform.Parent);
        }

        stage.Host.RunSeconds(1.5f);
        // The held bottles fell free of the hands: to the floor, where they lie or break, and none counts for the stop any more.
        Assert.True(!bottles[2].IsActive || bottles[2].Transform.Position.Y < heldAt.Y - 0.5f, $"a bottle held at {heldAt} is at {bottles[2].Transform.Position}");
        Assert.Equal(1, failures);
        Assert.Equal(0, resolutions);
        // Stays at the one bottle broken while the holder lived. The two that fell may break on
        // the floor, but counting them would give 3 and turn a lost stop into a won one.
        Assert.Equal(1, situation.ObjectsIterator);
    }

    [Fact]
    public void ABallReportsOnlyItsFirstArrowSoASecondOneChangesNothing()
    {
        var stage = new PropStage(withPlayer: true);
        var resident = Resident(stage, new Vector3(1.2f, 0f, -8f));
        var eye = stage.Rig!.CameraController.Transform.Position;
        // The ball hangs straight ahead of the camera, 0.1 m below eye height, while the resident
        // stands 1.2 m to the side and a metre further back, clear of the arrow's line.
        var ballObject = MovingPropTemplates.Ball("Ball", new Vector3(eye.X, eye.Y - 0.1f, -7f));
        stage.Scene.Add(ballObject);
        var ball = ballObject.GetComponent<Ball>()!;
        stage.Host.Step();
        var situation = Live(stage, new HitTheBall { Ball = ball, Resident = resident });
        var resolutions = 0;
        situation.SituationResolved += _ => resolutions++;
        stage.Host.RunFrames(5);
        Assert.True(InState(resident, "SoccerBall"));

        var first = stage.Shoot(ballObject.Transform.Position);
        // Waits for the real arrow to hit. If it misses, the frame limit ends the wait and the
        // resolution count fails.
        stage.Host.RunUntil(() => ball.UsedBall, maxFrames: 120);
        stage.Host.Step();
        Assert.Equal(1, resolutions);
        Assert.True(InState(resident, "Victory"));
        stage.Host.RunSeconds(1f);

        // Aims at where the ball is now, since the first hit may have moved it.
        stage.Shoot(ballObject.Transform.Position);
        stage.Host.RunSeconds(2f);
        // Completion alone would not show a repeat, so the count has to stay at 1 after the second
        // arrow has had two seconds to land.
        Assert.Equal(1, resolutions);
        Assert.True(situation.IsSituationCompleted);
        Assert.False(resident.Ragdoll.IsDied);
    }

    [Fact]
    public void AFieldClearedOnTheApproachResolvesOnArrivalWithNoPauseAndChecksHeightsOnlyFromItsBeginning()
    {
        var stage = new PropStage();
        var crates = new ObjectOfDestruction[3];
        for (var i = 0; i < crates.Length; i++)
        {
            crates[i] = stage.Breakable(new Vector3(i * 1.5f, 0f, -12f));
        }

        var situation = Live(stage, new DestructionOfObjects { ObjectsOfDestruction = crates });
        var delays = new List<float>();
        situation.SituationResolved += s => delays.Add(s.DelayOnPath);
        // Merely being live does not switch the height check on; that waits for the situation to
        // begin.
        Assert.All(crates, c => Assert.False(c.CheckHeight));

        // All three break before the start, which completes the stop from a distance.
        for (var i = 0; i < crates.Length; i++)
        {
            crates[i].Activate();
        }

        stage.Host.Step();
        // Cleared from afar: the resolution is reported with the usual pause, and the sequencer is not listening yet.
        Assert.Equal(new[] { Situation.DefaultDelayOnPath }, delays);

        var paths = new FakePathTravel();
        situation.StartSituation(paths);
        // The first entry was reported by the last crate and the second by the arrival. A handler
        // that reads the delay therefore sees the usual pause first and then none.
        Assert.Equal(new[] { Situation.DefaultDelayOnPath, 0f }, delays);
    }

    [Fact]
    public void AFieldFollowsSlowMotionAndCountsAPropKnockedOutOfTheLevelOnceBegun()
    {
        var stage = new PropStage();
        var crates = new[] { stage.Breakable(new Vector3(0f, 0f, -12f)), stage.Breakable(new Vector3(2f, 0f, -12f)) };
        var field = new DestructionOfObjects { ObjectsOfDestruction = crates };
        // Slow motion has to be handed over before the situation goes live, because the
        // subscriptions are made then: two for each of the two crates.
        field.Constructor(stage.SlowMo);
        var situation = Live(stage, field);
        // Each crate's destruction and each crate's reaction to the time scale.
        Assert.Equal(4, situation.Subscriptions.Count);
        stage.SlowMo.EnableSlowMo();
        stage.Host.Step();

        // Turns the height check on, which the fall below relies on.
        situation.FirstSituation();
        Assert.All(crates, c => Assert.True(c.CheckHeight));
        crates[0].Activate();
        // Moved far below the floor instead of being broken, to stand for a crate knocked out of
        // the level.
        crates[1].Transform.Position = new Vector3(2f, -60f, -12f);
        // The height is checked as frames run, so the fallen crate is noticed only after the host
        // has advanced.
        stage.Host.RunFrames(5);
        // One crate was broken and the other fell, and both count equally towards the stop.
        Assert.Equal(2, situation.ObjectsIterator);
        Assert.True(situation.IsSituationCompleted);
    }

    /// <summary>
    /// Both rows share one setup and the same eight seconds. The only difference is whether the
    /// runner dies half a second in, so the outcome can be put down to the runner and not to the
    /// jumper.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunnerReachingItsTargetKillsEveryResidentButShotFirstItLeavesAJumperThatHarmsNoOne(bool shootRunnerFirst)
    {
        var stage = new PropStage();
        var residents = new[] { Resident(stage, new Vector3(-1f, 0f, -4f)), Resident(stage, new Vector3(1f, 0f, -4f)) };
        var runner = stage.Enemy(new Vector3(-2f, 0f, -14f));
        var jumper = stage.Enemy(new Vector3(3f, 0f, -14f));
        var target = stage.Scene.CreateObject("Target").Transform;
        // The target is a metre in front of the first resident and 2.2 m from the second, so the
        // second resident's death shows that reaching the target is enough for all of them.
        target.Position = new Vector3(-1f, 0f, -5f);
        runner.ActivityWithinSituation!.TypeActivity = CharacterLevel.TypeActivity.RunToTarget;
        runner.ActivityWithinSituation.Target = target;
        var points = new Transform[3];
        for (var p = 0; p < points.Length; p++)
        {
            points[p] = stage.Scene.CreateObject($"Landing {p}").Transform;
            // The landings lie at x = 2, 3 and 4 around the jumper's own place, about 10 m from
            // the residents, so its jumps do not bring it near them.
            points[p].Position = jumper.Transform.Position + new Vector3(p - 1f, 0f, 0f);
        }

        jumper.EnemyJump!.JumpPoints = points;
        // Activities, target and landing points are set before the first step and before the
        // situation is built over these enemies.
        jumper.ActivityWithinSituation!.TypeActivity = CharacterLevel.TypeActivity.Jumping;
        stage.Host.Step();
        var situation = Live(stage, new CombinedSituation { Enemies = new[] { runner, jumper }, Residents = residents });
        var failures = 0;
        var resolutions = 0;
        situation.SituationHasFailed += _ => failures++;
        situation.SituationResolved += _ => resolutions++;
        stage.Host.Step();
        // The residents are already afraid before the stop begins, so fear does not depend on
        // FirstSituation.
        Assert.All(residents, r => Assert.True(r.AnimationCharacter.Animator!.GetBool(AnimationCharacterController.Fear)));

        situation.FirstSituation();
        Assert.True(jumper.EnemyJump.IsJumping);
        if (shootRunnerFirst)
        {
            // Half a second lets the runner set off but is far too short for the 9 m to its
            // target.
            stage.Host.RunSeconds(0.5f);
            runner.Ragdoll.MakeRagdoll();
        }

        stage.Host.RunSeconds(8f);

        if (shootRunnerFirst)
        {
            Assert.All(residents, r => Assert.False(r.Ragdoll.IsDied));
            Assert.Equal(0, failures);
            // The jumper keeps jumping after the runner's death and stands between the player and
            // the win; killing it, as the last enemy, resolves the stop.
            Assert.True(jumper.EnemyJump.IsJumping);
            jumper.Ragdoll.MakeRagdoll();
            stage.Host.Step();
            Assert.Equal(1, resolutions);
        }
        else
        {
            Assert.All(residents, r => Assert.True(r.Ragdoll.IsDied));
            // Two residents died, yet the stop fails once.
            Assert.Equal(1, failures);
            // Fear is cleared on the dead as well, so the flag does not outlast the failure.
            Assert.All(residents, r => Assert.False(r.AnimationCharacter.Animator!.GetBool(AnimationCharacterController.Fear)));
            Assert.Equal(0, resolutions);
        }
    }
}
