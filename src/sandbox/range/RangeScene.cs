using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure;
using Level;
using Player;
using UI.Shop;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// A shooting range outside the level cycle, to try the weapons: the player rig, a wall and targets that hold arrows, standing
/// enemies (one armoured) and a resident, crates on a stand, effects and slow motion. "Range" hands the player a bow, "Range.Crossbow" the crossbow.
/// </summary>
public static class RangeScene
{
    public const string SceneName = "Range";
    public const string CrossbowSceneName = "Range.Crossbow";

    /// <summary>The bow range shooting by itself (draw, release, again), for pictures and a look without a mouse.</summary>
    public const string AutoSceneName = "Range.Auto";

    /// <summary>The bow range shooting single arrows at heads by itself: the head-hit feedback and the slow motion it brings.</summary>
    public const string HeadShotSceneName = "Range.HeadShot";

    /// <summary>The auto range with a close-up of the first enemy an arrow pins to the wall, for pictures.</summary>
    public const string PinnedSceneName = "Range.Pinned";

    /// <summary>The bow range with enemies running at the player and rocks thrown at it, to practise meeting threats.</summary>
    public const string ThreatsSceneName = "Range.Threats";

    /// <summary>Distance from the player to the back wall's face.</summary>
    public const float WallDistance = 16f;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene, WeaponType.Bow));
        engine.Scenes.Register(CrossbowSceneName, scene => Build(scene, WeaponType.Crossbow));
        engine.Scenes.Register(AutoSceneName, scene =>
        {
            Build(scene, WeaponType.Bow, BowType.Red);
            scene.CreateObject("AutoArcher").AddComponent<AutoArcher>();
        });
        engine.Scenes.Register(HeadShotSceneName, scene =>
        {
            Build(scene, WeaponType.Bow, BowType.Red);
            scene.CreateObject("AutoArcher").AddComponent(new AutoArcher { AimHeight = 1.74f, TripleShots = false });
        });
        engine.Scenes.Register(PinnedSceneName, scene =>
        {
            Build(scene, WeaponType.Bow, BowType.Red);
            scene.CreateObject("AutoArcher").AddComponent<AutoArcher>();
            scene.CreateObject("PinnedCloseUp").AddComponent<PinnedCloseUp>();
        });
        engine.Scenes.Register(ThreatsSceneName, scene =>
        {
            var rig = Build(scene, WeaponType.Bow);
            scene.CreateObject("ThreatDrill").AddComponent(new ThreatDrill { Player = rig.Shooting.Transform });
        });
    }

    /// <summary>Builds the range into <paramref name="scene"/> and returns the player rig (its weapon starts on the first frame).</summary>
    public static PlayerRigParts Build(Scene scene, WeaponType weaponType, BowType skin = BowType.Simple, int poolSize = 12, bool furnished = true)
    {
        new SceneBackdrop
        {
            Ticks = true,
            SlowMotion = true,
            Effects = true,
            Ground = Surfaces.Create(Surfaces.Grass, new Color(0.5f, 0.72f, 0.38f), "Range Grass"),
            GroundTileMetres = Surfaces.TileMetres(Surfaces.Grass),
            GroundSize = 80f,
            GroundCells = 8,
            GroundCollider = true,
        }.Build(scene);

        var planks = Surfaces.Create(Surfaces.Wood, new Color(0.74f, 0.56f, 0.36f), "Range Planks");
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -WallDistance - 0.25f);
        wall.AddComponent(new MeshRenderer { Mesh = Surfaces.MetreUvs(Primitives.Box(new Vector3(14f, 4f, 0.5f)), Surfaces.TileMetres(Surfaces.Wood)), SharedMaterial = planks });
        wall.AddComponent(new BoxCollider { Size = new Vector3(14f, 4f, 0.5f) });
        wall.AddComponent<ObjectForArrowSticking>();

        AddTarget(scene, new Vector3(-3.2f, 1.6f, -WallDistance + 0.05f));
        AddTarget(scene, new Vector3(3.2f, 1.6f, -WallDistance + 0.05f));
        if (furnished)
        {
            AddStand(scene, new Vector3(-4.2f, 0f, -8f));
            AddCharacters(scene);
        }

        var rig = PlayerRig.Build(scene, Vector3.Zero, 0f, weaponType, poolSize);
        var ui = UIFactory.CreateCanvas(scene, "Range UI", new Vector2(1920f, 1080f));
        var next = UIFactory.CreateButton(ui.Transform, "NextSkin", "NEXT BOW", new Vector2(260f, 90f));
        next.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(260f, 90f));
        var triple = UIFactory.CreateButton(ui.Transform, "TripleShot", "x3 ARROWS", new Vector2(260f, 90f));
        triple.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 140f), new Vector2(260f, 90f));
        AddSensitivityPanel(ui, rig);
        scene.CreateObject("RangeControls").AddComponent(new RangeControls { Shooting = rig.Shooting, Skin = skin, NextSkinButton = next, MultiArrowButton = triple });
        return rig;
    }

    /// <summary>The aim-sensitivity tuner in the bottom-left corner.</summary>
    private static void AddSensitivityPanel(Canvas ui, PlayerRigParts rig)
    {
        var panel = UIFactory.CreateImage(ui.Transform, "Sensitivity", UIFactory.PanelColor, new Vector2(420f, 90f));
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(420f, 90f));
        var label = UIFactory.CreateLabel(panel.Transform, "Value", "", 30f);
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(250f, 70f));
        var minus = UIFactory.CreateButton(panel.Transform, "Minus", "-", new Vector2(60f, 60f));
        minus.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-85f, 0f), new Vector2(60f, 60f));
        var plus = UIFactory.CreateButton(panel.Transform, "Plus", "+", new Vector2(60f, 60f));
        plus.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-15f, 0f), new Vector2(60f, 60f));
        panel.SceneObject.AddComponent(new InputPlayer.DebugSensitivity { CameraController = rig.CameraController, Ugui = label, Plus = plus, Minus = minus });
    }

    /// <summary>Distance from the player to the row of standing characters.</summary>
    public const float CharacterDistance = 12f;

    /// <summary>Three enemies (the middle one in full armour) and a resident, facing the player a few steps before the wall.</summary>
    private static void AddCharacters(Scene scene)
    {
        var cast = new[]
        {
            CharacterTemplates.CreateEnemy("Enemy Knife", TypeWeapon.Knife, seed: 1, look: 2),
            CharacterTemplates.CreateEnemy("Enemy Knight", TypeWeapon.Axe, ArmorPieces.Helmet | ArmorPieces.ChestPlate | ArmorPieces.Shield, seed: 7, look: 0),
            CharacterTemplates.CreateEnemy("Enemy Gun", TypeWeapon.Gun, seed: 3, look: 1),
            CharacterTemplates.CreateResident("Resident", seed: 4, look: 0),
        };
        for (var i = 0; i < cast.Length; i++)
        {
            cast[i].Transform.SetPositionAndRotation(new Vector3(-2.1f + i * 1.5f, 0f, -CharacterDistance), Rotation.FromEuler(0f, 180f, 0f));
            scene.Add(cast[i]);
        }
    }

    /// <summary>A round straw target on the wall's face; it holds arrows like the wall.</summary>
    private static void AddTarget(Scene scene, Vector3 position)
    {
        var target = scene.CreateObject("Target");
        target.Transform.Position = position;
        target.AddComponent(new MeshRenderer { Mesh = Primitives.Quad(1.6f, 1.6f, "TargetFace"), SharedMaterial = TargetMaterial() });
        target.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 1.6f, 0.1f) });
        target.AddComponent<ObjectForArrowSticking>();
    }

    private static Material TargetMaterial()
    {
        var face = new TextureData(128, 128, "TargetFace");
        var canvas = new TextureCanvas(face);
        canvas.Clear(new Color(0f, 0f, 0f, 0f));
        var centre = new Vector2(64f, 64f);
        Color[] rings = [new(0.95f, 0.93f, 0.86f), new(0.15f, 0.15f, 0.18f), new(0.2f, 0.55f, 0.9f), new(0.9f, 0.2f, 0.18f), new(1f, 0.82f, 0.2f)];
        for (var i = 0; i < rings.Length; i++)
        {
            var radius = 62f - i * 12f;
            canvas.FillEllipse(centre, new Vector2(radius, radius), rings[i]);
        }

        return new Material("Target") { Color = Color.White, MainTexture = face, Transparency = Transparency.Cutout, SpecularPower = 6f };
    }

    /// <summary>A table with crates on it, halfway down the range.</summary>
    private static void AddStand(Scene scene, Vector3 position)
    {
        var wood = new Material("Stand") { Color = new Color(0.5f, 0.34f, 0.2f), SpecularPower = 12f };
        var crate = new Material("Crate") { Color = new Color(0.86f, 0.64f, 0.36f), MainTexture = TextureFactory.Noise(32, seed: 9, cells: 3), SpecularPower = 12f };
        var stand = scene.CreateObject("Stand");
        stand.Transform.Position = position;
        var top = stand.AddChild("Top");
        top.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        top.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(3.2f, 0.1f, 0.8f)), SharedMaterial = wood });
        top.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 0.1f, 0.8f) });
        for (var i = 0; i < 4; i++)
        {
            var leg = stand.AddChild($"Leg {i}");
            leg.Transform.LocalPosition = new Vector3(i < 2 ? -1.45f : 1.45f, 0.425f, i % 2 == 0 ? -0.3f : 0.3f);
            leg.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.1f, 0.85f, 0.1f)), SharedMaterial = wood });
        }

        var boxMesh = Primitives.Box(new Vector3(0.5f, 0.5f, 0.5f));
        for (var i = 0; i < 3; i++)
        {
            var box = stand.AddChild($"Crate {i}");
            box.Transform.SetLocalPositionAndRotation(new Vector3((i - 1) * 1.05f, 1.2f, 0f), Rotation.FromEuler(0f, (i - 1) * 12f, 0f));
            box.AddComponent(new MeshRenderer { Mesh = boxMesh, SharedMaterial = crate });
            box.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            box.AddComponent<ObjectForArrowSticking>();
        }
    }
}
