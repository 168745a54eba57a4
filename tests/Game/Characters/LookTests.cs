/*
 * Checks two choices that settle how a character looks: which skin its meshes wear and which
 * weapon is visible. The skin test builds bare objects with a CharacterView many times over and
 * counts the outcomes; the weapon test uses the enemy template. Neither steps the stage, so both
 * choices must be made by the time the object is in the scene.
 */
using CharacterLevel;
using Content;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class LookTests
{
    [Fact]
    public void EachOfThreeSkinsIsPickedAboutAThirdOfTheTimeAndWornByEveryMesh()
    {
        using var stage = new CharacterStage();
        var skins = new[] { new Material("A"), new Material("B"), new Material("C") };
        var counts = new Dictionary<Material, int>();
        // One seeded generator serves all 600 objects, so the picks differ between them but the
        // counts repeat on every run.
        var random = new Random(11);
        for (var i = 0; i < 600; i++)
        {
            var obj = stage.Scene.CreateObject("Dummy");
            var renderers = new Renderer[]
            {
                obj.AddChild("Body").AddComponent(new MeshRenderer { SharedMaterials = new Material?[] { null, null } }),
                obj.AddChild("Head").AddComponent(new MeshRenderer { SharedMaterial = new Material("Model") }),
            };
            obj.AddComponent(new CharacterView { CharacterMaterials = skins, RenderersCharacter = renderers, Random = random });
            var worn = renderers.SelectMany(r => r.SharedMaterials).Distinct().ToArray();
            // All three material slots, two on the body and one on the head, must hold the same
            // skin, whether they were empty or filled before.
            var skin = Assert.Single(worn);
            counts[skin!] = counts.GetValueOrDefault(skin!) + 1;
            obj.Destroy();
        }

        // An even share is 200, and the range allows a fifth either way. A skin that was never
        // picked counts as 0 and fails.
        Assert.All(skins, s => Assert.InRange(counts.GetValueOrDefault(s), 160, 240));
    }

    [Theory]
    [InlineData(TypeWeapon.None)]
    [InlineData(TypeWeapon.Knife)]
    [InlineData(TypeWeapon.Gun)]
    [InlineData(TypeWeapon.Axe)]
    [InlineData(TypeWeapon.Dynamite)]
    public void AnEnemyShowsOnlyTheWeaponItHolds(TypeWeapon held)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(held);
        var weapons = enemy.WeaponController!.Weapons;
        Assert.Equal(new[] { TypeWeapon.Knife, TypeWeapon.Gun, TypeWeapon.Axe, TypeWeapon.Dynamite }, weapons.Select(w => w.TypeWeapon));
        // With None held no entry matches, so all four weapons must be hidden.
        Assert.All(weapons, w => Assert.Equal(w.TypeWeapon == held, w.SceneObject.ActiveInHierarchy));
    }
}
