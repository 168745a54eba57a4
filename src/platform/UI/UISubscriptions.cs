using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Widget events in a component's <see cref="Subscriptions"/>: the listener is added now and removed when the component is
/// destroyed (or when the returned subscription is removed). Same phase rules as <see cref="Subscriptions.Add{THandler}"/>.
/// </summary>
public static class UISubscriptions
{
    /// <summary>Adds <paramref name="listener"/> to <paramref name="uiEvent"/> (a button's <c>OnClick</c>) until the owner is destroyed.</summary>
    public static Subscription Listen(this Subscriptions subscriptions, UIEvent uiEvent, Action listener)
    {
        ArgumentNullException.ThrowIfNull(subscriptions);
        ArgumentNullException.ThrowIfNull(uiEvent);
        return subscriptions.Add(uiEvent.AddListener, uiEvent.RemoveListener, listener);
    }

    /// <summary>Adds <paramref name="listener"/> to <paramref name="uiEvent"/> (a slider's value change) until the owner is destroyed.</summary>
    public static Subscription Listen<T>(this Subscriptions subscriptions, UIEvent<T> uiEvent, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(subscriptions);
        ArgumentNullException.ThrowIfNull(uiEvent);
        return subscriptions.Add(uiEvent.AddListener, uiEvent.RemoveListener, listener);
    }
}
