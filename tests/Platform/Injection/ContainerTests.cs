/*
 * Checks how the container builds objects and hands them their dependencies. Plain classes receive
 * theirs through constructor parameters, and components through injection methods called when a
 * template is instantiated. The nested types form a chain in which Machine needs SaveLoad and
 * Progress, and SaveLoad needs Progress, so resolving the first exercises them all. Other tests
 * cover child containers, the error messages, and the services an engine binds for itself.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Injection;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Injection;

public sealed class ContainerTests
{
    private sealed class Progress
    {
    }

    private sealed class SaveLoad
    {
        public SaveLoad(Progress progress)
        {
            Progress = progress;
            Instances++;
        }

        /// <summary>
        /// Static, so it keeps counting across the tests of this class. Compare it with a value
        /// read beforehand, not with a fixed number.
        /// </summary>
        public static int Instances { get; set; }

        public Progress Progress { get; }
    }

    private sealed class Machine
    {
        public Machine(SaveLoad saveLoad, Progress progress)
        {
            SaveLoad = saveLoad;
            Progress = progress;
        }

        public SaveLoad SaveLoad { get; }

        public Progress Progress { get; }
    }

    /// <summary>
    /// Needs itself, which is the shortest possible circle of dependencies.
    /// </summary>
    private sealed class Cycle
    {
        public Cycle(Cycle other)
        {
            _ = other;
        }
    }

    private class BaseComponent : Component
    {
        /// <summary>
        /// Records the injection methods and Awake in the order they ran, which is what the
        /// template test compares.
        /// </summary>
        public List<string> Calls { get; } = new();

        /// <summary>
        /// An ordinary method despite its name. The container finds it and calls it with a resolved
        /// Progress, and the text records whether one arrived.
        /// </summary>
        public void Constructor(Progress progress) => Calls.Add("base " + (progress != null));
    }

    private sealed class LevelComponent : BaseComponent
    {
        public Machine? Machine { get; private set; }

        /// <summary>
        /// Records whether Machine was already set, which proves that injection came before this
        /// hook.
        /// </summary>
        protected internal override void Awake() => Calls.Add("awake " + (Machine != null));

        // Non-public injection methods are found too; the container calls them through reflection.
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by the container.")]
        private void Construct(Machine machine)
        {
            Machine = machine;
            Calls.Add("derived");
        }
    }

    [Fact]
    public void LazySinglesAreBuiltOnceOnFirstRequestWithTheirConstructorArguments()
    {
        var container = new DiContainer();
        var progress = new Progress();
        container.BindInstance(progress);
        container.Bind<SaveLoad>();
        container.Bind<Machine>();
        var before = SaveLoad.Instances;

        var machine = container.Resolve<Machine>();
        Assert.Same(progress, machine.Progress);
        Assert.Same(machine.SaveLoad, container.Resolve<SaveLoad>());
        Assert.Same(machine, container.Resolve<Machine>());
        // Machine and the direct request both need SaveLoad, yet only one may be built.
        Assert.Equal(before + 1, SaveLoad.Instances);
    }

    [Fact]
    public void ChildSeesParentButNotTheOtherWayRound()
    {
        var root = new DiContainer();
        root.BindInstance(new Progress());
        var child = root.CreateChild();
        child.Bind<SaveLoad>();
        // SaveLoad is bound in the child, but its Progress has to come from the parent.
        Assert.NotNull(child.Resolve<SaveLoad>().Progress);
        Assert.False(root.HasBinding<SaveLoad>());
        Assert.Throws<InjectionException>(() => root.Resolve<SaveLoad>());
    }

    [Fact]
    public void ErrorsNameWhatIsMissingDuplicatedOrCircular()
    {
        var container = new DiContainer();
        container.Bind<SaveLoad>();
        var missing = Assert.Throws<InjectionException>(() => container.Resolve<SaveLoad>());
        Assert.Contains("Progress", missing.Message);

        // Supplies what was missing above, so the next line fails only because the type is bound a
        // second time.
        container.BindInstance(new Progress());
        Assert.Throws<InjectionException>(() => container.BindInstance(new Progress()));

        container.Bind<Cycle>();
        Assert.Contains("Circular", Assert.Throws<InjectionException>(() => container.Resolve<Cycle>()).Message);
    }

    [Fact]
    public void TemplateComponentsAreInjectedBaseFirstBeforeTheirCreationHook()
    {
        using var host = new HeadlessHost();
        var container = host.Engine.Container;
        container.BindInstance(new Progress());
        container.Bind<SaveLoad>();
        container.Bind<Machine>();
        var template = new Template("Level", () =>
        {
            var root = new SceneObject();
            // The component sits on a child object, so both injection and the search for the
            // returned component must reach below the template's root.
            root.AddChild("Inner").AddComponent<LevelComponent>();
            return root;
        });

        var component = container.Instantiate<LevelComponent>(template);
        Assert.Equal(new[] { "base True", "derived", "awake True" }, component.Calls);
        // No parent or scene was passed, so the new object must end up in the persistent scene.
        Assert.Same(host.Engine.Scenes.PersistentScene, component.SceneObject.Scene);
    }

    [Fact]
    public void EngineServicesAreBoundInTheProcessContainer()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Engine, host.Engine.Container.Resolve<Engine>());
        Assert.Same(host.Engine.Time, host.Engine.Container.Resolve<Fletch.Platform.Time.EngineTime>());
        Assert.Same(host.Engine.Container, host.Engine.Container.Resolve<DiContainer>());
    }
}
