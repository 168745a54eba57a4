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
public sealed class AutoPlayerHeldPropTests : IDisposable
{
    private const string Head = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "WEAPON",
          "geometry": [ { "size": [16, 5, 0.6], "position": [0, 2.5, -15], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
        """;

    // One bottle held out at arm's length, the other low by the hip of the bent arm, a hand's breadth from the body.
    private const string Pose1 = """
          "situations": [ { "kind": "PoseWithBottles", "name": "Bottles", "playerPosition": [0, 0, 0], "pose": "Pose1", "props": ["L", "R"],
            "residents": [ { "name": "Cy", "position": [0, 0, -10], "yaw": 180 } ] } ],
          "props": [
            { "kind": "Breakable", "name": "L", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.L", "offset": [-0.3, -0.2, 0] } },
            { "kind": "Breakable", "name": "R", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.R", "offset": [0, -0.3, 0] } } ]
        }
        """;

    // Arms spread with a bottle beyond each swaying hand, the holder turned a little away and farther off.
    private const string Pose2 = """
          "situations": [ { "kind": "PoseWithBottles", "name": "Bottles", "playerPosition": [0, 0, 0], "pose": "Pose2", "props": ["L", "R"],
            "residents": [ { "name": "Cy", "position": [1, 0, -12], "yaw": 158 } ] } ],
          "props": [
            { "kind": "Breakable", "name": "L", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.L", "offset": [0, -0.3, 0] } },
            { "kind": "Breakable", "name": "R", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.R", "offset": [0, -0.3, 0] } } ]
        }
        """;

    // A barbell overhead, its plates edge on to the player: a few centimetres wide seen from here.
    private const string Barbell = """
          "situations": [ { "kind": "SquattingWithBarbell", "name": "Gym", "playerPosition": [0, 0, 0], "props": ["Bar"],
            "residents": [ { "name": "Cy", "look": 2, "position": [0.5, 0, -11], "yaw": 195 } ] } ],
          "props": [ { "kind": "Barbell", "name": "Bar", "heldBy": { "character": "Cy", "bone": "Head", "offset": [0, 0.3, 0] } } ]
        }
        """;

    // The bent arm's bottle sits inside the hand with no offset: no line reaches it without grazing the holder.
    private const string Unreachable = """
          "situations": [ { "kind": "PoseWithBottles", "name": "Bottles", "playerPosition": [0, 0, 0], "pose": "Pose1", "props": ["L", "R"],
            "residents": [ { "name": "Cy", "position": [0, 0, -10], "yaw": 180 } ] } ],
          "props": [
            { "kind": "Breakable", "name": "L", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.L" } },
            { "kind": "Breakable", "name": "R", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.R", "offset": [0, -0.3, 0] } } ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-autoplay-held-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public static TheoryData<string, string> Stops => new()
    {
        { nameof(Pose1), "Bow" },
        { nameof(Pose2), "Bow" },
        { nameof(Barbell), "Bow" },
        { nameof(Barbell), "Crossbow" },
    };

    // Every arrow breaks what it was loosed at, and none touches the holder.
    [Theory]
    [MemberData(nameof(Stops))]
    public void BreaksEveryHeldPropWithoutTouchingTheHolder(string stop, string weapon)
    {
        using var host = Start(Level(stop, weapon));
        var scene = host.Engine.Scenes.ActiveScene!;
        var situation = (ObjectsSituation)scene.FindObjectOfType<SystemSituations>()!.Situations[0];
        var shots = 0;
        scene.FindObjectOfType<LevelController>()!.PlayerShooting!.PlayerFiredShot += () => shots++;

        Assert.InRange(host.RunUntil(() => situation.IsSituationCompleted || situation.Resident!.Ragdoll.IsDied, 60 * 30), 1, 60 * 30);

        Assert.False(situation.Resident!.Ragdoll.IsDied);
        Assert.All(situation.ObjectsOfDestruction, o => Assert.False(o.IsActive, $"{o.Name} is still whole"));
        // The crossbow looses a bolt on every cycle it is held; the bow one arrow a prop.
        Assert.Equal(situation.ObjectsOfDestruction.Length, weapon == "Bow" ? shots : situation.ObjectsIterator);
        host.RunSeconds(3f);
        Assert.False(situation.Resident.Ragdoll.IsDied);
    }

    [Fact]
    public void LeavesABottleItCannotReachWithoutGrazingTheHolderAloneAndWatchesWithoutAllocating()
    {
        using var host = Start(Level(nameof(Unreachable), "Bow"));
        var situation = (PoseWithBottles)host.Engine.Scenes.ActiveScene!.FindObjectOfType<SystemSituations>()!.Situations[0];

        host.RunSeconds(20f);

        Assert.False(situation.Resident!.Ragdoll.IsDied);
        Assert.Equal(["L"], Array.ConvertAll(Array.FindAll(situation.ObjectsOfDestruction, o => o.IsActive), o => o.Name));
        // Still aiming and measuring the holder every frame, and at no cost to the heap.
        Assert.Equal(0, AllocationProbe.Count(() => host.RunFrames(120)));
    }

    private static string Level(string stop, string weapon) => Head.Replace("WEAPON", weapon, StringComparison.Ordinal) + stop switch
    {
        nameof(Pose1) => Pose1,
        nameof(Pose2) => Pose2,
        nameof(Barbell) => Barbell,
        _ => Unreachable,
    };

    private HeadlessHost Start(string level)
    {
        var host = OneLevelGame.Start(_folder, "level-1.json", level);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        AutoPlayer.Install(host.Engine);
        return host;
    }
}
