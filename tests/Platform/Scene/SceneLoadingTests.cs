/*
 * Exercises scene loading on a headless engine, both immediate and spread over frames. NewGame
 * registers three scenes: "Init" creates a Loader that starts loading "Level" when it wakes,
 * "Level" is built in four steps of SceneUser objects, and "Other" holds a single object. The
 * tests step the host by hand, then read the active scene, the loader's samples or the log in
 * SceneUser.Events. That log is static, so a test that counts its entries has to clear it first.
 */
using Fletch.Platform.Hosting;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Scene;

public sealed class SceneLoadingTests
{
    private sealed class ProcessService
    {
    }

    private sealed class SceneService
    {
    }

    private sealed class Loader : Component
    {
        public List<float> Progress { get; } = new();

        public bool Loaded { get; private set; }

        public string Target { get; set; } = "Level";

        protected internal override void Awake()
        {
            // Has to come before the load: the object leaves "Init", so replacing that scene does
            // not take the running routine with it. The test then finds the loader in
            // PersistentScene.
            SceneObject.SurviveSceneLoads();
            StartRoutine(Load());
        }

        private IEnumerator<Wait> Load()
        {
            var operation = Engine.Scenes.LoadSceneAsync(Target);
            while (!operation.IsDone)
            {
                Progress.Add(operation.Progress);
                yield return Wait.NextFrame;
            }

            Loaded = true;
        }
    }

    private sealed class SceneUser : Component
    {
        public static List<string> Events { get; } = new();

        private ProcessService? _process;
        private SceneService? _scene;

        protected internal override void Awake() => Events.Add($"awake {SceneObject.Scene!.Name} {_process != null} {_scene != null}");

        protected internal override void OnDestroy() => Events.Add($"destroy {SceneObject.Scene!.Name}");

        /// <summary>
        /// Receives its services by injection, not from a direct call; the two True flags logged by
        /// Awake show that it has run by then. ProcessService is bound in the engine's container
        /// and SceneService in the scene's own.
        /// </summary>
        public void Constructor(ProcessService process, SceneService scene)
        {
            _process = process;
            _scene = scene;
        }
    }

    private static HeadlessHost NewGame()
    {
        var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        host.Engine.Container.BindInstance(new ProcessService());
        scenes.Register("Init", scene => scene.CreateObject("Bootstrap").AddComponent<Loader>());
        scenes.Register(new SceneDefinition("Level", Steps, c => c.BindInstance(new SceneService())));
        scenes.Register("Other", scene => scene.CreateObject("Other"), c => c.BindInstance(new SceneService()));
        return host;

        static IEnumerable<float> Steps(Fletch.Platform.Scene.Scene scene)
        {
            for (var i = 1; i <= 4; i++)
            {
                scene.CreateObject($"Part {i}").AddComponent<SceneUser>();
                // Yields 0.25, 0.5, 0.75 and 1. The load reports 0.9 of these, so the first part
                // shows up as 0.225.
                yield return i / 4f;
            }
        }
    }

    [Fact]
    public void AsyncLoadStartedFromALoadingSceneReportsProgressAndKeepsSurvivors()
    {
        SceneUser.Events.Clear();
        using var host = NewGame();
        host.Engine.Scenes.LoadScene("Init");
        Assert.Equal("Init", host.Engine.Scenes.ActiveSceneName);
        var loader = host.Engine.Scenes.PersistentScene.FindObjectOfType<Loader>()!;

        var frames = host.RunUntil(() => loader.Loaded, 100);

        Assert.Equal("Level", host.Engine.Scenes.ActiveSceneName);
        // The routine runs before each frame's build share: 0 when it starts the load and in the first frame,
        // then a quarter of 0.9 more per frame, and 0.9 for one frame before the switch-over.
        Assert.Equal(new[] { 0f, 0f, 0.225f, 0.45f, 0.675f, 0.9f }, loader.Progress.Select(p => MathF.Round(p, 3)));
        // Five frames add a sample, and the sixth finds the operation done and sets Loaded. The
        // list still has six entries because its first was taken during LoadScene, before any
        // counted frame.
        Assert.Equal(6, frames);
        Assert.False(loader.SceneObject.IsDestroyed);
        Assert.Null(host.Engine.Scenes.ActiveScene!.Find("Bootstrap"));
        Assert.Equal(4, SceneUser.Events.Count(l => l == "awake Level True True"));
    }

    [Fact]
    public void LoadingReplacesTheOpenSceneAndItsContainerBindings()
    {
        SceneUser.Events.Clear();
        using var host = NewGame();
        host.Engine.Scenes.LoadScene("Level");
        var firstContainer = host.Engine.Scenes.ActiveScene!.Container;
        var firstService = firstContainer.Resolve<SceneService>();
        Assert.Same(host.Engine.Container, firstContainer.Parent);

        host.Step();
        host.Engine.Scenes.LoadScene("Other");
        // The entries are there without another step, so a load outside a frame destroys the old
        // objects before it returns. The name in them shows that OnDestroy can still read the old
        // scene.
        Assert.Equal(4, SceneUser.Events.Count(l => l == "destroy Level"));
        Assert.NotSame(firstService, host.Engine.Scenes.ActiveScene!.Container.Resolve<SceneService>());
        Assert.Single(host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ReloadingTheActiveSceneBuildsItAfresh()
    {
        using var host = NewGame();
        host.Engine.Scenes.LoadScene("Other");
        var before = host.Engine.Scenes.ActiveScene!.Find("Other")!;
        var operation = host.Engine.Scenes.LoadSceneAsync("Other");
        host.RunUntil(() => operation.IsDone, 10);
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, host.Engine.Scenes.ActiveScene!.Find("Other"));
    }

    [Fact]
    public void ImmediateLoadInsideAFrameHappensAtItsEnd()
    {
        using var host = NewGame();
        host.Engine.Scenes.LoadScene("Other");
        var seen = "";
        var probe = host.Engine.CreateObject("Probe").AddComponent<Probe>();
        probe.Action = () =>
        {
            host.Engine.Scenes.LoadScene("Level");
            // Read inside Update, straight after the request: the name is still "Other", as the
            // swap waits for the end of the frame.
            seen = host.Engine.Scenes.ActiveSceneName;
        };
        host.Step();
        Assert.Equal("Other", seen);
        Assert.Equal("Level", host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void UnknownSceneNamesAreRefused()
    {
        using var host = NewGame();
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadSceneAsync("Level 99"));
    }

    private sealed class Probe : Component
    {
        public Action? Action { get; set; }

        protected internal override void Update()
        {
            Action?.Invoke();
            // Cleared after one run, so a later frame cannot request the load again.
            Action = null;
        }
    }
}
