/*
 * Covers the DestructionOfObjects stop of a level file, both its validation and its behaviour in a
 * running game. The broken cases each change one spot of the fixture and go through the shared
 * check in LevelFileTests. The other test registers the intact fixture as Level 1, starts the game
 * through the init scene and plays the stop to its end.
 */
using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Infrastructure;
using Level;
using Level.Situations;
using Fletch.Tests.Game.Frame;

namespace Fletch.Tests.Game.Level;

// The level is built by the real start-up, whose game-over state is process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class FieldLevelFileTests : IDisposable
{
    // A stop with an enemy, then a field of two crates beside an explosive that is not part of the field.
    private const string Fixture = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "paths": [ { "from": "A", "to": "Field", "points": [[0, 0, 0], [0, 0, -10]] } ],
          "situations": [
            { "kind": "TeasingPlayer", "name": "A", "playerPosition": [0, 0, 0],
              "characters": [ { "weapon": "Knife", "position": [0, 0, -8], "yaw": 180 } ] },
            { "kind": "DestructionOfObjects", "name": "Field", "playerPosition": [0, 0, -10], "props": ["Left", "Right"] }
          ],
          "props": [
            { "kind": "Breakable", "name": "Left", "model": "Crate", "position": [-2, 0, -18] },
            { "kind": "Breakable", "name": "Right", "model": "Vase", "position": [2, 0, -18] },
            { "kind": "Explosive", "name": "Barrel", "model": "Barrel", "position": [0, 0, -20] }
          ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-fieldlevel-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each row holds the path of the edit in the fixture, the new JSON text, the place the error
    /// must report and its message. A null value stands for removing the field, as the "missing
    /// field" row shows; the path counts from zero, so situations/1 is the field stop.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenFields => new()
    {
        { "situations/1/props", null, "$.situations[1].props", "missing field" },
        { "situations/1/props", "[]", "$.situations[1].props", "needs at least 1, found 0" },
        { "situations/1/props/1", "\"Barrel\"", "$.situations[1].props[1]", "'Barrel' is an Explosive; DestructionOfObjects counts only Breakable props" },
        { "situations/1/characters", """[ { "weapon": "Knife", "position": [0, 0, -16], "yaw": 180 } ]""", "$.situations[1].characters", "DestructionOfObjects has no characters, found 1" },
    };

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void BrokenFieldReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        LevelFileTests.AssertSingleError(Fixture, edit, value, place, problem);

    [Fact]
    public void AFieldStopGetsItsNamedBreakablesTheSlowMotionAndFacesTheirMiddle()
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        // Registered after the placeholder game and before the init scene loads, so that "Level 1"
        // is built from the fixture. The result is the number of levels taken from the files.
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Fixture)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.RunFrames(5);

        var field = host.Engine.Scenes.ActiveScene!.FindObjectOfType<DestructionOfObjects>()!;
        Assert.Equal(["Left", "Right"], Array.ConvertAll(field.ObjectsOfDestruction, o => o.Name));
        // Each prop's destruction and each prop's reaction to the time scale: the slow motion reached it at load.
        Assert.Equal(4, field.Subscriptions.Count);
        // The crates stand at x = -2 and x = 2, both at z = -18, so their middle is (0, -18);
        // counting the barrel at z = -20 would shift it. The height is copied from the result and
        // thus left out of the comparison.
        Assert.True(Vector3.Distance(new Vector3(0f, field.SituationPosition.Y, -18f), field.SituationPosition) < 0.01f, $"faces {field.SituationPosition}");

        // Only the two named props are destroyed. The barrel stays whole, and the stop must be
        // completed all the same.
        for (var i = 0; i < field.ObjectsOfDestruction.Length; i++)
        {
            field.ObjectsOfDestruction[i].Activate();
        }

        host.Step();
        Assert.True(field.IsSituationCompleted);
    }
}
