/*
 * Checks the order in which DrawLists hands out what a camera sees, and which of its three lists
 * each transparency mode lands in. Each test starts a headless host, adds a camera and renderers
 * at chosen depths, steps the host once and then collects the lists. Names given to the scene
 * objects make the order readable as a list of strings. The order has to depend on shader variant,
 * creation order and distance alone, so that the same scene is drawn in the same order in every
 * run.
 */
using System.Numerics;
using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Desktop;

public sealed class DrawListsTests
{
    /// <summary>
    /// Handed to Collect as its fallback material. Each renderer in these tests has a material of
    /// its own.
    /// </summary>
    private static readonly Material Fallback = new("Fallback");

    [Fact]
    public void SolidDrawsComeInTheOrderTheirMaterialsAndMeshesWereMadeWhateverElseWasMadeOrHashed()
    {
        // The same six renderers, once plainly and once with unrelated objects made and hashed between the scene's materials
        // and meshes and the renderers added the other way round: reference hash codes would shuffle the second order.
        var plain = OpaqueOrder(noise: 0, reverse: false);
        // Fifty rounds of noise fall between any two of the materials and meshes, so their
        // creation order stays the same while the gaps and hash codes change.
        var noisy = OpaqueOrder(noise: 50, reverse: true);

        // Material by material in the order made, one material's meshes in the order made, one mesh's renderers near to far.
        string[] expected = ["Red/Box/near", "Red/Box/far", "Red/Quad", "Green/Quad", "Blue/Box", "Blue/Quad"];
        // Distance counts only within one material and mesh: Blue/Quad at z = -5 is nearer than
        // Green/Quad at -6 but still comes after it. The two red boxes, at -4 and -9, are told
        // apart by distance.
        Assert.Equal(expected, plain);
        Assert.Equal(expected, noisy);
    }

    [Fact]
    public void SolidDrawsOfOneShaderVariantComeTogetherAheadOfTheOrderTheirMaterialsWereMade()
    {
        // Made lit, unlit, lit, textured, lit again: each change of lighting or texture between neighbours would switch programs.
        using var host = new HeadlessHost();
        var camera = AddCamera(host);
        var quad = Primitives.Quad(1f, 1f);
        var texture = TextureFactory.Solid(Fletch.Platform.Math.Color.White, 4);
        (string Name, Material Material)[] made =
        [
            ("Lit A", new Material("Lit A")), ("Unlit", new Material("Unlit") { Unlit = true }), ("Lit B", new Material("Lit B")),
            ("Textured", new Material("Textured") { MainTexture = texture }), ("Two-sided", new Material("Two-sided") { DoubleSided = true }),
            ("Lit C", new Material("Lit C")),
        ];
        // Each renderer is one unit further away than the last, so both creation order and
        // distance would give the order of the array. Only grouping by variant can give another.
        for (var i = 0; i < made.Length; i++)
        {
            AddRenderer(host, made[i].Name, made[i].Material, quad, -3f - i);
        }

        host.Step();
        var order = Collect(host, camera).Opaque.ConvertAll(item => item.Renderer.SceneObject.Name);
        // Lit C was made last but moves up to the other plain lit ones. Two-sided is a group of
        // its own although it is lit as well, and within a group the order made still holds.
        Assert.Equal(["Lit A", "Lit B", "Lit C", "Two-sided", "Textured", "Unlit"], order);
    }

    [Theory]
    [InlineData(Transparency.Opaque, "opaque")]
    [InlineData(Transparency.Cutout, "cutout")]
    [InlineData(Transparency.AlphaBlend, "transparent")]
    [InlineData(Transparency.Additive, "transparent")]
    public void EachTransparencyModeGoesToItsPass(Transparency mode, string pass)
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(host);
        var renderer = AddRenderer(host, "Item", new Material("Item") { Transparency = mode }, Primitives.Quad(1f, 1f), -4f);
        host.Step();

