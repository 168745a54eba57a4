/*
 * Tests the props part of a level file from two sides, using one JSON fixture. The refusal tests
 * change one spot in that fixture and expect a single error with an exact place and wording. The
 * building tests register the fixture as a level, load the start-up scene on a headless host, step
 * frames until "Level 1" is active, and then inspect the components in the scene. Edits address
 * props by index, so reordering the fixture's props breaks the expected places.
 */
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
public sealed class LevelPropFileTests : IDisposable
{
    // One stop whose enemy holds an apple on its head, a stack of two crates (the top one with a gem), an explosive, a box
    // and a glass pane.
    private const string Fixture = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "Bow",
          "aimMarker": true,
          "situations": [
            { "kind": "TeasingPlayer", "name": "A", "playerPosition": [0, 0, 0], "props": ["Barrel", "Low"],
              "characters": [ { "name": "Joe", "weapon": "Knife", "position": [0, 0, -8], "yaw": 180 },
                              { "weapon": "Axe", "position": [1, 0, -8], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [6, 3, 0.5], "position": [0, 1.5, -20], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
          "props": [
            { "kind": "Breakable", "name": "Low", "model": "Crate", "position": [3, 0, -10] },
            { "kind": "Breakable", "name": "High", "position": [3, 0.8, -10], "yaw": 15, "standsOn": "Low", "hasGem": true },
            { "kind": "Breakable", "model": "Apple", "heldBy": { "character": "Joe", "bone": "Head", "offset": [0, 0.12, 0] } },
            { "kind": "Explosive", "name": "Barrel", "model": "Barrel", "position": [-2, 0, -9], "radius": 3, "force": 150 },
            { "kind": "Box", "position": [-3, 0, -12], "scale": 0.8 },
            { "kind": "Glass", "position": [0, 0, -14], "size": [3, 2, 0.04] }
          ]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the Guid gives each case
    /// its own data directory. This only computes a path; nothing is created on disk here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-levelprops-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each row holds the path to edit, the raw JSON to put there, and the expected place and
    /// problem. A string value therefore carries its own quotes, and null takes the field out,
    /// which gives "missing field". The place can lie deeper than the edit: "[3, 2, 0]" at
    /// props/5/size is reported at size[2]. Prop indices are 0 Low, 1 High, 2 the apple, 3 Barrel,
    /// 4 the box, 5 the glass. Rows may lean on existing links: High already stands on Low, so
    /// standing Low on High closes a loop.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenProps => new()
    {
        { "props/0/kind", "\"Rock\"", "$.props[0].kind", "unknown prop kind 'Rock'; known: Breakable, Explosive, Box, Glass, MovingWall, MovingPlatform, Mill, SwayingWall, Clouds, Ball, Barbell" },
        { "props/0/kind", null, "$.props[0].kind", "missing field" },
        { "props/0/model", "\"Piano\"", "$.props[0].model", "unknown model 'Piano' for Breakable; known: Crate, Chest, Bottle, Vase, Apple, Melon, Plate" },
        { "props/3/model", "\"Bottle\"", "$.props[3].model", "unknown model 'Bottle' for Explosive; known: Barrel, Crate" },
        { "props/4/model", "\"Crate\"", "$.props[4].model", "not used by Box; only Breakable, Explosive, MovingWall and Ball have models" },
        { "props/0/position", null, "$.props[0].position", "missing field" },
        { "props/0/radius", "2", "$.props[0].radius", "not used by Breakable; only Explosive has it" },
        { "props/3/hasGem", "true", "$.props[3].hasGem", "not used by Explosive; only Breakable has it" },
        { "props/4/size", "[1, 1, 1]", "$.props[4].size", "not used by Box; only Glass has it" },
        { "props/3/radius", "0", "$.props[3].radius", "0 is out of range 0.5..50" },
        { "props/3/force", "-5", "$.props[3].force", "-5 is out of range 0..10000" },
        { "props/4/scale", "20", "$.props[4].scale", "20 is out of range 0.1..10" },
        { "props/1/hasGem", "\"yes\"", "$.props[1].hasGem", "expected true or false, found the string \"yes\"" },
        { "props/0/canStandOnFloor", "1", "$.props[0].canStandOnFloor", "expected true or false, found the number 1" },
        { "props/5/size", null, "$.props[5].size", "missing field" },
        { "props/5/size", "[3, 2, 0]", "$.props[5].size[2]", "0 is out of range 0.01..50" },
        { "props/1/standsOn", "\"Table\"", "$.props[1].standsOn", "no prop named 'Table'" },
        { "props/1/standsOn", "\"High\"", "$.props[1].standsOn", "a prop cannot stand on itself" },
        { "props/1/standsOn", "\"Barrel\"", "$.props[1].standsOn", "'Barrel' is an Explosive; props stand only on breakables" },
        { "props/0/standsOn", "\"High\"", "$.props[0].standsOn", "the props stand on each other in a loop" },
        { "props/1/name", "\"Low\"", "$.props[1].name", "another prop is already named 'Low' (at $.props[0])" },
        { "props/2/heldBy/character", "\"Bob\"", "$.props[2].heldBy.character", "no character named 'Bob'; named: Joe" },
        { "props/2/heldBy/bone", "\"Foot.L\"", "$.props[2].heldBy.bone", "unknown bone 'Foot.L'; known: Head, Hand.L, Hand.R" },
        { "props/2/heldBy/grip", "1", "$.props[2].heldBy.grip", "unknown field; known: character, bone, offset" },
        { "props/2/position", "[0, 0, 0]", "$.props[2].position", "a held prop is placed by heldBy.offset; leave position out" },
        { "props/5/heldBy", "{ \"character\": \"Joe\", \"bone\": \"Head\" }", "$.props[5].heldBy", "a glass pane cannot be held" },
        { "props/4/colour", "[1, 0, 0]", "$.props[4].colour", "unknown field; known: kind, name, model, position, yaw, scale, heldBy" },
        { "situations/0/props/0", "\"Crate\"", "$.situations[0].props[0]", "no prop named 'Crate'" },
        { "situations/0/props", "\"Barrel\"", "$.situations[0].props", "expected an array, found the string \"Barrel\"" },
        { "situations/0/characters/1/name", "\"Joe\"", "$.situations[0].characters[1].name", "another character is already named 'Joe' (at $.situations[0].characters[0])" },
        { "props/4", "3", "$.props[4]", "expected an object, found the number 3" },
    };

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose()
    {
        // The refusal tests never start a host on this folder, so it may not exist, and
        // Directory.Delete throws on a missing directory.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenProps))]
    public void BrokenPropReportsFilePlaceAndProblem(string edit, string? value, string place, string problem) =>
        LevelFileTests.AssertSingleError(Fixture, edit, value, place, problem);

    /// <summary>
    /// High (index 1) already stands on Low, so a further prop claiming Low must be refused. The
    /// error sits on the later prop and names the earlier one by its place.
    /// </summary>
    [Fact]
    public void SecondPropOnTheSameBreakableIsRefused()
    {
        var twoOnOne = LevelFileTests.Edit(Fixture, "props/0/standsOn", null);
        // Replaces the whole box object at index 4 with a breakable, which keeps the other indices
        // unchanged.
        twoOnOne = LevelFileTests.Edit(twoOnOne, "props/4", """{ "kind": "Breakable", "position": [3, 0.8, -10], "standsOn": "Low" }""");
        // Assert.Throws returns the exception and Assert.Single returns its only error, so a
        // second, follow-on error would fail the test too.
        var error = Assert.Single(Assert.Throws<LevelFileException>(() => LevelFiles.Validate("two.json", twoOnOne)).Errors);
        Assert.Equal(("$.props[4].standsOn", "'Low' already carries $.props[1]; one prop stands on another"), (error.Place, error.Problem));
    }

    [Fact]
    public void EveryPropIsBuiltWhereTheFileSaysWithItsStackItsHolderAndTheLevelHelpers()
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        // One file goes in, so the returned count must be 1.
        Assert.Equal(1, LevelFiles.Register(host.Engine, [("level-1.json", Fixture)], log: _ => { }));
        // Only the start-up scene is loaded here; the game's own start-up has to move on to the
        // level.
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        // The extra frames let the level run before it is inspected, so the checks below cover
        // props that stay in place and unbroken, not just their first frame.
        host.RunFrames(30);
        var scene = host.Engine.Scenes.ActiveScene!;

        var breakables = All<ObjectOfDestruction>(scene);
        // The three are Low, High and the apple; the explosive, the box and the glass are other
        // component types.
        Assert.Equal(3, breakables.Count);
        var low = breakables.Single(b => b.Name == "Low");
        var high = breakables.Single(b => b.Name == "High");
        // The stack is linked both ways: the lower crate knows the upper one, and the upper one
        // holds the lower one's rigidbody. The joint belongs to the upper crate only.
        Assert.Same(high, low.UpperObjectOfDestruction);
        Assert.Same(low.GeneralRigidbody, high.LowerConnectBody);
        Assert.NotNull(high.FixedJoint);
        Assert.Null(low.FixedJoint);
        Assert.NotNull(high.LevelGem);
        Assert.Null(low.LevelGem);
        // Crates stand on their bottoms: the low one's middle is half a crate up, the high one hangs on it.
        Assert.InRange(low.Transform.Position.Y, 0.39f, 0.41f);
        // The file puts High's bottom at 0.8, and half a crate adds about 0.4, which gives 1.2
        // with 0.05 of play either way.
        Assert.InRange(high.Transform.Position.Y, 1.15f, 1.25f);

        // The fixture gives this prop no name, so it is found under its model's name.
        var apple = breakables.Single(b => b.Name == "Apple");
        Assert.Equal("Head", apple.Transform.Parent!.SceneObject.Name);
        Assert.True(apple.IsActive, "the apple on a head must not break on the head that holds it");

        var tnt = Assert.Single(All<Tnt>(scene));
        Assert.Equal((3f, 150f), (tnt.ExplosionRadius, tnt.ExplosionForce));
        Assert.Single(All<Box>(scene));
        Assert.Single(All<WallGlass>(scene));
        var collisions = Assert.Single(All<LevelCollisionsController>(scene));
        // Both characters of the situation count, including the one without a name.
        Assert.Equal(2, collisions.CharacterRagdolls.Count);
        Assert.NotNull(LevelAim.Instance);
    }

    /// <summary>
    /// Runs the same level with the flag on and off, so the marker must both appear when asked for
    /// and stay away otherwise.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyALevelThatAsksForTheAimMarkerShowsIt(bool asks)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        LevelFiles.Register(host.Engine, [("level-1.json", LevelFileTests.Edit(Fixture, "aimMarker", asks ? "true" : "false"))], log: _ => { });
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 60);
        host.RunFrames(3);

        // The marker object must be found in both cases, since it is dereferenced below; the flag
        // decides whether it shows and carries LevelAim, not whether it exists.
        var marker = host.Engine.Scenes.ActiveScene!.FindObjectOfType<LevelController>()!.PlayerShooting!.Transform.FindDeep("AimMarker")!;
        // The aim point is drawn as the overlay's crosshair.
        var crosshair = host.Engine.Scenes.ActiveScene!.FindObjectOfType<global::Player.AimOverlay>()!.Crosshair;
        // With the flag on, the crosshair and the marker must both be active; with it off, one of
        // them being inactive is enough.
        Assert.Equal(asks, crosshair.Enabled && marker.SceneObject.ActiveInHierarchy);
        Assert.Equal(asks, marker.SceneObject.GetComponent<LevelAim>() != null);
    }

    /// <summary>
    /// FindObjectsOfType fills a list supplied by the caller; this wraps it so that the result can
    /// be used directly inside an assertion.
    /// </summary>
    private static List<T> All<T>(Scene scene)
        where T : Component
    {
        var found = new List<T>();
        scene.FindObjectsOfType(found);
        return found;
    }
}
