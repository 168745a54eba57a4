namespace Fletch.Platform.Scene;

/// <summary>
/// The subscriptions of one component, each recorded beside its removal, all removed when the component is destroyed: a
/// component that listens to something living longer than itself (a screen, the shop, a process-wide event) subscribes through
/// <see cref="Component.Subscriptions"/> and writes no removal of its own.
/// <para>
/// Phase and lifetime: subscribe at load time (construction by a builder, <c>Awake</c>, <c>OnEnable</c>, <c>Start</c>, or a
/// handler that runs once); each call allocates a record, removal and raising do not. Removal runs right after the
/// component's <c>OnDestroy</c> at the end of the frame of its destruction, also when it was destroyed before it awoke or
/// started, in the reverse order of subscribing; a removal that throws is passed on after the others have run. From then on
/// subscribing throws, so a dead component never leaves a handler behind. The handler is the same delegate instance for
/// adding and removing, so a method group converted once is enough.
/// </para>
/// <para>
/// Raises keep their own rule: a handler added during a raise is first called at the next one, and one removed during a raise
/// may still be called by it. An owner destroyed during a raise is therefore still called by that raise, never by a later one.
/// </para>
/// </summary>
public sealed class Subscriptions
{
    private readonly List<Subscription> _active = new();
    private readonly Component _owner;

    internal Subscriptions(Component owner) => _owner = owner;

    /// <summary>How many subscriptions are active.</summary>
    public int Count => _active.Count;

    /// <summary>True once the owner was destroyed and its subscriptions removed.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Subscribes <paramref name="handler"/> with <paramref name="add"/> now and records <paramref name="remove"/> to run with
    /// the same handler when the owner is destroyed, for example
    /// <c>Subscriptions.Add(h => shooting.PlayerFiredShot += h, h => shooting.PlayerFiredShot -= h, OnShot)</c>.
    /// </summary>
    /// <returns>The subscription, to remove it earlier; keeping it is optional.</returns>
    /// <exception cref="InvalidOperationException">The owner was already destroyed.</exception>
    public Subscription Add<THandler>(Action<THandler> add, Action<THandler> remove, THandler handler) where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        if (IsReleased)
        {
            throw new InvalidOperationException($"{_owner} is destroyed and can no longer subscribe.");
        }

        var subscription = new Entry<THandler>(this, remove, handler);
        add(handler);
        _active.Add(subscription);
        return subscription;
    }

    /// <summary>
    /// Removes every active subscription now, newest first; the owner's destruction does this by itself. The list stays usable
    /// (a component may end all it listens to and subscribe again).
    /// </summary>
    public void RemoveAll()
    {
        List<Exception>? errors = null;
        // A removal may end or add other subscriptions of this list; taking from the end each time sees those changes.
        while (_active.Count > 0)
        {
            var last = _active[^1];
            _active.RemoveAt(_active.Count - 1);
            try
            {
                last.RemoveFromOwner();
            }
            catch (Exception e)
            {
                (errors ??= new List<Exception>()).Add(e);
            }
        }

        if (errors != null)
        {
            throw new AggregateException($"Removing the subscriptions of {_owner} threw", errors);
        }
    }

    internal void Release()
    {
        IsReleased = true;
        RemoveAll();
    }

    internal void Forget(Subscription subscription)
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_active[i], subscription))
            {
                _active.RemoveAt(i);
                return;
            }
        }
    }

    private sealed class Entry<THandler> : Subscription where THandler : Delegate
    {
        private readonly Action<THandler> _remove;
        private readonly THandler _handler;

        public Entry(Subscriptions list, Action<THandler> remove, THandler handler) : base(list)
        {
            _remove = remove;
            _handler = handler;
        }

        private protected override void Detach() => _remove(_handler);
    }
}
