/*
 * Builds a one-level game from JSON text held in memory and plays it on a headless engine, to
 * check that trick-shot stops are wired to their residents and props and that broken files are
 * reported precisely. The broken-file cases go straight to the shared level-file helper and start
 * no engine here. The played tests call Start, which returns a host standing in Level 1, and then
 * Shoot, which aims and plays the input. They listen to the static GameOver event, so each removes
 * its handler in a finally block.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Tests.Game.Frame;
using Infrastructure;
using Level;
using Level.Situations;
using InputPlayer;

namespace Fletch.Tests.Game.Level;

// The level is built by the real start-up, whose game-over state is process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class TrickShotLevelFileTests : IDisposable
{
    /// <summary>
    /// The middle of a 1280 by 720 screen. Start rests the pointer here and Shoot presses here, so
    /// the press comes with no pointer movement.
    /// </summary>
    private static readonly Vector2 SceneCentre = new(640f, 360f);

    // The four trick shots in a row, each with its one named resident holding (or standing by) its props, and a crate that
    // belongs to none of them.
    private const string Fixture = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "paths": [
            { "from": "Apple", "to": "Ball", "points": [[0, 0, 0], [0, 0, -14]] },
            { "from": "Ball", "to": "Bottles", "points": [[0, 0, -14], [0, 0, -28]] },
            { "from": "Bottles", "to": "Barbell", "points": [[0, 0, -28], [0, 0, -42]] }
          ],
          "situations": [
            { "kind": "HitTheApple", "name": "Apple", "playerPosition": [0, 0, 0], "props": ["Apple"],
              "residents": [ { "name": "Ann", "position": [0, 0, -8], "yaw": 180 } ] },
            { "kind": "HitTheBall", "name": "Ball", "playerPosition": [0, 0, -14], "props": ["Ball"],
              "residents": [ { "name": "Bo", "position": [0, 0, -22], "yaw": 180 } ] },
            { "kind": "PoseWithBottles", "name": "Bottles", "playerPosition": [0, 0, -28], "pose": "Pose2", "props": ["Bottle L", "Bottle R"],
              "residents": [ { "name": "Cy", "position": [0, 0, -36], "yaw": 180 } ] },
            { "kind": "SquattingWithBarbell", "name": "Barbell", "playerPosition": [0, 0, -42], "props": ["Bar"],
              "residents": [ { "name": "Di", "look": 1, "position": [0, 0, -50], "yaw": 180 } ] }
          ],
          "props": [
            { "kind": "Breakable", "name": "Apple", "model": "Apple", "heldBy": { "character": "Ann", "bone": "Head", "offset": [0, 0.12, 0] } },
            { "kind": "Ball", "name": "Ball", "position": [0.3, 0, -21.5] },
            { "kind": "Breakable", "name": "Bottle L", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.L" } },
            { "kind": "Breakable", "name": "Bottle R", "model": "Bottle", "heldBy": { "character": "Cy", "bone": "Hand.R" } },
            { "kind": "Barbell", "name": "Bar", "heldBy": { "character": "Di", "bone": "Head", "offset": [0, 0.3, 0] } },
            { "kind": "Breakable", "name": "Crate", "model": "Crate", "position": [4, 0, -30] }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own data
    /// folder and no saved progress carries over from one to the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-tricklevel-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each row holds the slash-separated path of the one value to edit in the fixture, its new
    /// JSON text (null takes the field out), the JSON path where the error must be reported, and
    /// the message. The two paths can differ: with heldBy removed from props/4, the complaint is
    /// about position, because a prop that nobody holds needs a place of its own. Likewise a Crate
    /// in the barbell stop is an allowed kind, so the error names the whole list for lacking a
    /// Barbell, while a Ball is refused at its own index.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenTricks => new()
    {
        { "situations/0/props", null, "$.situations[0].props", "missing field" },
        { "situations/1/residents", null, "$.situations[1].residents", "missing field" },
        { "situations/1/residents", """[ { "position": [1, 0, -22], "yaw": 180 }, { "position": [-1, 0, -22], "yaw": 180 } ]""", "$.situations[1].residents", "HitTheBall uses exactly 1, found 2" },
        { "situations/0/characters", """[ { "weapon": "Knife", "position": [0, 0, -9], "yaw": 180 } ]""", "$.situations[0].characters", "HitTheApple has no enemies, found 1" },
        { "situations/0/props/0", "\"Ball\"", "$.situations[0].props[0]", "'Ball' is a Ball; HitTheApple counts only Breakable props" },
        { "situations/0/pose", "\"Pose1\"", "$.situations[0].pose", "not used by HitTheApple; only PoseWithBottles has it" },
        { "situations/1/props/0", "\"Crate\"", "$.situations[1].props[0]", "'Crate' is a Breakable; HitTheBall counts only Ball props" },
        { "situations/1/props", """["Ball", "Ball"]""", "$.situations[1].props", "HitTheBall hits exactly 1 Ball, found 2 props" },
        { "situations/1/residents/0/name", "\"Ann\"", "$.situations[1].residents[0].name", "another character is already named 'Ann' (at $.situations[0].residents[0])" },
        { "situations/2/pose", "\"Pose3\"", "$.situations[2].pose", "unknown pose 'Pose3'; known: Pose1, Pose2" },
        { "situations/2/props/1", "\"Bar\"", "$.situations[2].props[1]", "'Bar' is a Barbell; PoseWithBottles counts only Breakable props" },
        { "situations/3/props/0", "\"Crate\"", "$.situations[3].props", "SquattingWithBarbell needs the name of a Barbell prop" },
        { "situations/3/props/0", "\"Ball\"", "$.situations[3].props[0]", "'Ball' is a Ball; SquattingWithBarbell counts only Barbell and Breakable props" },
        { "situations/1/residents/0/name", "7", "$.situations[1].residents[0].name", "expected a non-empty string, found the number 7" },
        { "props/0/heldBy/character", "\"Eve\"", "$.props[0].heldBy.character", "no character named 'Eve'; named: Ann, Bo, Cy, Di" },
        { "props/4/model", "\"Iron\"", "$.props[4].model", "not used by Barbell; only Breakable, Explosive, MovingWall and Ball have models" },
        { "props/4/heldBy", null, "$.props[4].position", "missing field" },
    };

    public void Dispose()
    {
        // The broken-file cases start no host on this folder, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// A row makes a single edit to a fixture that is otherwise valid, so the one error expected
    /// can only stem from that edit.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTricks))]
    public void BrokenTrickShotReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        LevelFileTests.AssertSingleError(Fixture, edit, value, place, problem);

    [Fact]
    public void EachTrickShotStopGetsItsResidentAndItsPropsAndAnArrowIntoTheAppleResolvesTheFirst()
    {
        // The host is disposed when the method ends, before xUnit calls Dispose, so the engine is
        // shut down by the time its data folder is deleted.
        using var host = Start();
        var scene = host.Engine.Scenes.ActiveScene!;
        var stops = scene.FindObjectOfType<SystemSituations>()!.Situations;
        // Stops keep the order of the fixture's situations array. A stop built as another kind
        // fails the test at its cast.
        var apple = (HitTheApple)stops[0];
        var ball = (HitTheBall)stops[1];
        var bottles = (PoseWithBottles)stops[2];
        var barbell = (SquattingWithBarbell)stops[3];

        // Each holder is its stop's resident, and what it holds rides its bone.
        Assert.Equal(["Apple"], Array.ConvertAll(apple.ObjectsOfDestruction, o => o.Name));
        Assert.Same(apple.Resident!.Transform.FindDeep("Head"), apple.ObjectsOfDestruction[0].Transform.Parent);
        Assert.NotNull(ball.Ball);
        Assert.NotNull(ball.Resident);
        Assert.Equal(PoseWithBottles.TypePose.Pose2, bottles.Pose);
        Assert.Equal(["Bottle L", "Bottle R"], Array.ConvertAll(bottles.ObjectsOfDestruction, o => o.Name));
        // The single prop "Bar" gives this stop two targets, one for each plate, so the names here
        // come from the barbell and not from the file.
        Assert.Equal(["Plate Left", "Plate Right"], Array.ConvertAll(barbell.ObjectsOfDestruction, o => o.Name));
        // The plates are held at the resident's head, and each must list that resident's ragdoll
        // among those it ignores.
        Assert.All(barbell.ObjectsOfDestruction, plate => Assert.Contains(barbell.Resident!.Ragdoll, plate.IgnoredEnemies));

        var losses = new List<LossType>();
        Action<LossType> onLoss = losses.Add;
        // The event is static and outlives the host. A handler left on it would keep collecting
        // losses from later tests, hence the finally block.
        LevelController.GameOver += onLoss;
        try
        {
            // Through the apple's top half, so that the arrow flies on over the holder's head.
            Shoot(host, apple.ObjectsOfDestruction[0].Transform.Position + new Vector3(0f, 0.05f, 0f));
            // Shoot returns once the input is played, with the arrow possibly still in flight, so
            // the stop gets up to 180 frames to complete.
            Assert.InRange(host.RunUntil(() => apple.IsSituationCompleted, 180), 0, 180);
            // Half a second more at 60 frames a second, so that an arrow flying on into the
            // holder, or a loss raised late, would show in the checks below.
            host.RunFrames(30);
            Assert.False(apple.Resident.Ragdoll.IsDied);
            Assert.Empty(losses);
        }
        finally
        {
            LevelController.GameOver -= onLoss;
        }
    }

    /// <summary>
    /// The counterpart of the clean shot: hitting the resident must end the level and must not
    /// count as solving the stop.
    /// </summary>
    [Fact]
    public void AnArrowIntoTheAppleHolderLosesTheLevel()
    {
        using var host = Start();
        var apple = (HitTheApple)host.Engine.Scenes.ActiveScene!.FindObjectOfType<SystemSituations>()!.Situations[0];
        var losses = new List<LossType>();
        Action<LossType> onLoss = losses.Add;
        LevelController.GameOver += onLoss;
        try
        {
            // Ann stands at (0, 0, -8), so this aims at about (0, 1.1, -8), on her body and below
            // the apple riding on her head.
            Shoot(host, apple.Resident!.Transform.Position + new Vector3(0f, 1.1f, 0f));
            Assert.InRange(host.RunUntil(() => losses.Count > 0, 300), 0, 300);
            Assert.True(apple.Resident.Ragdoll.IsDied);
            Assert.False(apple.IsSituationCompleted);
            // The apple is still active, which shows that the arrow struck the holder without
            // breaking the prop first.
            Assert.True(apple.ObjectsOfDestruction[0].IsActive);
        }
        finally
        {
            LevelController.GameOver -= onLoss;
        }
    }

    /// <summary>
    /// Returns a host that the caller must dispose. The order matters: the game and the level file
    /// are registered before the initial scene loads, because that scene leads on to Level 1 by
    /// itself.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        // The result is the number of levels registered. Checking for 1 makes a fixture that no
        // longer loads fail here, not later as a missing scene.
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Fixture)], log: _ => { }));
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        // The pointer is at the centre with the button up before any shot, and the 30 frames let
        // the freshly loaded level settle.
        host.Input.SetPointer(SceneCentre, false);
        host.RunFrames(30);
        return host;
    }

    // Turns the view at a world point and looses one fully drawn arrow there, as a player would.
    private static void Shoot(HeadlessHost host, Vector3 point)
    {
        var scene = host.Engine.Scenes.ActiveScene!;
        // With the camera controller off, neither the press nor its own update can turn the view
        // away from the rotation set below. It is not switched on again, so later shots in the
        // same scene also have to aim this way.
        scene.FindObjectOfType<CameraController>()!.Enabled = false;
        var view = scene.FindObjectOfType<LevelController>()!.PlayerShooting!.Transform;
        // The point must differ from the view's position, since normalizing a zero vector gives
        // NaN.
        view.Rotation = Fletch.Platform.Math.Rotation.LookRotation(Vector3.Normalize(point - view.Position));
        // These calls only queue the input; the frames run below play it. The 40-frame hold draws
        // the bow and the release looses the arrow.
        host.Input.PressAt(SceneCentre).Hold(40).Release();
        host.RunUntilInputIdle();
    }
}
