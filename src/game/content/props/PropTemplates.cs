using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Level;
using Player;

namespace Content;

/// <summary>
/// The props of the game, made in code: breakables (crates, chests, bottles, vases, apples, melons, plates) that shatter into
/// pieces cut from their own meshes, explosive barrels and crates, boxes that vanish in a puff, glass panes and the gem a prop can
/// hold. Every prop's placement is the middle of its bottom, so a position on the ground stands it on the ground. Their bodies (the
/// whole prop and each piece) are drawn between their last two physics steps, so that flying pieces move in every frame.
/// </summary>
public static class PropTemplates
{
    /// <summary>The breakable models: Crate, Chest, Bottle, Vase, Apple, Melon, Plate.</summary>
    public static IReadOnlyList<string> BreakableModels => PropModels.Breakables;

    /// <summary>The explosive models: Barrel, Crate.</summary>
    public static IReadOnlyList<string> ExplosiveModels => PropModels.Explosives;

    /// <summary>A breakable prop of <paramref name="model"/> (an unknown name gives a crate), whole, its pieces waiting inside.</summary>
    public static SceneObject Breakable(string model, float scale = 1f, bool hasGem = false, bool canStandOnFloor = false)
    {
        var shape = PropModels.Breakable(model);
        var root = new SceneObject(shape.Name);
        root.Transform.LocalScale = new Vector3(scale);
        var body = root.AddComponent(new Rigidbody { Mass = shape.Mass, IsKinematic = true, Interpolation = RigidbodyInterpolation.Interpolate });
        var collider = AddShape(root, shape.Shape, shape.ShapeSize, shape.ShapeCentre);
        var whole = root.AddComponent(new MeshRenderer { Mesh = shape.Whole, SharedMaterials = shape.Materials });
        var joint = root.AddComponent(new FixedJoint());
        joint.Enabled = false;
        var bodies = new List<Rigidbody>(shape.Pieces.Length);
        var colliders = new List<Collider>(shape.Pieces.Length);
        var renderers = new List<Renderer>(shape.Pieces.Length);
        for (var i = 0; i < shape.Pieces.Length; i++)
        {
            var piece = shape.Pieces[i];
            var part = root.AddChild($"Piece {i + 1}");
            part.Transform.LocalPosition = piece.Centre;
            bodies.Add(part.AddComponent(new Rigidbody { Mass = shape.PieceMass, IsKinematic = true, Drag = 0.1f, AngularDrag = 0.5f, Interpolation = RigidbodyInterpolation.Interpolate }));
            colliders.Add(part.AddComponent(new ConvexHullCollider { Points = piece.Hull }));
            renderers.Add(part.AddComponent(new MeshRenderer { Mesh = piece.Mesh, SharedMaterials = shape.PieceMaterials }));
        }

        LevelGem? gem = null;
        if (hasGem)
        {
            var gemObject = Gem();
            gemObject.Transform.SetParent(root.Transform, worldPositionStays: false);
            gemObject.Transform.LocalPosition = shape.GemPlace;
            // A gem in something small is small, so it does not poke out of an apple.
            gemObject.Transform.LocalScale = new Vector3(MathF.Min(1.6f, MathF.Max(shape.ShapeSize.X, shape.ShapeSize.Y) / 0.5f));
            gem = gemObject.GetComponent<LevelGem>();
        }

        root.AddComponent(new ObjectOfDestruction
        {
            HasGem = hasGem,
            CanStandOnFloor = canStandOnFloor,
            BreakSound = shape.BreakSound,
            BreakPitch = shape.BreakPitch,
            GeneralRigidbody = body,
            GeneralCollider = collider,
            WholeRenderer = whole,
            FixedJoint = joint,
            PartsRigidbodies = bodies,
            PartsColliders = colliders,
            PartsRenderers = renderers,
            LevelGem = gem,
        });
        return root;
    }

