/*
 * Checks which components a RenderWorld lists and in what order. A HeadlessHost supplies an
 * engine, RenderWorld.For fetches that engine's world, and scene objects are then switched, moved
 * or destroyed while the world's collections are compared with the expected contents. Make and
 * Listed carry the theory over several component kinds, and the Camera helper builds cameras in
 * creation order, which matters when depths tie. Destruction takes effect once host.Step has run a
 * frame.
 */
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Particles;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Rendering;

public sealed class RenderWorldTests
{
    /// <summary>
    /// Each string must have an arm in Make, which throws for an unknown kind, and its type must be
    /// matched by Listed, whose fallback is false.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "mesh", "particles", "trail", "camera", "light" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ComponentsAreListedExactlyWhileEnabledAndActiveInALiveScene(string kind)
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.For(host.Engine);
        var parent = new SceneObject("Parent");
        var component = parent.AddChild("Child").AddComponent(Make(kind));

        Assert.False(Listed(world, component));
        host.Engine.Scenes.PersistentScene.Add(parent);
        Assert.True(Listed(world, component));

        component.Enabled = false;
        Assert.False(Listed(world, component));
        component.Enabled = true;
        Assert.True(Listed(world, component));

        parent.SetActive(false);
        Assert.False(Listed(world, component));
        parent.SetActive(true);
        Assert.True(Listed(world, component));

        // Destroy is deferred: the component stays listed until the next frame has run, so the
        // assertion before the Step expects true.
        parent.Destroy();
        Assert.True(Listed(world, component));
        host.Step();
        Assert.False(Listed(world, component));
    }

    [Fact]
    public void EachEngineHasOneWorldBoundInItsContainer()
    {
        using var a = new HeadlessHost().Engine;
        using var b = new HeadlessHost().Engine;

        Assert.Same(RenderWorld.For(a), RenderWorld.For(a));
        Assert.Same(RenderWorld.For(a), a.Container.Resolve<RenderWorld>());
        Assert.NotSame(RenderWorld.For(a), RenderWorld.For(b));
    }

    [Fact]
    public void RemovingRenderersInAnyOrderKeepsTheListExact()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.For(host.Engine);
        var renderers = Enumerable.Range(0, 8).Select(i => host.Engine.CreateObject($"R{i}").AddComponent<MeshRenderer>()).ToList();

        // Disabling 3, 0, 7 and 4 and then enabling 0 again leaves 0, 1, 2, 5 and 6. The order
        // mixes ends and middle of the list.
        foreach (var i in new[] { 3, 0, 7, 4 })
        {
            renderers[i].Enabled = false;
        }

        renderers[0].Enabled = true;
        var expected = new[] { 0, 1, 2, 5, 6 }.Select(i => (Renderer)renderers[i]).ToHashSet();
        // SetEquals ignores duplicates, so the count of five is compared first to catch a renderer
        // listed twice.
        Assert.Equal(expected.Count, world.Renderers.Count);
        Assert.True(expected.SetEquals(world.Renderers));
        Assert.All(renderers, r => Assert.Equal(expected.Contains(r), r.IsVisible));
    }

    [Fact]
    public void CamerasComeInDepthOrderAndTheMainOneIsTaggedOrDrawsToTheWindow()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.For(host.Engine);
        var preview = Camera(host, "Preview", depth: -5f, target: new RenderTexture(64, 64));
        var weapon = Camera(host, "Weapon", depth: 2f);
        var scene = Camera(host, "Scene", depth: 0f);
        var overlay = Camera(host, "Overlay", depth: 2f);

        // Weapon and Overlay share depth 2 and keep the order they were created in. Preview sorts
        // first at -5 but draws to a texture, so the untagged main camera is Scene.
        Assert.Equal(new[] { preview, scene, weapon, overlay }, world.Cameras);
        Assert.Same(scene, world.MainCamera);

        // The full name is needed because this class has a method called Camera, which hides the
        // type in an expression.
        overlay.SceneObject.Tag = Fletch.Platform.Rendering.Camera.MainCameraTag;
        Assert.Same(overlay, world.MainCamera);

        scene.Depth = 3f;
        Assert.Equal(new[] { preview, weapon, overlay, scene }, world.Cameras);
        // Switching a camera off and on lists it afresh, so Weapon now follows Overlay at the same
        // depth.
        weapon.Enabled = false;
        weapon.Enabled = true;
        Assert.Equal(new[] { preview, overlay, weapon, scene }, world.Cameras);
    }

    [Fact]
    public void RendererBoundsFollowTheirObjectAndMesh()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent");
        var cube = Primitives.Cube();
        var renderer = parent.AddChild("Box").AddComponent(new MeshRenderer { Mesh = cube });

        Assert.Equal(new Bounds(new Vector3(-0.5f), new Vector3(0.5f)), renderer.Bounds);
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        MeshChecks.AssertNear(new Vector3(0f, 10f, 0f), renderer.Bounds.Center);
        // Doubling the positions grows the side from 1 to 2 on the same mesh object, so bounds
        // cached from the earlier reads would fail here.
        cube.SetPositions(cube.Positions.ToArray().Select(p => p * 2f).ToArray());
        MeshChecks.AssertNear(new Vector3(2f), renderer.Bounds.Size);
    }

    private static Camera Camera(HeadlessHost host, string name, float depth, RenderTexture? target = null) =>
        host.Engine.CreateObject(name).AddComponent(new Camera { Depth = depth, TargetTexture = target });

    private static Component Make(string kind) => kind switch
    {
        "mesh" => new MeshRenderer { Mesh = Primitives.Cube() },
        "particles" => new ParticleSystem(),
        "trail" => new TrailRenderer(),
        "camera" => new Camera(),
        "light" => new Light(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static bool Listed(RenderWorld world, Component component) => component switch
    {
        Renderer renderer => world.Renderers.Contains(renderer) && renderer.IsVisible,
        Camera camera => world.Cameras.Contains(camera),
        Light light => world.Lights.Contains(light),
        _ => false,
    };
}
