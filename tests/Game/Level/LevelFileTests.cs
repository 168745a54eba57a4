/*
 * Tests how level files written in JSON are checked and turned into playable scenes.
 * LevelFiles.Validate throws the list of problems it found, each with file, place and message,
 * while LevelFiles.Register skips such a file, logs its problems and registers the rest as
 * numbered levels. Three fixture texts serve as sound starting points: Edit changes one value in a
 * copy, and AssertSingleError expects exactly the matching problem. The remaining tests load the
 * registered scenes in a headless host and compare their situations, people and paths with the
 * file, with Letter and Enemies flattening the many situation kinds for the shipped levels.
 */
using System.Text.Json.Nodes;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Frame;
using Infrastructure;
using Level;
using Level.Situations;
using Player;
using TypeActivity = Level.Situations.TypeActivity;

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

    // One stop of every player-threat kind, in a row; stop 0 throws rocks from a two-point patrol.
    private const string Threats = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Crossbow",
          "deathTrigger": [4, 2, 4],
          "paths": [
            { "from": "Fire", "to": "Rush", "points": [[0, 0, 0], [0, 0, -10]] },
            { "from": "Rush", "to": "Shot", "points": [[0, 0, -10], [0, 0, -20]] },
            { "from": "Shot", "to": "Last", "points": [[0, 0, -20], [0, 0, -30]] },
            { "from": "Last", "to": "Hop", "points": [[0, 0, -30], [0, 0, -40]] }
          ],
          "situations": [
            { "kind": "FiresAtPlayer", "name": "Fire", "playerPosition": [0, 0, 0],
              "projectile": "Rock", "projectileSpawn": [1, 1.5, -12], "patrol": [[-2, 0, -12], [2, 0, -12]],
              "characters": [ { "weapon": "None", "yaw": 180 }, { "weapon": "Knife", "position": [0, 0, -14], "yaw": 180 } ] },
            { "kind": "PlayerAttackers", "name": "Rush", "playerPosition": [0, 0, -10], "delay": 2.5,
              "characters": [ { "weapon": "Knife", "position": [0, 0, -22], "yaw": 180 } ] },
            { "kind": "AttackAfterShot", "name": "Shot", "playerPosition": [0, 0, -20],
              "characters": [ { "weapon": "Axe", "position": [0, 0, -32], "yaw": 180 } ] },
            { "kind": "LastPlayerAttacking", "name": "Last", "playerPosition": [0, 0, -30],
              "characters": [ { "weapon": "Knife", "activity": "Dancing", "position": [-1, 0, -42], "yaw": 180 },
                              { "weapon": "Knife", "activity": "Backflip", "position": [1, 0, -42], "yaw": 180 } ] },
            { "kind": "JumpingEnemies", "name": "Hop", "playerPosition": [0, 0, -40],
              "characters": [ { "weapon": "Knife", "position": [-2, 0, -52], "yaw": 180,
                                "jumpPoints": [[-2, 0, -52], [0, 0, -52], [2, 0, -52]] } ] }
          ]
        }
        """;

    /// <summary>
    /// One resident as JSON text, joined three times into a residents array in BrokenRescues to go
    /// over the two that HostageOfEnemy takes. It has to be a complete object, as Edit parses the
    /// joined text.
    /// </summary>
    private const string Person = """{ "position": [4, 0, -31], "yaw": 0 }""";

    // One stop of every resident kind, in a row.
    private const string Rescues = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "paths": [
            { "from": "Pester", "to": "Tease", "points": [[0, 0, 0], [0, 0, -10]] },
            { "from": "Tease", "to": "Hostage", "points": [[0, 0, -10], [0, 0, -20]] },
            { "from": "Hostage", "to": "Gun", "points": [[0, 0, -20], [0, 0, -30]] },
            { "from": "Gun", "to": "Stab", "points": [[0, 0, -30], [0, 0, -40]] },
            { "from": "Stab", "to": "Pane", "points": [[0, 0, -40], [0, 0, -50]] },
            { "from": "Pane", "to": "Throw", "points": [[0, 0, -50], [0, 0, -60]] }
          ],
          "situations": [
            { "kind": "PestersToResident", "name": "Pester", "playerPosition": [0, 0, 0],
              "characters": [ { "weapon": "Knife", "position": [0, 0, -11], "yaw": 180 } ],
              "residents": [ { "position": [-2, 0, -11], "yaw": 180, "look": 1 }, { "position": [2, 0, -11], "yaw": 180, "seed": 4 } ] },
            { "kind": "TeasingResident", "name": "Tease", "playerPosition": [0, 0, -10],
              "characters": [ { "weapon": "Axe", "position": [0, 0, -21], "yaw": 180 } ],
              "residents": [ { "position": [3, 0, -21], "yaw": 180 } ] },
            { "kind": "HostageOfEnemy", "name": "Hostage", "playerPosition": [0, 0, -20],
              "characters": [ { "weapon": "Knife", "position": [0, 0, -31], "yaw": 90 } ],
              "residents": [ { "position": [0.9, 0, -31], "yaw": 180 }, { "position": [-3, 0, -31], "yaw": 180 } ] },
            { "kind": "ShootingAtResident", "name": "Gun", "playerPosition": [0, 0, -30], "bulletSpeed": 4,
              "characters": [ { "weapon": "Gun", "position": [-2, 0, -43], "yaw": 150 } ],
              "residents": [ { "position": [4, 0, -37], "yaw": -60 } ] },
            { "kind": "AttackingResidents", "name": "Stab", "playerPosition": [0, 0, -40],
              "characters": [ { "weapon": "Knife", "position": [-8, 0, -52], "yaw": 90 } ],
              "residents": [ { "position": [2, 0, -51], "yaw": 180 }, { "position": [3, 0, -52], "yaw": 180 } ] },
            { "kind": "ResidentBehindGlass", "name": "Pane", "playerPosition": [0, 0, -50], "props": ["Glass"],
              "residents": [ { "position": [-1.5, 0, -61], "yaw": 180 }, { "position": [1.5, 0, -61], "yaw": 180 } ] },
            { "kind": "ThrowChestOnResident", "name": "Throw", "playerPosition": [0, 0, -60], "props": ["Chest"],
              "characters": [ { "name": "Joe", "weapon": "None", "position": [-2, 0, -72], "yaw": 150 } ],
              "residents": [ { "position": [3, 0, -68], "yaw": -60 } ] }
          ],
          "props": [
            { "kind": "Glass", "name": "Glass", "position": [0, 0, -58], "size": [5, 2.4, 0.04] },
            { "kind": "Breakable", "name": "Chest", "model": "Chest", "heldBy": { "character": "Joe", "bone": "Head", "offset": [0, 0.3, 0] } }
          ]
        }
        """;

    /// <summary>
    /// Hosts read and save progress here. With a fresh folder for each case there is no saved level
    /// to start from, so the init scene leads to Level 1, which the tests wait for.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-levelfiles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that only validate text start no host, so the folder may not exist, and deleting a
        // missing folder throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // Kinds of the stops in route order (T = TeasingPlayer, F = FiresAtPlayer, P = PlayerAttackers, S = AttackAfterShot,
    // L = LastPlayerAttacking, J = JumpingEnemies; with residents R = PestersToResident, E = TeasingResident, H = HostageOfEnemy,
    // G = ShootingAtResident, A = AttackingResidents, W = ResidentBehindGlass, C = ThrowChestOnResident; D = DestructionOfObjects,
    // M = CombinedSituation, K = HitTheApple, O = HitTheBall, B = PoseWithBottles, Q = SquattingWithBarbell), the enemies in all,
    // how many wear armour, and the residents in all. A file's level is its place among the shipped files, so the cases stand
    // whichever numbers are shipped between them.
    [Theory]
    [InlineData(1, "TT", 5, 0, 0)]
    [InlineData(2, "TTT", 7, 0, 0)]
    [InlineData(3, "TTT", 7, 3, 0)]
    [InlineData(4, "TFT", 7, 0, 0)]
    [InlineData(5, "TPJ", 7, 0, 0)]
    [InlineData(6, "SLF", 8, 1, 0)]
    [InlineData(7, "JPT", 8, 2, 0)]
    [InlineData(8, "FSLT", 12, 3, 0)]
    [InlineData(9, "TPJS", 11, 8, 0)]
    [InlineData(10, "LFPT", 14, 9, 0)]
    [InlineData(11, "THE", 6, 2, 4)]
    [InlineData(12, "RSG", 5, 0, 4)]
    [InlineData(13, "EPAT", 9, 0, 5)]
    [InlineData(14, "HTWR", 6, 1, 6)]
    [InlineData(15, "TGAH", 7, 2, 7)]
    [InlineData(16, "RPCEG", 8, 0, 7)]
    [InlineData(17, "TAHER", 10, 3, 9)]
    [InlineData(18, "TGCSR", 9, 2, 5)]
    [InlineData(19, "TEWHA", 7, 1, 9)]
    [InlineData(20, "TGRAH", 10, 3, 9)]
    [InlineData(21, "TDP", 5, 2, 0)]
    [InlineData(22, "JMS", 8, 1, 2)]
    [InlineData(23, "TKFOP", 9, 4, 2)]
    [InlineData(24, "SDOJL", 8, 5, 1)]
    [InlineData(25, "JKGOT", 9, 6, 3)]
    [InlineData(26, "FKMOP", 10, 5, 4)]
    [InlineData(27, "TBPQ", 7, 7, 2)]
    [InlineData(28, "JQFES", 13, 12, 3)]
    [InlineData(29, "LBGMP", 14, 14, 5)]
    [InlineData(30, "FBAQP", 11, 11, 5)]
    public void ShippedLevelBuildsItsRoute(int number, string kinds, int enemies, int armoured, int residents)
    {
        // A refused file is skipped with a log line and not with an exception, so an empty log
        // after startup is what shows that the shipped files were accepted.
        var log = new List<string>();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        var staticData = GameStartup.Register(host.Engine, log: log.Add);
        Assert.Empty(log);
        var shipped = LevelFiles.Shipped();
        // Level names are given by position and run from 1 without gaps, whatever numbers the file
        // names carry.
        Assert.Equal(Enumerable.Range(1, shipped.Count).Select(n => $"Level {n}"), staticData.Levels);
        // The first name past the shipped count must be unknown to the engine, so no other level
        // is left behind the last file.
        Assert.False(host.Engine.Scenes.IsRegistered($"Level {shipped.Count + 1}"));
        // Translates a file's number into its level name through its place in the list: if
        // level-2.json were not shipped, level-3.json would be Level 2. A file that is not found
        // gives index -1 and so Level 0, a name the list does not contain.
        var level = $"Level {1 + shipped.Select(f => f.File).ToList().IndexOf($"level-{number}.json")}";

        // The game comes up through the init scene, which lands on Level 1 when nothing is saved.
        // Another level is loaded directly after that, once the startup is done.
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        if (level != "Level 1")
        {
            host.Engine.Scenes.LoadScene(level);
        }

        host.RunFrames(3);
        var scene = host.Engine.Scenes.ActiveScene!;
        Assert.Equal(level, host.Engine.Scenes.ActiveSceneName);
        var situations = scene.FindObjectOfType<SystemSituations>()!.Situations;
        // Compares kinds and order in one step: TFT means that stops 1 and 3 are TeasingPlayer and
        // the one between them FiresAtPlayer.
        Assert.Equal(kinds, string.Concat(situations.Select(Letter)));
        var all = situations.SelectMany(Enemies).ToList();
        Assert.Equal(enemies, all.Count);
        // Paths join neighbouring stops, so a route of n stops has n - 1 of them: three stops, two
        // paths.
        Assert.Equal(situations.Length - 1, Count<SplinePathComponent>(scene));
        Assert.True(Count<ObjectForArrowSticking>(scene) >= situations.Length, "a stop without a wall behind it loses every missed arrow");
        // Counts enemies and not pieces, so one with several pieces of armour still counts once.
        // Inactive children are searched too.
        Assert.Equal(armoured, all.Count(e => e.GetComponentInChildren<Armor>(includeInactive: true) is not null));
        // Situations keep their residents in different shapes: an array on ResidentsSituation and
        // CombinedSituation, a single optional one on ObjectsSituation and HitTheBall. A new kind
        // that stores residents in another way has to be added here, or its people are missing
        // from the count.
        var people = situations.OfType<ResidentsSituation>().SelectMany(s => s.Residents).Concat(situations.OfType<CombinedSituation>().SelectMany(s => s.Residents))
            .Concat(situations.OfType<ObjectsSituation>().Where(s => s.Resident != null).Select(s => s.Resident!))
            .Concat(situations.OfType<HitTheBall>().Where(s => s.Resident != null).Select(s => s.Resident!)).ToList();
        Assert.Equal(residents, people.Count);
        // Residents are built as residents: no weapon in hand, a face of their own.
        Assert.All(people, r => Assert.Null(r.GetComponent<WeaponController>()));
    }

    /// <summary>
    /// Each row holds a path for Edit, the new JSON text or null to remove the value, the expected
    /// place and the full message. The path situations/1/kind is reported as $.situations[1].kind,
    /// and the place can lie deeper than the edit: a sky of [0.5, 1.5, 0.9] is reported at sky[1].
    /// The messages list the known names, so a new situation kind, material or set also changes
    /// rows here.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenFiles => new()
    {
        { "situations/1/kind", "\"Hostage\"", "$.situations[1].kind", "unknown situation kind 'Hostage'; known: FiresAtPlayer, PlayerAttackers, AttackAfterShot, LastPlayerAttacking, TeasingPlayer, JumpingEnemies, PestersToResident, TeasingResident, HostageOfEnemy, ShootingAtResident, AttackingResidents, ResidentBehindGlass, ThrowChestOnResident, DestructionOfObjects, CombinedSituation, HitTheApple, HitTheBall, PoseWithBottles, SquattingWithBarbell" },
        { "situations/0/residents", "[]", "$.situations[0].residents", "not used by TeasingPlayer; only PestersToResident, TeasingResident, HostageOfEnemy, ShootingAtResident, AttackingResidents, ResidentBehindGlass, ThrowChestOnResident, CombinedSituation, HitTheApple, HitTheBall, PoseWithBottles, SquattingWithBarbell have it" },
        { "situations/0/patrol", "[[0, 0, -8]]", "$.situations[0].patrol", "not used by TeasingPlayer; only FiresAtPlayer has it" },
        { "situations/1/characters/0/jumpPoints", "[]", "$.situations[1].characters[0].jumpPoints", "not used by TeasingPlayer; only JumpingEnemies, CombinedSituation have it" },
        { "situations/0/characters/0/weapon", null, "$.situations[0].characters[0].weapon", "missing field" },
        { "environment", null, "$.environment", "missing field" },
        { "situations/0/characters/0/weapon", "3", "$.situations[0].characters[0].weapon", "expected a non-empty string, found the number 3" },
        { "player/position", "\"here\"", "$.player.position", "expected a point [x, y, z], found the string \"here\"" },
        { "geometry/0/holdsArrows", "\"yes\"", "$.geometry[0].holdsArrows", "expected true or false, found the string \"yes\"" },
        { "weapon", "\"Sling\"", "$.weapon", "unknown weapon 'Sling'; known: Bow, Crossbow" },
        { "geometry/0/holdArrows", "true", "$.geometry[0].holdArrows", "unknown field; known: name, size, position, yaw, color, holdsArrows, material" },
        { "geometry/0/material", "\"Marble\"", "$.geometry[0].material", "unknown material 'Marble'; known: Plain, Wood, Brick, Plaster, Stone, Rock, Metal, Snow, Sand, Grass, Leaves, Bark, Glow" },
        { "environment/set", "\"Moon\"", "$.environment.set", "unknown set 'Moon'; known: Farm, Canyon, Snowfield, Village, Fortress, Yard" },
        { "environment/clouds", "1.5", "$.environment.clouds", "1.5 is out of range 0..1" },
        { "paths", "[]", "$.paths", "2 situations need 1 paths, found 0" },
        { "paths/0/to", "\"C\"", "$.paths[0].to", "no situation named 'C'" },
        { "paths/0/to", "\"A\"", "$.paths[0].to", "path 1 must lead to 'B', not 'A'" },
        { "paths/0/points", "[[0, 0, 0]]", "$.paths[0].points", "a path needs at least 2 points, found 1" },
        { "environment/sky", "[0.5, 1.5, 0.9]", "$.environment.sky[1]", "1.5 is out of range 0..1" },
        { "travelSpeed", "0", "$.travelSpeed", "0 is out of range 0.5..50" },
        { "situations/1/characters/0/look", "8", "$.situations[1].characters[0].look", "8 is out of range 0..7" },
        { "situations/1/characters", "[]", "$.situations[1].characters", "needs at least 1, found 0" },
        { "geometry/0/size", "[6, 0, 0.5]", "$.geometry[0].size[1]", "0 is out of range 0.01..1000" },
    };

    // A path runs from its stop's player position to the next one's, moving all the way; a level keeps to sizes it can play.
    public static TheoryData<string, string?, string, string> BrokenRoutes => new()
    {
        { "paths/0/points", "[[0, 0, 0], [0, 0, -5]]", "$.paths[0].points[1]", "must end at the player position [0, 0, -10] of its 'to' stop 'B', not [0, 0, -5]" },
        { "paths/0/points", "[[1, 0, 0], [0, 0, -10]]", "$.paths[0].points[0]", "must start at the player position [0, 0, 0] of its 'from' stop 'A', not [1, 0, 0]" },
        { "paths/0/points", "[[0, 0, 0], [0, 0, -4], [0, 0, -4], [0, 0, -10]]", "$.paths[0].points[2]", "repeats point 1 [0, 0, -4]; a path cannot stand still" },
        { "paths/0/points", "[" + string.Join(", ", Enumerable.Range(0, 65).Select(i => $"[0, 0, {-10f * i / 64f:0.######}]")) + "]", "$.paths[0].points", "65 points is more than the 64 a level can hold" },
        { "situations/0/characters", "[" + string.Join(", ", Enumerable.Range(0, 13).Select(i => $"{{ \"weapon\": \"Knife\", \"position\": [{i}, 0, -8], \"yaw\": 180 }}")) + "]", "$.situations[0].characters", "13 characters is more than the 12 a level can hold" },
        { "geometry", "[" + string.Join(", ", Enumerable.Repeat("{ \"size\": [1, 1, 1], \"position\": [0, 0.5, -30], \"color\": [0.5, 0.5, 0.5] }", 501)) + "]", "$.geometry", "501 boxes is more than the 500 a level can hold" },
        { "props", "[" + string.Join(", ", Enumerable.Range(0, 201).Select(i => $"{{ \"kind\": \"Breakable\", \"name\": \"P{i}\", \"model\": \"Crate\", \"position\": [{i}, 0, -30] }}")) + "]", "$.props", "201 props is more than the 200 a level can hold" },
    };

    /// <summary>
    /// The rows break one rule and keep the others. The 65 points run from 0 to -10 in steps of
    /// 10/64, so both ends still meet their stops and no point repeats; only the count is over. The
    /// 13 characters, 501 boxes and 201 props are likewise one more than their limits.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRoutes))]
    public void BrokenRouteReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        AssertSingleError(Fixture, edit, value, place, problem);

    [Fact]
    public void APathOfNoLengthIsRefusedEvenBetweenStopsThatShareAPlace()
    {
        // Stop B is moved onto stop A first, so a path from [0, 0, 0] to [0, 0, 0] starts and ends
        // where it must. That leaves the rule against standing still as the only one that can
        // refuse it.
        var same = Edit(Edit(Fixture, "situations/1/playerPosition", "[0, 0, 0]"), "paths/0/points", "[[0, 0, 0], [0, 0, 0]]");
        var error = Assert.Single(Assert.Throws<LevelFileException>(() => LevelFiles.Validate("still.json", same)).Errors);
        Assert.Equal(("$.paths[0].points[1]", "repeats point 0 [0, 0, 0]; a path cannot stand still"), (error.Place, error.Problem));
    }

    [Fact]
    public void TheShippedLevelsKeepToTheRouteAndTheLimits()
    {
        // Validate reports by throwing, so the loop needs no assertion: the first file it refuses
        // fails the test.
        foreach (var (file, json) in LevelFiles.Shipped())
        {
            LevelFiles.Validate(file, json);
        }
    }

    // Each kind's own fields: required where the kind cannot work without them, refused where another kind owns them.
    public static TheoryData<string, string?, string, string> BrokenThreats => new()
    {
        { "situations/0/projectile", "\"Arrow\"", "$.situations[0].projectile", "unknown projectile 'Arrow'; known: Rock, Bomb" },
        { "situations/0/projectile", null, "$.situations[0].projectile", "missing field" },
        { "situations/0/projectileSpawn", null, "$.situations[0].projectileSpawn", "missing field" },
        { "situations/0/patrol", "[]", "$.situations[0].patrol", "a patrol needs at least 1 point, found 0" },
        { "situations/0/patrol/1", "[2, 0]", "$.situations[0].patrol[1]", "expected a point [x, y, z], found an array of 2" },
        { "situations/0/shotRate", "0", "$.situations[0].shotRate", "0 is out of range 0.5..60" },
        { "situations/0/projectileSpeed", "\"fast\"", "$.situations[0].projectileSpeed", "expected a number, found the string \"fast\"" },
        { "situations/0/characters/0/position", "[5, 0, -12]", "$.situations[0].characters[0].position", "enemy 0 of FiresAtPlayer stands on patrol point 0 [-2, 0, -12]; leave position out or make them agree" },
        { "situations/0/characters/1/position", null, "$.situations[0].characters[1].position", "missing field" },
        { "situations/0/delay", "1", "$.situations[0].delay", "not used by FiresAtPlayer; only PlayerAttackers has it" },
        { "situations/1/delay", null, "$.situations[1].delay", "missing field" },
        { "situations/1/delay", "-1", "$.situations[1].delay", "-1 is out of range 0..60" },
        { "situations/2/delay", "2", "$.situations[2].delay", "not used by AttackAfterShot; only PlayerAttackers has it" },
        { "situations/2/patroll", "[]", "$.situations[2].patroll", "unknown field; known: kind, name, playerPosition, characters, props" },
        { "situations/3/characters/1/activity", "\"Sleeping\"", "$.situations[3].characters[1].activity", "unknown activity 'Sleeping'; known: Taunt, Dancing, Pesters, LookBack, StrangeDance, Backflip" },
        { "situations/3/characters/0/activity", null, "$.situations[3].characters[0].activity", "missing field" },
        { "situations/3/characters/0/jumpPoints", "[]", "$.situations[3].characters[0].jumpPoints", "not used by LastPlayerAttacking; only JumpingEnemies, CombinedSituation have it" },
        { "situations/4/characters/0/jumpPoints", "[[0, 0, -52], [2, 0, -52]]", "$.situations[4].characters[0].jumpPoints", "a jumper needs at least 3 points, found 2" },
        { "situations/4/characters/0/jumpPoints", null, "$.situations[4].characters[0].jumpPoints", "missing field" },
        { "situations/4/characters/0/activity", "\"Taunt\"", "$.situations[4].characters[0].activity", "not used by JumpingEnemies; only LastPlayerAttacking, CombinedSituation have it" },
        { "deathTrigger", "[0.1, 2, 4]", "$.deathTrigger[0]", "0.1 is out of range 0.5..20" },
        { "deathTrigger", "4", "$.deathTrigger", "expected a size [x, y, z], found the number 4" },
    };

    // Each resident kind's people: required, counted where the kind works with a fixed number, refused on other kinds.
    public static TheoryData<string, string?, string, string> BrokenRescues => new()
    {
        { "situations/0/residents", null, "$.situations[0].residents", "missing field" },
        { "situations/0/residents/1", null, "$.situations[0].residents", "needs at least 2, found 1" },
        { "situations/2/residents", "[" + Person + ", " + Person + ", " + Person + "]", "$.situations[2].residents", "HostageOfEnemy uses exactly 2, found 3" },
        { "situations/2/characters", "[{ \"weapon\": \"Axe\", \"position\": [1, 0, -32], \"yaw\": 0 }, { \"weapon\": \"Knife\", \"position\": [0, 0, -31], \"yaw\": 0 }]", "$.situations[2].characters", "HostageOfEnemy has exactly 1 enemy, found 2" },
        { "situations/1/residents", "[]", "$.situations[1].residents", "needs at least 1, found 0" },
        { "situations/1/residents/0/look", "9", "$.situations[1].residents[0].look", "9 is out of range 0..5" },
        { "situations/1/residents/0/yaw", null, "$.situations[1].residents[0].yaw", "missing field" },
        { "situations/1/residents/0/weapon", "\"Knife\"", "$.situations[1].residents[0].weapon", "unknown field; known: name, look, seed, position, yaw" },
        { "situations/0/bulletSpeed", "3", "$.situations[0].bulletSpeed", "not used by PestersToResident; only ShootingAtResident has it" },
        { "situations/3/bulletSpeed", "0", "$.situations[3].bulletSpeed", "0 is out of range 0.5..50" },
        { "situations/5/props", null, "$.situations[5].props", "ResidentBehindGlass needs the name of a Glass prop, the pane in front of its residents" },
        { "situations/5/characters", "[{ \"weapon\": \"Axe\", \"position\": [1, 0, -62], \"yaw\": 0 }]", "$.situations[5].characters", "ResidentBehindGlass has no enemies, found 1" },
        { "situations/6/props", "[\"Glass\"]", "$.situations[6].props", "ThrowChestOnResident needs the name of a Breakable held by its enemy (heldBy.character: its name)" },
    };

    /// <summary>
    /// Removing residents/1 from the first stop leaves one person where two are needed. That error
    /// is placed on the array, because the missing person has no place of its own. HostageOfEnemy
    /// is stricter and takes exactly two residents and exactly one enemy.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRescues))]
    public void BrokenRescueReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        AssertSingleError(Rescues, edit, value, place, problem);

    /// <summary>
    /// A required field that is removed and one of the wrong type give different messages at the
    /// same place, as the two rows for the first enemy's weapon show.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        AssertSingleError(Fixture, edit, value, place, problem);

    /// <summary>
    /// The patroller of stop 0 may leave out its position, as the patrol's first point supplies it,
    /// and a position of [5, 0, -12] is refused because it contradicts that point. The second enemy
    /// does not patrol, so for it the same omission is a missing field.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenThreats))]
    public void BrokenThreatReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        AssertSingleError(Threats, edit, value, place, problem);

    [Fact]
    public void ThreatFileReadsEveryKindWithItsOwnData()
    {
        // Reads the text into plain data without an engine, so this test covers parsing and
        // defaults, while EveryThreatKindIsBuiltWiredToThePlayer covers the built scene.
        var level = LevelReader.Read("threats.json", Threats);

        Assert.Equal(new System.Numerics.Vector3(4, 2, 4), level.DeathTrigger);
        // The trigger size is optional, and a file without one yields null and not a default size.
        Assert.Null(LevelReader.Read("fixture.json", Fixture).DeathTrigger);
        Assert.Equal(["FiresAtPlayer", "PlayerAttackers", "AttackAfterShot", "LastPlayerAttacking", "JumpingEnemies"], level.Situations.Select(s => s.Kind));
        var fire = level.Situations[0].Fire!;
        // Rate and speed fall back to the thrower's usual 4 s and 5 m/s; the patroller is put on the loop's first point.
        Assert.Equal(("Rock", 4f, 5f, 2), (fire.Projectile, fire.ShotRate, fire.ProjectileSpeed, fire.Patrol.Length));
        Assert.Equal(fire.Patrol[0], level.Situations[0].Characters[0].Position);
        Assert.Equal(2.5f, level.Situations[1].Delay);
        // The throwing data belongs to FiresAtPlayer, so a stop of another kind carries null there
        // and not an empty object.
        Assert.Null(level.Situations[1].Fire);
        Assert.Equal([TypeActivity.Dancing, TypeActivity.Backflip], level.Situations[3].Characters.Select(c => c.Activity));
        Assert.Equal(3, level.Situations[4].Characters[0].JumpPoints!.Length);
    }

    [Fact]
    public void EveryProblemInAFileIsReportedAndTextThatIsNotJsonNamesItsLine()
    {
        // Two separate faults in one text must both come back, in the order of the file: reading
        // goes on after the first problem, so an author can mend a file in one pass.
        var twice = Edit(Edit(Fixture, "weapon", "\"Sling\""), "situations/0/kind", "\"Hostage\"");
        var errors = Assert.Throws<LevelFileException>(() => LevelFiles.Validate("two.json", twice)).Errors;
        Assert.Equal(["$.weapon", "$.situations[0].kind"], errors.Select(e => e.Place));

        // Text that cannot be parsed has no fields to point to, so the place is a line number. Bow
        // without quotes stands on the second line.
        var garbled = Assert.Single(Assert.Throws<LevelFileException>(() => LevelFiles.Validate("garbled.json", "{\n  \"weapon\": Bow\n}")).Errors);
        Assert.Equal(("garbled.json", "line 2"), (garbled.File, garbled.Place));

        // The unedited fixture must pass; otherwise the errors in the broken cases could come from
        // the fixture and not from the edit.
        LevelFiles.Validate("fixture.json", Fixture);
    }

    // The player's yaw turns the same way as every other yaw of a file: clockwise seen from above, 90 facing +X.
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(20f, 0.342f, -0.940f)]
    public void ThePlayerStartsFacingTheWayTheFileTurnsIt(float yaw, float x, float z)
    {
        // The expected direction is (sin yaw, -cos yaw): 0 faces -Z, and 20 degrees gives 0.342
        // and -0.940.
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        // The yaw is written with the invariant culture, because a comma as decimal separator
        // would not be valid JSON.
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Edit(Fixture, "player/yaw", yaw.ToString(System.Globalization.CultureInfo.InvariantCulture)))], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.RunFrames(2);

        // Takes the direction from the player's shooting component in the loaded scene, so the
        // whole way from file to scene is covered and not only the number that was read.
        var forward = host.Engine.Scenes.ActiveScene!.FindObjectOfType<LevelController>()!.PlayerShooting!.Transform.Forward;

        Assert.Equal(x, forward.X, 0.01f);
        Assert.Equal(z, forward.Z, 0.01f);
    }

    [Fact]
    public void BrokenFileIsSkippedWithItsProblemsLoggedAndTheNextLevelMovesUp()
    {
        // A single stop needs no path, so the path list goes together with the second stop. The
        // result is a valid level that can be told from Fixture by its one situation.
        var oneStop = Edit(Edit(Fixture, "paths", null), "situations/1", null);
        // Two faults in one file, so that the log can show a line for each problem and not just
        // one for each file.
        var broken = Edit(Edit(Fixture, "weapon", "\"Sling\""), "paths", "[]");
        var log = new List<string>();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        // The stand-ins bring the game's services; the files then take over the level names.
        PlaceholderLevel.RegisterGame(host.Engine);

        // Three files go in and two are registered. The refused one takes no number, so
        // level-3.json becomes Level 2.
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
        // Fixture has two stops and the shortened file one, so a single situation shows which file
        // stands behind Level 2.
        Assert.Single(host.Engine.Scenes.ActiveScene!.FindObjectOfType<SystemSituations>()!.Situations);
    }

    [Fact]
    public void WithoutALogOfItsOwnASkippedFileIsWrittenToTheEngineLog()
    {
        var sink = new Fletch.Platform.Logging.MemorySink();
        var engineLog = new Fletch.Platform.Logging.Log();
        // The sink is attached before the host is created, so it receives whatever the engine
        // writes to this log from the start.
        engineLog.AddSink(sink);
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder, Log = engineLog });

        // Passing null for the log makes Register fall back on the engine's log, where a skipped
        // file appears as a warning.
        LevelFiles.Register(host.Engine, [("level-1.json", Edit(Fixture, "weapon", "\"Sling\""))], null);

        Assert.True(sink.Contains("Level file skipped: level-1.json $.weapon", Fletch.Platform.Logging.LogLevel.Warning));
    }

    [Fact]
    public void EveryThreatKindIsBuiltWiredToThePlayer()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        // 8 differs from the usual speed of 5, so finding it on the projectile shows that the
        // value came from the file. The shot rate stays out of the file and must come out as the
        // usual 4.
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Edit(Threats, "situations/0/projectileSpeed", "8"))], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.RunFrames(3);

        var scene = host.Engine.Scenes.ActiveScene!;
        var shooting = scene.FindObjectOfType<LevelController>()!.PlayerShooting!;
        var situations = scene.FindObjectOfType<SystemSituations>()!.Situations;
        // The file's deathTrigger ends up as the size of the box collider beside PlayerDie, below
        // the player's object; inactive children are searched as well.
        var trigger = shooting.SceneObject.GetComponentInChildren<PlayerDie>(includeInactive: true)!.GetComponent<Fletch.Platform.Physics.BoxCollider>()!;
        Assert.Equal(new System.Numerics.Vector3(4, 2, 4), trigger.Size);

        var fires = Assert.IsType<FiresAtPlayer>(situations[0]);
        // Compares references and not positions: the situation has to follow the player's own
        // transform, and a copy with equal coordinates would stay behind when the player moves on.
        Assert.Same(shooting.Transform, fires.Player);
        Assert.Equal(new System.Numerics.Vector3(1, 1.5f, -12), fires.ProjectileSpawnPoint!.Position);
        Assert.Equal([new System.Numerics.Vector3(-2, 0, -12), new System.Numerics.Vector3(2, 0, -12)], fires.MovePoints.Select(p => p.Position));
        Assert.Equal(4f, fires.ShotRate);
        // The situation holds a template and not a finished projectile, so one is built here to
        // see the speed that a thrown one would carry.
        Assert.Equal(8f, fires.Projectile!.Build().GetComponent<global::Weapon.Projectile>()!.Speed);
        // The file gives this enemy no position, so it has to stand on the first patrol point.
        Assert.Equal(fires.MovePoints[0].Position, fires.Enemies[0].Transform.Position);
        Assert.Equal(2, fires.Enemies.Length);
        // The player faces the enemies, not the markers: the patrol and spawn points lie to the side at a different depth.
        Assert.InRange(fires.SituationPosition.Z, -14.5f, -11.5f);

        var attackers = Assert.IsType<PlayerAttackers>(situations[1]);
        Assert.Equal((2.5f, 1), (attackers.Delay, attackers.Enemies.Length));
        Assert.Same(shooting.Transform, attackers.Target);

        var afterShot = Assert.IsType<AttackAfterShot>(situations[2]);
        // This kind is wired to the shooting component itself, whereas PlayerAttackers above gets
        // only the player's transform.
        Assert.Same(shooting, afterShot.Target);
        Assert.Single(afterShot.Enemies);

        var last = Assert.IsType<LastPlayerAttacking>(situations[3]);
        Assert.Equal([TypeActivity.Dancing, TypeActivity.Backflip], last.Enemies.Select(e => e.TypeActivity));
        // Each entry pairs an activity with an enemy, and the distinct count shows that the two
        // entries do not share one.
        Assert.Equal(2, last.Enemies.Select(e => e.Enemy).Distinct().Count());

        var jumping = Assert.IsType<JumpingEnemies>(situations[4]);
        var jumpPoints = Assert.Single(jumping.Enemies).EnemyJump!.JumpPoints;
        // The jump points must keep the order of the file, from -2 through 0 to 2.
        Assert.Equal([-2f, 0f, 2f], jumpPoints.Select(p => p.Position.X));
        // Five stops in a row are joined by four paths.
        Assert.Equal(4, Count<SplinePathComponent>(scene));
    }

    [Fact]
    public void EveryResidentKindIsBuiltWithItsPeopleWhereTheFileSaysAndTheSlowMotionInjected()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Rescues)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.RunFrames(3);

        var scene = host.Engine.Scenes.ActiveScene!;
        var situations = scene.FindObjectOfType<SystemSituations>()!.Situations;
        // The letters stand for the seven stops of Rescues in the order of the file; the casts
        // below rely on this order.
        Assert.Equal("REHGAWC", string.Concat(situations.Select(Letter)));
        var pester = (PestersToResident)situations[0];
        Assert.Equal([-2f, 2f], pester.Residents.Select(r => r.Transform.Position.X));
        var hostage = (HostageOfEnemy)situations[2];
        // The order in the file decides the roles: the first resident, at x 0.9 beside the enemy,
        // is the hostage, and the second, at x -3, is the friend.
        Assert.Equal(0.9f, hostage.Hostage!.Transform.Position.X, 3);
        Assert.Equal(-3f, hostage.Friend!.Transform.Position.X, 3);
        var gun = (ShootingAtResident)situations[3];
        // The file sets 4 for this stop, and the situation must carry that number unchanged.
        Assert.Equal(4f, gun.BulletSpeed);
        Assert.NotNull(gun.BulletTemplate);
        // The situation must share the scene's one slow-motion system, since a second instance
        // would not be the one that the rest of the level works with.
        Assert.Same(scene.FindObjectOfType<SlowMoSystem>(), gun.SlowMoSystem);
        Assert.Equal(2, ((AttackingResidents)situations[4]).Residents.Length);
        var pane = (ResidentBehindGlass)situations[5];
        // The stop names its pane in props, and the pane must arrive whole, as the stop is played
        // around breaking it.
        Assert.NotNull(pane.WallGlass);
        Assert.False(pane.WallGlass!.IsBroken);
        var thrower = (ThrowChestOnResident)situations[6];
        Assert.NotNull(thrower.Chest);
        // The chest has no position in the file. Its heldBy entry names Joe and the bone Head, so
        // it must hang below that bone and move with the enemy.
        Assert.Same(thrower.Enemies[0].Transform.FindDeep("Head"), thrower.Chest.Transform.Parent);
        // The enemy must also be in its carrying pose from the start, which this animator flag
        // switches on.
        Assert.True(thrower.Enemies[0].AnimationCharacter.Animator!.GetBool(AnimationCharacterController.HoldChest));
        Assert.Same(scene.FindObjectOfType<SlowMoSystem>(), thrower.SlowMoSystem);
        // The stop's centre, which the player turns to on the way, takes its people in.
        Assert.InRange(pester.SituationPosition.X, -0.1f, 0.1f);
    }

    /// <summary>
    /// Gives each kind the letter used in the shipped-level cases. The last arm returns T for
    /// whatever has no arm of its own, so a new situation kind needs a letter here or it reads as
    /// TeasingPlayer.
    /// </summary>
    private static char Letter(Situation situation) => situation switch
    {
        FiresAtPlayer => 'F',
        PlayerAttackers => 'P',
        AttackAfterShot => 'S',
        LastPlayerAttacking => 'L',
        JumpingEnemies => 'J',
        PestersToResident => 'R',
        TeasingResident => 'E',
        HostageOfEnemy => 'H',
        ShootingAtResident => 'G',
        AttackingResidents => 'A',
        ResidentBehindGlass => 'W',
        ThrowChestOnResident => 'C',
        DestructionOfObjects => 'D',
        CombinedSituation => 'M',
        HitTheApple => 'K',
        HitTheBall => 'O',
        PoseWithBottles => 'B',
        SquattingWithBarbell => 'Q',
        _ => 'T',
    };

    /// <summary>
    /// Brings the enemies of the different kinds into one sequence. LastPlayerAttacking wraps each
    /// enemy together with an activity and is unwrapped here, while ObjectsSituation and HitTheBall
    /// contribute none. The last arm casts to TeasingPlayer, so a kind without an arm stops the
    /// test with an exception and is not counted wrongly.
    /// </summary>
    private static IEnumerable<Enemy> Enemies(Situation situation) => situation switch
    {
        FiresAtPlayer s => s.Enemies,
        PlayerAttackers s => s.Enemies,
        AttackAfterShot s => s.Enemies,
        LastPlayerAttacking s => s.Enemies.Select(e => e.Enemy),
        JumpingEnemies s => s.Enemies,
        ResidentsSituation s => s.Enemies,
        ObjectsSituation or HitTheBall => [],
        CombinedSituation s => s.Enemies,
        _ => ((TeasingPlayer)situation).Enemies,
    };

    /// <summary>
    /// Applies one edit to a sound text and expects exactly one error that matches in file, place
    /// and full message. A single mistake that sets off further messages therefore fails as well.
    /// </summary>
    internal static void AssertSingleError(string fixture, string edit, string? value, string place, string problem)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFiles.Validate("broken.json", Edit(fixture, edit, value)));

        Assert.Equal(new LevelFileError("broken.json", place, problem), Assert.Single(error.Errors));
    }

    /// <summary>
    /// Returns a changed copy of the JSON text and leaves the fixture as it is. The pointer names
    /// the steps from the root, split by slashes, with numbers as array indexes; a null value
    /// removes what it points to, and other values are parsed as JSON, so a string needs its own
    /// quotes.
    /// </summary>
    internal static string Edit(string json, string pointer, string? value)
    {
        var root = JsonNode.Parse(json)!;
        var steps = pointer.Split('/');
        var node = root;
        // Stops one step short of the end, because replacing or removing a value is done on its
        // parent. For situations/1/kind the walk ends at the second situation, and kind is left as
        // the last step.
        for (var i = 0; i < steps.Length - 1; i++)
        {
            // A step into an array is an index and a step into an object a name. The path up to
            // the parent must exist in the text.
            node = node is JsonArray array ? array[int.Parse(steps[i])]! : node[steps[i]]!;
        }

        var last = steps[^1];
        if (node is JsonArray list)
        {
            if (value is null)
            {
                // Removal closes the gap, so later elements move down by one index; that matters
                // when several edits are chained.
                list.RemoveAt(int.Parse(last));
            }
            else
            {
                // Replaces an element that is already there; an index past the end throws, so a
                // longer array has to be given as a whole.
                list[int.Parse(last)] = JsonNode.Parse(value);
            }
        }
        else if (value is null)
        {
            node.AsObject().Remove(last);
        }
        else
        {
            // Sets the field whether or not it is there yet. Cases such as travelSpeed or the
            // misspelt holdArrows depend on this, as Fixture has neither.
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
