using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Level;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// The bow range furnished with one of every prop to practise on: breakables on a table (bottle, vase, plate, apple, melon) and a
/// chest on the ground, a stack of three crates (the top one holding a gem) beside a chain of four explosives in front of three
/// thugs, a box, a glass pane in a travelling wall and an apple on a thug's head. "Range.Props.Show" sets the chain, the pane and the gem off by itself.
/// </summary>
public static class PropsRange
{
    public const string SceneName = "Range.Props";
    public const string ShowSceneName = "Range.Props.Show";

    /// <summary>The props range seen from close by the table, for a look at the props themselves.</summary>
    public const string NearSceneName = "Range.Props.Near";

    /// <summary>The close view with the show, which then also breaks the props on the table one by one.</summary>
    public const string NearShowSceneName = "Range.Props.Near.Show";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene, out _));
        engine.Scenes.Register(ShowSceneName, scene =>
        {
            var props = Build(scene, out _);
            scene.CreateObject("PropsShow").AddComponent(new PropsShow { Props = props });
        });
        engine.Scenes.Register(NearSceneName, scene => Near(scene));
        engine.Scenes.Register(NearShowSceneName, scene =>
        {
            var props = Near(scene);
            scene.CreateObject("PropsShow").AddComponent(new PropsShow { Props = props, Delay = 0.3f });
        });
    }

    private static PropsShow.Targets Near(Scene scene)
    {
        var props = Build(scene, out var rig);
        rig.Root.Transform.SetPositionAndRotation(new Vector3(-3.2f, -0.4f, -4.6f), Rotation.FromEuler(0f, 20f, 0f));
        return props;
    }

    /// <summary>Builds the range and its props; returns the props a show sets off.</summary>
    public static PropsShow.Targets Build(Scene scene, out PlayerRigParts rig)
    {
        rig = RangeScene.Build(scene, WeaponType.Bow, furnished: false);
        var table = scene.CreateObject("Table");
        table.Transform.Position = new Vector3(-4.4f, 0.45f, -7f);
        table.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(3.2f, 0.9f, 0.8f)), SharedMaterial = new Material("Table") { Color = new Color(0.45f, 0.3f, 0.18f), MainTexture = TextureFactory.Noise(64, seed: 8, cells: 4), SpecularPower = 12f } });
        table.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 0.9f, 0.8f) });
        table.AddComponent<Player.ObjectForArrowSticking>();

        var others = new List<IInteractiveObject>();
        string[] onTable = ["Bottle", "Vase", "Plate", "Apple", "Melon"];
        for (var i = 0; i < onTable.Length; i++)
        {
            var prop = PropTemplates.Breakable(onTable[i]);
            others.Add(prop.GetComponent<ObjectOfDestruction>()!);
            Place(scene, prop, new Vector3(-5.7f + (i * 0.65f), 0.9f, -7f), PropTemplates.BreakableLift(onTable[i]), 20f * i);
        }

        var chest = PropTemplates.Breakable("Chest", hasGem: true);
        others.Add(chest.GetComponent<ObjectOfDestruction>()!);
        Place(scene, chest, new Vector3(-2.4f, 0f, -8f), PropTemplates.BreakableLift("Chest"), 20f);
        var box = PropTemplates.Box();
        others.Add(box.GetComponent<Box>()!);
        Place(scene, box, new Vector3(-6.2f, 0f, -9.5f), PropTemplates.BoxLift(), -10f);

        // The stack: the lower crates carry the upper ones on joints.
        var stack = new ObjectOfDestruction[3];
        for (var i = 0; i < stack.Length; i++)
        {
            var crate = PropTemplates.Breakable("Crate", hasGem: i == 2);
            stack[i] = crate.GetComponent<ObjectOfDestruction>()!;
            if (i > 0)
            {
                stack[i].LowerConnectBody = stack[i - 1].GeneralRigidbody;
                stack[i - 1].UpperObjectOfDestruction = stack[i];
                stack[i].GeneralRigidbody!.IsKinematic = false;
            }

            Place(scene, crate, new Vector3(-0.4f, i * 0.8f, -10f), PropTemplates.BreakableLift("Crate"), i * 9f);
        }

        // The chain: each explosive lies within the blast of the one before it.
        var chain = new Tnt[4];
        for (var i = 0; i < chain.Length; i++)
        {
            var model = i % 2 == 0 ? "Barrel" : "Crate";
            var explosive = PropTemplates.Explosive(model, radius: 2f);
            chain[i] = explosive.GetComponent<Tnt>()!;
            Place(scene, explosive, new Vector3(1.4f + (i * 1.6f), 0f, i % 2 == 0 ? -10f : -10.6f), PropTemplates.ExplosiveLift(model), 15f * i);
        }

        for (var i = 0; i < 3; i++)
        {
            var thug = CharacterTemplates.CreateEnemy($"Thug {i + 1}", i == 1 ? TypeWeapon.Axe : TypeWeapon.Knife, seed: 10 + i, look: i);
            thug.Transform.SetPositionAndRotation(new Vector3(2.6f + (i * 1.5f), 0f, -12f), Rotation.FromEuler(0f, 180f, 0f));
            scene.Add(thug);
        }

        var holder = CharacterTemplates.CreateEnemy("Apple Holder", TypeWeapon.None, seed: 20, look: 3);
        holder.Transform.SetPositionAndRotation(new Vector3(-2.6f, 0f, -13f), Rotation.FromEuler(0f, 180f, 0f));
        var apple = PropTemplates.Breakable("Apple");
        apple.Transform.SetParent(holder.Transform.FindDeep("Head"), worldPositionStays: false);
        apple.Transform.LocalPosition = new Vector3(0f, 0.12f + PropTemplates.BreakableLift("Apple"), 0f);
        apple.GetComponent<ObjectOfDestruction>()!.IgnoredEnemies.Add(holder.GetComponent<Character>()!.Ragdoll);
        scene.Add(holder);

        // The glass pane sits in the window of a wall that travels to and fro on its cart behind the table; bursting the pane stops
        // the wall where it is.
        var wall = MovingPropTemplates.MovingWall("Moving Wall", new Vector3(-4.6f, 0f, -13.5f), 0f, new Vector3(-6.8f, 0f, -13.5f), new Vector3(-4.6f, 0f, -13.5f), window: true, moveTime: 5f);
        var glass = PropTemplates.Glass(MovingPropTemplates.WindowPaneSize);
        glass.Transform.SetParent(wall.Transform.Find(MovingPropTemplates.WindowName)!, worldPositionStays: false);
        scene.Add(wall);

        return new PropsShow.Targets(chain[0], glass.GetComponent<WallGlass>()!, stack[2], others);
    }

    private static void Place(Scene scene, SceneObject prop, Vector3 position, float lift, float yaw)
    {
        prop.Transform.SetPositionAndRotation(position + new Vector3(0f, lift, 0f), Rotation.FromEuler(0f, yaw, 0f));
        scene.Add(prop);
    }
}
