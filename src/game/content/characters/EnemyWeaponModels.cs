using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Content;

/// <summary>
/// The weapon models an enemy's right hand carries, one per kind, pointing along the hand (−Y): down at the side, forward
/// when the arm aims. The gun's muzzle object looks along the barrel.
/// </summary>
public static class EnemyWeaponModels
{
    private static readonly Lazy<Material> Steel = new(() => new Material("Steel") { Color = new Color(0.72f, 0.75f, 0.8f), SpecularColor = new Color(1f, 1f, 1f), SpecularPower = 48f });
    private static readonly Lazy<Material> Gunmetal = new(() => new Material("Gunmetal") { Color = new Color(0.16f, 0.17f, 0.19f), SpecularPower = 32f });
    private static readonly Lazy<Material> Wood = new(() => new Material("Handle Wood") { Color = new Color(0.45f, 0.28f, 0.14f) });
    private static readonly Lazy<Material> Dynamite = new(() => new Material("Dynamite") { Color = new Color(0.85f, 0.15f, 0.1f) });

    /// <summary>The name of the muzzle object under the gun.</summary>
    public const string ShotPointName = "ShotPoint";

    /// <summary>Builds every model under a new "Weapons" child of <paramref name="hand"/>, each with its <see cref="CharacterLevel.Weapon"/>; returns them in kind order.</summary>
    public static CharacterLevel.Weapon[] AttachAll(SceneObject hand, out Transform shotPoint)
    {
        var holder = hand.AddChild("Weapons");
        holder.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        var knife = Model(holder, "Knife", TypeWeapon.Knife,
            (Primitives.Box(new Vector3(0.03f, 0.1f, 0.035f)), new Vector3(0f, 0f, 0f), Wood.Value),
            (Primitives.Box(new Vector3(0.008f, 0.2f, 0.04f)), new Vector3(0f, -0.15f, 0f), Steel.Value));
        var gun = Model(holder, "Gun", TypeWeapon.Gun,
            (Primitives.Box(new Vector3(0.035f, 0.2f, 0.055f)), new Vector3(0f, -0.07f, 0f), Gunmetal.Value),
            (Primitives.Box(new Vector3(0.03f, 0.05f, 0.11f)), new Vector3(0f, 0.01f, 0.05f), Gunmetal.Value),
            (Primitives.Cylinder(0.012f, 0.04f, 10), new Vector3(0f, -0.185f, 0f), Steel.Value));
        var muzzle = gun.SceneObject.AddChild(ShotPointName);
        muzzle.Transform.LocalPosition = new Vector3(0f, -0.21f, 0f);
        muzzle.Transform.LocalRotation = Rotation.FromEuler(-90f, 0f, 0f);
        shotPoint = muzzle.Transform;
        var axe = Model(holder, "Axe", TypeWeapon.Axe,
            (Primitives.Cylinder(0.016f, 0.5f, 10), new Vector3(0f, -0.16f, 0f), Wood.Value),
            (Primitives.Box(new Vector3(0.02f, 0.14f, 0.16f)), new Vector3(0f, -0.36f, -0.07f), Steel.Value));
        var dynamite = Model(holder, "Dynamite", TypeWeapon.Dynamite,
            (Primitives.Cylinder(0.028f, 0.17f, 12), new Vector3(0f, -0.05f, 0f), Dynamite.Value),
            (Primitives.Cylinder(0.004f, 0.06f, 6), new Vector3(0f, -0.16f, 0f), Wood.Value));
        return new[] { knife, gun, axe, dynamite };
    }

    private static CharacterLevel.Weapon Model(SceneObject holder, string name, TypeWeapon type, params (Mesh Mesh, Vector3 Position, Material Material)[] parts)
    {
        var model = holder.AddChild(name);
        foreach (var (mesh, position, material) in parts)
        {
            var part = model.AddChild(mesh.Name);
            part.Transform.LocalPosition = position;
            part.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        }

        return model.AddComponent(new CharacterLevel.Weapon { TypeWeapon = type });
    }
}
