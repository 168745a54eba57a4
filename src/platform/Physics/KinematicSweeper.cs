using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Sweeps the shapes of kinematic bodies (and of static colliders that game code moved) along their motion of a step, before the
/// world steps. The solver never tests kinematic or static shapes against each other and only looks at the end of a step, so an
/// arrow moving 0.4 m a step would skip thin walls and limbs; this reports everything on the way, nearest first.
/// </summary>
internal sealed class KinematicSweeper
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly ContactTracker _contacts;
    private readonly List<SweepHit> _hits = new(16);
    private readonly List<StaticMove> _staticMoves = new(8);
    private Job[] _jobs = new Job[64];
    private int _jobCount;
    private int _group;
    private readonly List<TreeQuery.BoxHit> _found = new(64);
    private readonly TreeQuery.Scratch _scratch = new();
    private TreeQuery.BoxQuery[] _queries = new TreeQuery.BoxQuery[64];
    private ColliderShape[] _candidates = new ColliderShape[64];
    private int[] _candidateStart = new int[65];

    // A crowd of ragdolls' kinematic bones overlap their neighbours' boxes several times over.
    private const int CandidatesPerShape = 8;

    // A solid mover meets only triggers and shapes of dynamic bodies, which in most scenes are a few among thousands of animated
    // bones and level shapes: up to this many, each solid mover's box is tested against all of them, eight at a time, instead of
    // walking the tree down to its own leaf and its neighbours' (the walk cost 0.1 ms a step for 135 characters, the list 10 µs).
    private const int ShortList = 128;
    private readonly List<ColliderShape> _meetable = new(64);
    private int _meetableChecked;
    // The list's boxes, one run per bound, made for the longest list it is used at: growing as the list did (a level's first
    // ragdolls dying, its first props breaking) came on play frames, 600 B to 4.6 KB.
    private float[] _meetBounds = new float[6 * ShortList];
    private TreeQuery.BoxQuery[] _walkQueries = new TreeQuery.BoxQuery[64];
    private int[] _walkJobs = new int[64];

    /// <summary>
    /// Gives the per-step tables room for <paramref name="shapes"/> moving shapes, at load: a blast or a falling crowd of ragdolls
    /// sweeps more of them in one step than ever before, and the tables would grow then.
    /// </summary>
    public void Fit(int shapes)
    {
        if (_jobs.Length < shapes)
        {
            Array.Resize(ref _jobs, shapes);
            Array.Resize(ref _queries, shapes);
            _candidateStart = new int[shapes + 1];
            _walkQueries = new TreeQuery.BoxQuery[shapes];
            _walkJobs = new int[shapes];
        }

        _found.EnsureCapacity(shapes * CandidatesPerShape);
        if (_candidates.Length < shapes * CandidatesPerShape)
        {
            _candidates = new ColliderShape[shapes * CandidatesPerShape];
        }

        _hits.EnsureCapacity(shapes);
        // Deaths in play turn whole ragdolls dynamic, and each of their shapes joins the list.
        _meetable.EnsureCapacity(shapes);
    }

    public KinematicSweeper(PhysicsWorld owner, World world, ContactTracker contacts)
    {
        _owner = owner;
        _world = world;
        _contacts = contacts;
    }

    /// <summary>
    /// Lists a shape that solid movers can meet (<see cref="ColliderShape.MeetsSolids"/>), called whenever a shape takes up its
    /// collider's state. A shape that no longer can, or that left the world, is dropped from the list when the list is next read.
    /// </summary>
    public void Notice(ColliderShape shape)
    {
        if (shape.MeetsSolids && !shape.Listed)
        {
            shape.Listed = true;
            _meetable.Add(shape);
        }
    }

    /// <summary>A static collider was moved from this pose to the one its body now has.</summary>
    public void AddStaticMove(Collider collider, JVector fromPosition, JQuaternion fromRotation) =>
        _staticMoves.Add(new StaticMove(collider, fromPosition, fromRotation));

    /// <summary>
    /// Notes a kinematic body's way through this step for <see cref="Run"/>: each of its colliders is swept from the first pose to the
    /// second. Called while the bodies are prepared, one body at a time, so that the way is taken up while it is at hand.
    /// </summary>
    public void AddBody(Rigidbody rigidbody, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, int stepIndex)
    {
        var colliders = rigidbody.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var collider = colliders[c];
            collider.SweptStep = stepIndex;
            AddJob(collider, from, fromRotation, to, toRotation, _group, moverIsStatic: false);
        }

        _group++;
    }

    /// <summary>
    /// Sweeps every kinematic body noted since the last run (<see cref="AddBody"/>), then every static collider that game code moved.
    /// The tree is asked for all of their ways in one go; each body's hits are then reported together, nearest first.
    /// </summary>
    public void Run(float deltaTime, int stepIndex)
    {
        var group = _group;
        _group = 0;
        for (var i = 0; i < _staticMoves.Count; i++)
        {
            var move = _staticMoves[i];
            var collider = move.Collider;
            var body = collider.StaticBody!;
            collider.SweptStep = stepIndex;
            AddJob(collider, move.FromPosition, move.FromRotation, body.Position, body.Orientation, group, moverIsStatic: true);
            group++;
        }

        _staticMoves.Clear();
        if (_jobCount == 0)
        {
            return;
        }

        FindCandidates();
        _hits.Clear();
        var jobs = _jobs.AsSpan(0, _jobCount);
        for (var j = 0; j < jobs.Length; j++)
        {
            ref readonly var job = ref jobs[j];
            if (_candidateStart[j + 1] > _candidateStart[j])
            {
                Sweep(job, j, deltaTime);
            }

            if (_hits.Count > 0 && (j + 1 == jobs.Length || jobs[j + 1].Group != job.Group))
            {
                ReportHits();
            }
        }

        // Let go of the shapes, so that a removed body is not kept alive by the last step that saw it.
        Array.Clear(_candidates, 0, _candidateStart[_jobCount]);
        _jobCount = 0;
    }

    /// <summary>Notes a moving collider's way between two poses of its body and the box around it.</summary>
    private void AddJob(Collider mover, Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, int group, bool moverIsStatic)
    {
        var shape = mover.Shape;
        if (shape == null)
        {
            return;
        }

        // Our own vector math here: the library's operators and conversions are calls, several per mover per step.
        var displacement = toPosition - fromPosition;
        var turned = fromRotation != toRotation && MathF.Abs(Quaternion.Dot(fromRotation, toRotation)) < 0.99999f;
        JBoundingBox start;
        if (moverIsStatic)
        {
            shape.CalculateBoundingBox(JitterConvert.ToJQuaternion(fromRotation), JitterConvert.ToJVector(fromPosition), out start);
        }
        else
        {
            // A kinematic body sweeps from where it is, so the box the world keeps for it is the start box.
            start = shape.WorldBoundingBox;
        }

        var min = JitterConvert.ToVector3(start.Min);
        var max = JitterConvert.ToVector3(start.Max);
        min = Vector3.Min(min, min + displacement);
        max = Vector3.Max(max, max + displacement);
        if (turned)
        {
            // Rather than the shape's box at the end (a turn and a box per animated bone, every step), the start box moved along and
            // grown by the most a turn moves any point of the shape: a box a little larger, and the sweep itself decides what it meets.
            var cosHalf = MathF.Min(1f, MathF.Abs(Quaternion.Dot(fromRotation, toRotation)));
            var swing = new Vector3(2f * shape.Reach * MathF.Sqrt(1f - cosHalf * cosHalf));
            min -= swing;
            max += swing;
        }

        if (_jobCount == _jobs.Length)
        {
            Array.Resize(ref _jobs, _jobs.Length * 2);
            Array.Resize(ref _queries, _jobs.Length);
            _candidateStart = new int[_jobs.Length + 1];
            _walkQueries = new TreeQuery.BoxQuery[_jobs.Length];
            _walkJobs = new int[_jobs.Length];
        }

        // One reference per job (each costs a write barrier): the shape is the mover's, the way is worked out again by the rare job
        // that has something to sweep against, and the query names its body by id.
        ref var job = ref _jobs[_jobCount];
        job.Mover = mover;
        job.From = fromPosition;
        job.FromRotation = fromRotation;
        job.To = toPosition;
        job.ToRotation = toRotation;
        job.Turned = turned;
        job.MoverIsStatic = moverIsStatic;
        job.Group = group;
        _queries[_jobCount] = new TreeQuery.BoxQuery(new JBoundingBox(JitterConvert.ToJVector(min), JitterConvert.ToJVector(max)), shape.RigidBody?.RigidBodyId ?? ulong.MaxValue, mover.IsTrigger, moverIsStatic);
        _jobCount++;
    }

    /// <summary>Asks the tree for every job's box at once and files what it finds by job, in the order the tree gave it.</summary>
    private void FindCandidates()
    {
        var jobCount = _jobCount;
        _found.Clear();
        if (!ShortListed())
        {
            TreeQuery.Overlapping(_world.DynamicTree, _queries.AsSpan(0, jobCount), _found, _scratch);
        }
        else
        {
            // Trigger movers meet everything and walk the tree; solid ones test the short list.
            var walking = 0;
            for (var j = 0; j < jobCount; j++)
            {
                if (_queries[j].Trigger)
                {
                    _walkQueries[walking] = _queries[j];
                    _walkJobs[walking] = j;
                    walking++;
                }
            }

            if (walking > 0)
            {
                TreeQuery.Overlapping(_world.DynamicTree, _walkQueries.AsSpan(0, walking), _found, _scratch);
                for (var i = 0; i < _found.Count; i++)
                {
                    _found[i] = _found[i] with { Query = _walkJobs[_found[i].Query] };
                }
            }

            if (walking < jobCount)
            {
                MeetShortList(jobCount);
            }
        }

        if (_candidates.Length < _found.Count)
        {
            _candidates = new ColliderShape[System.Math.Max(_found.Count, _candidates.Length * 2)];
        }

        // A counting sort: how many each job has, where each job's run starts, then every hit into its job's run in turn.
        var starts = _candidateStart;
        Array.Clear(starts, 0, jobCount + 1);
        for (var i = 0; i < _found.Count; i++)
        {
            starts[_found[i].Query + 1]++;
        }

        for (var j = 0; j < jobCount; j++)
        {
            starts[j + 1] += starts[j];
        }

        for (var i = 0; i < _found.Count; i++)
        {
            var hit = _found[i];
            _candidates[starts[hit.Query]++] = hit.Shape;
        }

        // Filling moved each start to the next job's start; shift back so that job j's run is starts[j]..starts[j + 1].
        for (var j = jobCount; j > 0; j--)
        {
            starts[j] = starts[j - 1];
        }

        starts[0] = 0;
        _found.Clear();
    }

    /// <summary>
    /// Drops from the list what left the world or can no longer be met, and says whether the list is short enough to test solid
    /// movers against. A long list is looked through only when it has doubled since, so that it does not grow without end.
    /// </summary>
    private bool ShortListed()
    {
        if (_meetable.Count > ShortList && _meetable.Count < 2 * _meetableChecked)
        {
            return false;
        }

        var kept = 0;
        for (var i = 0; i < _meetable.Count; i++)
        {
            var shape = _meetable[i];
            if (shape.Collider.Shape == shape && shape.MeetsSolids)
            {
                _meetable[kept++] = shape;
            }
            else
            {
                shape.Listed = false;
            }
        }

        _meetable.RemoveRange(kept, _meetable.Count - kept);
        _meetableChecked = kept;
        return kept <= ShortList;
    }

    /// <summary>
    /// Adds a hit for every solid job and listed shape whose boxes overlap, but not the job's own body's and, for a moved static,
    /// no static's: the rules and the box test of the tree walk, over the short list.
    /// </summary>
    private void MeetShortList(int jobCount)
    {
        var count = _meetable.Count;
        if (count == 0)
        {
            return;
        }

        // The list's boxes side by side, one run per bound, padded to eight with boxes that overlap nothing.
        var padded = (count + 7) & ~7;
        if (_meetBounds.Length < 6 * padded)
        {
            _meetBounds = new float[6 * System.Math.Max(padded, 2 * _meetBounds.Length / 6)];
        }

        var bounds = _meetBounds;
        for (var i = 0; i < padded; i++)
        {
            JBoundingBox box;
            if (i < count)
            {
                box = _meetable[i].WorldBoundingBox;
            }
            else
            {
                box = new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
            }

            bounds[0 * padded + i] = box.Min.X;
            bounds[1 * padded + i] = box.Min.Y;
            bounds[2 * padded + i] = box.Min.Z;
            bounds[3 * padded + i] = box.Max.X;
            bounds[4 * padded + i] = box.Max.Y;
            bounds[5 * padded + i] = box.Max.Z;
        }

        ref var b = ref MemoryMarshal.GetArrayDataReference(bounds);
        for (var j = 0; j < jobCount; j++)
        {
            ref readonly var query = ref _queries[j];
            if (query.Trigger)
            {
                continue;
            }

            var box = query.Box;
            var minX = Vector256.Create(box.Min.X);
            var minY = Vector256.Create(box.Min.Y);
            var minZ = Vector256.Create(box.Min.Z);
            var maxX = Vector256.Create(box.Max.X);
            var maxY = Vector256.Create(box.Max.Y);
            var maxZ = Vector256.Create(box.Max.Z);
            for (var run = 0; run < padded; run += 8)
            {
                // Disjoint when on some axis the query ends below the shape's start or starts above its end (a NaN bound decides nothing).
                var disjoint = Vector256.LessThan(maxX, Vector256.LoadUnsafe(ref b, (nuint)(0 * padded + run)))
                    | Vector256.LessThan(maxY, Vector256.LoadUnsafe(ref b, (nuint)(1 * padded + run)))
                    | Vector256.LessThan(maxZ, Vector256.LoadUnsafe(ref b, (nuint)(2 * padded + run)))
                    | Vector256.GreaterThan(minX, Vector256.LoadUnsafe(ref b, (nuint)(3 * padded + run)))
                    | Vector256.GreaterThan(minY, Vector256.LoadUnsafe(ref b, (nuint)(4 * padded + run)))
                    | Vector256.GreaterThan(minZ, Vector256.LoadUnsafe(ref b, (nuint)(5 * padded + run)));
                for (var bits = ~disjoint.ExtractMostSignificantBits() & 0xFFu; bits != 0; bits &= bits - 1)
                {
                    // A NaN query box overlaps the padding too.
                    var index = run + BitOperations.TrailingZeroCount(bits);
                    if (index >= count)
                    {
                        break;
                    }

                    var shape = _meetable[index];
                    if ((shape.RigidBody?.RigidBodyId ?? 0UL) != query.Skip && !(query.Static && shape.OnStaticCollider))
                    {
                        _found.Add(new TreeQuery.BoxHit(j, shape));
                    }
                }
            }
        }
    }

    /// <summary>Finds what a moving collider meets on its way, from the start pose's orientation, plus what it overlaps at the end.</summary>
    private void Sweep(in Job job, int index, float deltaTime)
    {
        var mover = job.Mover;
        var shape = mover.Shape!;
        var q0 = JitterConvert.ToJQuaternion(job.FromRotation);
        var q1 = JitterConvert.ToJQuaternion(job.ToRotation);
        var p0 = JitterConvert.ToJVector(job.From);
        var p1 = JitterConvert.ToJVector(job.To);
        var way = job.To - job.From;
        var displacement = JitterConvert.ToJVector(way);
        var zero = JVector.Zero;
        var moverVelocity = way / deltaTime;
        var end = _candidateStart[index + 1];
        for (var i = _candidateStart[index]; i < end; i++)
        {
            var other = _candidates[i];
            var otherCollider = other.Collider;
            var trigger = mover.IsTrigger || otherCollider.IsTrigger;
            var otherBody = otherCollider.Attached;
            // Solid kinematic or static movers report contacts with dynamic bodies only; static pairs report nothing.
            if ((!trigger && otherBody is not { IsDynamic: true }) || (job.MoverIsStatic && otherBody == null) || !_owner.ShouldCollide(mover, otherCollider))
            {
                continue;
            }

            var otherRigid = other.RigidBody;
            var otherPosition = otherRigid.Position;
            var otherRotation = otherRigid.Orientation;
            if (NarrowPhase.Sweep(shape, other, q0, otherRotation, p0, otherPosition, displacement, zero, out _, out var pointB, out var normal, out var toi)
                && toi <= 1f)
            {
                _hits.Add(new SweepHit(toi, mover, otherCollider, trigger, pointB, normal, (Vector3)otherRigid.Velocity - moverVelocity));
            }
            else if (job.Turned && NarrowPhase.Overlap(shape, other, q1, otherRotation, p1, otherPosition))
            {
                _hits.Add(new SweepHit(1f, mover, otherCollider, trigger, p1, Vector3.Zero, (Vector3)otherRigid.Velocity - moverVelocity));
            }
        }
    }

    private void ReportHits()
    {
        // Nearest first, so that a handler sees the limb before the wall behind it.
        for (var i = 1; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Toi > hit.Toi)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }

            _hits[j + 1] = hit;
        }

        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            _contacts.Touch(hit.Mover, hit.Other, hit.Trigger, hit.Point, hit.Normal, hit.Velocity);
        }

        _hits.Clear();
    }

    private readonly record struct SweepHit(float Toi, Collider Mover, Collider Other, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 Velocity);

    private readonly record struct StaticMove(Collider Collider, JVector FromPosition, JQuaternion FromRotation);

    /// <summary>One collider's way through a step; <see cref="Group"/> numbers the body (or moved static) it belongs to.</summary>
    private struct Job
    {
        public Collider Mover;
        public Vector3 From;
        public Quaternion FromRotation;
        public Vector3 To;
        public Quaternion ToRotation;
        public bool Turned;
        public bool MoverIsStatic;
        public int Group;
    }
}
