/*
 * Builds four display scenes that show the game's characters side by side: a posed cast, all the
 * outfits, a pile of falling bodies and a grid of animation states. Register ties each builder to
 * a scene name, and each builder first calls Stage for camera, light and ground, then places its
 * characters. The builders start no pose or fall themselves. They hand the characters to a
 * CharacterShowcase component, which runs the poses in its Start and turns bodies into ragdolls
 * after a short delay. The outfits scene adds no such component, so its characters just stand.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Infrastructure;

namespace Fletch.Sandbox;

/// <summary>A look at the cast: a row of enemies and residents in their looks, poses and faces; one drops as a ragdoll after a second.</summary>
public static class CharactersScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "Characters";

    /// <summary>Every enemy look behind every resident look, standing still, to compare their outlines.</summary>
    public const string OutfitsSceneName = "Characters.Outfits";

    /// <summary>Nine enemies dropped dead close together at random turns, to watch a pile come to rest and fall asleep.</summary>
    public const string PileSceneName = "Characters.Pile";

    /// <summary>The scene with every animation side by side.</summary>
    public const string AnimationsSceneName = "Characters.Animations";

    /// <summary>Registers both scenes with <paramref name="engine"/>.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, Build);
        engine.Scenes.Register(AnimationsSceneName, BuildAnimations);
        engine.Scenes.Register(OutfitsSceneName, BuildOutfits);
        engine.Scenes.Register(PileSceneName, BuildPile);
    }

    /// <summary>A pile of ragdolls: nine enemies a little over half a metre apart, turned at random (seeded), dropped at once.</summary>
    public static void BuildPile(Scene scene)
    {
        Stage(scene, new Vector3(2.2f, 2.2f, 3.4f), new Vector3(0.6f, 0.1f, 0.6f));
        // The fixed seed gives the same pile on every run. Each enemy takes three draws in order,
        // x offset, z offset, then turn, so an extra draw would change the layout of all that
        // follow.
        var random = new Random(3);
        var fallen = new Character[9];
        for (var i = 0; i < fallen.Length; i++)
        {
            var enemy = CharacterTemplates.CreateEnemy($"Fallen {i}", TypeWeapon.None, seed: 300 + i, look: i);
            // Three columns by three rows, 0.6 apart, with up to 0.2 added on each axis: enemy 5
            // is in column 2, row 1, so x lies between 1.2 and 1.4 and z between 0.6 and 0.8. They
            // start 0.3 up, so there is a drop to the ground.
            enemy.Transform.Position = new Vector3((i % 3) * 0.6f + (float)random.NextDouble() * 0.2f, 0.3f, (i / 3) * 0.6f + (float)random.NextDouble() * 0.2f);
            enemy.Transform.Rotation = Rotation.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
            scene.Add(enemy);
            // No entry may be null, because CharacterShowcase uses each one's Ragdoll without
            // checking.
            fallen[i] = enemy.GetComponent<Character>()!;
        }

        scene.CreateObject("Showcase").AddComponent(new CharacterShowcase { Fallen = fallen });
    }

    /// <summary>The enemy looks in a row at the back, the resident looks in front.</summary>
    public static void BuildOutfits(Scene scene)
    {
        Stage(scene, new Vector3(0f, 3.1f, 5.6f), new Vector3(0f, 0.75f, -0.5f));
        var enemies = CharacterSkins.EnemyLooks.Count;
        for (var i = 0; i < enemies; i++)
        {
            var enemy = CharacterTemplates.CreateEnemy(CharacterSkins.EnemyLooks[i].Name, TypeWeapon.None, seed: i, look: i);
            // Centres the row on x = 0 whatever the number of looks: four would stand at -1.425,
            // -0.475, 0.475 and 1.425. Dividing by 2f matters, since integer division would push
            // an even row half a place to the side.
            enemy.Transform.Position = new Vector3((i - (enemies - 1) / 2f) * 0.95f, 0f, -1.6f);
            enemy.Transform.Rotation = Rotation.FromEuler(0f, 180f, 0f);
            scene.Add(enemy);
        }

        var residents = CharacterSkins.ResidentLooks.Count;
        for (var i = 0; i < residents; i++)
        {
            var resident = CharacterTemplates.CreateResident(CharacterSkins.ResidentLooks[i].Name, seed: i, look: i);
            resident.Transform.Position = new Vector3((i - (residents - 1) / 2f) * 1.05f, 0f, 0.6f);
            resident.Transform.Rotation = Rotation.FromEuler(0f, 180f, 0f);
            scene.Add(resident);
        }
    }

    /// <summary>Every bool and trigger state of the shared controller on its own character, in rows of seven.</summary>
    public static void BuildAnimations(Scene scene)
    {
        Stage(scene, new Vector3(0f, 4.2f, 5.5f), new Vector3(0f, 0.6f, -3.2f));
        // The order of the three lists decides each state's cell in the grid, and also whether a
        // resident or an enemy plays it.
        var names = CharacterAnimations.BoolStates.Concat(CharacterAnimations.LoopingTriggers).Concat(CharacterAnimations.OneShotTriggers).ToArray();
        var actors = new (Character, Action<Character>)[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            // Residents take the even places and enemies the odd ones, so i / 2 moves each kind on
            // by one look at a time: places 4 and 5 both use look 2.
            var root = i % 2 == 0 ? CharacterTemplates.CreateResident(name, seed: i, look: i / 2) : CharacterTemplates.CreateEnemy(name, TypeWeapon.Knife, seed: i, look: i / 2);
            // Column i % 7 is centred by the 3, and the integer division i / 7 gives the row, each
            // one farther back. State 9 is column 2 of row 1: x = -1.6, z = -2.3.
            root.Transform.Position = new Vector3((i % 7 - 3f) * 1.6f, 0f, -(i / 7) * 2.3f);
            root.Transform.Rotation = Rotation.FromEuler(0f, 180f, 0f);
            scene.Add(root);
            // Bools and triggers need different animator calls, and a name found in both kinds of
            // list would be treated as a bool.
            var isBool = Array.IndexOf(CharacterAnimations.BoolStates, name) >= 0;
            // The lambda runs later, from the showcase's Start. It captures name and isBool, which
            // are declared inside the loop so that each character keeps its own pair.
            actors[i] = (root.GetComponent<Character>()!, c =>
            {
                var animator = c.AnimationCharacter.Animator!;
                if (isBool)
                {
                    animator.SetBool(name, true);
                }
                else
                {
                    animator.SetTrigger(name);
                }
            });
        }

        scene.CreateObject("Showcase").AddComponent(new CharacterShowcase { Poses = actors });
    }

    /// <summary>Builds the scene's content into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        Stage(scene, new Vector3(0f, 1.7f, 5.6f), new Vector3(0f, 1.05f, 0f));

        var cast = new (SceneObject Character, Action<Character> Pose)[]
        {
            (CharacterTemplates.CreateEnemy("Knife Thug", TypeWeapon.Knife, seed: 0, look: 2), c => c.AnimationCharacter.PlayTauntAnimation(true)),
            (CharacterTemplates.CreateEnemy("Gunman", TypeWeapon.Gun, seed: 3, look: 1), c => c.AnimationCharacter.PlayShotAnimation()),
            (CharacterTemplates.CreateEnemy("Knight", TypeWeapon.Axe, ArmorPieces.Helmet | ArmorPieces.ChestPlate | ArmorPieces.Shield, seed: 7, look: 0), c => c.AnimationCharacter.PlayThreatenAnimation()),
            (CharacterTemplates.CreateEnemy("Bomber", TypeWeapon.Dynamite, seed: 2, look: 3), c => c.AnimationCharacter.PlayDancingAnimation(true)),
            (CharacterTemplates.CreateResident("Scared", look: 0), c =>
            {
                // The cast to Resident holds only for entries made by CreateResident; this pose on
                // an enemy would throw when the showcase starts.
                c.AnimationCharacter.PlayFearAnimation(true);
                ((Resident)c).Emotions.ShowFearEmotion();
            }),
            (CharacterTemplates.CreateResident("Cheering", look: 1), c =>
            {
                c.AnimationCharacter.PlayVictoryAnimation();
                ((Resident)c).Emotions.ShowJoyEmotion();
            }),
            (CharacterTemplates.CreateResident("Apple", look: 3), c =>
            {
                c.AnimationCharacter.PlayAppleAnimation();
                ((Resident)c).Emotions.ShoeSadEmotion();
            }),
        };

        for (var i = 0; i < cast.Length; i++)
        {
            var (character, _) = cast[i];
            // Seven characters 1.25 apart run from x = -3.75 to 3.75 in the order of the array,
            // and adding an entry keeps the row centred.
            character.Transform.Position = new Vector3((i - (cast.Length - 1) / 2f) * 1.25f, 0f, 0f);
            character.Transform.Rotation = Rotation.FromEuler(0f, 180f, 0f);
            scene.Add(character);
        }

        // The victim is whoever comes first in the array, so reordering the cast changes who
        // falls. It still gets its pose at the start, and a second later becomes a ragdoll and is
        // pushed.
        scene.CreateObject("Showcase").AddComponent(new CharacterShowcase
        {
            Poses = Array.ConvertAll(cast, c => (c.Character.GetComponent<Character>()!, c.Pose)),
            Victim = cast[0].Character.GetComponent<Character>(),
        });
    }

    /// <summary>
    /// Shared set-up for all four scenes; only the camera's position and the point it looks at
    /// differ. The ground needs its collider because ragdolls fall on it in two of the scenes.
    /// </summary>
    private static void Stage(Scene scene, Vector3 camera, Vector3 lookAt)
    {
        new SceneBackdrop
        {
            Sky = new Color(0.56f, 0.78f, 0.96f),
            Ambient = new Color(0.45f, 0.47f, 0.54f),
            Fog = false,
            CameraPosition = camera,
            CameraLookAt = lookAt,
            FieldOfView = 50f,
            FarClip = 100f,
            SunAngles = new Vector3(-45f, 25f, 0f),
            SunColor = new Color(1f, 0.96f, 0.9f),
            SunIntensity = 0.9f,
            FillColor = new Color(0.6f, 0.68f, 0.85f),
            FillIntensity = 0.4f,
            Ground = new Material("Pavement") { Color = new Color(0.62f, 0.66f, 0.6f) },
            GroundCells = 6,
            GroundCollider = true,
        }.Build(scene);
        scene.CreateObject("Updates").AddComponent<UpdateManager>();
    }
}
