using System.Numerics;
using Weapon;

namespace Fletch.Tests.Game.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerThreatTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-threats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // A standing enemy straight ahead is the easy target; the rock comes from well off to the side and must be taken first.
    [Theory]
    [InlineData(WeaponType.Bow, 9f, 14f, 5f)]
    [InlineData(WeaponType.Bow, -12f, 10f, 5f)]
    [InlineData(WeaponType.Bow, 4f, 18f, 8f)]
    [InlineData(WeaponType.Crossbow, 9f, 14f, 5f)]
    [InlineData(WeaponType.Crossbow, -12f, 10f, 5f)]
    public void ARockThrownAtThePlayerIsShotDownBeforeItArrives(WeaponType weapon, float x, float z, float speed)
    {
        using var stage = ThreatStage.Start(_folder, weapon, new Vector3(0f, 0f, -10f));
        var rock = stage.Throw(new Vector3(x, 2.5f, -z), speed);

        // Far longer than the rock needs to reach the player at full speed.
        stage.Host.RunSeconds(new Vector2(x, z).Length() / speed + 2f);

        Assert.Empty(stage.Losses);
        Assert.True(rock.IsDestroyed);
    }

    [Theory]
    [InlineData(WeaponType.Bow)]
    [InlineData(WeaponType.Crossbow)]
    public void AnEnemyWalkingAtThePlayerIsShotBeforeOneStandingNearerTheAim(WeaponType weapon)
    {
        using var stage = ThreatStage.Start(_folder, weapon, new Vector3(0.5f, 0f, -8f), new Vector3(-9f, 0f, -12f));
        var standing = stage.Enemies[0];
        var walker = stage.Enemies[1];
        walker.MoveTo.MoveToTarget(stage.Eyes);

        stage.Host.RunSeconds(8f);

        Assert.Empty(stage.Losses);
        Assert.Equal([walker, standing], stage.Deaths);
    }
}
