using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// The bow range set with one of each trick shot: a resident with an apple on the head, one posing with two bottles, one with
/// a barbell overhead, and a field of crates and vases around two explosives, off to the left where the bow does not hide it. "Range.TrickShots.Show" breaks the apple, hits the bottle
/// holder (its bottles drop), breaks the barbell's plates (the freed resident squats) and sets the field's chain off, one by one.
/// </summary>
public static class TrickShotsRange
{
    public const string SceneName = "Range.TrickShots";
    public const string ShowSceneName = "Range.TrickShots.Show";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene));
        engine.Scenes.Register(ShowSceneName, scene =>
        {
            var targets = Build(scene);
            scene.CreateObject("TrickShotsShow").AddComponent(new TrickShotsShow { Targets = targets });
        });
    }

    /// <summary>Builds the range and its four stops; returns what the show sets off.</summary>
    public static TrickShotsShow.Stops Build(Scene scene)
    {
        RangeScene.Build(scene, WeaponType.Bow, furnished: false);
        var facing = Rotation.FromEuler(0f, 180f, 0f);

        var appleHolder = Resident(scene, "Apple Holder", new Vector3(-2.9f, 0f, -9f), facing, seed: 31);
        var apple = Held(appleHolder, "Head", "Apple", new Vector3(0f, 0.12f, 0f));
        Stop(scene, new HitTheApple { ObjectsOfDestruction = [apple], Resident = appleHolder });

        var bottleHolder = Resident(scene, "Bottle Holder", new Vector3(-1.1f, 0f, -9f), facing, seed: 32);
        ObjectOfDestruction[] bottles = [Held(bottleHolder, "Hand.L", "Bottle", new Vector3(0f, 0.08f, 0f)), Held(bottleHolder, "Hand.R", "Bottle", new Vector3(0f, 0.08f, 0f))];
        Stop(scene, new PoseWithBottles { Pose = PoseWithBottles.TypePose.Pose1, ObjectsOfDestruction = bottles, Resident = bottleHolder });

        var lifter = Resident(scene, "Lifter", new Vector3(1f, 0f, -9f), facing, seed: 33);
        var barbell = PropTemplates.Barbell(out var plates);
        barbell.Transform.SetParent(lifter.Transform.FindDeep("Head")!, worldPositionStays: false);
        barbell.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Stop(scene, new SquattingWithBarbell { ObjectsOfDestruction = plates, Resident = lifter });

        var field = new List<ObjectOfDestruction>();
        Tnt? first = null;
        for (var i = 0; i < 6; i++)
        {
            var position = new Vector3(-7.4f + ((i % 3) * 1.1f), 0f, -11f - ((i / 3) * 1.2f));
            if (i == 1 || i == 5)
            {
                var explosive = PropTemplates.Explosive("Barrel", radius: 2.2f);
                explosive.Transform.SetPositionAndRotation(position + new Vector3(0f, PropTemplates.ExplosiveLift("Barrel"), 0f), Rotation.FromEuler(0f, i * 20f, 0f));
                scene.Add(explosive);
                first ??= explosive.GetComponent<Tnt>();
                continue;
            }

            var crate = PropTemplates.Breakable(i % 2 == 0 ? "Crate" : "Vase", canStandOnFloor: true);
            crate.Transform.SetPositionAndRotation(position + new Vector3(0f, PropTemplates.BreakableLift(i % 2 == 0 ? "Crate" : "Vase"), 0f), Rotation.FromEuler(0f, i * 25f, 0f));
            scene.Add(crate);
            field.Add(crate.GetComponent<ObjectOfDestruction>()!);
        }

        var destruction = new DestructionOfObjects { ObjectsOfDestruction = field.ToArray() };
        Stop(scene, destruction);
        destruction.FirstSituation();
        return new TrickShotsShow.Stops(apple, bottleHolder, plates, first!);
    }

    private static Resident Resident(Scene scene, string name, Vector3 position, Quaternion rotation, int seed)
    {
        var resident = CharacterTemplates.CreateResident(name, seed: seed);
        resident.Transform.SetPositionAndRotation(position, rotation);
        scene.Add(resident);
        return resident.GetComponent<Resident>()!;
    }

    private static ObjectOfDestruction Held(Character holder, string bone, string model, Vector3 offset)
    {
        var prop = PropTemplates.Breakable(model);
        prop.Transform.SetParent(holder.Transform.FindDeep(bone)!, worldPositionStays: false);
        prop.Transform.LocalPosition = offset + new Vector3(0f, PropTemplates.BreakableLift(model), 0f);
        return prop.GetComponent<ObjectOfDestruction>()!;
    }

    private static void Stop(Scene scene, Situation situation) => scene.CreateObject(situation.GetType().Name).AddComponent(situation);
}
