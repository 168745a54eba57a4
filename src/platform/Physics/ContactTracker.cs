using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Physics;

/// <summary>
/// Which collider pairs touch, merged from every source (the solver's contacts, the trigger filter, our own sweeps), and the enter
/// and exit events that follow from it. Events are queued while the world steps and delivered on the main thread afterwards, so
/// handlers may change anything. Main thread only.
/// </summary>
internal sealed class ContactTracker
{
    private const int MaxDispatchRounds = 8;

    private readonly PhysicsWorld _world;
    private readonly Log _log;
    // Pairs are recycled; a level's worth is made up front so that the first landings of a new world allocate nothing. A level
    // means a yard of shattered props too: hundreds of pieces landing at once.
    private const int PooledPairs = 1024;

    private readonly Dictionary<ulong, ContactPair> _pairs = new(PooledPairs, PairKeyComparer.Instance);
    private readonly List<ContactPair> _list = new(PooledPairs);
    // The pairs that can end without the solver saying so: triggers, and solid pairs no solver contact holds (the sweeps' own).
    // The end of a step looks only at these: bodies resting on the ground, a yard of them, are held by the solver and skipped.
    private readonly List<ContactPair> _unheld = new(PooledPairs);

    private readonly Stack<ContactPair> _pool = new(PooledPairs);
    private int _step;
    // Every pair can end in one step (a yard of vanishing props takes all its pieces' pairs at once), and as many begin: the
    // queues hold a pool's worth.
    private List<ContactEvent> _events = new(PooledPairs);
    private List<ContactEvent> _dispatching = new(PooledPairs);
    private readonly Collision _collision = new();
    private bool _dispatchingNow;

    public ContactTracker(PhysicsWorld world, Log log)
    {
        _world = world;
        _log = log;
        for (var i = 0; i < PooledPairs; i++)
        {
            _pool.Push(new ContactPair());
        }
    }

    public int PairCount => _list.Count;

    public static ulong Key(Collider a, Collider b)
    {
        var low = (uint)System.Math.Min(a.Id, b.Id);
        var high = (uint)System.Math.Max(a.Id, b.Id);
        return ((ulong)low << 32) | high;
    }

    public void BeginStep()
    {
        // Pairs carry the step that last touched them, so a new step clears them all without a pass over them.
        _step++;
    }

