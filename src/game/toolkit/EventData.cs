namespace Brask.BraskToolKit.Runtime;

/// <summary>One declared event: its consumers' handlers and the invoker handed to its producer.</summary>
public sealed class EventData<T>
    where T : Delegate
{
    public EventData(T connectionCallBack)
    {
        this.connectionCallBack = connectionCallBack;
    }

    /// <summary>The consumers' handlers, combined in registration order; null when there are none.</summary>
    public T? registredActions { get; set; }

    /// <summary>The producer's invoker: calling it fires this event.</summary>
    public T connectionCallBack { get; }
}
