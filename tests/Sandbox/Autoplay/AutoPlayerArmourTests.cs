using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Sandbox;
using Fletch.Tests.Game.Frame;
using Infrastructure;
using Level;
using Level.Situations;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerArmourTests : IDisposable
{
    // Three taunting enemies in a row in front of a wall, each in its own outfit, all wearing ARMOUR.
    private const string Level = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "WEAPON",
          "geometry": [ { "size": [16, 5, 0.6], "position": [0, 2.5, -17], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
          "situations": [ { "kind": "TeasingPlayer", "name": "Stop", "playerPosition": [0, 0, 0], "characters": [
            { "look": 5, "weapon": "Knife", "armour": "ARMOUR", "seed": 2711, "position": [-2.2, 0, -12.5], "yaw": 180 },
            { "look": 6, "weapon": "Axe", "armour": "ARMOUR", "seed": 2712, "position": [0.1, 0, -13.3], "yaw": 175 },
            { "look": 7, "weapon": "Knife", "armour": "ARMOUR", "seed": 2713, "position": [2.4, 0, -12.1], "yaw": 190 } ] } ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-autoplay-armour-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // An arrow that meets a worn piece glances off: aimed where a piece sits, the stop would never end.
    [Theory]
    [InlineData("ChestPlate", "Bow")]
    [InlineData("Shield", "Bow")]
    [InlineData("Helmet, ChestPlate, Shield", "Bow")]
    [InlineData("Helmet, ChestPlate, Shield", "Crossbow")]
    public void ClearsAStopOfArmouredEnemiesWithinAFewArrowsEach(string armour, string weapon)
    {
        using var host = Start(Level.Replace("ARMOUR", armour, StringComparison.Ordinal).Replace("WEAPON", weapon, StringComparison.Ordinal));
        var scene = host.Engine.Scenes.ActiveScene!;
        var stop = (EnemiesSituation)scene.FindObjectOfType<SystemSituations>()!.Situations[0];
        var shots = 0;
        scene.FindObjectOfType<LevelController>()!.PlayerShooting!.PlayerFiredShot += () => shots++;

        Assert.InRange(host.RunUntil(() => stop.IsSituationCompleted, 60 * 40), 1, 60 * 40);

        Assert.All(stop.Enemies, enemy => Assert.True(enemy.Ragdoll.IsDied, $"{enemy.Name} still stands"));
        Assert.InRange(shots, stop.Enemies.Length, stop.Enemies.Length * 2);
    }

    // Every spot of every enemy is measured against every piece each frame, and none of it costs the heap.
    [Fact]
    public void MeasuresTheArmourEveryFrameWithoutAllocating()
    {
        using var host = Start(Level.Replace("ARMOUR", "Helmet, ChestPlate, Shield", StringComparison.Ordinal).Replace("WEAPON", "Bow", StringComparison.Ordinal));
        // Past the first kill (its first-time work), with two armoured enemies still to aim at.
        host.RunFrames(200);

        Assert.Equal(0, AllocationProbe.Count(() => host.RunFrames(40)));
    }

    private HeadlessHost Start(string level)
    {
        var host = OneLevelGame.Start(_folder, "level-1.json", level);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        AutoPlayer.Install(host.Engine);
        return host;
    }
}
