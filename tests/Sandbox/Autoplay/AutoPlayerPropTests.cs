/*
 * Plays a one-stop level where a single arrow at an explosive can finish all three enemies, and
 * checks that the built-in player takes that shot and leaves the breakable props whole. The
 * controller, the explosive and the breakables are looked up while the level is running, because
 * they are judged only after it has been won.
 */
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Fletch.Sandbox;
using Fletch.Tests.Game.Frame;
using Infrastructure;
using Level;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerPropTests : IDisposable
{
    // Three thugs bunched behind an explosive barrel, with a crate and a vase off to the sides.
    private const string Level = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "situations": [
            { "kind": "TeasingPlayer", "name": "Yard", "playerPosition": [0, 0, 0], "props": ["Boom"],
              "characters": [ { "weapon": "Knife", "position": [-0.9, 0, -12], "yaw": 180 },
                              { "weapon": "Axe", "position": [0, 0, -12.5], "yaw": 180 },
                              { "weapon": "Knife", "position": [0.9, 0, -12], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [14, 4, 0.5], "position": [0, 2, -16], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
          "props": [
            { "kind": "Explosive", "name": "Boom", "model": "Barrel", "position": [0, 0, -11], "radius": 3 },
            { "kind": "Breakable", "model": "Crate", "position": [-5, 0, -10] },
            { "kind": "Breakable", "model": "Vase", "position": [5, 0, -10] }
          ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-autoplay-props-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ShootsTheExplosiveThatTakesTheWholeStopAndLeavesTheOtherPropsAlone()
    {
        var host = OneLevelGame.Start(_folder, "props.json", Level);
        var player = AutoPlayer.Install(host.Engine);
        Assert.InRange(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 600), 1, 600);
        host.RunFrames(2);
        var scene = host.Engine.Scenes.ActiveScene!;
        var controller = scene.FindObjectOfType<LevelController>()!;
        var shots = 0;
        // Counting starts here, so the wait above has to stay shorter than the player's first
        // draw, or its arrow would be missed.
        controller.PlayerShooting!.PlayerFiredShot += () => shots++;
        var tnt = scene.FindObjectOfType<Tnt>()!;
        var breakables = new List<ObjectOfDestruction>();
        scene.FindObjectsOfType(breakables);

        Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 60), 1, 60 * 60);

        Assert.False(tnt.IsActive);
        // One arrow for three enemies is only possible through the blast. The barrel stands at z
        // -11 with radius 3, and the enemies are about 1.35, 1.5 and 1.35 away from it. The crate
        // and the vase, about 5.1 away, are out of its reach.
        Assert.Equal(1, shots);
        // All passes on an empty list, so the count comes first. Two means the crate and the vase,
        // and the explosive is not among them.
        Assert.Equal(2, breakables.Count);
        Assert.All(breakables, b => Assert.True(b.IsActive, $"{b.Name} was shot for nothing"));
    }
}
