using System.Text.Json.Nodes;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Infrastructure;
using Level;
using Level.Situations;
using Player;

namespace Fletch.Tests.Game.Level;

// Shipped levels run their controllers, whose game-over state is process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class LevelFileTests : IDisposable
{
    // Two stops joined by one path, a wall behind the second: the smallest file that exercises every kind of reference.
    private const string Fixture = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "paths": [ { "from": "A", "to": "B", "points": [[0, 0, 0], [0, 0, -10]] } ],
          "situations": [
            { "kind": "TeasingPlayer", "name": "A", "playerPosition": [0, 0, 0],
              "characters": [ { "weapon": "Knife", "position": [0, 0, -8], "yaw": 180 } ] },
            { "kind": "TeasingPlayer", "name": "B", "playerPosition": [0, 0, -10],
              "characters": [ { "weapon": "Axe", "armour": "Helmet", "position": [0, 0, -18], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [6, 3, 0.5], "position": [0, 1.5, -20], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-levelfiles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(1, 2, 5)]
    [InlineData(2, 3, 7)]
    [InlineData(3, 3, 7)]
    public void ShippedLevelBuildsItsRoute(int number, int stops, int enemies)
    {
        var log = new List<string>();
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        var staticData = GameStartup.Register(host.Engine, log: log.Add);
        Assert.Empty(log);
        Assert.Equal(["Level 1", "Level 2", "Level 3"], staticData.Levels);
        Assert.False(host.Engine.Scenes.IsRegistered("Level 4"));

        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        if (number != 1)
        {
            host.Engine.Scenes.LoadScene($"Level {number}");
        }

        host.RunFrames(3);
        var scene = host.Engine.Scenes.ActiveScene!;
        Assert.Equal($"Level {number}", host.Engine.Scenes.ActiveSceneName);
        var situations = scene.FindObjectOfType<SystemSituations>()!.Situations;
        Assert.Equal(stops, situations.Length);
        Assert.Equal(enemies, situations.Sum(s => ((TeasingPlayer)s).Enemies.Length));
        Assert.Equal(stops - 1, Count<SplinePathComponent>(scene));
        Assert.Equal(stops, Count<ObjectForArrowSticking>(scene));
        // Only the last level's enemies come in helmets.
        var helmets = situations.Sum(s => ((TeasingPlayer)s).Enemies.Count(e => e.GetComponentInChildren<Armor>(includeInactive: true) is not null));
        Assert.Equal(number >= 3 ? stops : 0, helmets);
    }

    public static TheoryData<string, string?, string, string> BrokenFiles => new()
    {
        { "situations/1/kind", "\"Hostage\"", "$.situations[1].kind", "unknown situation kind 'Hostage'; known: TeasingPlayer" },
        { "situations/0/characters/0/weapon", null, "$.situations[0].characters[0].weapon", "missing field" },
        { "environment", null, "$.environment", "missing field" },
        { "situations/0/characters/0/weapon", "3", "$.situations[0].characters[0].weapon", "expected a non-empty string, found the number 3" },
        { "player/position", "\"here\"", "$.player.position", "expected a point [x, y, z], found the string \"here\"" },
        { "geometry/0/holdsArrows", "\"yes\"", "$.geometry[0].holdsArrows", "expected true or false, found the string \"yes\"" },
        { "weapon", "\"Sling\"", "$.weapon", "unknown weapon 'Sling'; known: Bow, Crossbow" },
        { "geometry/0/holdArrows", "true", "$.geometry[0].holdArrows", "unknown field; known: name, size, position, yaw, color, holdsArrows" },
        { "paths", "[]", "$.paths", "2 situations need 1 paths, found 0" },
        { "paths/0/to", "\"C\"", "$.paths[0].to", "no situation named 'C'" },
        { "paths/0/to", "\"A\"", "$.paths[0].to", "path 1 must lead to 'B', not 'A'" },
        { "paths/0/points", "[[0, 0, 0]]", "$.paths[0].points", "a path needs at least 2 points, found 1" },
        { "environment/sky", "[0.5, 1.5, 0.9]", "$.environment.sky[1]", "1.5 is out of range 0..1" },
        { "travelSpeed", "0", "$.travelSpeed", "0 is out of range 0.5..50" },
        { "situations/1/characters/0/look", "4", "$.situations[1].characters[0].look", "4 is out of range 0..3" },
        { "situations/1/characters", "[]", "$.situations[1].characters", "needs at least 1, found 0" },
        { "geometry/0/size", "[6, 0, 0.5]", "$.geometry[0].size[1]", "0 is out of range 0.01..1000" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileReportsFilePlaceAndProblem(string edit, string? value, string place, string problem)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFiles.Validate("broken.json", Edit(Fixture, edit, value)));

        Assert.Equal(new LevelFileError("broken.json", place, problem), Assert.Single(error.Errors));
    }

    [Fact]
    public void EveryProblemInAFileIsReportedAndTextThatIsNotJsonNamesItsLine()
    {
        var twice = Edit(Edit(Fixture, "weapon", "\"Sling\""), "situations/0/kind", "\"Hostage\"");
        var errors = Assert.Throws<LevelFileException>(() => LevelFiles.Validate("two.json", twice)).Errors;
        Assert.Equal(["$.weapon", "$.situations[0].kind"], errors.Select(e => e.Place));

        var garbled = Assert.Single(Assert.Throws<LevelFileException>(() => LevelFiles.Validate("garbled.json", "{\n  \"weapon\": Bow\n}")).Errors);
        Assert.Equal(("garbled.json", "line 2"), (garbled.File, garbled.Place));

        LevelFiles.Validate("fixture.json", Fixture);
    }

    [Fact]
    public void BrokenFileIsSkippedWithItsProblemsLoggedAndTheNextLevelMovesUp()
    {
        var oneStop = Edit(Edit(Fixture, "paths", null), "situations/1", null);
        var broken = Edit(Edit(Fixture, "weapon", "\"Sling\""), "paths", "[]");
        var log = new List<string>();
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        // The stand-ins bring the game's services; the files then take over the level names.
        GameStartup.Register(host.Engine, standInLevels: true);

        var registered = LevelFiles.Register(host.Engine, [("level-1.json", Fixture), ("level-2.json", broken), ("level-3.json", oneStop)], log.Add);

        Assert.Equal(2, registered);
        Assert.Equal(
            ["Level file skipped: level-2.json $.weapon: unknown weapon 'Sling'; known: Bow, Crossbow", "Level file skipped: level-2.json $.paths: 2 situations need 1 paths, found 0"],
            log);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.Engine.Scenes.LoadScene("Level 2");
        host.RunFrames(3);
        Assert.Equal("Level 2", host.Engine.Scenes.ActiveSceneName);
        Assert.Single(host.Engine.Scenes.ActiveScene!.FindObjectOfType<SystemSituations>()!.Situations);
    }

    private static string Edit(string json, string pointer, string? value)
    {
        var root = JsonNode.Parse(json)!;
        var steps = pointer.Split('/');
        var node = root;
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = node is JsonArray array ? array[int.Parse(steps[i])]! : node[steps[i]]!;
        }

        var last = steps[^1];
        if (node is JsonArray list)
        {
            if (value is null)
            {
                list.RemoveAt(int.Parse(last));
            }
            else
            {
                list[int.Parse(last)] = JsonNode.Parse(value);
            }
        }
        else if (value is null)
        {
            node.AsObject().Remove(last);
        }
        else
        {
            node[last] = JsonNode.Parse(value);
        }

        return root.ToJsonString();
    }

    private static int Count<T>(Scene scene)
        where T : Component
    {
        var found = new List<T>();
        scene.FindObjectsOfType(found);
        return found.Count;
    }
}