    /// <summary>How far above its placement a breakable's body sits: its bottom is at the placement.</summary>
    public static float BreakableLift(string model, float scale = 1f)
    {
        var shape = PropModels.Breakable(model);
        return (shape.ShapeSize.Y * 0.5f - shape.ShapeCentre.Y) * scale;
    }

    /// <summary>An explosive barrel or crate with its blast radius (metres) and the impulse it gives each thrown character.</summary>
    public static SceneObject Explosive(string model, float scale = 1f, float radius = 5f, float force = 110f)
    {
        var (mesh, material, size) = PropModels.Explosive(model);
        var root = new SceneObject(model == PropModels.Barrel ? "Explosive Barrel" : "Explosive Crate");
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        AddShape(root, model == PropModels.Barrel ? PropShape.Cylinder : PropShape.Box, size, Vector3.Zero);
        root.AddComponent(new Tnt { ExplosionRadius = radius, ExplosionForce = force });
        return root;
    }

    /// <summary>How far above its placement an explosive's middle sits.</summary>
    public static float ExplosiveLift(string model, float scale = 1f) => PropModels.Explosive(model).Size.Y * 0.5f * scale;

    /// <summary>A cardboard box that vanishes in a puff.</summary>
    public static SceneObject Box(float scale = 1f)
    {
        var (mesh, material, size) = PropModels.Box();
        var root = new SceneObject("Box");
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        root.AddComponent(new BoxCollider { Size = size });
        root.AddComponent<Level.Box>();
        return root;
    }

    /// <summary>How far above its placement a box's middle sits.</summary>
    public static float BoxLift(float scale = 1f) => PropModels.Box().Size.Y * 0.5f * scale;

    /// <summary>
    /// A glass pane of <paramref name="size"/> (width, height, thickness) in a thin wooden frame, centred on its object; arrows
    /// pass through and burst it. The frame stays.
    /// </summary>
    public static SceneObject Glass(Vector3 size, int seed = 1)
    {
        var (pane, shardMaterial) = PropModels.Glass();
        var root = new SceneObject("WallGlass");
        var glass = root.AddChild("Glass");
        glass.AddComponent(new MeshRenderer { Mesh = Primitives.Box(size), SharedMaterial = pane, CastShadow = false });
        glass.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        glass.AddComponent<TriggerObserver>();
        var frame = root.AddChild("Frame");
        var wood = PropModels.Frame();
        var bar = 0.06f;
        var depth = size.Z + 0.04f;
        AddFrameBar(frame, new Vector3(size.X + (2f * bar), bar, depth), new Vector3(0f, (size.Y + bar) * 0.5f, 0f), wood);
        AddFrameBar(frame, new Vector3(size.X + (2f * bar), bar, depth), new Vector3(0f, -(size.Y + bar) * 0.5f, 0f), wood);
        AddFrameBar(frame, new Vector3(bar, size.Y, depth), new Vector3((size.X + bar) * 0.5f, 0f, 0f), wood);
        AddFrameBar(frame, new Vector3(bar, size.Y, depth), new Vector3(-(size.X + bar) * 0.5f, 0f, 0f), wood);
        var shards = PropModels.GlassShards(size, seed);
        var bodies = new List<Rigidbody>(shards.Length);
        var colliders = new List<Collider>(shards.Length);
        var renderers = new List<Renderer>(shards.Length);
        for (var i = 0; i < shards.Length; i++)
        {
            var part = root.AddChild($"Shard {i + 1}");
            part.Transform.LocalPosition = shards[i].Centre;
            bodies.Add(part.AddComponent(new Rigidbody { Mass = 0.8f, IsKinematic = true, Drag = 0.1f, AngularDrag = 0.5f, Interpolation = RigidbodyInterpolation.Interpolate }));
            colliders.Add(part.AddComponent(new ConvexHullCollider { Points = shards[i].Hull }));
            renderers.Add(part.AddComponent(new MeshRenderer { Mesh = shards[i].Mesh, SharedMaterial = shardMaterial, CastShadow = false }));
        }

        root.AddComponent(new WallGlass { GlassTrigger = glass, PartsRigidbody = bodies, PartsColliders = colliders, PartsRenderers = renderers });
        return root;
    }

