/*
 * Plays the real first level in a headless host and checks what a pause holds, what ends it and
 * when it is refused. Start brings a game to the point where the level is in play and adds a
 * falling box and a Probe, whose counters and positions show whether time moved. Tests then feed
 * key, pointer and focus input to the host, run a known number of frames and compare the state
 * before and after. Input takes effect only when frames run, so each change is followed by
 * RunFrames before it is checked.
 */
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Input;
using Fletch.Platform.Physics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Infrastructure;
using InputPlayer;
using UI;

namespace Fletch.Tests.Game.Frame;

// The level controller's game-over state is process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class PauseTests : IDisposable
{
    /// <summary>
    /// The root for a test's saves. The test that runs two games gives each its own subfolder, so
    /// neither reads the other's progress.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-pause-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Bundles the host with the objects the tests watch. The pause and its menu are resolved from
    /// the engine's container on each access.
    /// </summary>
    private sealed record Game(HeadlessHost Host, Probe Probe, Rigidbody Box, CameraController View)
    {
        public GamePause Pause => Host.Engine.Container.Resolve<GamePause>();

        public PauseMenu Menu => Host.Engine.Container.Resolve<PauseMenu>();
    }

    // Counts the ticks and routine steps it gets, so a test can tell whether they ran.
    private sealed class Probe : Component
    {
        public int Updates { get; private set; }

        public int RoutineSteps { get; private set; }

        protected internal override void Start() => StartRoutine(Count());

        protected internal override void Update() => Updates++;

        private IEnumerator<Wait> Count()
        {
            // Never ends by itself. The count goes up before the wait, so the first step is
            // counted at once and later ones every 0.05 seconds while time runs.
            while (true)
            {
                RoutineSteps++;
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    // The real first level, with a box falling from high up and the probe added once it is in play.
    private Game Start(string folder)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = folder });
        Content.GameStartup.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        var hud = host.Engine.Container.Resolve<Hud>();
        // Both conditions matter: the scene can be active while the loading screen still covers
        // it, and a pause is refused during that time.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1" && !hud.LoadingScreen.IsShown, 120) > 0);
        var scene = host.Engine.Scenes.ActiveScene!;
        var box = scene.CreateObject("Falling Box");
        // High up, so the box is still falling through the frames the tests run and its height
        // works as a clock for physics.
        box.Transform.Position = new Vector3(30f, 60f, 30f);
        box.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = box.AddComponent(new Rigidbody { Mass = 1f });
        var probe = scene.CreateObject("Probe").AddComponent<Probe>();
        // Lets the new box and probe start before a test takes its first readings.
        host.RunFrames(5);
        return new Game(host, probe, body, scene.FindObjectOfType<CameraController>()!);
    }

    [Fact]
    public void EscapeHoldsTimePhysicsRoutinesAndTheViewAndEscapeAgainGoesOnExactlyWhereItStopped()
    {
        // Two games with the same setup: one is interrupted by a pause, the other runs straight
        // through as the reference.
        var paused = Start(Path.Combine(_folder, "a"));
        var straight = Start(Path.Combine(_folder, "b"));
        paused.Host.RunFrames(20);
        straight.Host.RunFrames(20);

        paused.Host.Input.TapKey(Key.Escape);
        paused.Host.RunFrames(1);
        Assert.True(paused.Pause.IsPaused);
        Assert.True(paused.Menu.IsShown);
        Assert.True(paused.Host.Engine.Audio.WorldPaused);
        // Readings are taken after the frame that handled the key, so they describe the held state
        // itself.
        var time = paused.Host.Engine.Time.GameTime;
        var realTime = paused.Host.Engine.Time.RealTime;
        var height = paused.Box.Position.Y;
        var (updates, steps) = (paused.Probe.Updates, paused.Probe.RoutineSteps);
        var view = paused.View.Transform.Rotation;
        // A wide drag made while paused; the camera's rotation must not follow it.
        paused.Host.Input.MoveTo(new Vector2(100f, 100f)).DragTo(new Vector2(900f, 500f), 30).Release();
        paused.Host.RunFrames(60);

        // Exact equality is meant here: a held frame may not add even a tiny step.
        Assert.Equal(time, paused.Host.Engine.Time.GameTime);
        Assert.Equal(realTime, paused.Host.Engine.Time.RealTime);
        Assert.Equal(height, paused.Box.Position.Y);
        Assert.Equal((updates, steps), (paused.Probe.Updates, paused.Probe.RoutineSteps));
        Assert.Equal(view, paused.View.Transform.Rotation);

        // The frame the key goes down in is held as well; play goes on from the next.
        paused.Host.Input.TapKey(Key.Escape);
        paused.Host.RunFrames(1);
        Assert.False(paused.Pause.IsPaused);
        Assert.False(paused.Menu.IsShown);
        Assert.False(paused.Host.Engine.Audio.WorldPaused);
        // The paused game has now run 20 + 1 + 60 + 1 + 40 = 122 frames and the reference will
        // have run 60. They match only if exactly the 62 frames from the first key press to the
        // second were held.
        paused.Host.RunFrames(40);
        straight.Host.RunFrames(40);

        // The held frames left no trace: both games are at the same point of the same fall.
        Assert.InRange(System.Math.Abs(straight.Host.Engine.Time.GameTime - paused.Host.Engine.Time.GameTime), 0, 1e-9);
        Assert.InRange(MathF.Abs(straight.Box.Position.Y - paused.Box.Position.Y), 0f, 1e-4f);
        // Shows that the box really fell on after the pause; without this, two boxes at rest would
        // satisfy the comparison above.
        Assert.True(paused.Box.Position.Y < height - 0.5f);
        Assert.Equal(straight.Probe.RoutineSteps, paused.Probe.RoutineSteps);
    }

    [Fact]
    public void ABowDrawnWhenThePauseBeganAndReleasedDuringItShootsWhenPlayGoesOn()
    {
        var game = Start(_folder);
        var shooting = game.Host.Engine.Scenes.ActiveScene!.FindObjectOfType<global::Player.PlayerShooting>()!;
        var shots = 0;
        shooting.PlayerFiredShot += () => shots++;
        var centre = new Vector2(640f, 360f);
        // Puts the pointer in place without pressing, so the press that follows begins at the
        // centre.
        game.Host.Input.SetPointer(centre, down: false);
        game.Host.Input.PressAt(centre).Hold(60);
        // Runs until the scripted press and hold are used up. The pointer stays down, so the bow
        // is still drawn when the pause begins.
        game.Host.RunUntilInputIdle();
        game.Host.Input.TapKey(Key.Escape);
        game.Host.RunFrames(2);
        // The release falls inside the pause and must wait: no shot yet, then exactly one after
        // play goes on.
        game.Host.Input.SetPointer(centre, down: false);
        game.Host.RunFrames(5);
        Assert.Equal(0, shots);

        game.Host.Input.TapKey(Key.Escape);
        game.Host.RunFrames(3);
        Assert.Equal(1, shots);
        // The delayed shot must also leave game time at its normal speed.
        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void LosingTheFocusPausesAndTheResumeButtonGoesOn()
    {
        var game = Start(_folder);
        game.Host.Input.HasFocus = false;
        game.Host.RunFrames(3);
        Assert.True(game.Pause.IsPaused);
        // The cursor has to be free and visible for the menu's buttons to be used.
        Assert.False(game.Host.Engine.Input.CursorLocked);
        Assert.True(game.Host.Engine.Input.CursorVisible);

        // Coming back does not resume by itself: the player chooses when.
        game.Host.Input.HasFocus = true;
        game.Host.RunFrames(3);
        Assert.True(game.Pause.IsPaused);
        game.Menu.ResumeButton.OnClick.Invoke();
        game.Host.RunFrames(2);
        Assert.False(game.Pause.IsPaused);
        // A cleared pause flag alone does not prove that play goes on, so game time must also
        // advance over two more frames.
        var time = game.Host.Engine.Time.GameTime;
        game.Host.RunFrames(2);
        Assert.True(game.Host.Engine.Time.GameTime > time);
    }

    [Fact]
    public void RestartLevelResumesAndLoadsTheLevelAgain()
    {
        var game = Start(_folder);
        // The restarted level has the same name, so only a different scene object shows that it
        // was loaded again.
        var level = game.Host.Engine.Scenes.ActiveScene;
        game.Host.Input.TapKey(Key.Escape);
        game.Host.RunFrames(2);
        game.Menu.RestartButton.OnClick.Invoke();
        var hud = game.Host.Engine.Container.Resolve<Hud>();
        Assert.True(game.Host.RunUntil(() => game.Host.Engine.Scenes.ActiveScene != level && !hud.LoadingScreen.IsShown, 120) > 0);

        Assert.Equal("Level 1", game.Host.Engine.Scenes.ActiveSceneName);
        Assert.False(game.Pause.IsPaused);
        Assert.False(game.Host.Engine.Paused);
    }

    /// <summary>
    /// Each case puts up one screen that must block the pause; the switch's default branch serves
    /// "fail".
    /// </summary>
    [Theory]
    [InlineData("loading")]
    [InlineData("win")]
    [InlineData("fail")]
    public void NoPauseOverTheLoadingScreenOrAFinalScreen(string screen)
    {
        var game = Start(_folder);
        var engine = game.Host.Engine;
        var hud = engine.Container.Resolve<Hud>();
        var screens = engine.Container.Resolve<FinalScreens>();
        switch (screen)
        {
            case "loading":
                hud.LoadingScreen.ShowLoadingScreen(true);
                break;
            case "win":
                screens.WinScreen.ShowWinScreen(100);
                break;
            default:
                screens.FailScreen.ShowFailScreen(global::Level.LossType.ResidentDied);
                break;
        }

        // Both ways into a pause are tried in turn, the key and the loss of focus, and neither may
        // take effect.
        game.Host.Input.TapKey(Key.Escape);
        game.Host.RunFrames(2);
        game.Host.Input.HasFocus = false;
        game.Host.RunFrames(2);

        Assert.False(game.Pause.IsPaused);
        Assert.False(engine.Paused);
        Assert.False(game.Menu.IsShown);
    }
}
