using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Audio;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using InputPlayer;
using Player;
using UI.Shop;
using Weapon;

namespace Content;

/// <summary>
/// The first-person player: a view with camera, aim and shooting, hands that hold every bow skin or the crossbow, an aim
/// marker with three flight targets, and a pool of arrows at the scene root (released arrows must not travel with the player).
/// </summary>
public static class PlayerRig
{
    public const float EyeHeight = 1.6f;

    /// <summary>
    /// The player's death trigger: an attacker stops two metres short of the player to strike, and its body and knife still reach
    /// into this box; anything standing farther off is safe.
    /// </summary>
    public static readonly Vector3 DefaultDeathTriggerSize = new(3.6f, 2f, 3.6f);

    /// <summary>How far the draw pulls the string (and the nocked arrow) back.</summary>
    public const float DrawLength = 0.3f;

    private const float DefaultAimDistance = 10f;
    private const float ArrowBehindGrip = 0.38f;

    // Bow grip in the hands' space: low right of the view, the way a right-handed archer sees it, and low and far enough out
    // that the bow keeps clear of what the player aims at. Its sideways place follows the screen's shape (WeaponFraming).
    private static readonly Vector3 BowGrip = new(0.5f, 0.22f, -0.95f);
    private static readonly Quaternion BowTilt = Rotation.FromEuler(0f, 3f, -18f);

    // Where released arrows start, in the hands' space: just below and right of the eye, whatever the shape of the screen and
    // wherever the bow is drawn. A start out at the drawn bow would cross the view and pass props a few metres off.
    private static readonly Vector3 ArrowLaunchGrip = new(0.24f, 0.4f, -0.95f);
    private static readonly Vector3 CrossbowGrip = new(0.12f, 0.3f, -0.55f);
    private static readonly object Gate = new();
    private static AnimatorController? _bowController;
    private static AnimatorController? _crossbowController;
    private static Material? _gloveMaterial;
    private static PlayerHand[]? _gloves;

