using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Weapon;

namespace Content;

/// <summary>
/// What enemies throw and fire: a rock and a bomb for the player, a bullet for residents. Each flies as a kinematic trigger, so
/// every touch (the player's trigger, an arrow, a wall) reaches it as a trigger entry.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>Radius of the hit sphere of every thrown or fired thing; larger than the models, so an arrow that grazes one counts.</summary>
    public const float ProjectileRadius = 0.3f;

    private static readonly Lazy<Mesh> RockMesh = new(() => Lumpy(Primitives.Sphere(0.22f, 12, 8, "Rock"), seed: 7, amount: 0.28f));
    private static readonly Lazy<Material> RockMaterial = new(() => new Material("Rock")
    {
        Color = new Color(0.55f, 0.52f, 0.5f),
        MainTexture = TextureFactory.Noise(32, seed: 41, cells: 4, dark: new Color(0.6f, 0.58f, 0.56f), light: Color.White),
        SpecularPower = 6f,
    });

    private static readonly Lazy<Mesh> BombMesh = new(() => Primitives.Sphere(0.2f, 16, 10, "Bomb"));
    private static readonly Lazy<Mesh> FuseMesh = new(() => Primitives.Cylinder(0.025f, 0.12f, 8, name: "Fuse"));
    private static readonly Lazy<Mesh> SparkMesh = new(() => Primitives.Sphere(0.045f, 8, 6, "Spark"));
    private static readonly Lazy<Material> BombMaterial = new(() => new Material("Bomb") { Color = new Color(0.12f, 0.12f, 0.15f), SpecularPower = 40f });
    private static readonly Lazy<Material> FuseMaterial = new(() => new Material("Fuse") { Color = new Color(0.75f, 0.62f, 0.42f) });
    private static readonly Lazy<Material> SparkMaterial = new(() => Material.CreateUnlit(new Color(1f, 0.8f, 0.3f)));

    private static readonly Lazy<Mesh> BulletMesh = new(() => Primitives.Capsule(0.035f, 0.16f, 8, 3, "Bullet"));
    private static readonly Lazy<Material> BulletMaterial = new(() => new Material("Bullet") { Color = new Color(0.85f, 0.68f, 0.3f), SpecularPower = 60f });

    /// <summary>A tumbling grey rock.</summary>
    public static Template Rock { get; } = new("Rock", () =>
    {
        var root = Flier("Rock");
        var model = root.AddChild("Model");
        model.AddComponent(new MeshRenderer { Mesh = RockMesh.Value, SharedMaterial = RockMaterial.Value });
        model.AddComponent(new Tumble { DegreesPerSecond = new Vector3(220f, 140f, 60f) });
        root.AddComponent<Projectile>();
        return root;
    });

    /// <summary>A black bomb with a lit fuse.</summary>
    public static Template Bomb { get; } = new("Bomb", () =>
    {
        var root = Flier("Bomb");
        var model = root.AddChild("Model");
        model.AddComponent(new MeshRenderer { Mesh = BombMesh.Value, SharedMaterial = BombMaterial.Value });
        model.AddComponent(new Tumble { DegreesPerSecond = new Vector3(160f, 0f, 40f) });
        var fuse = model.AddChild("Fuse");
        fuse.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.22f, 0.03f), Rotation.FromEuler(15f, 0f, 0f));
        fuse.AddComponent(new MeshRenderer { Mesh = FuseMesh.Value, SharedMaterial = FuseMaterial.Value, CastShadow = false });
        var spark = fuse.AddChild("Spark");
        spark.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        spark.AddComponent(new MeshRenderer { Mesh = SparkMesh.Value, SharedMaterial = SparkMaterial.Value, CastShadow = false });
        root.AddComponent(new Projectile { IsBomb = true });
        return root;
    });

    /// <summary>A brass bullet; it hangs on the arrow that stops it, so its body can turn dynamic on a joint.</summary>
    public static Template Bullet { get; } = new("Bullet", () =>
    {
        var root = new SceneObject("Bullet");
        var model = root.AddChild("Model");
        model.Transform.LocalRotation = Rotation.FromEuler(90f, 0f, 0f);
        model.AddComponent(new MeshRenderer { Mesh = BulletMesh.Value, SharedMaterial = BulletMaterial.Value, CastShadow = false });
        var collider = root.AddComponent(new SphereCollider { Radius = ProjectileRadius, IsTrigger = true });
        var body = root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true, Mass = 0.05f, Interpolation = RigidbodyInterpolation.Interpolate });
        var joint = root.AddComponent(new FixedJoint());
        joint.Enabled = false;
        root.AddComponent(new Bullet { Collider = collider, Rigidbody = body, FixedJoint = joint });
        return root;
    });

    private static SceneObject Flier(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent(new SphereCollider { Radius = ProjectileRadius, IsTrigger = true });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Interpolation = RigidbodyInterpolation.Interpolate });
        return root;
    }

    // Pushes each vertex in or out by a hash of its direction, so shared seam vertices move together and the surface stays closed.
    private static Mesh Lumpy(Mesh mesh, int seed, float amount)
    {
        var positions = mesh.Positions.ToArray();
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = (uint)seed * 73856093u ^ (uint)(int)MathF.Round(p.X * 50f) * 19349663u
                ^ (uint)(int)MathF.Round(p.Y * 50f) * 83492791u ^ (uint)(int)MathF.Round(p.Z * 50f) * 2654435761u;
            key ^= key >> 13;
            key *= 0x5bd1e995u;
            var bump = 1f + amount * (((key >> 8 & 0xFFFF) / 65535f) - 0.5f);
            positions[i] = new Vector3(p.X * bump, p.Y * bump * 0.85f, p.Z * bump);
        }

        mesh.SetPositions(positions);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
