using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;
using Fletch.Sandbox;
using Fletch.Tests.Game.Frame;
using Infrastructure;
using Level;
using Level.Situations;
using Player;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerTrickShotTests : IDisposable
{
    // An apple low on a head (its middle is level with the crown, so a shot at its middle takes the head too) and, at the
    // next stop, a ball by a kicker's left foot with a kerb behind it.
    private const string Level = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "WEAPON",
          "paths": [ { "from": "Apple", "to": "Ball", "points": [[0, 0, 0], [4, 0, 1], [8, 0, -2]] } ],
          "situations": [
            { "kind": "HitTheApple", "name": "Apple", "playerPosition": [0, 0, 0], "props": ["Apple"],
              "residents": [ { "name": "Ann", "position": [0.3, 0, -9], "yaw": 180 } ] },
            { "kind": "HitTheBall", "name": "Ball", "playerPosition": [8, 0, -2], "props": ["Ball"],
              "residents": [ { "look": 2, "position": [10, 0, -10], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [6, 4, 0.5], "position": [0, 2, -12], "color": [0.6, 0.5, 0.4], "holdsArrows": true },
                        { "size": [0.56, 0.4, 0.35], "position": [10.45, 0.2, -10.11], "color": [0.5, 0.5, 0.5], "holdsArrows": true },
                        { "size": [6, 4, 0.5], "position": [10, 2, -13], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
          "props": [
            { "kind": "Breakable", "name": "Apple", "model": "Apple", "heldBy": { "character": "Ann", "bone": "Head", "offset": [0, 0.12, 0] } },
            { "kind": "Ball", "name": "Ball", "model": "Football", "position": [10.45, 0, -9.8] }
          ]
        }
        """;

    // An enemy at the first stop, then a walk to an apple on a head: the stop is cleared, and the walk begins, on one frame.
    private const string WalkToAppleLevel = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "WEAPON",
          "paths": [ { "from": "Gate", "to": "Apple", "points": [[0, 0, 0], [4, 0, -1], [8, 0, -3]] } ],
          "situations": [
            { "kind": "TeasingPlayer", "name": "Gate", "playerPosition": [0, 0, 0],
              "characters": [ { "weapon": "Knife", "position": [0, 0, -12], "yaw": 180 } ] },
            { "kind": "HitTheApple", "name": "Apple", "playerPosition": [8, 0, -3], "props": ["Apple"],
              "residents": [ { "name": "Ann", "position": [8.3, 0, -12], "yaw": 180 } ] }
          ],
          "geometry": [ { "size": [6, 4, 0.5], "position": [0, 2, -15], "color": [0.6, 0.5, 0.4], "holdsArrows": true },
                        { "size": [6, 4, 0.5], "position": [8, 2, -15], "color": [0.6, 0.5, 0.4], "holdsArrows": true } ],
          "props": [
            { "kind": "Breakable", "name": "Apple", "model": "Apple", "heldBy": { "character": "Ann", "bone": "Head", "offset": [0, 0.2, 0] } }
          ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-autoplay-tricks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Bow")]
    [InlineData("Crossbow")]
    public void BreaksTheAppleAndTakesTheBallWithoutTouchingEitherResident(string weapon)
    {
        using var host = Start(weapon);
        var player = AutoPlayer.Install(host.Engine);
        var scene = host.Engine.Scenes.ActiveScene!;
        var situations = scene.FindObjectOfType<SystemSituations>()!.Situations;
        var apple = (HitTheApple)situations[0];
        var ball = (HitTheBall)situations[1];
        var residentHits = 0;
        var failures = 0;
        apple.SituationHasFailed += _ => failures++;
        ball.SituationHasFailed += _ => failures++;
        var arrows = new List<Arrow>();
        scene.FindObjectsOfType(arrows, includeInactive: true);
        foreach (var arrow in arrows)
        {
            arrow.PartHit += (_, part) => residentHits += part.CharacterRagdoll == apple.Resident!.Ragdoll || part.CharacterRagdoll == ball.Resident!.Ragdoll ? 1 : 0;
        }

        Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 90), 1, 60 * 90);

        Assert.Equal(0, residentHits);
        Assert.False(apple.Resident!.Ragdoll.IsDied);
        Assert.False(ball.Resident!.Ragdoll.IsDied);
        Assert.True(apple.IsSituationCompleted);
        Assert.True(ball.Ball!.UsedBall);
        Assert.Equal(0, failures);
    }

    // A bow drawn on the walk's first frame would slow the whole walk to the draw's fifth and hold there, aimed from where the
    // walk began, until the stop is reached: the apple is only aimed at once the player stands at its stop.
    [Theory]
    [InlineData("Bow")]
    [InlineData("Crossbow")]
    public void WalksToTheAppleAtFullSpeedAndShootsItSoonAfterArriving(string weapon)
    {
        using var host = OneLevelGame.Start(_folder, "walk.json", WalkToAppleLevel.Replace("WEAPON", weapon, StringComparison.Ordinal));
        Assert.InRange(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 600), 1, 600);
        host.RunFrames(2);
        var player = AutoPlayer.Install(host.Engine);
        var scene = host.Engine.Scenes.ActiveScene!;
        var paths = scene.FindObjectOfType<PathsController>()!;
        var apple = (HitTheApple)scene.FindObjectOfType<SystemSituations>()!.Situations[1];
        var shots = 0;
        scene.FindObjectOfType<LevelController>()!.PlayerShooting!.PlayerFiredShot += () => shots++;

        Assert.InRange(host.RunUntil(() => !paths.CanMove, 60 * 30), 1, 60 * 30);
        var walkFrames = 0;
        while (!paths.CanMove)
        {
            Assert.Equal(1f, host.Engine.Time.TimeScale);
            host.Step();
            Assert.InRange(++walkFrames, 1, 60 * 4);
        }

        var shotsOnArrival = shots;
        // Under a second and a half from arrival: the turn, the draw and the arrow's flight.
        Assert.InRange(host.RunUntil(() => apple.IsSituationCompleted, 90), 1, 90);
        Assert.Equal(shotsOnArrival + 1, shots);
        Assert.False(apple.Resident!.Ragdoll.IsDied);
        Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 30), 1, 60 * 30);
    }

    // The player aims a hand's breadth from a body: the draw gauge beside the crosshair must not lie across the resident it
    // is aimed near, with the crosshair on the apple.
    [Fact]
    public void TheDrawGaugeLiesClearOfTheResidentWhileTheAppleIsAimedAt()
    {
        using var host = Start("Bow");
        AutoPlayer.Install(host.Engine);
        var scene = host.Engine.Scenes.ActiveScene!;
        var overlay = scene.FindObjectOfType<AimOverlay>()!;
        var camera = scene.FindObjectOfType<LevelController>()!.PlayerShooting!.GetComponent<Camera>()!;
        var apple = (HitTheApple)scene.FindObjectOfType<SystemSituations>()!.Situations[0];
        Assert.InRange(host.RunUntil(() => overlay.GaugeShown && overlay.GaugeFill >= 0.5f, 60 * 10), 1, 60 * 10);
        Assert.False(apple.IsSituationCompleted);

        var gauge = overlay.SceneObject.Transform.Find("Draw Gauge Back")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var fruit = camera.WorldToScreenPoint(apple.ObjectsOfDestruction[0].Transform.Position, 1280, 720);
        Assert.True(overlay.Crosshair.RectTransform.ScreenRect.Contains(new System.Numerics.Vector2(fruit.X, fruit.Y)), "the crosshair is on the apple");
        var body = new List<Renderer>();
        apple.Resident!.SceneObject.GetComponentsInChildren(body);
        var parts = 0;
        foreach (var renderer in body)
        {
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || renderer.GetComponentInParent<ObjectOfDestruction>() != null)
            {
                continue;
            }

            var onScreen = ScreenBox(camera, renderer.Bounds);
            Assert.False(onScreen.XMax > gauge.XMin && onScreen.XMin < gauge.XMax && onScreen.YMax > gauge.YMin && onScreen.YMin < gauge.YMax,
                $"the gauge {gauge} lies across {renderer.SceneObject.Name} at {onScreen}");
            parts++;
        }

        Assert.True(parts > 3);
    }

    // The aim looks at the stop every frame of a trick shot: choosing the spot and judging the course must not allocate.
    [Fact]
    public void AimingAtTheAppleAndJudgingTheCourseAllocatesNothing()
    {
        using var host = Start("Bow");
        var scene = host.Engine.Scenes.ActiveScene!;
        var shooting = scene.FindObjectOfType<LevelController>()!.PlayerShooting!;
        var aim = new TrickShotAim();
        aim.Enter(scene, scene.FindObjectOfType<SystemSituations>());
        var eye = shooting.Transform.Position;
        var middle = ((HitTheApple)scene.FindObjectOfType<SystemSituations>()!.Situations[0]).ObjectsOfDestruction[0].Transform.Position;
        // Once through before counting, so first calls' one-off set-up is not counted.
        aim.TryAim(0, eye, out _);
        aim.Judge(shooting);

        var aimed = 0;
        var allocated = AllocationProbe.Repeat(() =>
        {
            long bytes = 0;
            for (var frame = 0; frame < 60; frame++)
            {
                host.Step();
                var before = GC.GetAllocatedBytesForCurrentThread();
                aimed += aim.TryAim(0, eye, out var spot) ? 1 : 0;
                var verdict = aim.Judge(shooting);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.NotEqual(TrickShotAim.Verdict.OnMark, verdict);
                // The spot is on the apple's upper half, clear of the crown below it.
                Assert.InRange(spot.Y - middle.Y, 0.02f, 0.08f);
            }

            return bytes;
        }, () => aimed = 0);

        Assert.Equal(0, allocated);
        Assert.Equal(60, aimed);
    }

    // The line of fire against a body zone's core: crossing, side by side, end to end, and lines shrunk to points.
    [Theory]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f, 0f, -1f, 1f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 4f, 0f, 0f, 1f, 0.5f, 0f, 2f, 0.5f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 3f, 0f, 0f, 5f, 0f, 0f, 2f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -1f, 2f, 0f, 1f, 2f, 0f, 2f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 4f, 1f, 1f, 4f, 3f)]
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 3f, 1f, 0f, 3f, 5f, 0f, 1.4142f)]
    public void SegmentDistanceIsTheLeastGapBetweenTwoSegments(float ax, float ay, float az, float bx, float by, float bz,
        float cx, float cy, float cz, float dx, float dy, float dz, float expected)
    {
        var distance = AimGeometry.SegmentDistance(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz), new(dx, dy, dz));

        Assert.Equal(expected, distance, 0.001f);
    }

    // The pixels a world box covers on a 1280×720 screen: the box round its eight corners.
    private static UIRect ScreenBox(Camera camera, Bounds bounds)
    {
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var pixel = camera.WorldToScreenPoint(corner, 1280, 720);
            min = System.Numerics.Vector2.Min(min, new(pixel.X, pixel.Y));
            max = System.Numerics.Vector2.Max(max, new(pixel.X, pixel.Y));
        }

        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private HeadlessHost Start(string weapon)
    {
        var host = OneLevelGame.Start(_folder, "tricks.json", Level.Replace("WEAPON", weapon, StringComparison.Ordinal));
        Assert.InRange(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 600), 1, 600);
        host.RunFrames(2);
        return host;
    }
}
