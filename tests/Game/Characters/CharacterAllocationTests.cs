/*
 * Fails if a busy scene of ten characters allocates anything while it runs steadily. Enemies and
 * residents are built, woken by one step and given different things to do: walking a loop,
 * dancing, jumping, lying dead. The scene then runs until one-off work is over, and only the
 * frames after that are counted.
 */
using System.Numerics;
using CharacterLevel;
using Content;

namespace Fletch.Tests.Game.Characters;

[Collection(Fletch.Tests.Platform.Physics.SoloPhysicsCollection.Name)]
public sealed class CharacterAllocationTests
{
    [Fact]
    public void ALevelsWorthOfCharactersLivesAndDiesWithoutAllocatingPerFrame()
    {
        using var stage = new CharacterStage();
        var patrol = Enumerable.Range(0, 4).Select(i =>
        {
            var point = stage.Scene.CreateObject($"Patrol {i}");
            // Four points a quarter turn apart on a circle of radius 3 around (0, 0, -10): point 0
            // is at (3, 0, -10), point 1 at (0, 0, -7).
            point.Transform.Position = new Vector3(MathF.Cos(i * MathF.PI / 2f) * 3f, 0f, MathF.Sin(i * MathF.PI / 2f) * 3f - 10f);
            return point.Transform;
        }).ToArray();
        var characters = new List<Character>();
        for (var i = 0; i < 10; i++)
        {
            var root = i % 2 == 0
                ? CharacterTemplates.CreateEnemy($"Enemy {i}", TypeWeapon.Knife, i == 4 ? ArmorPieces.Helmet | ArmorPieces.Shield : ArmorPieces.None, seed: i)
                : CharacterTemplates.CreateResident($"Resident {i}", seed: i);
            characters.Add(stage.Add<Character>(root, new Vector3(i * 1.5f - 7f, 0f, 0f)));
        }

        stage.Host.Step();
        characters[0].MoveTo.CyclicMovement(patrol);
        characters[1].AnimationCharacter.PlayDancingAnimation(true);
        characters[2].AnimationCharacter.PlayTauntAnimation(true);
        characters[3].AnimationCharacter.PlayFearAnimation(true);
        characters[5].AnimationCharacter.PlayVictoryAnimation();
        characters[6].AnimationCharacter.PlayBackflip(true);
        // Number 4 is the one built with armour, so its pieces burst off and are destroyed during
        // the warm-up.
        characters[4].Ragdoll.MakeRagdoll();
        characters[8].Ragdoll.MakeRagdoll();
        // Past the armour's removal five seconds after death: destroying objects is not a steady frame.
        stage.Host.RunFrames(420);

        var allocated = AllocationProbe.Count(() => stage.Host.RunFrames(600));

        Assert.Equal(0, allocated);
    }
}
