/*
 * Builds enemies and residents as detached scene trees that can be added to a scene fully wired.
 * CreateEnemy and CreateResident first settle an outfit with Pick, then BuildBody makes the
 * skeleton and gives each bone its mesh, collider, rigidbody, joint and hit zone, and last the
 * kind's own components are added and tied to the body with Wire. Bone meshes come from BuildParts
 * and are kept per outfit shape in a static dictionary behind a lock, while face quads and armour
 * materials are created once and shared by all characters. A seeded Random passes through Pick and
 * on into the components, so the order of draws is part of what a seed means.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Animation;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using static Content.CharacterSkins;
using static Fletch.Platform.Animation.HumanoidBones;

namespace Content;

/// <summary>
/// Enemies and residents built in code: a 1.9 m humanoid over <see cref="HumanoidBones.CreateSkeleton"/> whose every bone
/// carries its mesh, a kinematic body, a collider, a <see cref="PartOfBody"/> and (below the pelvis) a character joint to its
/// parent, wired to the ragdoll, the animation driver, the face, the mover and the skin picker on the root. The root stands
/// on its origin facing −Z.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Name of the eyes quad under the head.</summary>
    public const string EyesName = "Eyes";

    /// <summary>Name of the mouth quad under the head.</summary>
    public const string MouthName = "Mouth";

    // Bone meshes per outfit shape, made on first use; the colliders are the same for every shape.
    // An arm turns about its own axis five times more easily than it swings, a thigh six times, a shin nine: left so, a limb lying
    // on its joints' limits rolled back and forth at up to 10 rad/s for good and kept its ragdoll awake. A quarter of the largest
    // moment and more lets it settle (a quarter still failed now and then) and leaves how it swings as it was.
    private const float LimbInertiaRatio = 0.4f;
    /// <summary>
    /// Filled and read by PartsFor under a lock on the dictionary itself. Nothing removes entries,
    /// so the meshes of each shape built stay in memory, and every character of that shape points
    /// at the same ones.
    /// </summary>
    private static readonly Dictionary<OutfitShape, Dictionary<string, BonePart>> PartsByShape = new();
    /// <summary>
    /// One shared instance, so that all characters built without a seed or a look find the same
    /// cache entry instead of building their own meshes.
    /// </summary>
    private static readonly OutfitShape PlainShape = new();
    /// <summary>
    /// Twice as wide as high, like the 128 by 64 face textures that CharacterFaces draws (0.16 to
    /// 0.08 here, 0.11 to 0.055 for the mouth). Changing only one side would stretch the drawn
    /// features.
    /// </summary>
    private static readonly Lazy<Mesh> EyesQuad = new(() => Primitives.Quad(0.16f, 0.08f, "Eyes"));
    private static readonly Lazy<Mesh> MouthQuad = new(() => Primitives.Quad(0.11f, 0.055f, "Mouth"));
    /// <summary>
    /// Alpha blending is needed because the face textures are cleared to full transparency before
    /// painting, so the skin of the skull shows between the features. It holds no texture itself;
    /// FaceQuad sets one on each renderer's own material.
    /// </summary>
    private static readonly Lazy<Material> FaceMaterial = new(() => new Material("Face") { Transparency = Transparency.AlphaBlend, Unlit = true });
    /// <summary>
    /// Shared by the pieces of all wearers, so a change made to this material shows on every
    /// helmet, plate and shield at once.
    /// </summary>
    private static readonly Lazy<Material> ArmorSteel = new(() => new Material("Armour") { Color = new Color(0.62f, 0.66f, 0.72f), SpecularColor = new Color(1f, 1f, 1f), SpecularPower = 40f });
    private static readonly Lazy<Material> ArmorTrim = new(() => new Material("Armour Trim") { Color = new Color(0.85f, 0.65f, 0.2f), SpecularPower = 30f });

    /// <summary>An enemy of a random look (see <see cref="CharacterSkins.Enemies"/>).</summary>
    public static Template Enemy { get; } = new("Enemy", () => CreateEnemy());

    /// <summary>A resident of a random look (see <see cref="CharacterSkins.Residents"/>).</summary>
    public static Template Resident { get; } = new("Resident", () => CreateResident());

    /// <summary>
    /// Builds a detached enemy holding <paramref name="weapon"/> and wearing <paramref name="armor"/>. A <paramref name="seed"/>
    /// fixes its idle face and, unless <paramref name="look"/> names one of <see cref="CharacterSkins.Enemies"/>, its look.
    /// </summary>
    public static SceneObject CreateEnemy(string name = "Enemy", TypeWeapon weapon = TypeWeapon.None, ArmorPieces armor = ArmorPieces.None, int? seed = null, int? look = null)
    {
        // Without a seed every component draws from its engine's random once it is live.
        var random = seed.HasValue ? new Random(seed.Value) : null;
        // Pick must come first, since it may take the first number from the seeded random that the
        // animation, mover, view, emotions, jump and armour then share. Passing a look skips that
        // draw, so one seed with and without a look leaves the components at different points of
        // the sequence.
        var body = BuildBody(name, Pick(CharacterSkins.EnemyLooks, look, random), random);
        var root = body.Root;
        // The weapon models hang under the right hand bone and so follow its animation. They have
        // to exist before the controller below, which takes both the list and the shot point.
        var weapons = EnemyWeaponModels.AttachAll(body.Bone(HandR), out var shotPoint);
        var weaponController = root.AddComponent(new WeaponController { TypeWeapon = weapon, ShotPoint = shotPoint, Weapons = weapons });
        // Called only once the controller has its weapon type and its models, because both are set
        // in the initializer above.
        weaponController.ShowHeldWeapon();
        root.AddComponent(new EnemyEmotions
        {
            Eyes = body.Eyes,
            Mouth = body.Mouth,
            CharacterRagdoll = body.Ragdoll,
            DeathEmotion = CharacterFaces.Death,
            MoveTo = body.MoveTo,
            AngryEmotion = CharacterFaces.Angry,
            RandomEmotions = CharacterFaces.Random(),
            Random = random,
        });
        // Jump, activity and enemy are made in this order because each later one is handed a
        // reference to those before it.
        var jump = root.AddComponent(new EnemyJump { AnimationCharacter = body.Animation, CharacterRagdoll = body.Ragdoll, Random = random });
        var activity = root.AddComponent(new ActivityWithinSituation { AnimationCharacter = body.Animation, EnemyJump = jump, MoveTo = body.MoveTo });
        var enemy = root.AddComponent(new Enemy { WeaponController = weaponController, EnemyJump = jump, ActivityWithinSituation = activity });
        body.Wire(enemy);
        // The pitch comes from the seed, or from a hash of the name when there is none, so it is
        // fixed at build time and uses no draw from the random. Two unseeded enemies with the same
        // name therefore sound at the same pitch.
        root.AddComponent(new CharacterVoice
        {
            Pitch = Sound.GameAudio.PitchFor(seed ?? Animator.StringToHash(name)),
            Mouth = body.Bone(Head).Transform,
            Ragdoll = body.Ragdoll,
            Animator = root.GetComponent<Animator>(),
        });
        // An enemy without armour gets no DestructionArmor component at all, so code that looks
        // for one on the root must allow for its absence.
        if (armor != ArmorPieces.None)
        {
            root.AddComponent(new DestructionArmor { CharacterRagdoll = body.Ragdoll, Armors = BuildArmor(body, armor), Random = random });
        }

        return root;
    }

    /// <summary>Builds a detached resident with a calm face. A <paramref name="seed"/> or a <paramref name="look"/> (of <see cref="CharacterSkins.Residents"/>) fixes its look.</summary>
    public static SceneObject CreateResident(string name = "Resident", int? seed = null, int? look = null)
    {
        // Without a seed every component draws from its engine's random once it is live.
        var random = seed.HasValue ? new Random(seed.Value) : null;
        // The seeded random is drawn from here first, as for enemies, but of the components only
        // those added by BuildBody receive it; the resident's emotions and voice take none.
        var body = BuildBody(name, Pick(CharacterSkins.ResidentLooks, look, random), random);
        // Built without a voice, because the CharacterVoice is created further down; its Voice
        // property is filled in after the resident has been wired.
        var emotions = body.Root.AddComponent(new ResidentEmotions
        {
            Eyes = body.Eyes,
            Mouth = body.Mouth,
            CharacterRagdoll = body.Ragdoll,
            DeathEmotion = CharacterFaces.Death,
            SimpleEmotion = CharacterFaces.Simple,
            JoyEmotion = CharacterFaces.Joy,
            FearEmotion = CharacterFaces.Fear,
            SadEmotion = CharacterFaces.Sad,
        });
        var resident = body.Root.AddComponent(new Resident { Emotions = emotions });
        body.Wire(resident);
        // Residents speak higher than the enemies around them.
        emotions.Voice = body.Root.AddComponent(new CharacterVoice
        {
            IsResident = true,
            Pitch = Sound.GameAudio.PitchFor(seed ?? Animator.StringToHash(name)) * 1.1f,
            Mouth = body.Bone(Head).Transform,
            Ragdoll = body.Ragdoll,
        });
        return body.Root;
    }

    // The look is settled here rather than by the view's pick because the clothes' shapes go into the bone meshes. With
    // neither a look nor a seed nothing may draw yet, so the body keeps the plain shape and the view picks among all skins.
    private static (Material[] Skins, OutfitShape Shape) Pick(IReadOnlyList<Outfit> outfits, int? look, Random? random)
    {
        // Returns every skin with the plain shape. Any skin fits that shape, so the later choice
        // by CharacterView changes only colours and cannot leave, say, a hat's colours on a mesh
        // built for another outfit.
        if (look is null && random is null)
        {
            // A new array for each character, though the materials in it are shared with all
            // others of that look.
            var skins = new Material[outfits.Count];
            for (var i = 0; i < skins.Length; i++)
            {
                skins[i] = outfits[i].Skin;
            }

            return (skins, PlainShape);
        }

        // A look wraps round in both directions. With eight outfits, 10 gives 2, and -1 gives (-1
        // + 8) % 8 = 7, where a plain % would leave -1 and fail on the index. A given look wins
        // over the seed. The random cannot be null here, since the case with neither has already
        // returned.
        var outfit = outfits[look.HasValue ? ((look.Value % outfits.Count) + outfits.Count) % outfits.Count : random!.Next(outfits.Count)];
        // A single skin leaves CharacterView nothing else to choose, which keeps the colours
        // matched to the shape that is built into the meshes.
        return (new[] { outfit.Skin }, outfit.Shape);
    }

    /// <summary>
    /// Returns the bone parts of a shape, building them the first time it is asked for. The
    /// dictionary handed out is the cached one itself, shared by all callers and read outside the
    /// lock, so it must not be changed after it is built.
    /// </summary>
    private static Dictionary<string, BonePart> PartsFor(OutfitShape shape)
    {
        // The lookup, the build and the add happen under one lock. If the build were moved
        // outside, two threads could both miss the same shape, build it twice, and the second Add
        // would throw on the duplicate key.
        lock (PartsByShape)
        {
            if (!PartsByShape.TryGetValue(shape, out var parts))
            {
                parts = BuildParts(shape);
                PartsByShape.Add(shape, parts);
            }

            return parts;
        }
    }

    /// <summary>
    /// Builds what enemies and residents have in common, and returns it as a Body that the caller
    /// finishes. The skeleton comes first because all later steps find bones by name, and the
    /// ragdoll before the loop because each hit zone refers to it. The ragdoll gets its zones, and
    /// the view its renderers, only after the loop has filled the arrays.
    /// </summary>
    private static Body BuildBody(string name, (Material[] Skins, OutfitShape Shape) look, Random? random)
    {
        var skins = look.Skins;
        var partsOfOutfit = PartsFor(look.Shape);
        var root = new SceneObject(name);
        HumanoidBones.CreateSkeleton(root);
        var animator = root.AddComponent(new Animator { Controller = CharacterAnimations.Controller });
        var animation = root.AddComponent(new AnimationCharacterController { Animator = animator, Random = random });
        var ragdoll = root.AddComponent(new CharacterRagdoll { Animator = animator, IgnoreCollisions = true, IsProjection = true, IsPreprocessing = true });
        var moveTo = root.AddComponent(new MoveTo { Random = random });
        var body = new Body(root, ragdoll, animation, moveTo);
        var zones = new PartOfBody[All.Count];
        var renderers = new Renderer[All.Count];
        // Needs All to list a parent before its children: the joint takes the parent's Rigidbody
        // and the zone takes the parent's PartOfBody, and both exist only if the parent has
        // already been through this loop.
        for (var i = 0; i < All.Count; i++)
        {
            var bone = body.Bone(All[i]);
            // Throws if a bone in All has no entry, so a bone added to the skeleton also needs a
            // part in BuildParts.
            var part = partsOfOutfit[All[i]];
            bone.Layer = Layers.Ragdoll;
            // The first skin is a starting value so that no bone is without a material; the view
            // added after the loop gets the full list of skins and these renderers.
            renderers[i] = bone.AddComponent(new MeshRenderer { Mesh = part.Mesh, SharedMaterial = skins[0] });
            // The part holds a factory, not a collider, so each character gets its own collider
            // component although the mesh is shared.
            var collider = bone.AddComponent(part.Collider());
            var rigidbody = bone.AddComponent(new Rigidbody { IsKinematic = true, Mass = part.Mass, AngularDrag = 0.05f, MinInertiaRatio = LimbInertiaRatio });
            CharacterJoint? joint = null;
            var parent = bone.Parent;
            // The pelvis hangs directly under the root, which has no rigidbody, so it gets no
            // joint and is the free end from which the ragdoll hangs.
            if (parent != null && parent != root)
            {
                // Twist is allowed equally both ways about X, and the second swing gets three
                // quarters of the first. The upper arm, with twist 30 and swing 70, may turn from
                // -30 to 30 and swing by 70 and 52.5.
                joint = bone.AddComponent(new CharacterJoint
                {
                    ConnectedBody = parent.GetComponent<Rigidbody>(),
                    Axis = Vector3.UnitX,
                    SwingAxis = Vector3.UnitZ,
                    LowTwistLimit = new SoftJointLimit(-part.Twist),
                    HighTwistLimit = new SoftJointLimit(part.Twist),
                    Swing1Limit = new SoftJointLimit(part.Swing),
                    Swing2Limit = new SoftJointLimit(part.Swing * 0.75f),
                });
            }

            var zone = bone.AddComponent(new PartOfBody
            {
                TypePartOfBody = part.Type,
                CharacterRagdoll = ragdoll,
                Rigidbody = rigidbody,
                Collider = collider,
                Joint = joint,
                UpperPartOfBody = parent?.GetComponent<PartOfBody>(),
            });
            zones[i] = zone;
        }

        ragdoll.PartsOfBody = zones;
        // Spine and chest only. The pelvis has the same zone type, TypePartOfBody.Spine, but is
        // left out of the torso here.
        ragdoll.BodyTorso = new[] { BoneCollider(body.Bone(Spine)), BoneCollider(body.Bone(Chest)) };
        root.AddComponent(new CharacterView { CharacterMaterials = skins, RenderersCharacter = renderers, Random = random });

        var head = body.Bone(Head);
        // Depths follow the skull, a sphere of radius 0.115 centred at height 0.09. At eye height
        // 0.11 its front lies at about 0.1133 and the quad at 0.114; at mouth height 0.04 it lies
        // at about 0.1036 and the quad at 0.104. Moving a quad up or down means working out its
        // depth again, or it sinks into the head.
        body.Eyes = FaceQuad(head, EyesName, EyesQuad.Value, new Vector3(0f, 0.11f, -0.114f), CharacterFaces.Simple.Eyes);
        body.Mouth = FaceQuad(head, MouthName, MouthQuad.Value, new Vector3(0f, 0.04f, -0.104f), CharacterFaces.Simple.Mouth);
        return body;
    }

    private static Collider BoneCollider(SceneObject bone) =>
        bone.GetComponent<Collider>() ?? throw new InvalidOperationException($"The bone '{bone.Name}' was built without a collider.");

    private static MeshRenderer FaceQuad(SceneObject head, string name, Mesh mesh, Vector3 position, TextureData? texture)
    {
        var quad = head.AddChild(name);
        quad.Transform.LocalPosition = position;
        // The quad faces +Z; faces look along −Z.
        quad.Transform.LocalRotation = Rotation.FromEuler(0f, 180f, 0f);
        var renderer = quad.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = FaceMaterial.Value, CastShadow = false });
        // The texture is set through Material and not SharedMaterial, so it goes to this
        // renderer's own copy. Set on the shared one, it would put the same picture on the eyes
        // and mouths of every character.
        if (renderer.Material is { } material)
        {
            material.MainTexture = texture;
        }
        return renderer;
    }

    /// <summary>
    /// Makes one Armor for each flag set, in the fixed order helmet, chest plate, shield, whatever
    /// order the flags were combined in. Each piece hangs under the bone it protects.
    /// </summary>
    private static Armor[] BuildArmor(Body body, ArmorPieces pieces)
    {
        var armors = new List<Armor>(3);
        if (pieces.HasFlag(ArmorPieces.Helmet))
        {
            var helmet = Piece(body.Bone(Head), "Helmet", new Vector3(0f, 0.12f, 0f), new Vector3(0.27f, 0.17f, 0.27f), ArmorSteel.Value,
                (Scaled(Primitives.Sphere(0.13f, 20, 12), new Vector3(1f, 0.8f, 1f)), Vector3.Zero),
                (Primitives.Cylinder(0.135f, 0.025f, 20), new Vector3(0f, -0.03f, 0f)));
            // The crest is a child of the helmet with its own body and collider but no Armor, so
            // the helmet must exist first and lists both as additional. Its centre at 0.11 puts
            // its lower edge at 0.08, below the dome's top at 0.104, which leaves no gap between
            // them.
            var (crestBody, crestCollider) = Element(helmet.SceneObject, "Crest", new Vector3(0f, 0.11f, 0.01f), new Vector3(0.03f, 0.06f, 0.22f), ArmorTrim.Value,
                (Primitives.Box(new Vector3(0.03f, 0.06f, 0.22f)), Vector3.Zero));
            helmet.AdditionalElements = new[] { crestBody };
            helmet.AdditionalColliders = new[] { crestCollider };
            armors.Add(helmet);
        }

        // The hit box and the visible shell are placed apart. The piece sits at z -0.07 with a
        // depth of 0.14, so its box covers -0.14 to 0, while the meshes are moved back by 0.07 to
        // close round the chest's axis. Changing one of these offsets means changing the others.
        if (pieces.HasFlag(ArmorPieces.ChestPlate))
        {
            // A cuirass that hugs the rounded chest: a flat board stood off it in front and read as a floating plank.
            // The piece sits on the front half, where arrows come from; its shell is centred on the chest.
            armors.Add(Piece(body.Bone(Chest), "ChestPlate", new Vector3(0f, 0.1f, -0.07f), new Vector3(0.38f, 0.4f, 0.14f), ArmorSteel.Value,
                (Scaled(Primitives.Capsule(0.18f, 0.4f, 20, 6), new Vector3(1.04f, 0.92f, 0.82f)), new Vector3(0f, 0f, 0.07f)),
                (Scaled(Primitives.Cylinder(0.185f, 0.035f, 20), new Vector3(1.04f, 1f, 0.84f)), new Vector3(0f, -0.15f, 0.07f))));
        }

        if (pieces.HasFlag(ArmorPieces.Shield))
        {
            // The box is 0.5 by 0.5, the full width of the 0.25 radius disc, so it also catches
            // hits at the corners just outside the visible round edge. The smaller disc is shifted
            // to -Z, so that it stands out from the front.
            var shield = Piece(body.Bone(ForearmL), "Shield", new Vector3(-0.03f, -0.13f, -0.09f), new Vector3(0.5f, 0.5f, 0.05f), ArmorSteel.Value,
                (Turned(Primitives.Cylinder(0.25f, 0.04f, 28)), Vector3.Zero),
                (Turned(Primitives.Cylinder(0.07f, 0.05f, 16)), new Vector3(0f, 0f, -0.02f)));
            armors.Add(shield);
        }

        return armors.ToArray();
    }

    /// <summary>
    /// Puts the Armor on the same object as the collider and rigidbody it refers to, so a piece is
    /// found from whichever of them is at hand.
    /// </summary>
    private static Armor Piece(SceneObject parent, string name, Vector3 position, Vector3 size, Material material, params (Mesh Mesh, Vector3 Offset)[] meshes)
    {
        var (rigidbody, collider) = Element(parent, name, position, size, material, meshes);
        return rigidbody.SceneObject.AddComponent(new Armor { Collider = collider, Rigidbody = rigidbody });
    }

    // Worn pieces are kinematic triggers riding on their bone until the wearer dies.
    private static (Rigidbody Body, Collider Collider) Element(SceneObject parent, string name, Vector3 position, Vector3 size, Material material, params (Mesh Mesh, Vector3 Offset)[] meshes)
    {
        // All given meshes are merged into one, with offsets measured from the piece's own centre.
        // The collider takes the separate size argument, so reshaping a mesh does not move its hit
        // box; the two have to be kept in step by hand.
        var piece = parent.AddChild(name);
        piece.Transform.LocalPosition = position;
        var builder = new MeshBuilder();
        foreach (var (mesh, offset) in meshes)
        {
            builder.AddMesh(mesh, Matrix4x4.CreateTranslation(offset));
        }

        piece.AddComponent(new MeshRenderer { Mesh = builder.ToMesh(name), SharedMaterial = material });
        var collider = piece.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var rigidbody = piece.AddComponent(new Rigidbody { IsKinematic = true, Mass = 1.5f, Interpolation = RigidbodyInterpolation.Interpolate });
        return (rigidbody, collider);
    }

    /// <summary>
    /// Scales the vertices into a new mesh and not the object's transform, so the collider and any
    /// child, such as the crest, keep their true sizes.
    /// </summary>
    private static Mesh Scaled(Mesh mesh, Vector3 scale)
    {
        var builder = new MeshBuilder();
        builder.AddMesh(mesh, Matrix4x4.CreateScale(scale));
        return builder.ToMesh(mesh.Name);
    }

    // A disc facing forward: the cylinder's axis turned from Y to Z.
    private static Mesh Turned(Mesh mesh)
    {
        var builder = new MeshBuilder();
        builder.AddMesh(mesh, Matrix4x4.CreateRotationX(MathF.PI / 2f));
        return builder.ToMesh(mesh.Name);
    }

    /// <summary>
    /// Makes the mesh, collider factory, zone type, mass and joint limits of each bone for one
    /// outfit shape. Positions are local to the bone: front is -Z, and limbs hang down along -Y.
    /// Clothes are laid over the body as slightly larger solids, so a change to a body radius can
    /// make skin poke through or bury a detail.
    /// </summary>
    private static Dictionary<string, BonePart> BuildParts(OutfitShape shape)
    {
        var parts = new Dictionary<string, BonePart>(All.Count);
        var pelvis = new PaletteMesh()
            .Add(CapsuleX(0.125f, 0.36f), new Vector3(0f, -0.01f, 0f), TrousersCell)
            .Add(Primitives.Cylinder(0.138f, 0.045f, 20), Matrix4x4.CreateScale(1f, 1f, 0.86f) * Matrix4x4.CreateTranslation(0f, 0.07f, 0f), AccentCell)
            .Add(Primitives.Box(new Vector3(0.05f, 0.04f, 0.02f)), new Vector3(0f, 0.07f, -0.12f), DetailCell);
        if (shape.Skirt)
        {
            pelvis.Add(Primitives.Cone(0.25f, 0.5f, 20), new Vector3(0f, -0.1f, 0f), TrousersCell);
        }

        // The last two zeros are twist and swing limits, which go unused because the pelvis gets
        // no joint. Its collider repeats the numbers of the capsule drawn above.
        parts[Pelvis] = new BonePart(
            pelvis.Build("Pelvis"),
            () => new CapsuleCollider { Radius = 0.125f, Height = 0.36f, Direction = Axis.X, Center = new Vector3(0f, -0.01f, 0f) },
            TypePartOfBody.Spine, 9f, 0f, 0f);
        // Matrices here apply from left to right: the solid is scaled about its own centre, then
        // moved. Swapped round, the scale would shrink the offset as well.
        var spine = new PaletteMesh()
            .Add(Primitives.Capsule(0.14f, 0.34f, 18, 6), Matrix4x4.CreateScale(1f, 1f, 0.85f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f), ShirtCell)
            .Add(Primitives.Sphere(0.146f, 18, 10), Matrix4x4.CreateScale(1f, 0.85f, 0.86f) * Matrix4x4.CreateTranslation(0f, 0.06f, -0.005f), ShirtCell);
        if (shape.Vest)
        {
            spine.Add(Primitives.Sphere(0.158f, 18, 10), Matrix4x4.CreateScale(1f, 0.9f, 0.88f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f), DetailCell);
        }

        if (shape.Straps)
        {
            // The front of this panel lies at 0.143, about 1.2 cm ahead of the shirt's 0.131, so
            // it stays visible. It continues the bib that ChestMesh adds for the same flag.
            spine.Add(Primitives.Box(new Vector3(0.2f, 0.2f, 0.02f)), new Vector3(0f, 0.1f, -0.133f), DetailCell);
        }

        parts[Spine] = new BonePart(
            spine.Build("Spine"),
            () => new CapsuleCollider { Radius = 0.14f, Height = 0.32f, Center = new Vector3(0f, 0.1f, 0f) },
            TypePartOfBody.Spine, 7f, 15f, 20f);
        parts[Chest] = new BonePart(
            ChestMesh(shape).Build("Chest"),
            () => new BoxCollider { Size = new Vector3(0.38f, 0.42f, 0.26f), Center = new Vector3(0f, 0.1f, 0f) },
            TypePartOfBody.Spine, 10f, 15f, 20f);
        parts[Head] = new BonePart(
            HeadMesh(shape).Build("Head"),
            () => new SphereCollider { Radius = 0.115f, Center = new Vector3(0f, 0.09f, 0f) },
            TypePartOfBody.Head, 4f, 30f, 30f);
        // Left and right limbs use the same numbers, which works without mirroring because every
        // limb solid is centred on x = 0.
        foreach (var (upper, fore, hand, thigh, shin) in new[] { (UpperArmL, ForearmL, HandL, ThighL, ShinL), (UpperArmR, ForearmR, HandR, ThighR, ShinR) })
        {
            var upperArm = new PaletteMesh();
            if (shape.BareArms)
            {
                upperArm.Add(Primitives.Capsule(0.052f, 0.32f, 14, 4), new Vector3(0f, -0.14f, 0f), SkinCell)
                    .Add(Primitives.Cylinder(0.066f, 0.11f, 14), new Vector3(0f, -0.035f, 0f), shape.Vest ? DetailCell : ShirtCell);
            }
            else
            {
                upperArm.Add(Primitives.Capsule(0.058f, 0.32f, 14, 4), new Vector3(0f, -0.14f, 0f), ShirtCell);
            }

            if (shape.Stripes)
            {
                // One box passes through the arm and shows as a stripe on both sides: 0.118 wide
                // against a sleeve 0.116 across, it stands out by 1 mm each side.
                upperArm.Add(Primitives.Box(new Vector3(0.118f, 0.26f, 0.02f)), new Vector3(0f, -0.15f, 0f), DetailCell);
            }

            parts[upper] = new BonePart(
                upperArm.Build(upper),
                () => new CapsuleCollider { Radius = 0.057f, Height = 0.32f, Center = new Vector3(0f, -0.14f, 0f) },
                TypePartOfBody.Arm, 2.5f, 30f, 70f);
            var forearm = new PaletteMesh();
            if (shape.BareArms)
            {
                forearm.Add(Primitives.Capsule(0.047f, 0.28f, 14, 4), new Vector3(0f, -0.12f, 0f), SkinCell);
            }
            else
            {
                // The skin capsule reaches further down than the sleeve, so a bare wrist shows
                // between cuff and hand.
                forearm.Add(Primitives.Capsule(0.046f, 0.28f, 14, 4), new Vector3(0f, -0.12f, 0f), SkinCell)
                    .Add(Primitives.Capsule(0.052f, 0.22f, 14, 4), new Vector3(0f, -0.08f, 0f), ShirtCell)
                    .Add(Primitives.Cylinder(0.054f, 0.035f, 14), new Vector3(0f, -0.2f, 0f), shape.Stripes ? DetailCell : ShirtCell);
            }

            parts[fore] = new BonePart(
                forearm.Build(fore),
                () => new CapsuleCollider { Radius = 0.048f, Height = 0.28f, Center = new Vector3(0f, -0.12f, 0f) },
                TypePartOfBody.Arm, 1.8f, 20f, 60f);
            // A mitten: a rounded paddle with a thumb standing off its front.
            parts[hand] = new BonePart(
                new PaletteMesh()
                    .Add(Primitives.Sphere(0.052f, 14, 10), Matrix4x4.CreateScale(0.72f, 1.2f, 1f) * Matrix4x4.CreateTranslation(0f, -0.058f, 0f), SkinCell)
                    .Add(Primitives.Capsule(0.019f, 0.075f, 10, 3), Matrix4x4.CreateRotationX(0.75f) * Matrix4x4.CreateTranslation(0f, -0.04f, -0.04f), SkinCell)
                    .Build(hand),
                () => new SphereCollider { Radius = 0.05f, Center = new Vector3(0f, -0.05f, 0f) },
                TypePartOfBody.Arm, 0.6f, 20f, 40f);
            // With a skirt the thigh is skin, since the cone on the pelvis already wears the
            // trousers colour. Shorts keep the coloured thigh and only bare the shin.
            var thighMesh = new PaletteMesh()
                .Add(Primitives.Capsule(0.08f, 0.5f, 14, 4), new Vector3(0f, -0.22f, 0f), shape.Skirt ? SkinCell : TrousersCell);
            if (shape.CargoPockets)
            {
                // A single box makes both side pockets: 0.175 wide on a thigh 0.16 across, it
                // sticks out 7.5 mm on each side.
                thighMesh.Add(Primitives.Box(new Vector3(0.175f, 0.1f, 0.08f)), new Vector3(0f, -0.26f, 0f), DetailCell);
            }

            if (shape.Stripes && !shape.Shorts)
            {
                thighMesh.Add(Primitives.Box(new Vector3(0.164f, 0.42f, 0.022f)), new Vector3(0f, -0.22f, 0f), DetailCell);
            }

            parts[thigh] = new BonePart(
                thighMesh.Build(thigh),
                () => new CapsuleCollider { Radius = 0.078f, Height = 0.5f, Center = new Vector3(0f, -0.22f, 0f) },
                TypePartOfBody.Leg, 6f, 20f, 60f);
            var bareShin = shape.Shorts || shape.Skirt;
            var shinMesh = new PaletteMesh()
                .Add(Primitives.Capsule(bareShin ? 0.058f : 0.066f, 0.46f, 14, 4), new Vector3(0f, -0.21f, 0f), bareShin ? SkinCell : TrousersCell)
                // A rounded shoe on a flat sole that meets the ground where the old block did.
                .Add(Primitives.Sphere(0.066f, 14, 8), Matrix4x4.CreateScale(0.85f, 0.62f, 1.75f) * Matrix4x4.CreateTranslation(0f, -0.455f, -0.05f), ShoesCell)
                .Add(Primitives.Box(new Vector3(0.1f, 0.025f, 0.225f)), new Vector3(0f, -0.482f, -0.045f), AccentCell);
            // Boots win over socks, so a bare shin with boots gets only the boot shaft, and a
            // trousered shin without boots gets neither.
            if (shape.Boots)
            {
                shinMesh.Add(Primitives.Cylinder(0.072f, 0.14f, 14), new Vector3(0f, -0.4f, 0f), ShoesCell);
            }
            else if (bareShin)
            {
                shinMesh.Add(Primitives.Cylinder(0.061f, 0.07f, 14), new Vector3(0f, -0.41f, 0f), AccentCell);
            }

            if (shape.Stripes && !bareShin)
            {
                shinMesh.Add(Primitives.Box(new Vector3(0.14f, 0.34f, 0.02f)), new Vector3(0f, -0.2f, 0f), DetailCell);
            }

            parts[shin] = new BonePart(
                shinMesh.Build(shin),
                () => new CapsuleCollider { Radius = 0.066f, Height = 0.5f, Center = new Vector3(0f, -0.23f, 0f) },
                TypePartOfBody.Leg, 4f, 15f, 60f);
        }

        return parts;
    }

    /// <summary>
    /// Returns the mesh still open, and BuildParts turns it into the final one. Each flag adds its
    /// own solids independently, so any combination can be worn.
    /// </summary>
    private static PaletteMesh ChestMesh(OutfitShape shape)
    {
        var chest = new PaletteMesh()
            .Add(Primitives.Capsule(0.17f, 0.42f, 20, 6), Matrix4x4.CreateScale(1.05f, 1f, 0.78f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f), ShirtCell)
            .Add(Primitives.Sphere(0.182f, 20, 12), Matrix4x4.CreateScale(1f, 0.9f, 0.74f) * Matrix4x4.CreateTranslation(0f, 0.13f, -0.005f), ShirtCell)
            .Add(Primitives.Sphere(0.078f, 12, 8), new Vector3(-0.2f, 0.19f, 0f), ShirtCell)
            .Add(Primitives.Sphere(0.078f, 12, 8), new Vector3(0.2f, 0.19f, 0f), ShirtCell)
            .Add(Primitives.Cylinder(0.055f, 0.13f, 12), new Vector3(0f, 0.3f, 0f), SkinCell);
        if (shape.Vest)
        {
            chest.Add(Primitives.Sphere(0.196f, 20, 12), Matrix4x4.CreateScale(1f, 0.86f, 0.76f) * Matrix4x4.CreateTranslation(0f, 0.11f, 0.004f), DetailCell);
        }

        if (shape.Collar)
        {
            // With a tie the collar takes the shirt's colour, because the tie is already in the
            // detail colour and the two would run together.
            chest.Add(Primitives.Cylinder(0.078f, 0.045f, 14), new Vector3(0f, 0.265f, 0f), shape.Tie ? ShirtCell : DetailCell);
        }

        if (shape.Pockets)
        {
            chest.Add(Primitives.Box(new Vector3(0.075f, 0.07f, 0.02f)), new Vector3(-0.085f, 0.15f, -0.137f), DetailCell)
                .Add(Primitives.Box(new Vector3(0.075f, 0.07f, 0.02f)), new Vector3(0.085f, 0.15f, -0.137f), DetailCell);
        }

        if (shape.Tie)
        {
            chest.Add(Primitives.Box(new Vector3(0.04f, 0.2f, 0.016f)), new Vector3(0f, 0.13f, -0.142f), DetailCell)
                .Add(Primitives.Box(new Vector3(0.035f, 0.03f, 0.02f)), new Vector3(0f, 0.245f, -0.13f), DetailCell);
        }

        if (shape.Scarf)
        {
            // The knotted cloth is a nearly square box turned by 0.785 radians, about 45 degrees,
            // so that one corner points down.
            chest.Add(Primitives.Cylinder(0.085f, 0.06f, 14), new Vector3(0f, 0.27f, 0f), AccentCell)
                .Add(Primitives.Box(new Vector3(0.09f, 0.1f, 0.02f)), Matrix4x4.CreateRotationZ(0.785f) * Matrix4x4.CreateTranslation(0f, 0.21f, -0.135f), AccentCell);
        }

        if (shape.Straps)
        {
            chest.Add(Primitives.Box(new Vector3(0.035f, 0.3f, 0.018f)), new Vector3(-0.085f, 0.1f, -0.14f), DetailCell)
                .Add(Primitives.Box(new Vector3(0.035f, 0.3f, 0.018f)), new Vector3(0.085f, 0.1f, -0.14f), DetailCell)
                .Add(Primitives.Box(new Vector3(0.2f, 0.14f, 0.02f)), new Vector3(0f, -0.02f, -0.138f), DetailCell);
        }

        if (shape.Headwear == Headwear.Hood)
        {
            // The folded cloth behind the neck belongs to the chest, so it stays on the shoulders
            // when the head turns. HeadMesh adds the part round the head for the same value.
            chest.Add(Primitives.Sphere(0.1f, 14, 8), Matrix4x4.CreateScale(1.4f, 0.6f, 0.9f) * Matrix4x4.CreateTranslation(0f, 0.29f, 0.06f), HatCell);
        }

        return chest;
    }

    // The face quads sit just outside the 0.115 m skull at fixed places, so nothing here reaches in front of them.
    private static PaletteMesh HeadMesh(OutfitShape shape)
    {
        var head = new PaletteMesh()
            .Add(Primitives.Sphere(0.115f, 22, 16), new Vector3(0f, 0.09f, 0f), SkinCell)
            // The top of the neck rides with the head, so that a nodding or dangling head never parts from its neck.
            .Add(Primitives.Cylinder(0.05f, 0.12f, 12), new Vector3(0f, -0.03f, 0.005f), SkinCell)
            .Add(Primitives.Sphere(0.019f, 8, 6), new Vector3(0f, 0.072f, -0.114f), SkinCell)
            .Add(Primitives.Sphere(0.026f, 8, 6), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(-0.114f, 0.085f, 0f), SkinCell)
            .Add(Primitives.Sphere(0.026f, 8, 6), Matrix4x4.CreateScale(0.6f, 1f, 1f) * Matrix4x4.CreateTranslation(0.114f, 0.085f, 0f), SkinCell);
        // Shared by most hair and hat cases. The shift of 0.012 to the back matters: the 0.122
        // sphere then reaches only 0.110 forward, behind the eyes quad at 0.114. Centred on the
        // head, it would cover the upper part of the eyes.
        var hairCap = Matrix4x4.CreateScale(1f, 0.62f, 1f) * Matrix4x4.CreateTranslation(0f, 0.14f, 0.012f);
        var hair = Primitives.Sphere(0.122f, 20, 10);
        // Headwear.Bald has no case on purpose of its effect: the skull is left bare. A new value
        // without a case here gives the same result, with no error.
        switch (shape.Headwear)
        {
            case Headwear.ShortHair:
                head.Add(hair, hairCap, HairCell);
                break;
            case Headwear.BaldRing:
                head.Add(Primitives.Sphere(0.119f, 20, 10), Matrix4x4.CreateScale(1f, 0.36f, 1f) * Matrix4x4.CreateTranslation(0f, 0.085f, 0.018f), HairCell);
                break;
            case Headwear.Bandana:
                // The cap shape is drawn in the accent colour and serves as the cloth, so this
                // look shows no hair on the head.
                head.Add(hair, hairCap, AccentCell)
                    .Add(Primitives.Sphere(0.03f, 10, 6), new Vector3(0f, 0.13f, 0.125f), AccentCell)
                    .Add(Primitives.Box(new Vector3(0.03f, 0.09f, 0.012f)), Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(0.015f, 0.08f, 0.14f), AccentCell);
                break;
            case Headwear.WideHat:
                head.Add(hair, hairCap, HairCell)
                    .Add(Primitives.Cylinder(0.23f, 0.014f, 24), Matrix4x4.CreateScale(1f, 1f, 0.9f) * Matrix4x4.CreateTranslation(0f, 0.19f, 0f), HatCell)
                    .Add(Primitives.Cylinder(0.105f, 0.12f, 18), new Vector3(0f, 0.25f, 0f), HatCell)
                    .Add(Primitives.Cylinder(0.108f, 0.025f, 18), new Vector3(0f, 0.205f, 0f), DetailCell);
                break;
            case Headwear.Mohawk:
                head.Add(Primitives.Box(new Vector3(0.035f, 0.1f, 0.24f)), new Vector3(0f, 0.215f, 0.01f), HairCell)
                    .Add(Primitives.Box(new Vector3(0.03f, 0.06f, 0.05f)), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 0.2f, -0.11f), HairCell);
                break;
            case Headwear.Beanie:
                head.Add(Primitives.Sphere(0.127f, 20, 10), Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0f, 0.15f, 0.006f), HatCell)
                    .Add(Primitives.Cylinder(0.128f, 0.045f, 20), new Vector3(0f, 0.16f, 0.006f), DetailCell)
                    .Add(Primitives.Sphere(0.035f, 10, 6), new Vector3(0f, 0.255f, 0.01f), DetailCell);
                break;
            case Headwear.Hood:
                // Set back by 0.038, the 0.138 sphere reaches only 0.100 forward at its middle,
                // while the skull there reaches about 0.113. The face thus comes out through the
                // front of the hood.
                head.Add(Primitives.Sphere(0.138f, 20, 12), Matrix4x4.CreateScale(1f, 1.02f, 1f) * Matrix4x4.CreateTranslation(0f, 0.11f, 0.038f), HatCell);
                break;
            case Headwear.Cap:
                head.Add(hair, hairCap, HairCell)
                    .Add(Primitives.Sphere(0.126f, 20, 10), Matrix4x4.CreateScale(1f, 0.58f, 1f) * Matrix4x4.CreateTranslation(0f, 0.16f, 0.004f), HatCell)
                    .Add(Primitives.Box(new Vector3(0.2f, 0.012f, 0.11f)), Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, 0.16f, -0.15f), HatCell)
                    .Add(Primitives.Sphere(0.016f, 6, 4), new Vector3(0f, 0.233f, 0.004f), DetailCell);
                break;
            case Headwear.Ponytail:
                head.Add(hair, hairCap, HairCell)
                    .Add(Primitives.Sphere(0.03f, 8, 6), new Vector3(0f, 0.12f, 0.125f), AccentCell)
                    .Add(Primitives.Capsule(0.036f, 0.2f, 10, 3), Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateTranslation(0f, 0.03f, 0.15f), HairCell);
                break;
            case Headwear.Headband:
                head.Add(hair, hairCap, HairCell)
                    .Add(Primitives.Cylinder(0.121f, 0.03f, 20), new Vector3(0f, 0.16f, 0.002f), AccentCell);
                break;
            case Headwear.SunHat:
                // The second sphere is long hair behind the neck: flattened to 0.09 deep and
                // centred at 0.07, it comes forward only to -0.02 and leaves the face free.
                head.Add(hair, hairCap, HairCell)
                    .Add(Primitives.Sphere(0.12f, 20, 10), Matrix4x4.CreateScale(1.05f, 1f, 0.75f) * Matrix4x4.CreateTranslation(0f, 0.04f, 0.07f), HairCell)
                    .Add(Primitives.Cylinder(0.26f, 0.012f, 28), new Vector3(0f, 0.175f, 0f), HatCell)
                    .Add(Primitives.Sphere(0.122f, 20, 10), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0f, 0.18f, 0.005f), HatCell)
                    .Add(Primitives.Cylinder(0.124f, 0.025f, 20), new Vector3(0f, 0.19f, 0.005f), DetailCell);
                break;
            case Headwear.StrawHat:
                head.Add(hair, hairCap, HairCell)
                    .Add(Primitives.Cylinder(0.22f, 0.014f, 24), Matrix4x4.CreateRotationX(-0.08f) * Matrix4x4.CreateTranslation(0f, 0.18f, 0f), HatCell)
                    .Add(Primitives.Cylinder(0.11f, 0.09f, 18), new Vector3(0f, 0.225f, 0.004f), HatCell)
                    .Add(Primitives.Cylinder(0.112f, 0.02f, 18), new Vector3(0f, 0.195f, 0.004f), AccentCell);
                break;
        }

        if (shape.Beard)
        {
            // Independent of the headwear and always in the hair colour, so even a bald head needs
            // a sensible hair cell in its palette.
            head.Add(Primitives.Sphere(0.1f, 16, 10), Matrix4x4.CreateScale(1.05f, 0.55f, 0.78f) * Matrix4x4.CreateTranslation(0f, -0.005f, -0.045f), HairCell);
        }

        return head;
    }

    /// <summary>
    /// Lays the upright capsule along X in the vertices, to match the pelvis collider, whose
    /// direction is Axis.X.
    /// </summary>
    private static Mesh CapsuleX(float radius, float height)
    {
        var builder = new MeshBuilder();
        builder.AddMesh(Primitives.Capsule(radius, height, 18, 6), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        return builder.ToMesh("Capsule X");
    }

    /// <summary>
    /// What one bone needs, apart from its place in the skeleton. Twist and Swing are joint limits,
    /// used only by bones that get a joint. The masses set in BuildParts add up to 59.8: 30 for the
    /// trunk and head and 14.9 for each side's limbs.
    /// </summary>
    private sealed record BonePart(Mesh Mesh, Func<Collider> Collider, TypePartOfBody Type, float Mass, float Twist, float Swing);

    /// <summary>
    /// Carries the shared pieces from BuildBody to the enemy or resident code. Eyes and Mouth stay
    /// null until the end of BuildBody, which adds the face quads last.
    /// </summary>
    private sealed class Body
    {
        public Body(SceneObject root, CharacterRagdoll ragdoll, AnimationCharacterController animation, MoveTo moveTo)
        {
            Root = root;
            Ragdoll = ragdoll;
            Animation = animation;
            MoveTo = moveTo;
        }

        public SceneObject Root { get; }

        public CharacterRagdoll Ragdoll { get; }

        public AnimationCharacterController Animation { get; }

        public MoveTo MoveTo { get; }

        public MeshRenderer? Eyes { get; set; }

        public MeshRenderer? Mouth { get; set; }

        /// <summary>
        /// Searches the tree by name on each call and throws when nothing is found, so a wrong bone
        /// name stops the build here instead of leaving a null reference for later.
        /// </summary>
        public SceneObject Bone(string name) => Root.Transform.FindDeep(name)?.SceneObject ?? throw new InvalidOperationException($"No bone '{name}'.");

        /// <summary>
        /// Links both ways: the character learns its ragdoll, animation and mover, and the mover
        /// learns its character. The mover is made in BuildBody before any character exists, so
        /// this must be called once the Enemy or Resident has been added.
        /// </summary>
        public void Wire(Character character)
        {
            character.Ragdoll = Ragdoll;
            character.AnimationCharacter = Animation;
            character.MoveTo = MoveTo;
            MoveTo.Character = character;
        }
    }
}
