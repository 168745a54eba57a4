using System.Numerics;
using Fletch.Platform.Scene;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

// Ray, sphere and overlap queries, run on the main thread between steps.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private LayerMask _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// The nearest collider on a layer in <paramref name="mask"/> along a ray, up to <paramref name="maxDistance"/> metres. Triggers
    /// are skipped unless <paramref name="hitTriggers"/>. A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, out var unit) || !(maxDistance > 0f))
        {
            return false;
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        if (!_world.DynamicTree.RayCast(origin, unit, Limit(maxDistance), _rayFilter, null, out var proxy, out var normal, out var lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(origin + unit * lambda, normal, lambda, shape.Collider, shape.Collider.Attached);
        return true;
    }

    /// <summary>
    /// Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns how many. Filters as
    /// <see cref="Raycast"/>.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, LayerMask mask, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!TryDirection(direction, out var unit) || !(maxDistance > 0f))
        {
            return 0;
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        JVector from = origin;
        JVector along = unit;
        _world.DynamicTree.Query(_candidates, from, along);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !PassesQuery(shape.Collider))
            {
                continue;
            }

            if (shape.RayCast(from, along, out var normal, out var lambda) && lambda <= maxDistance)
            {
                Insert(results, new RaycastHit(origin + unit * lambda, normal, lambda, shape.Collider, shape.Collider.Attached));
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and reports the
    /// first collider it would touch (distance 0 when it starts touching one). Filters as <see cref="Raycast"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, out var unit) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        JVector from = origin;
        JVector along = unit;
        if (!_world.DynamicTree.SweepCastSphere(radius, from, along, Limit(maxDistance), _sweepFilter, null, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, shape.Collider, shape.Collider.Attached);
        return true;
    }

    /// <summary>
    /// The colliders on layers in <paramref name="mask"/> that overlap a sphere, into <paramref name="results"/> (cleared first);
    /// returns how many. Triggers are included unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f))
        {
            return 0;
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(_candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        JVector position = center;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !PassesQuery(shape.Collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                results.Add(shape.Collider);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>True when the two colliders touch or overlap as of the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _contacts.IsTouching(a, b);

    internal Vector3 BodyOrigin(Rigidbody rigidbody, out Quaternion rotation)
    {
        Flush();
        var body = rigidbody.Body;
        if (body == null || rigidbody.TransformMoved(out var position, out rotation))
        {
            var transform = rigidbody.Transform;
            rotation = transform.Rotation;
            return transform.Position;
        }

        rotation = body.Orientation;
        return (Vector3)body.Position - Vector3.Transform(rigidbody.ComLocal, rotation);
    }

    // A query box can take in every shape of the world (a blast among props finds their waiting pieces too): room for all of
    // them, made as the world's bodies are built.
    private void FitQueries() => _candidates.EnsureCapacity(_fittedShapes);

    private static float Limit(float distance) => float.IsFinite(distance) ? distance : float.MaxValue;

    private static bool TryDirection(Vector3 direction, out Vector3 unit)
    {
        var length = direction.Length();
        unit = length > 1e-9f ? direction / length : Vector3.Zero;
        return length > 1e-9f;
    }

    private static void Insert(List<RaycastHit> hits, RaycastHit hit)
    {
        var index = hits.Count;
        while (index > 0 && hits[index - 1].Distance > hit.Distance)
        {
            index--;
        }

        hits.Insert(index, hit);
    }

    private bool PassesQuery(Collider collider) => _queryMask.Contains(collider.Layer) && (_queryTriggers || !collider.IsTrigger);
}