    /// <summary>The gem a prop can hold, waiting inactive until its prop is made with one.</summary>
    public static SceneObject Gem()
    {
        var (mesh, material) = PropModels.Gem();
        var gem = new SceneObject("Gem");
        gem.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        gem.AddComponent<LevelGem>();
        gem.SetActive(false);
        return gem;
    }

    /// <summary>Half the length of a barbell's bar, in metres; its plates sit just inside the ends.</summary>
    public const float BarbellHalfLength = 0.8f;

    // Built once: every barbell shares its bar and the bar's steel.
    private static readonly Lazy<(Mesh Mesh, Material Material)> BarbellBar = new(() =>
        (Primitives.Cylinder(0.018f, BarbellHalfLength * 2f, 12, name: "Barbell Bar"),
         new Material("Barbell Steel") { Color = new Color(0.62f, 0.64f, 0.68f), SpecularPower = 48f }));

    /// <summary>
    /// A barbell to hold overhead: a steel bar along local X with its middle at the placement, and a breakable plate standing on
    /// each end, facing along the bar. The plates are the ones to shoot; they are returned in <paramref name="plates"/>, left then right.
    /// </summary>
    public static SceneObject Barbell(out ObjectOfDestruction[] plates)
    {
        var barbell = new SceneObject("Barbell");
        var bar = barbell.AddChild("Bar");
        bar.Transform.LocalRotation = Rotation.FromEuler(0f, 0f, 90f);
        bar.AddComponent(new MeshRenderer { Mesh = BarbellBar.Value.Mesh, SharedMaterial = BarbellBar.Value.Material });
        plates = new ObjectOfDestruction[2];
        for (var i = 0; i < plates.Length; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var plate = Breakable(PropModels.Plate, scale: 1.6f);
            plate.Name = i == 0 ? "Plate Left" : "Plate Right";
            plate.Transform.SetParent(barbell.Transform, worldPositionStays: false);
            // A plate lies flat on its foot; turned on its edge about Z, its face looks along the bar.
            plate.Transform.LocalRotation = Rotation.FromEuler(0f, 0f, side * 90f);
            plate.Transform.LocalPosition = new Vector3(side * (BarbellHalfLength - 0.12f), 0f, 0f);
            plates[i] = plate.GetComponent<ObjectOfDestruction>()!;
        }

        return barbell;
    }

    /// <summary>Templates of every prop kind at its usual size, for scenes that copy them.</summary>
    public static Template BreakableTemplate(string model, bool hasGem = false) => new(model, () => Breakable(model, hasGem: hasGem));

    public static Template ExplosiveTemplate(string model) => new("Explosive " + model, () => Explosive(model));

    public static Template BoxTemplate() => new("Box", () => Box());

    public static Template GlassTemplate(Vector3 size) => new("WallGlass", () => Glass(size));

    private static void AddFrameBar(SceneObject frame, Vector3 size, Vector3 position, Material material)
    {
        var bar = frame.AddChild("Bar");
        bar.Transform.LocalPosition = position;
        bar.AddComponent(new MeshRenderer { Mesh = Primitives.Box(size), SharedMaterial = material });
    }

    private static Collider AddShape(SceneObject root, PropShape shape, Vector3 size, Vector3 centre) => shape switch
    {
        PropShape.Cylinder => root.AddComponent(new CylinderCollider { Radius = size.X * 0.5f, Height = size.Y, Center = centre }),
        PropShape.Sphere => root.AddComponent(new SphereCollider { Radius = size.X * 0.5f, Center = centre }),
        _ => root.AddComponent(new BoxCollider { Size = size, Center = centre }),
    };
}
