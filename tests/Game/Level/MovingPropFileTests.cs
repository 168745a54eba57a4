/*
 * Checks how moving and decorative props in a level file are read, refused and built. The
 * validation tests start from one sound JSON fixture, spoil a single spot and expect exactly one
 * error with its place and wording. The build test registers the untouched fixture with a headless
 * engine, goes through the init scene to "Level 1", compares the components with the file's
 * numbers and then lets time run to see them move. Prop indexes and names in the fixture are
 * shared by all these tests, so reordering its props breaks the expected places.
 */
using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Infrastructure;
using Level;
using Fletch.Tests.Game.Frame;

namespace Fletch.Tests.Game.Level;

// The level is built by the real start-up, whose game-over state is process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class MovingPropFileTests : IDisposable
{
    // One stop, and one of every moving and decorative prop: a plank wall with a glass pane in its window, a platform on three
    // waypoints, a mill, a swaying wall, clouds and a ball.
    private const string Fixture = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "situations": [
            { "kind": "TeasingPlayer", "name": "A", "playerPosition": [0, 0, 0], "props": ["Gate", "Ball"],
              "characters": [ { "weapon": "Knife", "position": [0, 0, -8], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [6, 3, 0.5], "position": [0, 1.5, -20], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
          "props": [
            { "kind": "MovingWall", "name": "Gate", "model": "Wood", "position": [2, 0, -12], "points": [[-2, 0, -12], [2, 0, -12]], "moveTime": 4, "window": true },
            { "kind": "Glass", "name": "Pane", "inWall": "Gate" },
            { "kind": "MovingPlatform", "name": "Lift", "waypoints": [[-6, 1, -14], [-6, 3, -14], [-4, 3, -16]], "speed": 1.5 },
            { "kind": "Mill", "name": "Mill", "position": [9, 0, -22], "yaw": 20, "rotationSpeed": 30 },
            { "kind": "SwayingWall", "name": "Sway", "position": [4, 2, -16], "swayTo": [6, 2, -16], "amplitude": 1, "timeUp": 1.5, "timeSide": 4 },
            { "kind": "Clouds", "position": [0, 22, -70], "count": 3, "spread": 50, "seed": 7 },
            { "kind": "Ball", "name": "Ball", "model": "Leather", "position": [1, 1, -6] }
          ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case its
    /// own folder and no saved progress leaks from one run into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-movingprops-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each row holds the slash path of the edit, the JSON text to put there, and the expected
    /// place and message. A null value takes the field out, hence "missing field". The place can
    /// differ from the edit: setting the wall's window to false is reported at the pane's inWall,
    /// since the pane is what no longer fits. The row built with Enumerable.Range makes 65
    /// waypoints, one more than the limit of 64.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenProps => new()
    {
        { "props/0/points", null, "$.props[0].points", "missing field" },
        { "props/0/points", "[[0, 0, 0]]", "$.props[0].points", "a moving wall needs at least 2 points, found 1" },
        { "props/0/points", "[[0, 0, 0], [1, 0, 0], [2, 0, 0]]", "$.props[0].points", "a moving wall travels between exactly 2 points, found 3" },
        { "props/0/points", "[[0, 0, 0], [1, 0]]", "$.props[0].points[1]", "expected a point [x, y, z], found an array of 2" },
        { "props/0/moveTime", "0", "$.props[0].moveTime", "0 is out of range 0.5..600" },
        { "props/0/model", "\"Brick\"", "$.props[0].model", "unknown model 'Brick' for MovingWall; known: Wood, Stone" },
        { "props/0/speed", "2", "$.props[0].speed", "not used by MovingWall; only MovingPlatform has it" },
        { "props/0/heldBy", "{ \"character\": \"Joe\", \"bone\": \"Head\" }", "$.props[0].heldBy", "a MovingWall cannot be held" },
        { "props/1/inWall", "\"Lift\"", "$.props[1].inWall", "'Lift' is a MovingPlatform; panes sit only in a MovingWall" },
        { "props/1/inWall", "\"Door\"", "$.props[1].inWall", "no prop named 'Door'" },
        { "props/1/position", "[0, 0, 0]", "$.props[1].position", "a pane in a wall sits in the wall's window; leave position out" },
        { "props/0/window", "false", "$.props[1].inWall", "'Gate' has no window; give it \"window\": true" },
        { "props/2/waypoints", "[]", "$.props[2].waypoints", "a platform needs at least 1 point, found 0" },
        { "props/2/speed", "0", "$.props[2].speed", "0 is out of range 0.05..100" },
        { "props/2/waypoints", "[" + string.Join(", ", Enumerable.Range(0, 65).Select(i => $"[{i}, 1, -14]")) + "]", "$.props[2].waypoints", "65 points is more than the 64 a level can hold" },
        { "props/2/position", "[0, 0, 0]", "$.props[2].position", "a platform starts on its first waypoint; leave position out" },
        { "props/3/rotationSpeed", "\"fast\"", "$.props[3].rotationSpeed", "expected a number, found the string \"fast\"" },
        { "props/3/model", "\"Big\"", "$.props[3].model", "not used by Mill; only Breakable, Explosive, MovingWall and Ball have models" },
        { "props/4/swayTo", null, "$.props[4].swayTo", "missing field" },
        { "props/4/timeUp", "0", "$.props[4].timeUp", "0 is out of range 0.1..600" },
        { "props/5/count", "0", "$.props[5].count", "0 is out of range 1..30" },
        { "props/5/seed", "1.5", "$.props[5].seed", "expected a whole number, found the number 1.5" },
        { "props/6/model", "\"Rugby\"", "$.props[6].model", "unknown model 'Rugby' for Ball; known: Football, Leather" },
    };

    public void Dispose()
    {
        // Only the build test hands this folder to an engine, and Directory.Delete throws when the
        // folder does not exist, so the validation cases need the check.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The fixture is valid before the edit, so the single error that is asserted can only come
    /// from the edited spot.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenProps))]
    public void BrokenMovingPropReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        LevelFileTests.AssertSingleError(Fixture, edit, value, place, problem);

    [Fact]
    public void ASecondPaneInTheSameWindowIsRefused()
    {
        // Index 5 becomes a second pane for "Gate". The pane at index 1 comes first and keeps the
        // window, so the error belongs to the later one and names the earlier one.
        var two = LevelFileTests.Edit(Fixture, "props/5", """{ "kind": "Glass", "inWall": "Gate" }""");
        var error = Assert.Single(Assert.Throws<LevelFileException>(() => LevelFiles.Validate("two.json", two)).Errors);
        Assert.Equal(("$.props[5].inWall", "the window of 'Gate' already holds $.props[1]"), (error.Place, error.Problem));
    }

    [Fact]
    public void EveryMovingPropIsBuiltAndMovesAsTheFileSaysAndThePaneStopsItsWall()
    {
        // The engine's data directory is the test's own folder, so the start-up neither reads nor
        // writes progress elsewhere.
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        // The result is the number of levels registered; 1 shows that the fixture was accepted
        // before any scene is loaded from it.
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Fixture)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        // The level is reached through the init scene, as in the game, and has at most 60 frames
        // to become active.
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        var scene = host.Engine.Scenes.ActiveScene!;

        var wall = Assert.Single(All<MovingWall>(scene));
        Assert.Equal((4f, 2), (wall.MoveTime, wall.MovePoints.Count));
        // The points keep the order of the file. The first one is not the wall's starting place,
        // which is its position at x = 2.
        Assert.Equal(new Vector3(-2, 0, -12), wall.MovePoints[0].Position);
        var pane = Assert.Single(All<WallGlass>(scene));
        // The pane hangs two levels below the wall, so it is carried along by the wall's
        // transform.
        Assert.Same(wall.Transform, pane.Transform.Parent!.Parent);
        var platform = Assert.Single(All<MovingPlatform>(scene));
        Assert.Equal((1.5f, 3), (platform.MoveSpeed, platform.Waypoints.Count));
        // The file gives a platform no position, so it has to stand on its first waypoint before
        // time runs.
        Assert.Equal(new Vector3(-6, 1, -14), platform.Rigidbody!.Position);
        Assert.Equal(30f, Assert.Single(All<MillRotator>(scene)).RotationSpeed);
        var sway = Assert.Single(All<HwWallAnimation>(scene));
        Assert.Equal((1f, 1.5f, 4f), (sway.Amplitude, sway.TimeUp, sway.TimeSide));
        // The file asks for 3 clouds, which are the children of the one Clouds object: 3 + 1 = 4.
        Assert.Equal(4, Assert.Single(All<Clouds>(scene)).Transform.ChildCount + 1);
        var ball = Assert.Single(All<Ball>(scene));
        // A prop's position is the middle of its bottom.
        Assert.InRange(ball.Transform.Position.Y, 1.11f, 1.13f);

        host.RunSeconds(1f);
        // The two points are 4 units apart and moveTime is 4, so the wall covers 1 unit a second.
        // It starts at x = 2 and heads for x = -2, which puts it near x = 1 after one second.
        Assert.InRange(wall.Transform.Position.X, 0.9f, 1.1f);
        // The first leg goes straight up from y = 1 to y = 3, so height alone shows progress. The
        // bound of 1.5 is far below the 2.5 that full speed would give, which leaves room for a
        // slower start.
        Assert.True(platform.Rigidbody.Position.Y > 1.5f, "the platform climbs to its second waypoint");

        // The pane is where the wall goes: breaking it stops the wall where it is.
        pane.BreakGlass();
        var stoppedAt = wall.Transform.Position;
        // Two seconds would carry a moving wall about 2 units, so an unchanged position cannot be
        // a matter of rounding.
        host.RunSeconds(2f);
        Assert.Equal(stoppedAt, wall.Transform.Position);
        Assert.False(wall.IsMoving);
    }

    /// <summary>
    /// FindObjectsOfType fills the list it is given. Wrapped in Assert.Single, the result also
    /// proves that the level holds exactly one such component.
    /// </summary>
    private static List<T> All<T>(Scene scene)
        where T : Component
    {
        var found = new List<T>();
        scene.FindObjectsOfType(found);
        return found;
    }
}
