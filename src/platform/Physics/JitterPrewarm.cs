using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Jitter keeps per-body sets of contacts, connections and constraints, per-island sets of bodies and a sharded table of contacts,
/// all of which start empty and grow on the first contacts, in the middle of a step: a ragdoll falling for the first time allocated
/// about 100 bytes per new contact.
/// Giving them room when the body is made moves that cost to load time. The fields are internal to Jitter 2.13; if a later version
/// renames them this does nothing, and the step-allocation tests say so.
/// </summary>
internal static class JitterPrewarm
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Generous for static geometry: the ground takes every body part that lands on it.
    private const int StaticContacts = 256;

    // How closely small pieces can lie on a floor: a few hundred on a couple of square metres at most.
    private const float ContactsPerSquareMetre = 64f;
    private const int BodyContacts = 16;

    // A moving body never holds more than a static floor is first given.
    private const int MovingContacts = StaticContacts;
    private const int BodyConnections = 16;
    private const int BodyConstraints = 8;
    private const int IslandBodies = 32;

    // Contacts are kept in several shards by key; each grows from empty as the number of touching pairs reaches new highs.
    private const int ArbitersPerShard = 64;

    // A level's worth of touching pairs and of islands, made up front rather than on the first contacts.
    private const int PooledArbiters = 256;
    private const int PooledIslands = 64;
    private const int ArbitersPerBody = 2;

    private static readonly FieldInfo? Contacts = typeof(RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? Connections = typeof(RigidBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? Constraints = typeof(RigidBody).GetField("InternalConstraints", Instance);
    private static readonly FieldInfo? BodyIsland = typeof(RigidBody).GetField("InternalIsland", Instance);
    private static readonly FieldInfo? IslandMembers = typeof(Island).GetField("InternalBodies", Instance);
    private static readonly FieldInfo? Arbiters = typeof(Jitter2.World).GetField("arbiters", Instance);
    private static readonly FieldInfo? Shards = Arbiters?.FieldType.GetField("dictionaries", Instance);
    private static readonly FieldInfo? ArbiterPool = typeof(Jitter2.World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? IslandPool = typeof(Jitter2.World).GetField("islandPool", Instance);
    private static readonly FieldInfo? DispatchArbiters = typeof(Jitter2.World).GetField("dispatchArbiters", Instance);
    private static readonly FieldInfo? DeferredArbiters = typeof(Jitter2.World).GetField("deferredArbiters", Instance);
    private static readonly FieldInfo? BrokenArbiters = typeof(Jitter2.World).GetField("brokenArbiters", Instance);
    // The continuous-collision pass's per-step lists: a pierced body and everything near it, every step it flies.
    private static readonly FieldInfo?[] CcdLists =
    [
        typeof(Jitter2.World).GetField("ccdBodies", Instance),
        typeof(Jitter2.World).GetField("ccdBodySet", Instance),
        typeof(Jitter2.World).GetField("ccdShapes", Instance),
        typeof(Jitter2.World).GetField("ccdQueries", Instance),
        typeof(Jitter2.World).GetField("ccdContacts", Instance),
        typeof(Jitter2.World).GetField("ccdPairs", Instance),
    ];

    // One query object per body swept in a step, each with its list of hits, made as the count of swept bodies reaches new highs.
    private static readonly Type? CcdQueryType = typeof(Jitter2.World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    private static readonly FieldInfo? CcdQueryHits = CcdQueryType?.GetField("Hits", Instance);
    private const int PooledCcdQueries = 64;
    private const int CcdHitsPerQuery = 16;

    // Beyond the first queries, one for every shape that can be swept (on a body that is not static) and as many again for those
    // built later: a swept body takes each dynamic body it meets into the sweep, and a few thrown ragdolls landing in a heap swept
    // more than 64 shapes in one step (level 29), each new query and its hits made in the step. Those need room for fewer hits.
    private const int SpareCcdHitsPerQuery = 4;

    private static readonly FieldInfo? InactivateIslands = typeof(Jitter2.World).GetField("inactivateIslands", Instance);
    private static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", Instance);
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Instance);

    // The stepping thread's own search lists for splitting an island when a contact or joint goes, which grow with the largest
    // island split so far (a yard of props lying on each other), and its narrow phase's working memory, made on its first deep
    // contact: both are per thread and start empty.
    private static readonly Type? IslandHelperType = typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly PropertyInfo?[] IslandSearchLists =
    [
        IslandHelperType?.GetProperty("LeftSearchQueue", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public),
        IslandHelperType?.GetProperty("RightSearchQueue", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public),
        IslandHelperType?.GetProperty("VisitedBodiesLeft", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public),
        IslandHelperType?.GetProperty("VisitedBodiesRight", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public),
    ];

    // Removing a shape frees its leaf and the leaf's parent in the tree.
    private const int FreedNodesPerShape = 2;

    /// <summary>True when every field this relies on was found in the loaded Jitter.</summary>
    public static bool Available =>
        Contacts != null && Connections != null && Constraints != null && BodyIsland != null && IslandMembers != null && Shards != null
        && ArbiterPool != null && IslandPool != null && DispatchArbiters != null && DeferredArbiters != null && BrokenArbiters != null
        && Array.TrueForAll(IslandSearchLists, p => p != null) && Array.TrueForAll(CcdLists, f => f != null) && CcdQueryHits != null;

    // The world's fixed body holds every pin to the world at once.
    private const int NullBodyConstraints = 256;
    private const int StaticConstraints = 16;

    /// <summary>
    /// Readies the calling thread (the one that steps the world) for <paramref name="bodies"/> bodies: its island search lists,
    /// and on first use its narrow phase's working memory and the contact builder's tables.
    /// </summary>
    public static void PrepareThread(int bodies)
    {
        if (!_threadReady)
        {
            _threadReady = true;
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
            // The default comparers that removing a shape, a joint or a body from a list makes on its first use, in play.
            _ = EqualityComparer<Jitter2.Collision.Shapes.RigidBodyShape>.Default;
            _ = EqualityComparer<Constraint>.Default;
            _ = EqualityComparer<RigidBody>.Default;
            _ = EqualityComparer<Joint>.Default;
            _ = EqualityComparer<Rigidbody>.Default;
            _ = EqualityComparer<Collider>.Default;
            // Two boxes deep in each other take the slow path that sets the working memory up.
            var box = new Jitter2.Collision.Shapes.BoxShape(1f);
            NarrowPhase.Collision(box, box, Jitter2.LinearMath.JQuaternion.Identity, new Jitter2.LinearMath.JVector(0.1f, 0.05f, 0f),
                out _, out _, out _, out _);
        }

        if (bodies <= _threadBodies)
        {
            return;
        }

        _threadBodies = bodies;
        for (var i = 0; i < IslandSearchLists.Length; i++)
        {
            switch (IslandSearchLists[i]?.GetValue(null))
            {
                case Queue<RigidBody> queue:
                    queue.EnsureCapacity(bodies);
                    break;
                case List<RigidBody> list:
                    list.EnsureCapacity(bodies);
                    break;
            }
        }
    }

    [ThreadStatic]
    private static bool _threadReady;

    [ThreadStatic]
    private static int _threadBodies;

    /// <summary>Makes room in a new world's contact table.</summary>
    public static void Prepare(Jitter2.World world)
    {
        (Constraints?.GetValue(world.NullBody) as HashSet<Constraint>)?.EnsureCapacity(NullBodyConstraints);

        if (Shards?.GetValue(Arbiters!.GetValue(world)) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            for (var i = 0; i < shards.Length; i++)
            {
                shards[i].EnsureCapacity(ArbitersPerShard);
            }
        }

        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(PooledArbiters);
            while (arbiters.Count < PooledArbiters)
            {
                arbiters.Push(new Arbiter());
            }
        }

        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            islands.EnsureCapacity(PooledIslands * 4);
            while (islands.Count < PooledIslands)
            {
                var island = new Island();
                (IslandMembers?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
        }

        (DispatchArbiters?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(PooledArbiters);
        PrepareCcdQueries(world);
        EnsureBagCapacity(DeferredArbiters?.GetValue(world));
        EnsureBagCapacity(BrokenArbiters?.GetValue(world));
    }

    /// <summary>
    /// Gives the tables that grow with the number of bodies and shapes in the world room for all of them: the tree's list of shapes
    /// moved in a step (a blast moves every body at once), its free nodes and the pool of islands (a body or shape leaving hands
    /// its node and its island back; a yard of props vanishing together handed back hundreds). Called as bodies are built, so it
    /// costs at load; a table only grows when the world outgrew the last fit, doubling.
    /// </summary>
    /// <returns>True when anything was given more room.</returns>
    public static bool Fit(Jitter2.World world, ref int fittedShapes, ref int fittedBodies)
    {
        var shapes = world.DynamicTree.Proxies.Count;
        var bodies = world.RigidBodies.Count;
        var grew = false;
        if (shapes > fittedShapes)
        {
            grew = true;
            fittedShapes = System.Math.Max(shapes, fittedShapes * 2);
            (FreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(fittedShapes * FreedNodesPerShape);
            EnsureBagCapacity(MovedProxies?.GetValue(world.DynamicTree), fittedShapes);
            for (var i = 0; i < CcdLists.Length; i++)
            {
                EnsureBagCapacity(CcdLists[i]?.GetValue(world), fittedShapes);
            }
        }

        if (bodies > fittedBodies)
        {
            grew = true;
            fittedBodies = System.Math.Max(bodies, fittedBodies * 2);
            PrepareThread(fittedBodies);
            // Islands falling asleep in one step, a yard's worth at once.
            (InactivateIslands?.GetValue(world) as Stack<(Island, bool)>)?.EnsureCapacity(fittedBodies);
            // Every body made brought a spare island into the pool, and every body leaving returns its own.
            if (IslandPool?.GetValue(world) is Stack<Island> islands)
            {
                islands.EnsureCapacity(islands.Count + (fittedBodies * 2));
            }
        }

        if (grew)
        {
            PrepareCcdQueries(world, System.Math.Min(fittedShapes, 2 * MovableShapes(world)));
        }

        return grew;
    }

    /// <summary>
    /// Gives static geometry room for the contacts of the bodies that can lie on it at once: a floor under a yard of shattered
    /// props and thrown ragdolls holds a contact for each of their parts (the first yard of a level outgrew 256 and 600). The
    /// room follows the top's area, so walls and shelves keep a small table; never more than the world has bodies.
    /// </summary>
    public static void FitStatic(RigidBody body, int bodies)
    {
        if (Contacts?.GetValue(body) is not HashSet<Arbiter> contacts || body.Shapes.Count == 0)
        {
            return;
        }

        var box = body.Shapes[0].WorldBoundingBox;
        var area = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        var room = (int)System.Math.Min(bodies, System.Math.Max(StaticContacts, area * ContactsPerSquareMetre));
        contacts.EnsureCapacity(room);
    }

    /// <summary>
    /// Gives a moving body that others can lie on or lean against (a moving wall, a platform, a crate) room for their contacts
    /// and its connections to them by the area of its largest side, as <see cref="FitStatic"/> does for a floor; a body no
    /// larger than a limb keeps what <see cref="Prepare(RigidBody, bool)"/> gave it. A moving gate with its pane's shards and a
    /// body or two against it touched 26 to 32 bodies, and both tables grew inside the step. Called at load, as bodies are
    /// built: the tables are the body's own (its island changes hands as bodies meet and part).
    /// </summary>
    public static void FitMoving(RigidBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count == 0)
        {
            return;
        }

        shapes[0].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var bounds);
        for (var i = 1; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            bounds = JBoundingBox.CreateMerged(bounds, box);
        }

        var size = bounds.Max - bounds.Min;
        var side = System.Math.Max(size.X * size.Y, System.Math.Max(size.Y * size.Z, size.X * size.Z));
        var room = (int)System.Math.Min(MovingContacts, side * ContactsPerSquareMetre);
        if (room <= BodyContacts)
        {
            return;
        }

        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(room);
        (Connections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(room);
    }

    private static void PrepareCcdQueries(Jitter2.World world, int count = PooledCcdQueries)
    {
        if (CcdQueryType == null || CcdLists[3]?.GetValue(world) is not System.Collections.IList queries)
        {
            return;
        }

        while (queries.Count < count)
        {
            var query = Activator.CreateInstance(CcdQueryType, Instance, null, [world], null);
            EnsureBagCapacity(CcdQueryHits?.GetValue(query), queries.Count < PooledCcdQueries ? CcdHitsPerQuery : SpareCcdHitsPerQuery);
            queries.Add(query);
        }
    }

    // Shapes of bodies that can move, and so be swept: a kinematic bone turns dynamic when its character dies. At load only.
    private static int MovableShapes(Jitter2.World world)
    {
        var count = 0;
        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType != MotionType.Static)
            {
                count += body.Shapes.Count;
            }
        }

        return count;
    }

    // Lists, sets, dictionaries and Jitter's bags all have one; called at load only (it boxes).
    private static void EnsureBagCapacity(object? bag, int capacity = PooledArbiters) =>
        bag?.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)])?.Invoke(bag, [capacity]);

    /// <summary>
    /// Makes room in a new body's collections; static bodies only collect contacts. Each moving body also brings room for its
    /// own touching pairs into the world's pool, so a yard of shattered props landing at once does not outgrow a level's worth.
    /// </summary>
    public static void Prepare(RigidBody body, bool isStatic)
    {
        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(isStatic ? StaticContacts : BodyContacts);
        if (isStatic)
        {
            // Only joints that hold something to a wall or a moving prop use a static body; a few at most.
            (Constraints?.GetValue(body) as HashSet<Constraint>)?.EnsureCapacity(StaticConstraints);
            return;
        }

        if (ArbiterPool?.GetValue(body.World) is Stack<Arbiter> arbiters)
        {
            for (var i = 0; i < ArbitersPerBody; i++)
            {
                arbiters.Push(new Arbiter());
            }
        }

        // Every loose body can be an island of its own once it flies.
        if (IslandPool?.GetValue(body.World) is Stack<Island> islands)
        {
            var spare = new Island();
            (IslandMembers?.GetValue(spare) as HashSet<RigidBody>)?.EnsureCapacity(4);
            islands.Push(spare);
        }

        (Connections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(BodyConnections);
        (Constraints?.GetValue(body) as HashSet<Constraint>)?.EnsureCapacity(BodyConstraints);
        if (BodyIsland?.GetValue(body) is Island island)
        {
            (IslandMembers?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);
        }
    }
}