    /// <summary>
    /// Builds a rig standing at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees, with
    /// <paramref name="poolSize"/> arrows (at least 3 for multi-arrow shots, more to leave arrows stuck in the world).
    /// Call <see cref="PlayerShooting.Init"/> once the scene is live. The player's death trigger is a box of
    /// <paramref name="deathTriggerSize"/> metres standing on the ground under the eyes (<see cref="DefaultDeathTriggerSize"/> unless given).
    /// </summary>
    public static PlayerRigParts Build(Scene scene, Vector3 position, float yaw, WeaponType weaponType, int poolSize = 12, Vector3? deathTriggerSize = null)
    {
        var root = new SceneObject("Player");
        root.Transform.SetPositionAndRotation(position, Rotation.FromEuler(0f, yaw, 0f));
        var view = root.AddChild("View");
        view.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        view.Tag = Camera.MainCameraTag;
        // A portrait window keeps the sides a 16:9 one shows, so a wide stop keeps its outermost enemies.
        view.AddComponent(new Camera { FieldOfView = 60f, MinHorizontalAspect = 16f / 9f, NearClip = 0.05f, FarClip = 200f });
        view.AddComponent<AudioListener>();
        var cameraController = view.AddComponent(new CameraController());
        view.AddComponent(new AimSettings { CameraController = cameraController });
        var playerDie = AddDeathTrigger(view, deathTriggerSize ?? DefaultDeathTriggerSize);

        var marker = view.AddChild("AimMarker");
        marker.Transform.LocalPosition = new Vector3(0f, 0f, -DefaultAimDistance);
        // The aim point is drawn as a crosshair on the overlay (FeedbackParts): a small dot in the world got lost on every background.
        // The side targets sit beside the marker and splay a little outwards, so a triple shot fans out around the aim.
        var targets = new Transform[3];
        for (var i = 0; i < targets.Length; i++)
        {
            var side = i == 0 ? 0f : i == 1 ? -1f : 1f;
            var target = marker.AddChild($"Target {i}");
            target.Transform.LocalPosition = new Vector3(side * 0.35f, 0f, 0f);
            target.Transform.LocalRotation = Rotation.FromEuler(0f, -side * 2.5f, 0f);
            targets[i] = target.Transform;
        }

        var hands = view.AddChild("Hands");
        hands.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var handMovement = hands.AddComponent(new HandMovement { CameraController = cameraController });
        var weapon = hands.AddChild("Weapon");

        var handRenderers = new List<Renderer>();
        var bowHands = weapon.AddChild("BowHands");
        bowHands.Transform.SetLocalPositionAndRotation(BowGrip, BowTilt);
        var framing = weapon.AddComponent(new WeaponFraming { Grip = bowHands.Transform, Camera = view.GetComponent<Camera>(), GripLowest = BowModels.LowestPoint });
        var bowsRoot = bowHands.AddChild("Bows");
        var bows = new PlayerBow[12];
        for (var i = 0; i < bows.Length; i++)
        {
            var type = (BowType)(i + 1);
            var bow = BowModels.Bow(type);
            bow.Transform.SetParent(bowsRoot.Transform, worldPositionStays: false);
            bow.SetActive(false);
            bows[i] = new PlayerBow(type, bow);
        }

        var nockZ = BowModels.TopTip.Z;
        var crossbowHands = weapon.AddChild("CrossbowHands");
        crossbowHands.Transform.LocalPosition = CrossbowGrip;
        var (crossbow, crossbowString) = CrossbowModel.Create(BowType.Simple);
        crossbow.Transform.SetParent(weapon.Transform, worldPositionStays: false);
        crossbow.Transform.LocalPosition = CrossbowGrip;
        framing.Lowered = [crossbow.Transform, crossbowHands.Transform];
        framing.LoweredLowest = CrossbowModel.LowestPoint;

        // Nocked arrows sit on the string of the bow or on the crossbow's rail, and move with it.
        var crossbowRig = weaponType == WeaponType.Crossbow;
        var arrowPosition = (crossbowRig ? crossbow : bowHands).AddChild("ArrowPosition");
        arrowPosition.Transform.LocalPosition = crossbowRig ? CrossbowModel.BoltRest : new Vector3(0f, 0f, nockZ - ArrowBehindGrip);
        Transform? launch = null;
        if (crossbowRig)
        {
            // Bolts leave from where the crossbow rests on a landscape screen, so a portrait one, which lowers the drawn crossbow,
            // shoots the same way.
            var launchGrip = weapon.AddChild("BoltLaunch");
            launchGrip.Transform.LocalPosition = CrossbowGrip;
            var launchRest = launchGrip.AddChild("Rest");
            launchRest.Transform.LocalPosition = CrossbowModel.BoltRest;
            launch = launchRest.Transform;
        }
        else
        {
            // The string at full draw (a shot needs one), held as the bow would be if it were drawn at the launch place.
            var launchGrip = weapon.AddChild("ArrowLaunch");
            launchGrip.Transform.SetLocalPositionAndRotation(ArrowLaunchGrip, BowTilt);
            var launchNock = launchGrip.AddChild("Nock");
            launchNock.Transform.LocalPosition = new Vector3(0f, 0f, nockZ - ArrowBehindGrip + DrawLength);
            launch = launchNock.Transform;
        }

        var spots = new Transform[3];
        for (var i = 0; i < spots.Length; i++)
        {
            var spot = arrowPosition.AddChild($"Spot {i}");
            var offset = i == 0 ? 0f : i == 1 ? 0.045f : -0.045f;
            spot.Transform.LocalPosition = crossbowRig ? new Vector3(offset, 0f, 0f) : new Vector3(0f, offset, 0f);
            spots[i] = spot.Transform;
        }

        framing.Forearms =
        [
            AddHand(bowHands, "HandL", Vector3.Zero, new Vector3(-0.1f, -0.36f, 0.28f), handRenderers),
            AddHand(bowHands, "HandR", new Vector3(0f, 0f, nockZ), new Vector3(0.26f, -0.3f, 0.14f), handRenderers),
            AddHand(crossbowHands, "HandFront", new Vector3(0f, -0.05f, -0.12f), new Vector3(-0.14f, -0.3f, 0.3f), handRenderers),
            AddHand(crossbowHands, "HandBack", new Vector3(0.01f, -0.05f, 0.2f), new Vector3(0.14f, -0.28f, 0.36f), handRenderers),
        ];
        var handsView = weapon.AddComponent(new HandsView { HandsRenderers = handRenderers.ToArray(), PlayerHands = Gloves });
        var weaponView = weapon.AddComponent(new WeaponView
        {
            BowHands = bowHands,
            CrossbowHands = crossbowHands,
            Crossbow = crossbow,
            PlayerBows = bows,
            BowstringCrossbow = crossbowString,
            HandsView = handsView,
        });

        var poolObject = new SceneObject("Arrows");
        var arrows = new Arrow[poolSize];
        for (var i = 0; i < arrows.Length; i++)
        {
            arrows[i] = PlayerArrows.Create($"Arrow ({i})", weaponType == WeaponType.Crossbow);
            arrows[i].Transform.SetParent(poolObject.Transform, worldPositionStays: false);
        }

        var pool = poolObject.AddComponent(new PollArrows { Arrows = arrows });
        var shooting = view.AddComponent(new PlayerShooting
        {
            PoolArrows = pool,
            WeaponView = weaponView,
            WeaponType = weaponType,
            ArrowPosition = arrowPosition.Transform,
            ArrowLaunch = launch,
            ArrowDirection = marker.Transform,
            MultiArrowPositions = spots,
            MultiArrowDirection = targets,
        });
        weapon.AddComponent(new Animator { Controller = crossbowRig ? CrossbowController : BowController });
        weapon.AddComponent(new BowAnimation { PlayerShooting = shooting, Animator = weapon.GetComponent<Animator>() });
        view.AddComponent(new PlayerSounds { PlayerShooting = shooting });

        scene.Add(root);
        scene.Add(poolObject);
        var (overlay, feedback) = FeedbackParts.Build(scene, shooting, pool, marker, view.Transform);
        return new PlayerRigParts
        {
            Root = root,
            Shooting = shooting,
            CameraController = cameraController,
            HandMovement = handMovement,
            WeaponView = weaponView,
            HandsView = handsView,
            Pool = pool,
            ArrowPosition = arrowPosition.Transform,
            AimMarker = marker.Transform,
            PlayerDie = playerDie,
            AimOverlay = overlay,
            HitFeedback = feedback,
        };
    }

