/*
 * Checks worn armour before and after its wearer dies. Each test lets the stage run so that the
 * pieces are set up, then calls MakeRagdoll, the one event that sets them loose. Two tests take
 * template enemies and read the pieces from DestructionArmor; the third assembles a wearer by hand
 * so that a piece can sit exactly on its origin. The burst is checked straight after the call,
 * with no frame in between, so it has to happen inside MakeRagdoll.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class ArmorTests
{
    [Fact]
    public void WornArmourIsAKinematicTriggerThatBurstsOffOnDeathAndVanishesAfterFiveSeconds()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(armor: ArmorPieces.Helmet | ArmorPieces.ChestPlate | ArmorPieces.Shield, position: new Vector3(0f, 0f, 0f));
        stage.Host.RunFrames(2);
        var armors = enemy.GetComponent<DestructionArmor>()!.Armors;
        Assert.Equal(3, armors.Length);
        // Three pieces give four bodies because one of them carries an additional element, which
        // has to burst off and vanish like the main ones.
        var bodies = armors.Select(a => a.Rigidbody!).Concat(armors.SelectMany(a => a.AdditionalElements)).ToArray();
        var colliders = armors.Select(a => a.Collider!).Concat(armors.SelectMany(a => a.AdditionalColliders)).ToArray();
        Assert.Equal(4, bodies.Length);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.All(colliders, c => Assert.True(c.IsTrigger));

        enemy.Ragdoll.MakeRagdoll();

        Assert.All(bodies, b =>
        {
            Assert.False(b.IsKinematic);
            Assert.Null(b.SceneObject.Parent);
            // Only the part of the velocity that points away from the wearer counts, so a piece
            // may also fly upwards or sideways as long as it leaves at more than 1 m/s.
            var outwards = Vector3.Normalize(b.Transform.Position - enemy.Transform.Position);
            Assert.True(Vector3.Dot(b.Velocity, outwards) > 1f, $"{b.Name} was not pushed away from the wearer");
        });
        Assert.All(colliders, c => Assert.False(c.IsTrigger));

        // 4.9 s and then 0.2 s more put the checks on either side of the five second mark.
        stage.Host.RunSeconds(4.9f);
        Assert.All(bodies, b => Assert.False(b.SceneObject.IsDestroyed));
        stage.Host.RunSeconds(0.2f);
        Assert.All(bodies, b => Assert.True(b.SceneObject.IsDestroyed));
    }

    [Fact]
    public void WornArmourNeverTouchesItsWearerOrItselfAndDoesAgainOnceItBurstsOff()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(armor: ArmorPieces.Helmet | ArmorPieces.ChestPlate, position: new Vector3(0f, 0f, 0f));
        stage.Host.RunFrames(30);
        var world = PhysicsWorld.For(stage.Host.Engine);
        var worn = enemy.GetComponent<DestructionArmor>()!.Armors.SelectMany(a => a.AdditionalColliders.Prepend(a.Collider!)).ToArray();
        var head = CharacterStage.Zone(enemy, "Head").GetComponent<Collider>()!;
        var chest = CharacterStage.Zone(enemy, "Chest").GetComponent<Collider>()!;

        Assert.All(worn, piece =>
        {
            Assert.False(world.AreTouching(piece, head), $"{piece.Name} touches the head it sits on");
            Assert.False(world.AreTouching(piece, chest), $"{piece.Name} touches the chest");
            // A collider is in its own list of others, so the first half of the condition lets
            // that pair pass.
            Assert.All(worn, other => Assert.True(other == piece || !world.AreTouching(piece, other), $"{piece.Name} touches {other.Name}"));
        });

        enemy.Ragdoll.MakeRagdoll();
        Assert.All(worn, piece => Assert.False(world.GetIgnoreCollision(piece, head)));
    }

    [Fact]
    public void APieceAtTheWearersOriginOnlySpins()
    {
        using var stage = new CharacterStage();
        var wearer = stage.Scene.CreateObject("Wearer");
        // The plate is added without an offset, so it shares this position and has no outward
        // direction to be pushed in.
        wearer.Transform.Position = new Vector3(0f, 5f, 0f);
        var ragdoll = wearer.AddComponent(new CharacterRagdoll());
        var piece = wearer.AddChild("Plate");
        var collider = piece.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.05f), IsTrigger = true });
        var body = piece.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var armor = piece.AddComponent(new Armor { Collider = collider, Rigidbody = body });
        // Added live so that it subscribes to the wearer's death as it wakes.
        wearer.AddComponent(new DestructionArmor { CharacterRagdoll = ragdoll, Armors = new[] { armor }, Random = new Random(3) });
        stage.Host.Step();

        ragdoll.MakeRagdoll();

        // No step has run since the death, so gravity cannot have added any speed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.NotEqual(Vector3.Zero, body.AngularVelocity);
    }
}
