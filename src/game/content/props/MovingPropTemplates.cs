using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Level;
using Player;
using Sound;

namespace Content;

/// <summary>
/// The moving and decorative props, made in code: a wall on a wheeled cart that travels between two points (planks or stone, with
/// an optional window for a glass pane), a platform that travels along waypoints, a windmill whose sails turn, a swaying wall,
/// a group of drifting clouds, and a football or leather ball an arrow can carry away. Every surface of the moving ones holds
/// arrows, and the arrows ride along; their bodies are drawn between their last two physics steps, as the arrows and bodies riding
/// on them are, so that neither stands still in the frames without a step. Positions are world positions; the props face +Z (towards a player looking down −Z) before
/// <c>yaw</c> turns them.
/// </summary>
public static class MovingPropTemplates
{
    /// <summary>Width and height of a moving wall.</summary>
    public static readonly Vector2 WallSize = new(3f, 2.4f);

    /// <summary>Side of the square window a moving wall can leave open for a glass pane.</summary>
    public const float WindowSize = 1.1f;

    /// <summary>Name of the child of a moving wall that a glass pane goes under (so that the breaking pane finds the wall above it).</summary>
    public const string WindowName = "Window";

    /// <summary>Width, height and thickness of a glass pane that fills a moving wall's window.</summary>
    public static readonly Vector3 WindowPaneSize = new(WindowSize - 0.12f, WindowSize - 0.12f, 0.04f);

    /// <summary>The looks of a moving wall: planks, or stone blocks.</summary>
    public static IReadOnlyList<string> WallModels { get; } = ["Wood", "Stone"];

    /// <summary>The looks of a ball: a football, or an old leather ball.</summary>
    public static IReadOnlyList<string> BallModels { get; } = ["Football", "Leather"];

    /// <summary>Radius of the football; the leather ball is a little bigger.</summary>
    public const float BallRadius = 0.11f;

    /// <summary>Height of the windmill's hub above its base.</summary>
    public const float MillHubHeight = 5.2f;

    private const float WallThickness = 0.2f;
    private const float CartHeight = 0.55f;
    private const float WheelRadius = 0.26f;

    private static readonly Lazy<Mesh> WheelMesh = new(() => BuildWheel());

    /// <summary>The planks' wood, grain and knots, for scenery that should match the props.</summary>
    public static Material PlankMaterial => MovingPropArt.Wood;

