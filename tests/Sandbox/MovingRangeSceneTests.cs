/*
 * Plays the moving range for sixteen simulated seconds with no input from the test, then inspects
 * the scene. The checks all read that one end state, so the run must last until the shots at
 * balls, props and pane have landed. A log sink attached before the host is built makes a captured
 * warning fail the test too.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Physics;
using Fletch.Sandbox;
using Level;
using Player;

namespace Fletch.Tests.Sandbox;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class MovingRangeSceneTests
{
    [Fact]
    public void TheShooterPutsArrowsInTheMovingPropsCarriesOffBothBallsAndStopsTheWallByItsPane()
    {
        var log = new Log { MinimumLevel = LogLevel.Warning };
        var sink = new MemorySink();
        log.AddSink(sink);
        var host = new HeadlessHost(new EngineOptions { Log = log });
        MovingRangeScene.Register(host.Engine);
        host.Engine.Scenes.LoadScene(MovingRangeScene.AutoSceneName);
        host.RunSeconds(16f);
        var scene = host.Engine.Scenes.ActiveScene!;

        var balls = new List<Ball>();
        scene.FindObjectsOfType(balls);
        Assert.Equal(2, balls.Count);
        Assert.All(balls, ball => Assert.True(ball.UsedBall, $"{ball.Name} was not taken"));
        var arrows = new List<Arrow>();
        scene.FindObjectsOfType(arrows, includeInactive: true);
        // Stuck in something that moves: the surface belongs to a kinematic body.
        var riding = arrows.Count(a => !a.CanShot && a.StuckIn is { } surface && surface.SceneObject.GetComponentInParent<Rigidbody>() is { IsKinematic: true });
        Assert.True(riding >= 5, $"only {riding} arrows ride in moving props");
        // The pane in the plank wall's window burst under an arrow and stopped the wall; the stone wall goes on.
        var walls = new List<MovingWall>();
        scene.FindObjectsOfType(walls);
        var pane = Assert.Single(walls.SelectMany(w => w.SceneObject.GetComponentsInChildren<WallGlass>()));
        Assert.True(pane.IsBroken);
        // False sorts before true, so the wall with the other name comes first and must have
        // stopped, while the stone wall comes second and must still move. The two-item list also
        // fixes the number of walls.
        Assert.Equal([false, true], walls.OrderBy(w => w.Name == "Moving Stone Wall").Select(w => w.IsMoving));
        Assert.Empty(sink.Lines);
    }
}
