using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Player;
using UI.Shop;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// The range without its stand and characters, with one of every moving and decorative prop to shoot at: two balls on posts, a
/// plank wall with a glass pane in its window (the pane stops it when it bursts) and a stone wall travelling on carts, a platform
/// on three points, a swaying wall, a windmill, drifting clouds, and a board fence far behind that holds the arrows that miss. "Range.Moving.Auto" shoots at each of them by itself, then looks at the
/// arrows riding in them from the side.
/// </summary>
public static class MovingRangeScene
{
    public const string SceneName = "Range.Moving";

    /// <summary>The same field, shot at by itself: a shot every second and a half, at each prop in turn.</summary>
    public const string AutoSceneName = "Range.Moving.Auto";

    /// <summary>Distance from the player to the fence at the back.</summary>
    public const float FenceDistance = 30f;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene));
        engine.Scenes.Register(AutoSceneName, scene =>
        {
            var targets = Build(scene, BowType.Red);
            var overview = scene.CreateObject("Overview");
            overview.Transform.SetPositionAndRotation(new Vector3(8f, 4.5f, -2f), Fletch.Platform.Math.Rotation.LookRotation(new Vector3(-8f, -2.5f, -9f)));
            overview.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.05f, Depth = 1f });
            overview.SetActive(false);
            scene.CreateObject("PropShooter").AddComponent(new PropShooter { Targets = targets, ShotsBeforeOverview = targets.Count + 2, Overview = overview });
        });
    }

    /// <summary>Builds the field into <paramref name="scene"/> and returns the points worth shooting at, nearest first.</summary>
    public static List<Transform> Build(Scene scene, BowType skin = BowType.Simple)
    {
        RangeScene.Build(scene, WeaponType.Bow, skin, poolSize: 16, furnished: false);
        var targets = new List<Transform>();

        targets.Add(AddBallOnPost(scene, "Football", new Vector3(-1.3f, 0f, -6f), leather: false));
        targets.Add(AddBallOnPost(scene, "Leather Ball", new Vector3(1.3f, 0f, -6.5f), leather: true));

        var wall = MovingPropTemplates.MovingWall("Moving Wall", new Vector3(-0.5f, 0f, -10f), 0f, new Vector3(-5.5f, 0f, -10f), new Vector3(-0.5f, 0f, -10f), window: true);
        // A pane in its window: an arrow through the glass stops the wall where it is.
        var pane = PropTemplates.Glass(MovingPropTemplates.WindowPaneSize);
        pane.Transform.SetParent(wall.Transform.Find(MovingPropTemplates.WindowName)!, worldPositionStays: false);
        scene.Add(wall);
        targets.Add(pane.Transform);
        targets.Add(wall.Transform.Find("Panel/Left")!);

        var stone = MovingPropTemplates.MovingWall("Moving Stone Wall", new Vector3(1.5f, 0f, -13f), 0f, new Vector3(5.5f, 0f, -13f), new Vector3(1.5f, 0f, -13f), stone: true, moveTime: 8f);
        scene.Add(stone);
        targets.Add(stone.Transform.Find("Panel")!);

        var platform = MovingPropTemplates.MovingPlatform("Moving Platform", [new Vector3(-9.5f, 1.2f, -13f), new Vector3(-9.5f, 3.6f, -13f), new Vector3(-9.5f, 3.6f, -18f)], speed: 1.2f);
        scene.Add(platform);
        targets.Add(platform.Transform);

        var sway = MovingPropTemplates.SwayingWall("Swaying Wall", new Vector3(3.5f, 3.8f, -11f), new Vector3(6.5f, 3.8f, -11f), amplitude: 1f, timeUp: 1.4f);
        scene.Add(sway);
        targets.Add(sway.Transform);

        var mill = MovingPropTemplates.Windmill("Windmill", new Vector3(12f, 0f, -22f), yaw: -28f);
        scene.Add(mill);
        targets.Add(mill.Transform.Find("Rotor/Sail 2/Cloth")!);
        targets.Add(mill.Transform.Find("Rotor/Sail 1/Cloth")!);

        scene.Add(MovingPropTemplates.Clouds("Clouds", new Vector3(0f, 22f, -75f), count: 6, spread: 90f, seed: 4));
        AddFence(scene);
        return targets;
    }

    private static Transform AddBallOnPost(Scene scene, string name, Vector3 foot, bool leather)
    {
        const float Height = 1.2f;
        var post = scene.CreateObject(name + " Post");
        post.Transform.Position = foot + new Vector3(0f, Height * 0.5f, 0f);
        post.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.05f, Height, 10), SharedMaterial = PostMaterial });
        post.AddComponent(new CylinderCollider { Radius = 0.05f, Height = Height });
        var cup = post.AddChild("Cup");
        cup.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        cup.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.07f, 0.04f, 12), SharedMaterial = PostMaterial });
        var radius = leather ? MovingPropTemplates.BallRadius * 1.1f : MovingPropTemplates.BallRadius;
        var ball = MovingPropTemplates.Ball(name, foot + new Vector3(0f, Height + radius, 0f), leather);
        scene.Add(ball);
        return ball.Transform;
    }

    private static void AddFence(Scene scene)
    {
        var fence = scene.CreateObject("Fence");
        fence.Transform.Position = new Vector3(0f, 2.5f, -FenceDistance - 0.15f);
        var boards = new MeshBuilder();
        for (var i = 0; i < 40; i++)
        {
            boards.AddMesh(Primitives.Box(new Vector3(0.98f, 5f - 0.15f * (i % 3), 0.3f)), Matrix4x4.CreateTranslation(-19.5f + i, -0.075f * (i % 3), 0f));
        }

        fence.AddComponent(new MeshRenderer { Mesh = boards.ToMesh("Fence"), SharedMaterial = MovingPropTemplates.PlankMaterial });
        fence.AddComponent(new BoxCollider { Size = new Vector3(40f, 5f, 0.3f) });
        fence.AddComponent<ObjectForArrowSticking>();
    }

    private static readonly Lazy<Material> Post = new(() => new Material("Post") { Color = new Fletch.Platform.Math.Color(0.4f, 0.27f, 0.15f), SpecularPower = 10f });
    private static Material PostMaterial => Post.Value;
}
