/*
 * Checks that handlers registered through a component's Subscriptions are detached when the
 * component or its object is destroyed. Source plays the publisher and exposes its handler counts,
 * while Listener is the owning component, with hooks that let a test act inside Awake and
 * OnDestroy. Live puts a Listener into a running headless host. From there a test subscribes,
 * destroys, runs one frame so that the destruction is carried out, and then counts the handlers
 * left or raises again to see who still hears.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.Scene;

public sealed class SubscriptionsTests
{
    /// <summary>Something that outlives its listeners, like a screen: a plain event and widget events.</summary>
    private sealed class Source
    {
        public event Action? Raised;

        public UIEvent Click { get; } = new();

        public UIEvent<float> ValueChanged { get; } = new();

        /// <summary>
        /// An event without handlers is null, which counts as 0.
        /// </summary>
        public int HandlerCount => Raised?.GetInvocationList().Length ?? 0;

        public void Raise() => Raised?.Invoke();

        /// <summary>
        /// Passes the attach and detach steps as lambdas because an event can only be handed on
        /// through += and -=. The returned Subscription allows removal before the owner dies.
        /// </summary>
        public Subscription Subscribe(Subscriptions subscriptions, Action handler) =>
            subscriptions.Add(h => Raised += h, h => Raised -= h, handler);
    }

    private sealed class Listener : Component
    {
        public int Calls;

        public Action<Listener>? OnAwake { get; set; }

        public Action<Listener>? OnDestroyed { get; set; }

        public Source? Source { get; set; }

        public string? Checked { get; private set; }

        public void Hear() => Calls++;

        /// <summary>
        /// Goes through Require, which throws when Source is null and names the missing member in
        /// its message.
        /// </summary>
        public void CheckSource() => Checked = Require(Source).ToString();

        protected internal override void Awake() => OnAwake?.Invoke(this);

        protected internal override void OnDestroy() => OnDestroyed?.Invoke(this);
    }

    private static (HeadlessHost Host, SceneObject Owner, Listener Listener) Live(Action<Listener>? onAwake = null, bool active = true)
    {
        var host = new HeadlessHost();
        var owner = new SceneObject("Owner");
        owner.SetActive(active);
        // The listener is added before the owner enters the scene, so OnAwake is already set when
        // Awake runs. With active false, Awake does not run and the callback stays unused.
        var listener = owner.AddComponent(new Listener { OnAwake = onAwake });
        host.Engine.Scenes.PersistentScene.Add(owner);
        return (host, owner, listener);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingTheOwnerRemovesEveryKindOfSubscriptionAfterItsDestroyHook(bool destroyObject)
    {
        var source = new Source();
        // Starts at -1 so that a destroy hook that never ran cannot be mistaken for one that saw 0
        // subscriptions.
        var seenInDestroy = -1;
        var (host, owner, listener) = Live(l =>
        {
            source.Subscribe(l.Subscriptions, l.Hear);
            l.Subscriptions.Listen(source.Click, l.Hear);
            l.Subscriptions.Listen(source.ValueChanged, _ => l.Hear());
        });
        using var hostLifetime = host;
        listener.OnDestroyed = l => seenInDestroy = l.Subscriptions.Count;
        source.Raise();
        source.Click.Invoke();
        source.ValueChanged.Invoke(1f);
        Assert.Equal(3, listener.Calls);

        if (destroyObject)
        {
            host.Engine.Destroy(owner);
        }
        else
        {
            listener.DestroySelf();
        }

        host.RunFrames(1);
        // All three subscriptions were still held while OnDestroy ran, so release comes after the
        // hook and the hook may still use them.
        Assert.Equal(3, seenInDestroy);
        Assert.Equal((0, 0, 0), (source.HandlerCount, source.Click.ListenerCount, source.ValueChanged.ListenerCount));
        Assert.True(listener.Subscriptions.IsReleased);
        Assert.Throws<InvalidOperationException>(() => source.Subscribe(listener.Subscriptions, listener.Hear));
        // The refused subscription must not leave its handler attached, since no later release
        // would remove it.
        Assert.Equal(0, source.HandlerCount);
    }

    [Theory]
    // subscribed in Awake and destroyed in the same frame, before Start; or subscribed by a builder on an object never active
    [InlineData(true)]
    [InlineData(false)]
    public void AnOwnerDestroyedBeforeItStartedOrAwokeStillRemovesItsSubscriptions(bool active)
    {
        var source = new Source();
        var (host, owner, listener) = Live(l => source.Subscribe(l.Subscriptions, l.Hear), active);
        using var hostLifetime = host;
        if (!active)
        {
            // Awake has not run on the inactive object, so the test subscribes by hand. Both cases
            // therefore reach the destruction with exactly one handler.
            source.Subscribe(listener.Subscriptions, listener.Hear);
        }

        Assert.Equal(1, source.HandlerCount);
        host.Engine.Destroy(owner);
        host.RunFrames(1);
        Assert.Equal(0, source.HandlerCount);
    }

    [Fact]
    public void AnEarlyRemovalIsNotRepeatedWhenTheOwnerIsDestroyed()
    {
        var source = new Source();
        var (host, owner, listener) = Live();
        using var hostLifetime = host;
        var other = owner.AddComponent(new Listener());
        // The same handler twice (it then runs twice per raise), and another component's handler of the same method.
        var first = source.Subscribe(listener.Subscriptions, listener.Hear);
        source.Subscribe(listener.Subscriptions, listener.Hear);
        source.Subscribe(other.Subscriptions, other.Hear);
        first.Remove();
        // The second call must do nothing. Both subscriptions hold equal delegates, so another -=
        // would strip the one that is meant to stay, and the raise below would give 0 calls for
        // the listener instead of 1.
        first.Remove();
        Assert.False(first.IsActive);
        source.Raise();
        Assert.Equal((1, 1), (listener.Calls, other.Calls));

        listener.DestroySelf();
        host.RunFrames(1);
        source.Raise();
        Assert.Equal((1, 2), (listener.Calls, other.Calls));
        Assert.Equal(1, source.HandlerCount);
    }

    [Fact]
    public void WithinARaiseSubscribingWaitsForTheNextRaiseAndADestroyedOwnerIsHeardOnlyUntilItsRaiseEnds()
    {
        var source = new Source();
        var (host, owner, listener) = Live();
        using var hostLifetime = host;
        var late = 0;
        var destroyer = 0;
        // On the first raise this handler adds another one, and on the second it destroys its own
        // owner. A raise works on the delegate list as it stood at the start, so late is still 0
        // after the first raise and 1 after the second.
        source.Subscribe(listener.Subscriptions, () =>
        {
            destroyer++;
            if (destroyer == 1)
            {
                source.Subscribe(listener.Subscriptions, () => late++);
            }
            else
            {
                host.Engine.Destroy(owner);
            }
        });
        source.Subscribe(listener.Subscriptions, listener.Hear);

        source.Raise();
        Assert.Equal((1, 0), (listener.Calls, late));
        source.Raise();
        // The owner was destroyed by the first handler: the rest of this raise still runs.
        Assert.Equal((2, 1), (listener.Calls, late));

        host.RunFrames(1);
        source.Raise();
        Assert.Equal((2, 2, 1), (destroyer, listener.Calls, late));
        Assert.Equal(0, source.HandlerCount);
    }

    [Fact]
    public void ARemovalThatThrowsIsLoggedWithItsOwnerAndTheOthersStillRun()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        using var host = new HeadlessHost(new EngineOptions { Log = log });
        var source = new Source();
        var owner = new SceneObject("Owner");
        var listener = owner.AddComponent(new Listener());
        host.Engine.Scenes.PersistentScene.Add(owner);
        source.Subscribe(listener.Subscriptions, listener.Hear);
        // The failing removal sits between two working ones, so whichever end the release starts
        // from, one good removal still has to run after the failure.
        listener.Subscriptions.Add<Action>(_ => { }, _ => throw new InvalidOperationException("broken removal"), () => { });
        source.Subscribe(listener.Subscriptions, listener.Hear);

        host.Engine.Destroy(owner);
        host.RunFrames(1);
        Assert.Equal(0, source.HandlerCount);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("Listener on 'Owner'", StringComparison.Ordinal)
            && l.Line.Contains("broken removal", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingReferenceIsReportedWithTheComponentItsObjectAndTheField()
    {
        var (host, _, listener) = Live();
        using var hostLifetime = host;
        var error = Assert.Throws<InvalidOperationException>(listener.CheckSource);
        Assert.Equal("Listener on 'Owner': Source is not set.", error.Message);
        listener.Source = new Source();
        listener.CheckSource();
        Assert.NotNull(listener.Checked);
    }
}