        var lists = Collect(host, camera);
        var where = new List<string>();
        // All three lists are searched, so an item that lands in two passes shows up as two names
        // and fails, as does one that lands in none.
        foreach (var (name, list) in new[] { ("opaque", lists.Opaque), ("cutout", lists.Cutout), ("transparent", lists.Transparent) })
        {
            if (list.Exists(item => item.Renderer == renderer))
            {
                where.Add(name);
            }
        }

        Assert.Equal([pass], where);
    }

    [Fact]
    public void TransparentItemsComeFarToNearAndTiesInTheOrderTheirMaterialsWereMade()
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(host);
        var quad = Primitives.Quad(1f, 1f);
        var first = new Material("First") { Transparency = Transparency.AlphaBlend };
        var second = new Material("Second") { Transparency = Transparency.AlphaBlend };
        AddRenderer(host, "Near", first, quad, -2f);
        // The two tied renderers are added in the opposite order to their materials. If ties kept
        // the order of adding, Tie Second would come first.
        AddRenderer(host, "Tie Second", second, quad, -6f);
        AddRenderer(host, "Tie First", first, quad, -6f);
        AddRenderer(host, "Far", second, quad, -9f);
        host.Step();

        var order = Collect(host, camera).Transparent.ConvertAll(item => item.Renderer.SceneObject.Name);
        Assert.Equal(["Far", "Tie First", "Tie Second", "Near"], order);
    }

    /// <summary>
    /// Builds the six renderers in a new host and returns their names in drawing order. The noise
    /// count and the reversal must not change the result.
    /// </summary>
    private static List<string> OpaqueOrder(int noise, bool reverse)
    {
        using var host = new HeadlessHost();
        var camera = AddCamera(host);
        var red = new Material("Red");
        Noise(noise);
        var green = new Material("Green");
        Noise(noise);
        var blue = new Material("Blue");
        Noise(noise);
        var box = Primitives.Box(Vector3.One, "Box");
        Noise(noise);
        var quad = Primitives.Quad(1f, 1f, "Quad");
        Noise(noise);

        (string Name, Material Material, Mesh Mesh, float Z)[] items =
        [
            ("Blue/Quad", blue, quad, -5f), ("Red/Box/far", red, box, -9f), ("Green/Quad", green, quad, -6f),
            ("Red/Quad", red, quad, -7f), ("Blue/Box", blue, box, -5.5f), ("Red/Box/near", red, box, -4f),
        ];
        // Only the order in which renderers are added is turned round; the materials and meshes
        // have been made by now, in their fixed order.
        if (reverse)
        {
            Array.Reverse(items);
        }

        foreach (var (name, material, mesh, z) in items)
        {
            AddRenderer(host, name, material, mesh, z);
        }

        host.Step();
        return Collect(host, camera).Opaque.ConvertAll(item => item.Renderer.SceneObject.Name);
    }

    /// <summary>
    /// Makes unrelated objects and takes their hash codes. With a count of 0 it does nothing, which
    /// gives the plain run.
    /// </summary>
    private static void Noise(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _ = new object().GetHashCode();
            _ = new Material("Unrelated").GetHashCode();
            _ = new Mesh("Unrelated").GetHashCode();
        }
    }

    /// <summary>
    /// The camera keeps its default place and direction, so the renderers are put at negative z to
    /// be in front of it.
    /// </summary>
    private static Camera AddCamera(HeadlessHost host) => host.Engine.CreateObject("Camera").AddComponent(new Camera());

    private static MeshRenderer AddRenderer(HeadlessHost host, string name, Material material, Mesh mesh, float z)
    {
        var item = host.Engine.CreateObject(name);
        item.Transform.Position = new Vector3(0f, 0f, z);
        return item.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    /// <summary>
    /// Collects into new lists each time, so nothing is left from an earlier call. The frustum is
    /// that of a 1280 by 720 picture, and distances are measured from the camera's position.
    /// </summary>
    private static DrawLists Collect(HeadlessHost host, Camera camera)
    {
        var lists = new DrawLists();
        lists.Collect(RenderWorld.For(host.Engine), camera, camera.GetFrustum(1280, 720), camera.Transform.Position, Fallback);
        return lists;
    }
}
