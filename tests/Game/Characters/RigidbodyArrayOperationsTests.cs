/*
 * Checks the components that gather the rigidbodies and joints under an object and apply shared
 * settings to them. The tests put the component on a small pile of bodies, on an object with no
 * bodies, and on a whole enemy, then read the settings back from the bodies and joints. Settings
 * are given in the initializer, and a CharacterStage supplies the scene and the engine.
 */
using CharacterLevel;
using Content;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class RigidbodyArrayOperationsTests
{
    /// <summary>
    /// The total is divided by the number of bodies and then multiplied: 60 / 12 * 1 = 5, and 60 /
    /// 4 * 0.5 = 7.5. The starting mass of 1 plays no part in the result.
    /// </summary>
    [Theory]
    [InlineData(12, 60f, 1f, 5f)]
    [InlineData(4, 60f, 0.5f, 7.5f)]
    public void MassIsSharedEquallyAndScaled(int count, float total, float multiplier, float expected)
    {
        using var stage = new CharacterStage();
        var pile = stage.Scene.CreateObject("Pile");
        for (var i = 0; i < count; i++)
        {
            pile.AddChild($"Box {i}").AddComponent(new Rigidbody { Mass = 1f });
        }

        var operations = pile.AddComponent(new RigidbodyArrayOperations { TotalMass = total, MassMultiplier = multiplier, RefreshOnAwake = true });
        operations.AffectMassWithMultiplier();

        Assert.Equal(count, operations.Rigidbodies.Count);
        Assert.All(operations.Rigidbodies, b => Assert.Equal(expected, b.Mass, 4));
    }

    [Fact]
    public void NothingToApplyToIsAnErrorThatSaysWhatToDo()
    {
        using var stage = new CharacterStage();
        var operations = stage.Scene.CreateObject("Empty").AddComponent(new RigidbodyArrayOperations { ApplyMassSettings = true });
        // With no bodies this call must pass quietly; ApplyAll is the one that has to throw.
        operations.AffectMassWithMultiplier();

        var error = Assert.Throws<InvalidOperationException>(operations.ApplyAll);
        Assert.Equal("Rigidbodies list is empty! Try to refresh components.", error.Message);
        // A negative count is refused as a bad argument even though the list is empty too, so the
        // caller learns about the argument and not about the missing bodies.
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => operations.SetSolverIterations(-1)).ParamName);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => operations.SetVelocitySolverIterations(-1)).ParamName);
    }

    [Fact]
    public void ARagdollSetUpAtCreationLetsTheWholeBodyFall()
    {
        using var stage = new CharacterStage();
        var root = CharacterTemplates.CreateEnemy(seed: 2);
        // The component joins the template before the stage receives it, so its settings are in
        // place when the enemy enters the scene.
        root.AddComponent(new RagdollOperations
        {
            RefreshOnAwake = true,
            ApplyOnAwake = true,
            CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative,
            RigidbodyInterpolation = RigidbodyInterpolation.Extrapolate,
            UnfreezeAllRigidbodies = true,
            ProjectionDistance = 0.3f,
        });
        stage.Add<Enemy>(root);
        var operations = root.GetComponent<RagdollOperations>()!;

        // One joint fewer than bodies, as in a tree of 14 parts where one part hangs from no
        // other.
        Assert.Equal(14, operations.Rigidbodies.Count);
        Assert.Equal(13, operations.CharacterJoints.Count);
        Assert.All(operations.Rigidbodies, b =>
        {
            Assert.False(b.IsKinematic);
            Assert.True(b.UseGravity);
            Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, b.CollisionDetectionMode);
            Assert.Equal(RigidbodyInterpolation.Extrapolate, b.Interpolation);
        });
        Assert.All(operations.CharacterJoints, j => Assert.Equal(0.3f, j.ProjectionDistance));

        operations.DisableRagdoll();
        Assert.All(operations.Rigidbodies, b => Assert.True(b.IsKinematic && !b.UseGravity));
        // This replaces the projection distance of 0.3 set at creation with 0.1.
        operations.TryFixJitterAndArtifacts();
        Assert.All(operations.CharacterJoints, j => Assert.True(j.EnableProjection && j.EnablePreprocessing && j.ProjectionDistance == 0.1f && j.ProjectionAngle == 180f));
        Assert.True(Fletch.Platform.Physics.PhysicsWorld.For(stage.Host.Engine).GetIgnoreLayerCollision(Layers.Ragdoll, Layers.Ragdoll));
    }
}
