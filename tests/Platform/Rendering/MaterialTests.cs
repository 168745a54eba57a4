/*
 * Checks who owns a material and when a change to it is noticed. Cloning, and reading a renderer's
 * Material or Materials, must yield copies that can be edited without touching the source, while
 * the shared properties hand out the very instances in the slots. Version on a material and
 * MaterialsVersion on a renderer are compared before and after edits, since they are how a change
 * is detected.
 */
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Platform.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void ACloneCopiesEverySettingAndThenGoesItsOwnWay()
    {
        var texture = TextureFactory.Solid(Color.Red);
        // A setting left at its default would compare equal even if Clone skipped it. Give any new
        // setting a distinct value here and add it to Describe, or a missed copy goes unnoticed.
        var original = new Material("Skin")
        {
            Color = Color.Yellow,
            MainTexture = texture,
            Transparency = Transparency.Cutout,
            AlphaCutoff = 0.3f,
            EmissiveColor = Color.Blue,
            SpecularColor = Color.White,
            SpecularPower = 40f,
            Unlit = true,
            DoubleSided = true,
            VertexColors = false,
            RenderQueueOffset = 2,
            VertexLighting = true,
        };

        var copy = original.Clone();
        Assert.Equal(Describe(original), Describe(copy));
        // The texture is shared by reference, not duplicated, and Describe leaves it out, so it is
        // checked separately.
        Assert.Same(texture, copy.MainTexture);

        // Taken before the copy is edited: changes to the clone must not count as changes to the
        // original.
        var version = original.Version;
        copy.Color = Color.Green;
        copy.Transparency = Transparency.Additive;
        copy.MainTexture = null;
        copy.DoubleSided = false;

        Assert.Equal(Color.Yellow, original.Color);
        Assert.Equal(Transparency.Cutout, original.Transparency);
        Assert.Same(texture, original.MainTexture);
        Assert.True(original.DoubleSided);
        Assert.Equal(version, original.Version);
    }

    [Fact]
    public void OnlyRealChangesBumpTheVersion()
    {
        var material = new Material();
        var start = material.Version;

        // White and Opaque are what a new material already has, so assigning them again must not
        // raise the version.
        material.Color = Color.White;
        material.Transparency = Transparency.Opaque;
        Assert.Equal(start, material.Version);

        material.Color = Color.Red;
        // Zero is below the allowed minimum and is stored as 1. It still counts as a change from
        // the default, so with the colour the version rises by two.
        material.SpecularPower = 0f;
        Assert.Equal(start + 2, material.Version);
        Assert.Equal(1f, material.SpecularPower);
    }

    [Fact]
    public void MaterialGivesARendererItsOwnCopyAndLeavesTheSharedOneAlone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Enemy") { Color = Color.Gray };
        var first = host.Engine.CreateObject("A").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var second = host.Engine.CreateObject("B").AddComponent(new MeshRenderer { SharedMaterial = shared });
        // Read before Material is first touched, because that first read swaps the slot's content
        // and must raise this number.
        var slotsVersion = first.MaterialsVersion;

        var own = first.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        // Only the first read clones. The clone then sits in the slot, so later reads, and
        // SharedMaterial too, return that same instance.
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.NotEqual(slotsVersion, first.MaterialsVersion);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Same(shared, second.SharedMaterial);

        // Assigning through Material installs that very material as the renderer's own: no second copy.
        var flash = new Material("Flash");
        first.Material = flash;
        Assert.Same(flash, first.Material);
    }

    [Fact]
    public void MaterialListsAreCopiesUntilAssignedBack()
    {
        using var host = new HeadlessHost();
        var body = new Material("Body");
        var face = new Material("Face");
        var renderer = host.Engine.CreateObject("Resident").AddComponent(new MeshRenderer { SharedMaterials = [body, face] });

        // The getter returns a fresh array, so writing to an element changes nothing on the
        // renderer until the array is assigned back.
        var list = renderer.SharedMaterials;
        list[1] = body;
        Assert.Same(face, renderer.GetSharedMaterial(1));

        renderer.SharedMaterials = list;
        Assert.Same(body, renderer.GetSharedMaterial(1));

        // Both slots now hold body, yet each gets its own clone, so editing one slot's material
        // cannot alter the other.
        var owned = renderer.Materials;
        Assert.Equal(2, owned.Length);
        Assert.All(owned, m => Assert.NotSame(body, m));
        Assert.NotSame(owned[0], owned[1]);
        Assert.Same(owned[1], renderer.GetSharedMaterial(1));
        // With two slots, sub-mesh 5 falls back to the last one; a renderer with no slots answers
        // null.
        Assert.Same(owned[1], renderer.GetMaterialForSubMesh(5));
        Assert.Null(new MeshRenderer().GetMaterialForSubMesh(0));
    }

    /// <summary>
    /// Joins the compared settings into one string, so a single assertion covers them and a failure
    /// prints both sides in full.
    /// </summary>
    private static string Describe(Material m) =>
        $"{m.Color} {m.Transparency} {m.AlphaCutoff} {m.EmissiveColor} {m.SpecularColor} {m.SpecularPower} {m.Unlit} {m.DoubleSided} {m.VertexColors} {m.RenderQueueOffset} {m.VertexLighting}";
}
