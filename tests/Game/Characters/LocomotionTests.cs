/*
 * Checks how characters get about: walking, turning, hopping along a row of points, and the
 * situation activities that end in a strike. Each test gives one order through MoveTo, EnemyJump
 * or ActivityWithinSituation, runs the stage for a known time or until something happens, and
 * compares positions, events and animator switches with what that time allows. Times are game
 * seconds unless a test reads RealTime. Jump points and activity settings are assigned before the
 * first step, and the orders are given after it.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Animation;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class LocomotionTests
{
    [Fact]
    public void AWalkStaysLevelAndReachesTwoMetresShortOnceInTheMoversLife()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        var mover = enemy.MoveTo;
        var started = 0;
        var reachedAt = new List<float>();
        mover.EnemyStartedWalking += () => started++;
        mover.EnemyHasReachedTarget += c =>
        {
            Assert.Same(enemy, c);
            reachedAt.Add((float)stage.Host.Engine.Time.GameTime);
        };
        var start = (float)stage.Host.Engine.Time.GameTime;

        // The target is 3 m up, but the walk must stay at height 0.
        mover.MoveToTarget(new Vector3(0f, 3f, -10f));
        // Ten metres take about 2 s at 5 m/s, so the walk still runs at 1.9 s and is over at 2.15
        // s.
        stage.Host.RunSeconds(1.9f);
        Assert.True(mover.EnemyMove.IsRunning);
        stage.Host.RunSeconds(0.25f);

        Assert.False(mover.EnemyMove.IsRunning);
        Assert.Equal(1, started);
        // The event comes two metres early: 8 m at 5 m/s is 1.6 s, with a few frames of leeway.
        // The walk itself goes on to the target after it.
        Assert.InRange(Assert.Single(reachedAt) - start, 1.58f, 1.66f);
        Assert.Equal(0f, enemy.Transform.Position.Y);
        Assert.InRange(enemy.Transform.Position.Z, -10.01f, -9.8f);
        // Arriving does not switch the walking animation off; that is left to whoever ordered the
        // walk.
        Assert.True(enemy.AnimationCharacter.Animator!.GetBool("Walking"));

        mover.MoveToTarget(new Vector3(0f, 0f, -20f));
        stage.Host.RunSeconds(2.5f);
        Assert.Equal(2, started);
        // The second walk raises the start event again but not the arrival event, so code that
        // waits for an arrival gets only the first.
        Assert.Single(reachedAt);
    }

    [Theory]
    [InlineData(90f, 9f)]
    [InlineData(45f, 4.5f)]
    [InlineData(0f, 0f)]
    public void TurnsTakeTenDegreesASecondAndEndExactlyOnTarget(float degrees, float seconds)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        // Characters face -Z when unturned, so a turn of 0 degrees asks for the direction the
        // enemy already has.
        var direction = Vector3.Transform(-Vector3.UnitZ, Rotation.FromEuler(0f, degrees, 0f));
        var goal = Rotation.LookRotation(direction, Vector3.UnitY);

        enemy.MoveTo.RotateToTarget(enemy.Transform.Position + direction * 5f);
        // A turn of 0 degrees gets no time at all and must be over as soon as it is ordered. For
        // 90 degrees the turn still runs at 8.9 s and is done at 9.1 s.
        if (seconds > 0f)
        {
            // Each frame goes part of the remaining way, so the turn looks done long before it is.
            stage.Host.RunSeconds(seconds - 0.1f);
            Assert.True(enemy.MoveTo.EnemyRotate.IsRunning);
            stage.Host.RunSeconds(0.2f);
        }

        Assert.False(enemy.MoveTo.EnemyRotate.IsRunning);
        Assert.True(Rotation.Angle(enemy.Transform.Rotation, goal) < 0.01f);
    }

    [Fact]
    public void DeathStopsTheWalkWhereTheBodyStands()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        enemy.MoveTo.MoveToTarget(new Vector3(0f, 0f, -10f));
        stage.Host.RunSeconds(0.5f);

        enemy.Ragdoll.MakeRagdoll();
        var where = enemy.Transform.Position;
        stage.Host.RunSeconds(0.5f);

        Assert.False(enemy.MoveTo.EnemyMove.IsRunning);
        // This is the root's position. The ragdoll's bodies may fall on, but the root must not
        // move at all.
        Assert.Equal(where, enemy.Transform.Position);
    }

    [Fact]
    public void AJumperHopsToTheEndOfItsRowAndBack()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var row = stage.Scene.CreateObject("Row");
        var points = Enumerable.Range(0, 4).Select(i =>
        {
            var point = row.AddChild($"Point {i}");
            point.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            return point.Transform;
        }).ToArray();
        enemy.EnemyJump!.JumpPoints = points;
        stage.Host.Step();

        enemy.EnemyJump.StartJump();
        var landings = new List<float>();
        // The index moves on when a hop lands, so each change seen below counts as one landing.
        var index = enemy.EnemyJump.CurrentPointIndex;
        stage.Host.RunUntil(() =>
        {
            if (enemy.EnemyJump.CurrentPointIndex != index)
            {
                index = enemy.EnemyJump.CurrentPointIndex;
                // Points are 2 m apart, so half of X is the number of the point landed on: X = 4
                // gives 2.
                landings.Add(MathF.Round(enemy.Transform.Position.X / 2f, 2));
            }

            return landings.Count == 7;
        }, maxFrames: 60 * 30);

        // Seven landings from point 0 take in both ends of the row, so turning round is checked at
        // point 3 and again at point 0.
        Assert.Equal(new[] { 1f, 2f, 3f, 2f, 1f, 0f, 1f }, landings);
        // The points started as children of the row and have been detached from it.
        Assert.All(points, p => Assert.Null(p.Parent));

        enemy.Ragdoll.MakeRagdoll();
        Assert.False(enemy.EnemyJump.IsJumping);
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(0.25f, 2.4f)]
    public void AHopTakesSixTenthsOfAGameSecondSoSlowMotionStretchesIt(float timeScale, float realSeconds)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var row = stage.Scene.CreateObject("Row");
        enemy.EnemyJump!.JumpPoints = Enumerable.Range(0, 3).Select(i =>
        {
            var point = row.AddChild($"Point {i}");
            point.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            return point.Transform;
        }).ToArray();
        stage.Host.Step();
        var time = stage.Host.Engine.Time;
        time.TimeScale = timeScale;

        enemy.EnemyJump.StartJump();
        // Waits for the enemy to leave the first point, so that any pause before the hop is not
        // timed.
        stage.Host.RunUntil(() => enemy.Transform.Position.X > 0f, maxFrames: 60 * 10);
        var liftOff = time.RealTime;
        // The index is 1 during the first hop, towards the point at X = 2, and changes on landing.
        stage.Host.RunUntil(() => enemy.EnemyJump.CurrentPointIndex != 1, maxFrames: 60 * 10);

        // RealTime ignores the time scale: 0.6 game seconds at a scale of 0.25 are 0.6 / 0.25 =
        // 2.4 real seconds.
        Assert.InRange(time.RealTime - liftOff, realSeconds - 0.05, realSeconds + 0.05);
        Assert.Equal(2f, enemy.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void AJumperWithTooFewPointsStaysPut()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        // Two points are too few to start; the row of three in the test above is enough.
        enemy.EnemyJump!.JumpPoints = new[] { stage.Scene.CreateObject("A").Transform, stage.Scene.CreateObject("B").Transform };
        stage.Host.Step();
        enemy.EnemyJump.StartJump();
        Assert.False(enemy.EnemyJump.IsJumping);
    }

    [Theory]
    [InlineData(TypeActivity.Attack, 5f, null)]
    [InlineData(TypeActivity.RunToTarget, 3f, "Run")]
    [InlineData(TypeActivity.WeirdWalking, 2f, "WeirdWalking")]
    public void MovingActivitiesEndInAKnifeStrikeOnArrival(TypeActivity activity, float speed, string? gait)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        var target = stage.Scene.CreateObject("Resident spot");
        target.Transform.Position = new Vector3(0f, 0f, -6f);
        var driver = enemy.ActivityWithinSituation!;
        driver.TypeActivity = activity;
        driver.Target = target.Transform;
        stage.Host.Step();
        var animator = enemy.GetComponent<Animator>()!;
        var reached = false;
        enemy.MoveTo.EnemyHasReachedTarget += _ => reached = true;

        driver.StartActivity();
        Assert.Equal(speed, enemy.MoveTo.Speed);
        // A plain walk would carry on after this event. Here the activity has to stop it, so one
        // more step is run before the checks.
        stage.Host.RunUntil(() => reached, maxFrames: 600);
        stage.Host.Step();

        Assert.False(enemy.MoveTo.EnemyMove.IsRunning);
        Assert.False(animator.GetBool("Walking"));
        if (gait != null)
        {
            // Only the most recent switch is undone: the walk's, not the gait's.
            Assert.True(animator.GetBool(gait));
        }

        // The strike may still be blending in, in which case it is the next state and not yet the
        // current one.
        Assert.True(animator.GetCurrentStateInfo().IsName("AttackKnife") || animator.GetNextStateInfo().IsName("AttackKnife"));
    }
}
