/*
 * Gives the character tests one place to build a world, put characters in it and step it. The
 * constructor adds the tick dispatcher and the ground first, so both exist before any character
 * joins. A test then steps Host itself; nothing moves by adding alone.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Infrastructure;

namespace Fletch.Tests.Game.Characters;

/// <summary>A headless world with ground, the tick dispatcher and characters built from the game's templates.</summary>
internal sealed class CharacterStage : IDisposable
{
    public CharacterStage(int? randomSeed = null)
    {
        Host = new HeadlessHost(new EngineOptions { RandomSeed = randomSeed });
        Scene.CreateObject("Updates").AddComponent<UpdateManager>();
        var ground = Scene.CreateObject("Ground");
        // The box is 0.2 high and centred 0.1 below zero, so its top lies exactly at height 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(40f, 0.2f, 40f), Center = new Vector3(0f, -0.1f, 0f) });
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Engine.Scenes.ActiveScene ?? Host.Engine.Scenes.PersistentScene;

    public T Add<T>(SceneObject root, Vector3 position = default) where T : class
    {
        // Placed before it joins the scene, so components that wake on joining already see the
        // final position.
        root.Transform.Position = position;
        Scene.Add(root);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{root.Name}'.");
    }

    public Enemy Enemy(TypeWeapon weapon = TypeWeapon.None, ArmorPieces armor = ArmorPieces.None, Vector3 position = default, int seed = 1) =>
        Add<Enemy>(CharacterTemplates.CreateEnemy("Enemy", weapon, armor, seed: seed), position);

    public Resident Resident(Vector3 position = default) => Add<Resident>(CharacterTemplates.CreateResident("Resident", seed: 1), position);

    /// <summary>
    /// Throws with the bone's name if either the bone or its zone is missing, so a test stops here
    /// and not later on a null.
    /// </summary>
    public static PartOfBody Zone(Character character, string bone) =>
        character.Transform.FindDeep(bone)?.SceneObject.GetComponent<PartOfBody>() ?? throw new InvalidOperationException($"No zone on '{bone}'.");

    public void Dispose() => Host.Dispose();
}
