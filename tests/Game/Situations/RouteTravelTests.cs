using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Level;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

// Arrivals depend on the process-wide game-over flag, so this runs apart from the tests that lose levels.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class RouteTravelTests
{
    [Fact]
    public void ThreeStopsTravelledForRealWithTheLastClearedFromThePath()
    {
        // Two legs of 10 m at 5 m/s: two seconds each.
        using var stage = new PathStage(10f, 10f);
        var ground = stage.Scene.CreateObject("Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(60f, 0.2f, 60f), Center = new Vector3(0f, -0.1f, 0f) });
        var stops = new[]
        {
            Stop(stage, new Vector3(0f, 0f, -5f), 1),
            Stop(stage, new Vector3(0f, 0f, -15f), 2),
            Stop(stage, new Vector3(0f, 0f, -25f), 1),
        };
        var root = new SceneObject("Situations");
        var sequencer = root.AddComponent(new SystemSituations { Situations = stops, PathsController = stage.Controller });
        var completedAt = -1d;
        sequencer.SituationsHaveBeenCompleted += () => completedAt = stage.Host.Engine.Time.RealTime;
        stage.Scene.Add(root);
        stage.Host.Step();

        sequencer.StartSituation();
        stops[0].Enemies[0].Ragdoll.MakeRagdoll();
        stage.Host.RunSeconds(1.45f);
        Assert.True(stage.Controller.CanMove);
        stage.Host.RunSeconds(0.1f);
        Assert.False(stage.Controller.CanMove);

        // The last stop's enemy falls to an arrow from the first leg; the player must still pass stop 1 first.
        stops[2].Enemies[0].Ragdoll.MakeRagdoll();
        stage.Host.RunUntil(() => stage.Controller.CanMove, maxFrames: 200);
        Assert.Equal(1, stage.Arrivals);
        stage.Host.RunSeconds(2.05f);
        Assert.All(stops[1].Enemies, e => Assert.True(e.AnimationCharacter.Animator!.GetBool(AnimationCharacterController.Taunt)));

        stops[1].Enemies[0].Ragdoll.MakeRagdoll();
        stops[1].Enemies[1].Ragdoll.MakeRagdoll();
        var clearedAt = stage.Host.Engine.Time.RealTime;
        stage.Host.RunSeconds(4f);

        // The pause after stop 1 and the leg to stop 2, then no second pause at the stop already cleared.
        Assert.Equal(2, stage.Arrivals);
        Assert.InRange(completedAt - clearedAt, 3.45d, 3.6d);
        Assert.Equal(2, stage.Controller.CurrentSplineIndex);
    }

    private static TeasingPlayer Stop(PathStage stage, Vector3 position, int enemies)
    {
        var list = new Enemy[enemies];
        for (var i = 0; i < enemies; i++)
        {
            var body = CharacterTemplates.CreateEnemy("Enemy", seed: i);
            body.Transform.Position = position + new Vector3(i * 1.5f, 0f, 0f);
            stage.Scene.Add(body);
            list[i] = body.GetComponent<Enemy>()!;
        }

        var root = new SceneObject("Teasing");
        var situation = root.AddComponent(new TeasingPlayer { Enemies = list });
        stage.Scene.Add(root);
        root.AddChild("Centre").Transform.Position = position;
        situation.CenterPosition();
        return situation;
    }
}