    /// <summary>
    /// A wall of upright planks (or of stone blocks) on a low cart, travelling from where it stands to <paramref name="point0"/>, then
    /// between <paramref name="point1"/> and point 0, <paramref name="moveTime"/> seconds a way. Its cart's wheels roll the way it goes
    /// and stop when it stops. With <paramref name="window"/> it leaves a square opening with a sill in its middle and a child named
    /// <see cref="WindowName"/> there for a glass pane.
    /// </summary>
    public static SceneObject MovingWall(string name, Vector3 position, float yaw, Vector3 point0, Vector3 point1, bool stone = false, bool window = false, float moveTime = 10f, float scale = 1f)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Rotation.FromEuler(0f, yaw, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = stone ? 2600f : 700f, UseGravity = false, Interpolation = RigidbodyInterpolation.Interpolate });

        var panel = root.AddChild("Panel");
        panel.Transform.LocalPosition = new Vector3(0f, CartHeight + WallSize.Y * 0.5f, 0f);
        panel.AddComponent(new MeshRenderer { Mesh = stone ? StoneWallMesh(window) : PlankWallMesh(window), SharedMaterial = stone ? MovingPropArt.Stone : MovingPropArt.Wood });
        AddWallColliders(panel, window, stone ? HitSurface.Stone : HitSurface.Wood);

        var trim = root.AddChild("Trim");
        trim.Transform.LocalPosition = panel.Transform.LocalPosition;
        trim.AddComponent(new MeshRenderer { Mesh = WallTrimMesh(window, stone), SharedMaterial = MovingPropArt.Iron });
        if (window)
        {
            var opening = root.AddChild(WindowName);
            opening.Transform.LocalPosition = panel.Transform.LocalPosition;
            opening.AddComponent(new MeshRenderer { Mesh = WindowFrameMesh(), SharedMaterial = MovingPropArt.Sill });
        }

        var cart = root.AddChild("Cart");
        cart.Transform.LocalPosition = new Vector3(0f, WheelRadius + 0.12f, 0f);
        cart.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(WallSize.X + 0.2f, 0.24f, 0.7f), "Cart Bed"), SharedMaterial = MovingPropArt.DarkWood });
        cart.AddComponent(new BoxCollider { Size = new Vector3(WallSize.X + 0.2f, 0.24f, 0.7f) });
        cart.AddComponent<ObjectForArrowSticking>();

        var wheels = new string[4];
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i] = $"Wheel {i}";
            var wheel = root.AddChild(wheels[i]);
            wheel.Transform.LocalPosition = new Vector3(i < 2 ? -1.1f : 1.1f, WheelRadius, i % 2 == 0 ? 0.38f : -0.38f);
            var rim = wheel.AddChild("Rim");
            rim.Transform.LocalRotation = Rotation.FromEuler(90f, 0f, 0f);
            rim.AddComponent(new MeshRenderer { Mesh = WheelMesh.Value, SharedMaterial = MovingPropArt.DarkWood });
        }

        var wall = new MovingWall { MoveTime = moveTime };
        var travel = Vector3.Transform(point1 - point0, Quaternion.Inverse(root.Transform.Rotation)) / scale;
        var animator = root.AddComponent(new Animator { Controller = WheelController(wheels, travel.X, moveTime) });
        wall.Animator = animator;
        wall.MovePoints.Add(Point(root, "MovePoint 0", point0));
        wall.MovePoints.Add(Point(root, "MovePoint 1", point1));
        root.AddComponent(wall);
        return root;
    }

    /// <summary>
    /// A stone slab with a plank deck that travels along <paramref name="waypoints"/> (world positions, at least one) at
    /// <paramref name="speed"/> metres a second; it starts on the first.
    /// </summary>
    public static SceneObject MovingPlatform(string name, IReadOnlyList<Vector3> waypoints, float yaw = 0f, float speed = 2f, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(waypoints.Count > 0 ? waypoints[0] : Vector3.Zero, Rotation.FromEuler(0f, yaw, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        var body = root.AddComponent(new Rigidbody { IsKinematic = true, Mass = 1400f, UseGravity = false, Interpolation = RigidbodyInterpolation.Interpolate });
        root.AddComponent(new MeshRenderer { Mesh = PlatformStoneMesh(), SharedMaterial = MovingPropArt.Stone });
        root.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 0.5f, 2.4f), Center = new Vector3(0f, -0.04f, 0f) });
        root.AddComponent(new ObjectForArrowSticking { Surface = HitSurface.Stone });
        var deck = root.AddChild("Deck");
        deck.AddComponent(new MeshRenderer { Mesh = PlatformDeckMesh(), SharedMaterial = MovingPropArt.Wood });
        var fittings = root.AddChild("Fittings");
        fittings.AddComponent(new MeshRenderer { Mesh = PlatformIronMesh(), SharedMaterial = MovingPropArt.Iron });
        // A rough stone keel under the slab, so that it reads as a floating block of masonry rather than a board.
        var keel = root.AddChild("Keel");
        keel.Transform.SetLocalPositionAndRotation(new Vector3(0f, -0.75f, 0f), Rotation.FromEuler(180f, 22.5f, 0f));
        keel.AddComponent(new MeshRenderer { Mesh = MovingPropArt.Frustum(1.15f, 0.25f, 0.9f, 8, "Platform Keel"), SharedMaterial = MovingPropArt.Stone });
        keel.AddComponent(new CylinderCollider { Radius = 0.7f, Height = 0.9f });

        var platform = new MovingPlatform { Rigidbody = body, MoveSpeed = speed };
        for (var i = 0; i < waypoints.Count; i++)
        {
            Point(root, $"MovePoint {i}", waypoints[i]).SceneObject.Tag = Level.MovingPlatform.MovePointTag;
        }

        root.AddComponent(platform);
        platform.CollectWaypoints();
        return root;
    }

    /// <summary>
    /// A whitewashed stone windmill with a shingled roof and four lattice sails on a hub facing +Z, turning at
    /// <paramref name="rotationSpeed"/> degrees a second. The tower and the sails hold arrows; arrows in the sails go round.
    /// </summary>
    public static SceneObject Windmill(string name, Vector3 position, float yaw = 0f, float rotationSpeed = 15f, float scale = 1f)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Rotation.FromEuler(0f, yaw, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        var tower = root.AddChild("Tower");
        tower.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        tower.AddComponent(new MeshRenderer { Mesh = MovingPropArt.Frustum(1.35f, 0.95f, 5f, 10, "Mill Tower"), SharedMaterial = MovingPropArt.WhiteStone });
        tower.AddComponent(new CylinderCollider { Radius = 1.2f, Height = 5f });
        tower.AddComponent(new ObjectForArrowSticking { Surface = HitSurface.Stone });

        var roof = root.AddChild("Roof");
        roof.Transform.LocalPosition = new Vector3(0f, 5.9f, 0f);
        roof.AddComponent(new MeshRenderer { Mesh = Primitives.Cone(1.45f, 1.8f, 10, "Mill Roof"), SharedMaterial = MovingPropArt.Roof });

        var door = root.AddChild("Door");
        door.Transform.LocalPosition = new Vector3(0f, 0.75f, 1.3f);
        door.Transform.LocalRotation = Rotation.FromEuler(-4.6f, 0f, 0f);
        door.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.8f, 1.5f, 0.12f), "Mill Door"), SharedMaterial = MovingPropArt.DarkWood });
        for (var i = 0; i < 2; i++)
        {
            var window = root.AddChild($"Window {i}");
            window.Transform.LocalPosition = new Vector3(0f, 2.4f + i * 1.5f, 1.24f - i * 0.13f);
            window.Transform.LocalRotation = Rotation.FromEuler(-4.6f, 0f, 0f);
            window.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.45f, 0.6f, 0.1f), "Mill Window"), SharedMaterial = MovingPropArt.DarkWood });
        }

        var rotor = root.AddChild("Rotor");
        rotor.Transform.LocalPosition = new Vector3(0f, MillHubHeight, 1.25f);
        var body = rotor.AddComponent(new Rigidbody { IsKinematic = true, Mass = 320f, UseGravity = false, Interpolation = RigidbodyInterpolation.Interpolate });
        var hub = rotor.AddChild("Hub");
        hub.Transform.LocalRotation = Rotation.FromEuler(90f, 0f, 0f);
        hub.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.24f, 0.5f, 16, name: "Mill Hub"), SharedMaterial = MovingPropArt.DarkWood });
        hub.AddComponent(new CylinderCollider { Radius = 0.24f, Height = 0.5f });
        hub.AddComponent<ObjectForArrowSticking>();
        for (var i = 0; i < 4; i++)
        {
            var arm = rotor.AddChild($"Sail {i}");
            arm.Transform.LocalRotation = Rotation.FromEuler(0f, 0f, 90f * i + 20f);
            var spar = arm.AddChild("Spar");
            spar.Transform.LocalPosition = new Vector3(0f, 1.7f, 0.12f);
            spar.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.12f, 3.2f, 0.12f), "Mill Spar"), SharedMaterial = MovingPropArt.DarkWood });
            var cloth = arm.AddChild("Cloth");
            cloth.Transform.LocalPosition = new Vector3(0.46f, 2f, 0.12f);
            cloth.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.8f, 2.5f, 0.04f), "Mill Sail"), SharedMaterial = MovingPropArt.SailCloth });
            cloth.AddComponent(new BoxCollider { Size = new Vector3(1f, 2.6f, 0.12f), Center = new Vector3(-0.1f, 0f, 0f) });
            cloth.AddComponent<ObjectForArrowSticking>();
        }

        rotor.AddComponent(new MillRotator { Rigidbody = body, RotationSpeed = rotationSpeed });
        return root;
    }

    /// <summary>
    /// A wall of weathered planks bound with iron that sways sideways to <paramref name="swayTo"/>'s x and back every
    /// <paramref name="timeSide"/> seconds while it bobs up by <paramref name="amplitude"/> and back every <paramref name="timeUp"/>.
    /// </summary>
    public static SceneObject SwayingWall(string name, Vector3 position, Vector3 swayTo, float yaw = 0f, float amplitude = 1.8f, float timeUp = 1f, float timeSide = 6f, float scale = 1f)
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Rotation.FromEuler(0f, yaw, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = 380f, UseGravity = false, Interpolation = RigidbodyInterpolation.Interpolate });
        var size = new Vector2(2.2f, 1.8f);
        root.AddComponent(new MeshRenderer { Mesh = PlankPanel(size, 8, WallThickness, 0.01f, 29), SharedMaterial = MovingPropArt.DarkWood });
        root.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y, WallThickness) });
        root.AddComponent<ObjectForArrowSticking>();
        var bands = root.AddChild("Bands");
        bands.AddComponent(new MeshRenderer { Mesh = BandsMesh(size, rows: 2), SharedMaterial = MovingPropArt.Iron });
        root.AddComponent(new HwWallAnimation { MovePoint = Point(root, "MovePoint", swayTo), Amplitude = amplitude, TimeUp = timeUp, TimeSide = timeSide });
        return root;
    }

    /// <summary><paramref name="count"/> fair-weather clouds spread around <paramref name="centre"/>, each drifting up and down on its own.</summary>
    public static SceneObject Clouds(string name, Vector3 centre, int count = 5, float spread = 40f, int seed = 1, float yaw = 0f, float scale = 1f)
    {
        var random = new Random(seed);
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(centre, Rotation.FromEuler(0f, yaw, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        for (var i = 0; i < count; i++)
        {
            var cloud = root.AddChild($"Cloud {i}");
            var across = count == 1 ? 0f : (i / (float)(count - 1) - 0.5f) * spread;
            cloud.Transform.LocalPosition = new Vector3(across + (float)(random.NextDouble() - 0.5) * spread * 0.15f, (float)(random.NextDouble() - 0.5) * 4f, (float)(random.NextDouble() - 0.5) * spread * 0.25f);
            cloud.AddComponent(new MeshRenderer { Mesh = MovingPropArt.CloudMesh(5f + 4f * (float)random.NextDouble(), random, "Cloud"), SharedMaterial = MovingPropArt.Cloud, CastShadow = false });
        }

        root.AddComponent(new Clouds { Random = random });
        return root;
    }

    /// <summary>A football (or, with <paramref name="leather"/>, an old leather ball) that the first arrow through it carries away.</summary>
    public static SceneObject Ball(string name, Vector3 position, bool leather = false, float scale = 1f)
    {
        var radius = leather ? BallRadius * 1.1f : BallRadius;
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, Rotation.FromEuler(10f, 25f, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(radius, 28, 18, leather ? "Leather Ball" : "Football"), SharedMaterial = leather ? MovingPropArt.Leather : MovingPropArt.Football });
        root.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = leather ? 0.5f : 0.43f, UseGravity = false, Interpolation = RigidbodyInterpolation.Interpolate });
        root.AddComponent<Ball>();
        return root;
    }

    // ---- Parts

    private static Transform Point(SceneObject root, string name, Vector3 world)
    {
        var point = root.AddChild(name);
        point.Transform.Position = world;
        return point.Transform;
    }

    private static AnimatorController WheelController(string[] wheels, float travelX, float moveTime)
    {
        // One turn of a wheel covers its circumference; rolling towards +X turns it clockwise seen from the front (negative roll).
        var speed = MathF.Abs(travelX) / MathF.Max(moveTime, 0.01f);
        var turn = speed > 0.001f ? MathF.Tau * WheelRadius / speed : 1f;
        var sign = travelX >= 0f ? -1f : 1f;
        var controller = new AnimatorController("Moving Wall");
        controller.AddBool("Ahead", true);
        var back = controller.AddState("TowardPointZero", RollClip("Roll Back", wheels, turn, speed > 0.001f ? -sign : 0f));
        var on = controller.AddState("TowardPointOne", RollClip("Roll On", wheels, turn, speed > 0.001f ? sign : 0f));
        back.AddTransition(on, 0.3f).WhenFalse("Ahead");
        on.AddTransition(back, 0.3f).WhenTrue("Ahead");
        return controller;
    }

    private static AnimationClip RollClip(string name, string[] wheels, float length, float direction)
    {
        var clip = new ClipBuilder(name, length, looping: true);
        for (var i = 0; i < wheels.Length; i++)
        {
            clip.RotateWith(wheels[i], 9, t => new Vector3(0f, 0f, 360f * t * direction));
        }

        return clip.Build();
    }

    private static void AddWallColliders(SceneObject panel, bool window, HitSurface surface)
    {
        var size = new Vector3(WallSize.X, WallSize.Y, WallThickness);
        if (!window)
        {
            AddWallPiece(panel, "Boards", size, Vector3.Zero, surface);
            return;
        }

        // Four boards around the opening, so that arrows fly through the empty window (or into its pane).
        var side = (WallSize.X - WindowSize) * 0.5f;
        var band = (WallSize.Y - WindowSize) * 0.5f;
        AddWallPiece(panel, "Left", new Vector3(side, WallSize.Y, WallThickness), new Vector3(-(WindowSize + side) * 0.5f, 0f, 0f), surface);
        AddWallPiece(panel, "Right", new Vector3(side, WallSize.Y, WallThickness), new Vector3((WindowSize + side) * 0.5f, 0f, 0f), surface);
        AddWallPiece(panel, "Top", new Vector3(WindowSize, band, WallThickness), new Vector3(0f, (WindowSize + band) * 0.5f, 0f), surface);
        AddWallPiece(panel, "Bottom", new Vector3(WindowSize, band, WallThickness), new Vector3(0f, -(WindowSize + band) * 0.5f, 0f), surface);
    }

    private static void AddWallPiece(SceneObject panel, string name, Vector3 size, Vector3 centre, HitSurface surface)
    {
        var piece = panel.AddChild(name);
        piece.Transform.LocalPosition = centre;
        piece.AddComponent(new BoxCollider { Size = size });
        piece.AddComponent(new ObjectForArrowSticking { Surface = surface });
    }

    private static bool InWindow(float x, float y, float halfWidth, float halfHeight, bool window) =>
        window && MathF.Abs(x) < WindowSize * 0.5f + halfWidth - 0.001f && MathF.Abs(y) < WindowSize * 0.5f + halfHeight - 0.001f;

    private static Mesh PlankWallMesh(bool window)
    {
        const int Planks = 11;
        var builder = new MeshBuilder();
        var width = WallSize.X / Planks;
        var random = new Random(7);
        for (var i = 0; i < Planks; i++)
        {
            var x = -WallSize.X * 0.5f + width * (i + 0.5f);
            var tint = Tint(random, 0.82f);
            var depth = WallThickness * (0.94f + 0.06f * (float)random.NextDouble());
            if (window && MathF.Abs(x) < WindowSize * 0.5f)
            {
                // Planks that cross the opening are cut above and below it.
                var length = (WallSize.Y - WindowSize) * 0.5f;
                var centre = (WindowSize + length) * 0.5f;
                AddBox(builder, new Vector3(width - 0.012f, length, depth), new Vector3(x, centre, 0f), tint);
                AddBox(builder, new Vector3(width - 0.012f, length, depth), new Vector3(x, -centre, 0f), tint);
            }
            else
            {
                AddBox(builder, new Vector3(width - 0.012f, WallSize.Y - 0.02f * (i % 3), depth), new Vector3(x, 0f, 0f), tint);
            }
        }

        // Two battens and a brace across the back, the way a plank door is built.
        var battenTint = Tint(random, 0.7f);
        for (var b = -1; b <= 1; b += 2)
        {
            AddBox(builder, new Vector3(WallSize.X - 0.1f, 0.16f, 0.06f), new Vector3(0f, b * (WallSize.Y * 0.5f - 0.25f), -WallThickness * 0.5f - 0.03f), battenTint);
            AddBox(builder, new Vector3(WallSize.X - 0.1f, 0.16f, 0.06f), new Vector3(0f, b * (WallSize.Y * 0.5f - 0.25f), WallThickness * 0.5f + 0.03f), battenTint);
        }

        if (!window)
        {
            var brace = Matrix4x4.CreateScale(0.16f, MathF.Sqrt(WallSize.X * WallSize.X + WallSize.Y * WallSize.Y) * 0.78f, 0.06f)
                * Matrix4x4.CreateRotationZ(-MathF.Atan2(WallSize.X, WallSize.Y - 0.5f))
                * Matrix4x4.CreateTranslation(0f, 0f, WallThickness * 0.5f + 0.03f);
            builder.AddMesh(Primitives.Cube(), brace, tint: battenTint);
        }

        return builder.ToMesh("Plank Wall");
    }

    private static Mesh StoneWallMesh(bool window)
    {
        const int Rows = 6;
        var builder = new MeshBuilder();
        var random = new Random(13);
        var rowHeight = WallSize.Y / Rows;
        for (var row = 0; row < Rows; row++)
        {
            var y = -WallSize.Y * 0.5f + rowHeight * (row + 0.5f);
            // Running bond: every other row starts with half a block.
            var blocks = row % 2 == 0 ? new[] { 0.75f, 0.75f, 0.75f, 0.75f } : new[] { 0.375f, 0.75f, 0.75f, 0.75f, 0.375f };
            var x = -WallSize.X * 0.5f;
            for (var b = 0; b < blocks.Length; b++)
            {
                var width = blocks[b];
                var centreX = x + width * 0.5f;
                x += width;
                var tint = Tint(random, 0.78f);
                var depth = WallThickness * (0.9f + 0.1f * (float)random.NextDouble());
                if (window && MathF.Abs(y) < WindowSize * 0.5f && MathF.Abs(centreX) - width * 0.5f < WindowSize * 0.5f)
                {
                    // Blocks beside the opening are cut back to its edge.
                    var left = centreX - width * 0.5f;
                    var right = centreX + width * 0.5f;
                    if (left < -WindowSize * 0.5f)
                    {
                        var cut = -WindowSize * 0.5f;
                        AddBox(builder, new Vector3(cut - left - 0.02f, rowHeight - 0.025f, depth), new Vector3((left + cut) * 0.5f, y, 0f), tint);
                    }

                    if (right > WindowSize * 0.5f)
                    {
                        var cut = WindowSize * 0.5f;
                        AddBox(builder, new Vector3(right - cut - 0.02f, rowHeight - 0.025f, depth), new Vector3((right + cut) * 0.5f, y, 0f), tint);
                    }

                    continue;
                }

                AddBox(builder, new Vector3(width - 0.025f, rowHeight - 0.025f, depth), new Vector3(centreX, y, 0f), tint);
            }
        }

        // Mortar behind the blocks, so the joints read as recessed rather than as gaps.
        AddMortar(builder, window, new Color(0.55f, 0.52f, 0.48f));
        return builder.ToMesh("Stone Wall");
    }

    private static Mesh WallTrimMesh(bool window, bool stone)
    {
        var builder = new MeshBuilder();
        var front = WallThickness * 0.5f + (stone ? 0.01f : 0.065f);
        // Corner plates and a row of rivets along the top and bottom.
        for (var side = -1; side <= 1; side += 2)
        {
            for (var level = -1; level <= 1; level += 2)
            {
                var corner = new Vector3(side * (WallSize.X * 0.5f - 0.12f), level * (WallSize.Y * 0.5f - 0.12f), 0f);
                AddBox(builder, new Vector3(0.26f, 0.26f, WallThickness + 0.16f), corner, Color.White);
            }
        }

        if (!stone)
        {
            for (var i = 0; i < 9; i++)
            {
                var x = -WallSize.X * 0.5f + 0.3f + i * (WallSize.X - 0.6f) / 8f;
                for (var level = -1; level <= 1; level += 2)
                {
                    var y = level * (WallSize.Y * 0.5f - 0.25f);
                    if (InWindow(x, y, 0f, 0f, window))
                    {
                        continue;
                    }

                    AddBox(builder, new Vector3(0.05f, 0.05f, 0.03f), new Vector3(x, y, front), Color.White);
                }
            }
        }

        return builder.ToMesh("Wall Trim");
    }

    private static Mesh WindowFrameMesh()
    {
        var builder = new MeshBuilder();
        const float Bar = 0.09f;
        var half = WindowSize * 0.5f + Bar * 0.5f;
        var depth = WallThickness + 0.06f;
        AddBox(builder, new Vector3(WindowSize + Bar * 2f, Bar, depth + 0.08f), new Vector3(0f, -half, 0.04f), Color.White);
        AddBox(builder, new Vector3(WindowSize + Bar * 2f, Bar, depth), new Vector3(0f, half, 0f), Color.White);
        AddBox(builder, new Vector3(Bar, WindowSize, depth), new Vector3(-half, 0f, 0f), Color.White);
        AddBox(builder, new Vector3(Bar, WindowSize, depth), new Vector3(half, 0f, 0f), Color.White);
        return builder.ToMesh("Window Frame");
    }

    private static Mesh PlatformStoneMesh()
    {
        var builder = new MeshBuilder();
        var random = new Random(19);
        // A slab of four dressed stones under the deck.
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.6f : 0.6f;
            var z = i < 2 ? -0.6f : 0.6f;
            AddBox(builder, new Vector3(1.18f, 0.34f, 1.18f), new Vector3(x, -0.12f, z), Tint(random, 0.8f));
        }

        AddBox(builder, new Vector3(2.3f, 0.3f, 2.3f), new Vector3(0f, -0.13f, 0f), new Color(0.5f, 0.48f, 0.45f));
        return builder.ToMesh("Platform Stone");
    }

    private static Mesh PlatformDeckMesh()
    {
        var builder = new MeshBuilder();
        var random = new Random(23);
        const int Boards = 8;
        var width = 2.36f / Boards;
        for (var i = 0; i < Boards; i++)
        {
            AddBox(builder, new Vector3(width - 0.015f, 0.07f, 2.36f), new Vector3(-1.18f + width * (i + 0.5f), 0.085f, 0f), Tint(random, 0.8f));
        }

        return builder.ToMesh("Platform Deck");
    }

    private static Mesh PlatformIronMesh()
    {
        var builder = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -1.14f : 1.14f;
            var z = i < 2 ? -1.14f : 1.14f;
            AddBox(builder, new Vector3(0.16f, 0.5f, 0.16f), new Vector3(x, -0.05f, z), Color.White);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            AddBox(builder, new Vector3(2.3f, 0.05f, 0.04f), new Vector3(0f, 0.1f, side * 1.2f), Color.White);
        }

        return builder.ToMesh("Platform Iron");
    }

    private static Mesh PlankPanel(Vector2 size, int planks, float thickness, float gap, int seed)
    {
        var builder = new MeshBuilder();
        var random = new Random(seed);
        var width = size.X / planks;
        for (var i = 0; i < planks; i++)
        {
            // Weathered boards: uneven lengths along the top.
            var length = size.Y - 0.12f * (float)random.NextDouble();
            AddBox(builder, new Vector3(width - gap, length, thickness * (0.9f + 0.1f * (float)random.NextDouble())), new Vector3(-size.X * 0.5f + width * (i + 0.5f), (length - size.Y) * 0.5f, 0f), Tint(random, 0.75f));
        }

        return builder.ToMesh("Plank Panel");
    }

    private static Mesh BandsMesh(Vector2 size, int rows)
    {
        var builder = new MeshBuilder();
        for (var r = 0; r < rows; r++)
        {
            var y = -size.Y * 0.5f + size.Y * (r + 0.5f) / rows;
            AddBox(builder, new Vector3(size.X + 0.04f, 0.12f, WallThickness + 0.04f), new Vector3(0f, y, 0f), Color.White);
            for (var i = 0; i < 6; i++)
            {
                AddBox(builder, new Vector3(0.05f, 0.05f, 0.03f), new Vector3(-size.X * 0.5f + 0.15f + i * (size.X - 0.3f) / 5f, y, WallThickness * 0.5f + 0.03f), Color.White);
            }
        }

        return builder.ToMesh("Iron Bands");
    }

    private static Mesh BuildWheel()
    {
        // A rim and hub with six spokes, lying along Y (the wheel object turns it onto its axle).
        var builder = new MeshBuilder();
        builder.AddMesh(Primitives.TorusSegment(WheelRadius - 0.035f, 0.035f, 360f, 24, 8), Matrix4x4.Identity);
        builder.AddMesh(Primitives.Cylinder(0.07f, 0.12f, 12), Matrix4x4.Identity);
        for (var i = 0; i < 6; i++)
        {
            var spoke = Matrix4x4.CreateScale(0.035f, 0.03f, WheelRadius - 0.05f) * Matrix4x4.CreateTranslation(0f, 0f, -(WheelRadius - 0.05f) * 0.5f) * Matrix4x4.CreateRotationY(MathF.Tau * i / 6f);
            builder.AddMesh(Primitives.Cube(), spoke);
        }

        return builder.ToMesh("Cart Wheel");
    }

    private static Color Tint(Random random, float low)
    {
        var value = low + (1f - low) * (float)random.NextDouble();
        return new Color(value, value * (0.97f + 0.03f * (float)random.NextDouble()), value * (0.94f + 0.06f * (float)random.NextDouble()));
    }

    private static void AddMortar(MeshBuilder builder, bool window, Color tint)
    {
        var depth = WallThickness * 0.6f;
        if (!window)
        {
            AddBox(builder, new Vector3(WallSize.X - 0.02f, WallSize.Y - 0.02f, depth), Vector3.Zero, tint);
            return;
        }

        // Around the opening: four pieces.
        var side = (WallSize.X - WindowSize) * 0.5f;
        var band = (WallSize.Y - WindowSize) * 0.5f;
        AddBox(builder, new Vector3(side - 0.01f, WallSize.Y - 0.02f, depth), new Vector3(-(WindowSize + side) * 0.5f, 0f, 0f), tint);
        AddBox(builder, new Vector3(side - 0.01f, WallSize.Y - 0.02f, depth), new Vector3((WindowSize + side) * 0.5f, 0f, 0f), tint);
        AddBox(builder, new Vector3(WindowSize, band - 0.01f, depth), new Vector3(0f, (WindowSize + band) * 0.5f, 0f), tint);
        AddBox(builder, new Vector3(WindowSize, band - 0.01f, depth), new Vector3(0f, -(WindowSize + band) * 0.5f, 0f), tint);
    }

    private static void AddBox(MeshBuilder builder, Vector3 size, Vector3 centre, Color tint) =>
        builder.AddMesh(Primitives.Box(size), Matrix4x4.CreateTranslation(centre), tint: tint);
}
