using CharacterLevel;
using Content;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class OutfitTests
{
    // Looks must differ in outline, not only in colour, and none may move a hit zone: the ragdoll, the arrows and the
    // armour all rely on the same bones with the same colliders whatever a character wears.
    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 6)]
    public void EveryLookHasItsOwnShapeOverTheSameHitZones(bool residents, int looks)
    {
        var outfits = residents ? CharacterSkins.ResidentLooks : CharacterSkins.EnemyLooks;
        Assert.Equal(looks, outfits.Count);
        Assert.Equal(looks, outfits.Select(o => o.Shape).Distinct().Count());

        var plain = Zones(CharacterTemplates.CreateEnemy("Plain", seed: 1, look: 0));
        var meshes = new HashSet<Mesh>();
        for (var look = 0; look < looks; look++)
        {
            var body = residents ? CharacterTemplates.CreateResident("R", seed: 1, look: look) : CharacterTemplates.CreateEnemy("E", seed: 1, look: look);
            Assert.Equal(plain, Zones(body));
            var view = body.GetComponent<CharacterView>()!;
            Assert.Equal(new[] { outfits[look].Skin }, view.CharacterMaterials);
            meshes.Add(body.Transform.FindDeep(Fletch.Platform.Animation.HumanoidBones.Head)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!);
        }

        // Each look's head (hat, hair, hood) is a mesh of its own.
        Assert.Equal(looks, meshes.Count);
    }

    private static string[] Zones(SceneObject body) => body.GetComponentsInChildren<PartOfBody>().Select(z =>
    {
        var c = z.Collider!;
        var shape = c switch
        {
            SphereCollider s => $"sphere {s.Radius} {s.Center}",
            CapsuleCollider k => $"capsule {k.Radius} {k.Height} {k.Direction} {k.Center}",
            BoxCollider b => $"box {b.Size} {b.Center}",
            _ => c.GetType().Name,
        };
        return $"{z.SceneObject.Name} {z.TypePartOfBody} {shape}";
    }).ToArray();
}
