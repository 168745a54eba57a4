/*
 * Checks which eyes and mouth a character shows as it is created, walks, changes mood and dies.
 * The tests drive the character through its emotions, mover or ragdoll and then compare textures
 * read back from the head's renderers, so they judge what is drawn and not a stored state. Named
 * maps an emotion to its expected face, and Face does the reading.
 */
using CharacterLevel;
using Content;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class FaceTests
{
    public static TheoryData<string, FaceEmotion> ResidentFaces => new()
    {
        { nameof(ResidentEmotions.ShowFearEmotion), FaceEmotion.Fear },
        { nameof(ResidentEmotions.ShowJoyEmotion), FaceEmotion.Joy },
        { nameof(ResidentEmotions.ShoeSadEmotion), FaceEmotion.Sad },
        { nameof(ResidentEmotions.ShowSimpleEmotion), FaceEmotion.Simple },
    };

    [Theory]
    [MemberData(nameof(ResidentFaces))]
    public void AResidentShowsTheFaceItsSituationAsksForAndTheDeathFaceLast(string show, FaceEmotion emotion)
    {
        using var stage = new CharacterStage();
        var resident = stage.Resident();
        stage.Host.Step();
        var expected = Named(emotion);

        // The theory passes the method by name, so it is looked up by reflection; it takes no
        // arguments.
        typeof(ResidentEmotions).GetMethod(show)!.Invoke(resident.Emotions, null);
        Assert.Equal(expected, Face(resident));

        resident.Ragdoll.MakeRagdoll();
        Assert.Equal(CharacterFaces.Death, Face(resident));
    }

    [Fact]
    public void AnEnemyStartsWithARandomFaceAndTurnsAngryWhenItWalks()
    {
        using var stage = new CharacterStage();
        var seen = new HashSet<Emotion>();
        for (var i = 0; i < 12; i++)
        {
            var root = CharacterTemplates.CreateEnemy($"Enemy {i}", seed: i);
            // The face is read without stepping the stage, so it must be there as soon as the
            // enemy has been added.
            seen.Add(Face(stage.Add<Enemy>(root, new System.Numerics.Vector3(i * 2f, 0f, 0f))));
        }

        // Faces seen must all come from the random set, but twelve enemies need not show every one
        // of them.
        Assert.Subset(CharacterFaces.Random().ToHashSet(), seen);
        Assert.True(seen.Count > 1);

        var walker = stage.Enemy(position: new System.Numerics.Vector3(0f, 0f, 10f));
        walker.MoveTo.MoveToTarget(new System.Numerics.Vector3(0f, 0f, 20f));
        stage.Host.Step();
        Assert.Equal(CharacterFaces.Angry, Face(walker));
    }

    [Fact]
    public void EmptyHalvesOfAFaceLeaveWhatWasThere()
    {
        using var stage = new CharacterStage();
        var root = CharacterTemplates.CreateEnemy(seed: 4);
        var face = root.GetComponent<EnemyEmotions>()!;
        // Changed while the enemy is still outside the scene, so the component starts with these
        // values.
        face.RandomEmotions = Array.Empty<Emotion>();
        face.DeathEmotion = CharacterFaces.Death with { Mouth = null };
        var enemy = stage.Add<Enemy>(root);
        stage.Host.Step();

        // No random faces: the model's own calm face stays until something happens.
        Assert.Equal(CharacterFaces.Simple, Face(enemy));
        enemy.Ragdoll.MakeRagdoll();
        // The death face has no mouth here, so the eyes change and the calm mouth stays.
        Assert.Equal(new Emotion(CharacterFaces.Death.Eyes, CharacterFaces.Simple.Mouth), Face(enemy));
    }

    [Fact]
    public void ADestroyedFaceNoLongerListensToItsCharacter()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        var before = Face(enemy);
        // Only the face component goes; the character lives on, and the step after this lets the
        // removal take effect before it walks and dies. Either event would change the face if the
        // component still listened.
        enemy.GetComponent<EnemyEmotions>()!.DestroySelf();
        stage.Host.Step();

        enemy.MoveTo.MoveToTarget(new System.Numerics.Vector3(0f, 0f, -10f));
        stage.Host.Step();
        enemy.Ragdoll.MakeRagdoll();

        Assert.Equal(before, Face(enemy));
    }

    private static Emotion Named(FaceEmotion emotion) => emotion switch
    {
        FaceEmotion.Fear => CharacterFaces.Fear,
        FaceEmotion.Joy => CharacterFaces.Joy,
        FaceEmotion.Sad => CharacterFaces.Sad,
        _ => CharacterFaces.Simple,
    };

    /// <summary>
    /// Eyes and mouth are separate children of the head bone, each with its own material, and
    /// together they make up one Emotion.
    /// </summary>
    private static Emotion Face(Component character)
    {
        var head = character.Transform.FindDeep(Fletch.Platform.Animation.HumanoidBones.Head)!;
        return new Emotion(
            head.Find(CharacterTemplates.EyesName)!.SceneObject.GetComponent<Renderer>()!.Material!.MainTexture,
            head.Find(CharacterTemplates.MouthName)!.SceneObject.GetComponent<Renderer>()!.Material!.MainTexture);
    }
}
