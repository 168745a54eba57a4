using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// The world's broad- and narrow-phase hooks. Both run on Jitter's worker threads during a step, so they only read state that the
/// main thread changes between steps; the one thing they write, the list of trigger overlaps, is locked.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly object _gate = new();
    private List<(Collider, Collider)> _overlaps = new(64);
    private List<(Collider, Collider)> _spare = new(64);

    public ContactFilter(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// The tree's own filter, asked when a shape comes into the tree or leaves its enlarged box, before a pair is kept at all, and
    /// again for every kept pair every step. Besides two shapes of one body it leaves out pairs of which neither body is dynamic:
    /// the world never looks at those (animated bones among themselves and against the ground: 6,800 pairs at 135 characters,
    /// which the narrow phase walked every step only to drop). A body that becomes dynamic has its shapes put back into the tree
    /// (<c>PhysicsWorld.RecheckPairs</c>), or it would meet what it already overlaps only after it left its enlarged box; a pair
    /// kept before its bodies stopped being dynamic is dropped here each step until the tree prunes it.
    /// </summary>
    public static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Our own shapes are of one sealed type: a type test far cheaper than the library's test for any body shape.
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
        {
            var bodyA = a.RigidBody;
            var bodyB = b.RigidBody;
            return bodyA != bodyB && (bodyA.Data.MotionType == MotionType.Dynamic || bodyB.Data.MotionType == MotionType.Dynamic);
        }

        return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        // The world drops a pair at once when neither body is awake or neither is dynamic (animated bones among themselves, resting
        // piles); saying so here first spares the pair rules below for most of the pairs a crowded level has.
        ref var bodyA = ref a.RigidBody.Data;
        ref var bodyB = ref b.RigidBody.Data;
        if ((!bodyA.IsActive && !bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        return _world.ShouldCollide(a.Collider, b.Collider);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b)
        {
            return true;
        }

        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
        {
            return true;
        }

        // Predicted contacts of continuous detection come with a gap; a trigger only cares about real overlap.
        if (penetration >= 0f)
        {
            lock (_gate)
            {
                _overlaps.Add((a.Collider, b.Collider));
            }
        }

        return false;
    }

    /// <summary>Hands over the overlaps found during the last step; the caller reads the list before the next step.</summary>
    public List<(Collider, Collider)> TakeOverlaps()
    {
        lock (_gate)
        {
            var taken = _overlaps;
            _overlaps = _spare;
            _overlaps.Clear();
            _spare = taken;
            return taken;
        }
    }
}
