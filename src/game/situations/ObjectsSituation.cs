using CharacterLevel;
using Fletch.Platform;
using Fletch.Platform.Scene;

namespace Level.Situations;

/// <summary>
/// A stop won by breaking every listed object: it counts each object's destruction once and resolves on the last. Kinds with a
/// resident fail when it dies, also after they were won, since the sequencer listens for failures as long as the level runs.
/// </summary>
public abstract class ObjectsSituation : Situation
{
    private ObjectOfDestruction[] _objectsOfDestruction = Array.Empty<ObjectOfDestruction>();
    private Subscription?[] _objectSubscriptions = Array.Empty<Subscription?>();
    private Resident? _resident;
    private Subscription? _residentSubscription;
    private int _objectsIterator;

    /// <summary>The objects to break; set before the object goes live (subscriptions are made in <c>Awake</c>).</summary>
    public ObjectOfDestruction[] ObjectsOfDestruction
    {
        get => _objectsOfDestruction;
        set => _objectsOfDestruction = value ?? Array.Empty<ObjectOfDestruction>();
    }

    /// <summary>The resident whose death loses the stop; none for a field of objects.</summary>
    public Resident? Resident
    {
        get => _resident;
        set => _resident = value;
    }

    /// <summary>How many of the objects have been destroyed so far.</summary>
    public int ObjectsIterator => _objectsIterator;

    /// <summary>Whether a destroyed object leaves the resident's bones for the scene root, so its remains stop following the pose.</summary>
    protected virtual bool DetachDestroyed => false;

    protected override void Awake()
    {
        _objectSubscriptions = new Subscription?[_objectsOfDestruction.Length];
        Action<ObjectOfDestruction> wrapUp = WrapUpSituation;
        for (var i = 0; i < _objectsOfDestruction.Length; i++)
        {
            var prop = _objectsOfDestruction[i];
            _objectSubscriptions[i] = Subscriptions.Add(h => prop.ObjectHasBeenDestroyed += h, h => prop.ObjectHasBeenDestroyed -= h, wrapUp);
        }

        if (_resident != null)
        {
            var ragdoll = _resident.Ragdoll;
            _residentSubscription = Subscriptions.Add<Action<CharacterRagdoll>>(
                h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, LoseSituation);
        }

        OnCreated();
    }

    /// <summary>Poses the resident and makes the kind's own subscriptions; runs at the end of <c>Awake</c>.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>The last object broke: the resident's finishing pose, after the resolution is reported.</summary>
    protected virtual void OnAllDestroyed()
    {
    }

    /// <summary>The resident died: what happens to the objects before the subscriptions end and the stop fails.</summary>
    protected virtual void OnResidentDied()
    {
    }

    /// <summary>Ends every subscription this stop holds: the resident's death and each object not yet destroyed.</summary>
    protected void Unsubscribe()
    {
        _residentSubscription?.Remove();
        for (var i = 0; i < _objectSubscriptions.Length; i++)
        {
            _objectSubscriptions[i]?.Remove();
        }
    }

    /// <summary>Moves an object off whatever holds it to the scene root, where it stays in place.</summary>
    protected static void DetachToRoot(ObjectOfDestruction prop)
    {
        ArgumentNullException.ThrowIfNull(prop);
        prop.Transform.SetParent(null, worldPositionStays: true);
    }

    private void WrapUpSituation(ObjectOfDestruction prop)
    {
        // By reference: this runs when an arrow sets a prop off, on a play frame.
        var index = _objectsOfDestruction.IndexOfReference(prop);

        if (index < 0 || _objectSubscriptions[index] is not { IsActive: true } subscription)
        {
            return;
        }

        subscription.Remove();
        if (DetachDestroyed)
        {
            DetachToRoot(prop);
        }

        _objectsIterator++;
        if (_objectsIterator >= _objectsOfDestruction.Length)
        {
            SituationResolvedInvoke();
            OnAllDestroyed();
        }
    }

    private void LoseSituation(CharacterRagdoll ragdoll)
    {
        OnResidentDied();
        Unsubscribe();
        SituationHasFailedInvoke();
    }
}