    /// <summary>The pair overlaps during this step. <paramref name="normal"/> pushes <paramref name="b"/>; <paramref name="velocity"/> is b's minus a's.</summary>
    public void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        var pair = GetOrAdd(a, b, trigger, point, normal, velocity, out var added);
        pair.TouchedStep = _step;
        if (!added)
        {
            pair.Point = point;
        }
    }

    /// <summary>The solver created a contact between the two solid colliders.</summary>
    public void SolidBegin(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        var pair = GetOrAdd(a, b, trigger: false, point, normal, velocity, out _);
        SetSolver(pair, true);
    }

    /// <summary>The solver dropped the contact; the pair ends at the end of the step unless something else still touches it.</summary>
    public void SolidEnd(Collider a, Collider b)
    {
        if (_pairs.TryGetValue(Key(a, b), out var pair))
        {
            SetSolver(pair, false);
        }
    }

    /// <summary>The collider's simulated shape was replaced: the solver's contacts with it went away silently.</summary>
    public void ShapeReplaced(Collider collider)
    {
        for (var i = 0; i < _list.Count; i++)
        {
            var pair = _list[i];
            if (pair.A == collider || pair.B == collider)
            {
                SetSolver(pair, false);
            }
        }
    }

    /// <summary>Ends every pair of a collider that left the simulation (or changed between solid and trigger).</summary>
    public void RemoveCollider(Collider collider)
    {
        for (var i = _list.Count - 1; i >= 0; i--)
        {
            var pair = _list[i];
            if (pair.A == collider || pair.B == collider)
            {
                End(i);
            }
        }
    }

    /// <summary>Ends one pair, if it touches (the pair has just been set to be ignored).</summary>
    public void RemovePair(Collider a, Collider b)
    {
        if (_pairs.TryGetValue(Key(a, b), out var pair))
        {
            End(pair.Index);
        }
    }

    /// <summary>Ends the pairs between two layers (the layer pair has just been set to be ignored); solid ones are returned to drop their contacts.</summary>
    public void RemoveLayerPair(int layerA, int layerB, List<(Collider, Collider)> solidEnded)
    {
        for (var i = _list.Count - 1; i >= 0; i--)
        {
            var pair = _list[i];
            var la = pair.A.Layer;
            var lb = pair.B.Layer;
            if ((la == layerA && lb == layerB) || (la == layerB && lb == layerA))
            {
                if (!pair.Trigger)
                {
                    solidEnded.Add((pair.A, pair.B));
                }

                End(i);
            }
        }
    }

    /// <summary>Ends the pairs nothing touched during the step, where the step could have seen them.</summary>
    public void EndStep()
    {
        for (var i = _unheld.Count - 1; i >= 0; i--)
        {
            var pair = _unheld[i];
            if (pair.TouchedStep == _step)
            {
                continue;
            }

            if (pair.Trigger)
            {
                // A pair of resting sleepers is not looked at by the solver; keep it until someone could have seen it end.
                if (_world.CouldSeeOverlap(pair.A, pair.B))
                {
                    End(pair.Index);
                }
            }
            else
            {
                End(pair.Index);
            }
        }
    }

    public bool IsTouching(Collider a, Collider b) => _pairs.ContainsKey(Key(a, b));

    /// <summary>Delivers the queued events. Events raised by handlers are delivered in the same call, a few rounds at most.</summary>
    public void Dispatch()
    {
        if (_dispatchingNow)
        {
            return;
        }

        _dispatchingNow = true;
        try
        {
            for (var round = 0; round < MaxDispatchRounds && _events.Count > 0; round++)
            {
                (_events, _dispatching) = (_dispatching, _events);
                for (var i = 0; i < _dispatching.Count; i++)
                {
                    Deliver(_dispatching[i]);
                }

                _dispatching.Clear();
            }
        }
        finally
        {
            _dispatchingNow = false;
        }
    }

    private ContactPair GetOrAdd(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 velocity, out bool added)
    {
        var key = Key(a, b);
        if (_pairs.TryGetValue(key, out var pair))
        {
            added = false;
            return pair;
        }

        pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        var swap = a.Id > b.Id;
        pair.A = swap ? b : a;
        pair.B = swap ? a : b;
        pair.Trigger = trigger;
        pair.Solver = false;
        pair.UnheldIndex = _unheld.Count;
        _unheld.Add(pair);
        pair.TouchedStep = 0;
        pair.Point = point;
        pair.Normal = swap ? -normal : normal;
        pair.Velocity = swap ? -velocity : velocity;
        pair.Index = _list.Count;
        _list.Add(pair);
        _pairs.Add(key, pair);
        Queue(pair, trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter);
        added = true;
        return pair;
    }

    private void End(int index)
    {
        var pair = _list[index];
        Queue(pair, pair.Trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit);
        _pairs.Remove(Key(pair.A, pair.B));
        var last = _list.Count - 1;
        if (index != last)
        {
            var moved = _list[last];
            _list[index] = moved;
            moved.Index = index;
        }

        _list.RemoveAt(last);
        if (pair.UnheldIndex >= 0)
        {
            Unlist(pair);
        }

        pair.A = null!;
        pair.B = null!;
        _pool.Push(pair);
    }

    /// <summary>Whether a solver contact holds the pair; a trigger pair is always among those the end of a step looks at.</summary>
    private void SetSolver(ContactPair pair, bool held)
    {
        pair.Solver = held;
        var unheld = pair.Trigger || !held;
        if (unheld && pair.UnheldIndex < 0)
        {
            pair.UnheldIndex = _unheld.Count;
            _unheld.Add(pair);
        }
        else if (!unheld && pair.UnheldIndex >= 0)
        {
            Unlist(pair);
        }
    }

    private void Unlist(ContactPair pair)
    {
        var index = pair.UnheldIndex;
        var last = _unheld.Count - 1;
        if (index != last)
        {
            var moved = _unheld[last];
            _unheld[index] = moved;
            moved.UnheldIndex = index;
        }

        _unheld.RemoveAt(last);
        pair.UnheldIndex = -1;
    }

    private void Queue(ContactPair pair, ContactEventKind kind) =>
        _events.Add(new ContactEvent(kind, pair.A, pair.B, pair.Point, pair.Normal, pair.Velocity));

    private void Deliver(in ContactEvent e)
    {
        var trigger = e.Kind is ContactEventKind.TriggerEnter or ContactEventKind.TriggerExit;
        if (trigger)
        {
            DeliverTrigger(e.A, e.B, e.Kind);
            DeliverTrigger(e.B, e.A, e.Kind);
            return;
        }

        DeliverCollision(e.A, e.B, e.Kind, e.Point, -e.Normal, -e.Velocity);
        DeliverCollision(e.B, e.A, e.Kind, e.Point, e.Normal, e.Velocity);
    }

    private void DeliverTrigger(Collider self, Collider other, ContactEventKind kind)
    {
        DeliverTriggerTo(self.SceneObject, other, kind);
        var body = self.Attached;
        if (body is { IsDestroyed: false } && body.IsAttached && body.SceneObject != self.SceneObject)
        {
            DeliverTriggerTo(body.SceneObject, other, kind);
        }
    }

    private void DeliverTriggerTo(SceneObject receiver, Collider other, ContactEventKind kind)
    {
        if (IsGoing(receiver))
        {
            return;
        }

        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!Listens(component))
            {
                continue;
            }

            try
            {
                if (kind == ContactEventKind.TriggerEnter)
                {
                    (component as ITriggerEnterHandler)?.OnTriggerEnter(other);
                }
                else
                {
                    (component as ITriggerExitHandler)?.OnTriggerExit(other);
                }
            }
            catch (Exception exception)
            {
                _log.Error($"{(kind == ContactEventKind.TriggerEnter ? "OnTriggerEnter" : "OnTriggerExit")} of {component.GetType().Name} on '{component.Name}' threw", exception);
            }
        }
    }

    private void DeliverCollision(Collider self, Collider other, ContactEventKind kind, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        DeliverCollisionTo(self.SceneObject, self, other, kind, point, normal, velocity);
        var body = self.Attached;
        if (body is { IsDestroyed: false } && body.IsAttached && body.SceneObject != self.SceneObject)
        {
            DeliverCollisionTo(body.SceneObject, self, other, kind, point, normal, velocity);
        }
    }

    private void DeliverCollisionTo(SceneObject receiver, Collider self, Collider other, ContactEventKind kind, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (IsGoing(receiver))
        {
            return;
        }

        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!Listens(component) || (kind == ContactEventKind.CollisionEnter ? component is not ICollisionEnterHandler : component is not ICollisionExitHandler))
            {
                continue;
            }

            _collision.ThisCollider = self;
            _collision.Collider = other;
            _collision.Point = point;
            _collision.Normal = normal;
            _collision.RelativeVelocity = velocity;
            try
            {
                if (kind == ContactEventKind.CollisionEnter)
                {
                    ((ICollisionEnterHandler)component).OnCollisionEnter(_collision);
                }
                else
                {
                    ((ICollisionExitHandler)component).OnCollisionExit(_collision);
                }
            }
            catch (Exception exception)
            {
                _log.Error($"{(kind == ContactEventKind.CollisionEnter ? "OnCollisionEnter" : "OnCollisionExit")} of {component.GetType().Name} on '{component.Name}' threw", exception);
            }
        }
    }

    private static bool Listens(Component component) =>
        component.IsActiveAndEnabled && !component.IsDestroyed && !component.DestroyQueued && component is ITriggerEnterHandler or ITriggerExitHandler or ICollisionEnterHandler or ICollisionExitHandler;

    /// <summary>True when the object is destroyed or waiting to be destroyed at the end of the frame (itself or an ancestor).</summary>
    private static bool IsGoing(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.IsDestroyed || o.DestroyQueued)
            {
                return true;
            }
        }

        return false;
    }

    private enum ContactEventKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private readonly record struct ContactEvent(ContactEventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 Velocity);

    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public bool Solver;
        public int TouchedStep;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Velocity;
        public int Index;
        public int UnheldIndex = -1;
    }
}
