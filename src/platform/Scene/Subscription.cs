namespace Fletch.Platform.Scene;

/// <summary>
/// One subscription recorded by a <see cref="Subscriptions"/> list: the handler and how to remove it. Keep it to end the
/// subscription before its owner is destroyed; <see cref="Remove"/> is safe to call any number of times.
/// </summary>
public abstract class Subscription
{
    private Subscriptions? _list;

    private protected Subscription(Subscriptions list) => _list = list;

    /// <summary>True until the subscription is removed, early or with its owner.</summary>
    public bool IsActive => _list != null;

    /// <summary>
    /// Removes the handler from its event now and forgets it, so the owner's destruction does not remove it a second time.
    /// Removing an inactive subscription does nothing. Inside a raise of the event the handler may still be called this time
    /// (a raise calls the subscribers present when it began), never afterwards.
    /// </summary>
    public void Remove()
    {
        var list = _list;
        if (list == null)
        {
            return;
        }

        _list = null;
        list.Forget(this);
        Detach();
    }

    /// <summary>Called by the owner's list when it removes everything: detaches without touching the list.</summary>
    internal void RemoveFromOwner()
    {
        if (_list == null)
        {
            return;
        }

        _list = null;
        Detach();
    }

    private protected abstract void Detach();
}