    // It rides with the view along the paths but stays upright, so aiming up or down does not swing it into the ground.
    private static PlayerDie AddDeathTrigger(SceneObject view, Vector3 size)
    {
        var trigger = view.AddChild("DeathTrigger");
        trigger.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f - EyeHeight, 0f);
        trigger.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        trigger.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        trigger.AddComponent<StayUpright>();
        var observer = trigger.AddComponent<TriggerObserver>();
        return trigger.AddComponent(new PlayerDie { TriggerObserver = observer });
    }

    /// <summary>
    /// The hands' glove texture for every skin: the same leather for all of them. A skin is the bow's paint; players read
    /// blue or golden hands as a fault, not a reward.
    /// </summary>
    public static PlayerHand[] Gloves
    {
        get
        {
            lock (Gate)
            {
                if (_gloves == null)
                {
                    var leather = TextureFactory.VerticalGradient(new Color(0.62f, 0.45f, 0.3f), new Color(0.38f, 0.25f, 0.15f), name: "Glove");
                    var gloves = new PlayerHand[12];
                    for (var i = 0; i < gloves.Length; i++)
                    {
                        gloves[i] = new PlayerHand((BowType)(i + 1), leather);
                    }

                    _gloves = gloves;
                }

                return _gloves;
            }
        }
    }

    /// <summary>The bow's controller: rest, and a one-second draw that holds its end pose while "DrawingBowstring" is on.</summary>
    public static AnimatorController BowController
    {
        get
        {
            lock (Gate)
            {
                return _bowController ??= CreateController("Bow", BowDraw());
            }
        }
    }

    /// <summary>The crossbow's controller: the string is cocked over one second of clip time, then released.</summary>
    public static AnimatorController CrossbowController
    {
        get
        {
            lock (Gate)
            {
                return _crossbowController ??= CreateController("Crossbow", CrossbowCock());
            }
        }
    }

    private static AnimationClip BowDraw()
    {
        var nockZ = BowModels.TopTip.Z;
        var pull = new Vector3(0f, 0f, DrawLength);
        var draw = new ClipBuilder("DrawBowstring", 1f);
        for (var i = 1; i <= 12; i++)
        {
            var nock = $"BowHands/Bows/Bow {(BowType)i}/{BowModels.NockName}";
            draw.Move(nock, 0f, new Vector3(0f, 0f, nockZ)).Move(nock, 1f, new Vector3(0f, 0f, nockZ) + pull);
        }

        var arrowRest = new Vector3(0f, 0f, nockZ - ArrowBehindGrip);
        draw.Move("BowHands/ArrowPosition", 0f, arrowRest).Move("BowHands/ArrowPosition", 1f, arrowRest + pull);
        draw.Move("BowHands/HandR", 0f, new Vector3(0f, 0f, nockZ)).Move("BowHands/HandR", 1f, new Vector3(0f, 0f, nockZ) + pull);
        return draw.Build();
    }

    private static AnimationClip CrossbowCock()
    {
        var stringRest = CrossbowModel.StringRest;
        return new ClipBuilder("CockCrossbow", 1f)
            .Move("Crossbow/String", 0f, stringRest)
            .Move("Crossbow/String", 1f, stringRest + new Vector3(0f, 0f, CrossbowModel.StringTravel))
            .Build();
    }

    private static AnimatorController CreateController(string name, AnimationClip draw)
    {
        var controller = new AnimatorController(name);
        controller.AddBool(BowAnimation.DrawingBowstringParameter);
        var rest = controller.AddState("Rest", null);
        var drawing = controller.AddState("Draw", draw);
        rest.AddTransition(drawing, 0.05f).WhenTrue(BowAnimation.DrawingBowstringParameter);
        drawing.AddTransition(rest, 0.08f).WhenFalse(BowAnimation.DrawingBowstringParameter);
        return controller;
    }

    private static Material GloveMaterial
    {
        get
        {
            lock (Gate)
            {
                // The plain skin's gloves until a bow skin is chosen (the crossbow never chooses one).
                return _gloveMaterial ??= new Material("Glove") { Color = Color.White, MainTexture = Gloves[0].Texture, SpecularPower = 10f, SpecularColor = new Color(0.15f, 0.15f, 0.15f) };
            }
        }
    }

    /// <summary>A fist at <paramref name="fist"/> and a forearm reaching from it towards <paramref name="elbow"/> (local offsets).</summary>
    // A fist at `fist` and a forearm from it to `elbow` (both in the parent's space); returns the forearm.
    private static Transform AddHand(SceneObject parent, string name, Vector3 fist, Vector3 elbow, List<Renderer> renderers)
    {
        var hand = parent.AddChild(name);
        hand.Transform.LocalPosition = fist;
        var palm = hand.AddChild("Fist");
        palm.Transform.LocalScale = new Vector3(0.9f, 1.15f, 1f);
        renderers.Add(palm.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(0.045f, 14, 10, "Fist"), SharedMaterial = GloveMaterial, CastShadow = false }));
        var forearm = hand.AddChild("Forearm");
        var length = elbow.Length();
        forearm.Transform.LocalPosition = elbow * 0.5f;
        forearm.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, elbow / length);
        renderers.Add(forearm.AddComponent(new MeshRenderer { Mesh = Primitives.Capsule(0.038f, length + 0.076f, 14, 6, "Forearm"), SharedMaterial = GloveMaterial, CastShadow = false }));
        return forearm.Transform;
    }
}
