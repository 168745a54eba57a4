using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Player;

/// <summary>Passes on what enters and leaves the trigger shape on its object, and nothing else.</summary>
public sealed class TriggerObserver : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Raised with the other shape when it starts to overlap this object's trigger.</summary>
    public event Action<Collider>? TriggerEnter;

    /// <summary>Raised with the other shape when it stops overlapping.</summary>
    public event Action<Collider>? TriggerExit;

    public void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);

    public void OnTriggerExit(Collider other) => TriggerExit?.Invoke(other);
}
