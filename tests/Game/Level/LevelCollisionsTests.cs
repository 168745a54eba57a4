/*
 * Checks that a character turned into a ragdoll stops colliding with the others listed in
 * LevelCollisionsController, while living pairs and an unlisted enemy keep their collisions. The
 * test kills two of the three listed characters in turn and steps the host after each death before
 * it looks. CountIgnored asks the physics world about each pair of body parts, and AllIgnored and
 * NoneIgnored compare that count with the full number of pairs and with zero, so a partly ignored
 * pair of bodies satisfies neither.
 */
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Characters;
using Level;

namespace Fletch.Tests.Game.Level;

public sealed class LevelCollisionsTests
{
    [Fact]
    public void DeadCharactersStopCollidingWithEveryListedCharacterOnly()
    {
        using var stage = new CharacterStage();
        var first = Ragdoll(stage.Enemy(position: new(0f, 0f, 0f)));
        var second = Ragdoll(stage.Enemy(position: new(1.5f, 0f, 0f)));
        var living = Ragdoll(stage.Resident(new(3f, 0f, 0f)));
        var unlisted = Ragdoll(stage.Enemy(position: new(4.5f, 0f, 0f)));
        var controller = new SceneObject("Collisions");
        controller.AddComponent(new LevelCollisionsController { CharacterRagdolls = [first, second, living] });
        stage.Scene.Add(controller);
        var world = PhysicsWorld.For(stage.Host.Engine);

        first.MakeRagdoll();
        stage.Host.Step();
        Assert.True(AllIgnored(world, first, second));
        Assert.True(AllIgnored(world, first, living));
        // Neither of these two has died yet, so the first death must not touch the pairs between
        // them.
        Assert.True(NoneIgnored(world, second, living));

        second.MakeRagdoll();
        stage.Host.Step();
        Assert.True(AllIgnored(world, second, first));
        Assert.True(AllIgnored(world, second, living));
        // The controller was not given this enemy, so both dead bodies must still collide with it.
        Assert.True(NoneIgnored(world, unlisted, first));
        Assert.True(NoneIgnored(world, unlisted, second));
    }

    private static CharacterRagdoll Ragdoll(Character character) =>
        character.SceneObject.GetComponentInChildren<CharacterRagdoll>() ?? throw new InvalidOperationException("No ragdoll.");

    private static bool AllIgnored(PhysicsWorld world, CharacterRagdoll a, CharacterRagdoll b) => CountIgnored(world, a, b) == Pairs(a, b);

    private static bool NoneIgnored(PhysicsWorld world, CharacterRagdoll a, CharacterRagdoll b) => CountIgnored(world, a, b) == 0;

    private static int Pairs(CharacterRagdoll a, CharacterRagdoll b) => a.PartsOfBody.Length * b.PartsOfBody.Length;

    private static int CountIgnored(PhysicsWorld world, CharacterRagdoll a, CharacterRagdoll b)
    {
        // A body without parts would give 0 pairs and 0 ignored ones, and AllIgnored would pass
        // with nothing compared.
        Assert.NotEmpty(a.PartsOfBody);
        var count = 0;
        foreach (var partA in a.PartsOfBody)
        {
            foreach (var partB in b.PartsOfBody)
            {
                if (world.GetIgnoreCollision(partA.Collider!, partB.Collider!))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
