using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Sandbox;
using Fletch.Tests.Game.Frame;
using Infrastructure;
using Level.Situations;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerRescueTests : IDisposable
{
    // Two taunting enemies; a resident stands right behind the right-hand one, as seen from the player.
    private const string Shielded = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "situations": [
            { "kind": "TeasingResident", "name": "Yard", "playerPosition": [0, 0, 0],
              "characters": [ { "weapon": "Knife", "position": [-2, 0, -11], "yaw": 180 }, { "weapon": "Axe", "position": [2, 0, -11], "yaw": 180 } ],
              "residents": [ { "position": [2.45, 0, -13.5], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [14, 4, 0.6], "position": [0, 2, -15.5], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ]
        }
        """;

    // Two gunmen firing fast bullets across the stop at a bystander off to the right; a rock-free wall behind them.
    private const string Gunmen = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "situations": [
            { "kind": "ShootingAtResident", "name": "Saloon", "playerPosition": [0, 0, 0], "bulletSpeed": 4,
              "characters": [ { "weapon": "Gun", "position": [-3.2, 0, -13.5], "yaw": 140 }, { "weapon": "Gun", "position": [-0.4, 0, -15.2], "yaw": 125 } ],
              "residents": [ { "position": [4.4, 0, -9.5], "yaw": -120 } ] }
          ],
          "geometry": [ { "size": [14, 4, 0.6], "position": [0, 2, -17.5], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-rescue-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void NeverLoosesAnArrowWhoseLineCrossesAResident()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Shielded)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        AutoPlayer.Install(host.Engine);
        var stop = (TeasingResident)host.Engine.Scenes.ActiveScene!.FindObjectOfType<SystemSituations>()!.Situations[0];

        host.RunSeconds(20f);

        // The clear enemy falls; the one in front of the resident is never shot at, so the resident lives.
        Assert.True(stop.Enemies[0].Ragdoll.IsDied);
        Assert.False(stop.Enemies[1].Ragdoll.IsDied);
        Assert.False(stop.Residents[0].Ragdoll.IsDied);
        Assert.False(stop.HasFailed);
    }

    // A bullet holds the slow motion while it flies, so it crawls while the arrow does not: led as if the world ran at full
    // speed again after the release, every arrow passed well ahead of it.
    [Fact]
    public void FastBulletsAreShotDownOneArrowEachWhileTheirSlowMotionHolds()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Gunmen)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        var player = AutoPlayer.Install(host.Engine);
        var scene = host.Engine.Scenes.ActiveScene!;
        var stop = (ShootingAtResident)scene.FindObjectOfType<SystemSituations>()!.Situations[0];
        var shots = 0;
        scene.FindObjectOfType<global::Level.LevelController>()!.PlayerShooting!.PlayerFiredShot += () => shots++;

        Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 60), 1, 60 * 60);

        Assert.False(stop.Residents[0].Ragdoll.IsDied);
        // Two gunmen and their two bullets, with one arrow to spare.
        Assert.InRange(shots, 4, 5);
    }
}
