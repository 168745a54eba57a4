/*
 * Builds the same bodies twice, once through the engine's physics layer and once directly on a
 * Jitter world, and compares what a step costs in each. Both scenes take bones and starting places
 * from one shared table and the same position helpers, so a change there reaches both. `Run` sets
 * the thread count, constructs the scenes, lets them settle, times them in turn, and only
 * afterwards profiles, spins and counts allocations. A body, mass or limit changed in one scene
 * alone would show up in the ratio as if it were the layer's own cost.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Fletch.Bench;

/// <summary>
/// The physics layer's cost per step in a level-sized scene — 10 resting ragdolls of 13 bodies, 50 loose boxes, 30 kinematic arrows
/// in flight — as a ratio to a bare Jitter world holding the same bodies, built in the same run. Also the bytes allocated per step
/// in steady state, on the stepping thread and on all threads, which must be zero.
/// Options: <c>--threads N</c> steps both worlds with N worker threads (1 by default: on the calling thread); <c>--phases</c> also
/// prints where our step spends its time (phase by phase, with Jitter's own stages), from the best of 20 further blocks;
/// <c>--spin S</c> then steps our world alone for S more seconds, for a sample profiler to look at.
/// </summary>
public static class PhysicsBenchmark
{
    private const float StepLength = Fletch.Platform.Time.EngineTime.DefaultFixedDeltaTime;
    private const int Ragdolls = 10;
    private const int Boxes = 50;
    private const int Arrows = 30;
    /// <summary>
    /// Enough steps must pass before timing for the dropped ragdolls and boxes to land and fall
    /// asleep, or `ok` comes out false and moving bodies are timed as well.
    /// </summary>
    private const int SettleSteps = 600;
    private const int BlockSteps = 200;
    /// <summary>
    /// Each scene is timed for 40 blocks of 200 steps, 8,000 steps in all, of which only the
    /// fastest block counts.
    /// </summary>
    private const int Rounds = 40;

    /// <summary>One bone: where it sits, its capsule, its mass and the bone it hangs from (−1 for the pelvis).</summary>
    private readonly record struct Bone(string Name, Vector3 Position, Fletch.Platform.Physics.Axis Along, float Radius, float Height, float Mass, int Parent, Vector3 Pivot, Vector3 Twist, Vector3 Swing);

    /// <summary>
    /// Positions and pivots are offsets from the ragdoll's root, with the bones unrotated. A parent
    /// must stand before its children, because both scenes look up the parent by index while still
    /// filling their arrays. Height includes the capsule's two round ends.
    /// </summary>
    private static readonly Bone[] Skeleton = BuildSkeleton();

    public static string Run(string[] args)
    {
        var threads = 1;
        var spin = 0.0;
        // Stops one short of the end because both options need a value after them, so a trailing
        // `--spin` is ignored instead of reading past the array. `--phases` takes no value and is
        // looked for separately.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--threads")
            {
                threads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--spin")
            {
                spin = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        // Has to come before the scenes are built: `BareScene` decides in a field initializer
        // whether to step multithreaded and does not look again.
        PhysicsWorld.WorkerThreads = threads;
        using var ours = new OursScene();
        using var bare = new BareScene();
        for (var i = 0; i < SettleSteps; i++)
        {
            ours.Step();
            bare.Step();
        }

        // Alternate blocks so that both see the same machine state; keep each one's best block.
        var oursBest = double.MaxValue;
        var bareBest = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            // Interruptions by other work only add time, so the minimum is the closest reading of
            // the step's own cost.
            oursBest = System.Math.Min(oursBest, Time(ours.Step));
            bareBest = System.Math.Min(bareBest, Time(bare.Step));
        }

        // Runs after the timed rounds, so that the cost of profiling stays out of the ratio.
        if (args.Contains("--phases"))
        {
            Console.WriteLine(ours.Phases());
            Console.WriteLine(bare.Phases());
        }

        // With the default of 0 seconds the condition fails at once and no step runs. The clock is
        // read between steps, so a spin overshoots by at most about one step.
        for (var watch = Stopwatch.StartNew(); watch.Elapsed.TotalSeconds < spin;)
        {
            ours.Step();
        }

        // Collects what the earlier stages left behind, so that their pending finalizers do not
        // run during the count and add to the all-threads figure.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var threadBefore = GC.GetAllocatedBytesForCurrentThread();
        var allBefore = GC.GetTotalAllocatedBytes(true);
        for (var i = 0; i < BlockSteps; i++)
        {
            ours.Step();
        }

        // The cast keeps fractions visible: 100 bytes over 200 steps reports 0.5, where integer
        // division would give 0.
        var threadBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - threadBefore) / BlockSteps;
        var allBytes = (double)(GC.GetTotalAllocatedBytes(true) - allBefore) / BlockSteps;
        // True only if both scenes have all 10 × 13 + 50 = 180 resting bodies asleep, which shows
        // that the two were timed under the same load. The arrows are not in that count.
        var check = ours.Sleeping == bare.Sleeping && ours.Sleeping == Ragdolls * Skeleton.Length + Boxes;
        return string.Create(CultureInfo.InvariantCulture,
            $"physics: threads={threads} bodies={ours.Bodies} sleeping={ours.Sleeping}/{bare.Sleeping} thread_alloc_per_step={threadBytes:0.##} ok={check}\n" +
            $"physics: ratio={oursBest / bareBest:0.00} alloc_per_step={allBytes:0.##} ours_us={oursBest:0.0} bare_us={bareBest:0.0}");
    }

    /// <summary>
    /// Mean microseconds per step over one block: a block of 30 ms gives 30 × 1000 / 200 = 150.
    /// </summary>
    private static double Time(Action step)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < BlockSteps; i++)
        {
            step();
        }

        return watch.Elapsed.TotalMilliseconds * 1000.0 / BlockSteps;
    }

    /// <summary>
    /// Five bones make up the trunk and each side adds four, 13 in all. `OursScene` and `BareScene`
    /// size their lists for that number.
    /// </summary>
    private static Bone[] BuildSkeleton()
    {
        var bones = new List<Bone>
        {
            new("Pelvis", new Vector3(0, 1.0f, 0), Fletch.Platform.Physics.Axis.X, 0.12f, 0.4f, 10f, -1, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ),
            new("Spine", new Vector3(0, 1.25f, 0), Fletch.Platform.Physics.Axis.X, 0.12f, 0.38f, 8f, 0, new Vector3(0, 1.12f, 0), Vector3.UnitY, Vector3.UnitZ),
            new("Chest", new Vector3(0, 1.48f, 0), Fletch.Platform.Physics.Axis.X, 0.13f, 0.42f, 10f, 1, new Vector3(0, 1.37f, 0), Vector3.UnitY, Vector3.UnitZ),
            new("Neck", new Vector3(0, 1.66f, 0), Fletch.Platform.Physics.Axis.Y, 0.05f, 0.16f, 1f, 2, new Vector3(0, 1.6f, 0), Vector3.UnitY, Vector3.UnitZ),
            new("Head", new Vector3(0, 1.82f, 0), Fletch.Platform.Physics.Axis.Y, 0.11f, 0.28f, 5f, 3, new Vector3(0, 1.72f, 0), Vector3.UnitY, Vector3.UnitZ),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            // The index the upper arm is about to get, 5 on the first side and 9 on the second, so
            // the forearm can name it as parent. The thigh's index, 7 or 11, serves the shin in
            // the same way.
            var upper = bones.Count;
            bones.Add(new("UpperArm", new Vector3(0.38f * side, 1.55f, 0), Fletch.Platform.Physics.Axis.X, 0.05f, 0.32f, 3f, 2, new Vector3(0.22f * side, 1.55f, 0), Vector3.UnitX, Vector3.UnitY));
            bones.Add(new("Forearm", new Vector3(0.7f * side, 1.55f, 0), Fletch.Platform.Physics.Axis.X, 0.045f, 0.3f, 2f, upper, new Vector3(0.54f * side, 1.55f, 0), Vector3.UnitX, Vector3.UnitY));
            var thigh = bones.Count;
            bones.Add(new("Thigh", new Vector3(0.1f * side, 0.72f, 0), Fletch.Platform.Physics.Axis.Y, 0.07f, 0.46f, 7f, 0, new Vector3(0.1f * side, 0.95f, 0), Vector3.UnitY, Vector3.UnitX));
            bones.Add(new("Shin", new Vector3(0.1f * side, 0.28f, 0), Fletch.Platform.Physics.Axis.Y, 0.06f, 0.44f, 4f, thigh, new Vector3(0.1f * side, 0.5f, 0), Vector3.UnitY, Vector3.UnitX));
        }

        return bones.ToArray();
    }

    /// <summary>
    /// Two rows of five, 3 units apart: index 7 stands at x = 2 × 3 − 6 = 0 and z = 1.5. The lift
    /// of 0.3 puts the shins' lower ends 0.36 above the floor, so each ragdoll starts with a short
    /// fall.
    /// </summary>
    private static Vector3 RagdollOrigin(int index) => new((index % 5) * 3f - 6f, 0.3f, (index / 5) * 3f - 1.5f);

    /// <summary>
    /// Ten boxes to a row, in two layers, with 1.5 between the double rows; the integer divisions
    /// pick row and layer. Index 37 gives x = 2.4, y = 0.85 and z = 6.5. The upper layer starts 0.1
    /// above the lower one and drops onto it.
    /// </summary>
    private static Vector3 BoxPosition(int index) => new((index % 10) * 1.2f - 6f, 0.25f + (index / 10 % 2) * 0.6f, 5f + index / 20 * 1.5f);

    /// <summary>Arrows circle high above the scene, each on its own radius, so that they fly without hitting anything.</summary>
    private static Vector3 ArrowPosition(int index, float time)
    {
        var radius = 4f + index * 0.3f;
        // Dividing by the radius gives every arrow the same speed of 20 units per second along its
        // circle; adding the index spreads their starting angles.
        var angle = time * 20f / radius + index;
        return new Vector3(MathF.Cos(angle) * radius, 6f + index * 0.1f, MathF.Sin(angle) * radius);
    }

    private sealed class OursScene : IDisposable
    {
        private readonly Engine _engine = new();
        private readonly PhysicsWorld _world;
        private readonly List<Rigidbody> _arrows = new(Arrows);
        private readonly List<Rigidbody> _resting = new(Ragdolls * 13 + Boxes);
        private float _time;

        public OursScene()
        {
            _world = PhysicsWorld.For(_engine);
            var scene = _engine.Scenes.PersistentScene;
            var floor = new SceneObject("Floor");
            // The box is 1 high, so its top face lies at y = 0, the level the start heights are
            // reckoned from.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
            scene.Add(floor);
            _world.IgnoreLayerCollision(Layers.Ragdoll, Layers.Ragdoll);
            for (var r = 0; r < Ragdolls; r++)
            {
                var root = new SceneObject("Character") { Layer = Layers.Ragdoll };
                root.Transform.Position = RagdollOrigin(r);
                var objects = new SceneObject[Skeleton.Length];
                for (var b = 0; b < Skeleton.Length; b++)
                {
                    var bone = Skeleton[b];
                    var obj = new SceneObject(bone.Name) { Layer = Layers.Ragdoll };
                    // The local pose kept here does not matter, since the next line sets the world
                    // position; parenting first makes that position hold under the new parent.
                    obj.Transform.SetParent((bone.Parent < 0 ? root : objects[bone.Parent]).Transform, worldPositionStays: false);
                    obj.Transform.Position = root.Transform.Position + bone.Position;
                    obj.AddComponent(new CapsuleCollider { Radius = bone.Radius, Height = bone.Height, Direction = bone.Along });
                    _resting.Add(obj.AddComponent(new Rigidbody { Mass = bone.Mass, Drag = 0.05f }));
                    if (bone.Parent >= 0)
                    {
                        // The parent's `Rigidbody` already exists because parents are built first.
                        // The anchor is the pivot seen from the bone's own centre: for the spine,
                        // 1.12 − 1.25 = −0.13 on y.
                        obj.AddComponent(new CharacterJoint
                        {
                            ConnectedBody = objects[bone.Parent].GetComponent<Rigidbody>(),
                            Anchor = bone.Pivot - bone.Position,
                            Axis = bone.Twist,
                            SwingAxis = bone.Swing,
                            LowTwistLimit = new SoftJointLimit(-30f),
                            HighTwistLimit = new SoftJointLimit(30f),
                            Swing1Limit = new SoftJointLimit(40f),
                            Swing2Limit = new SoftJointLimit(30f),
                        });
                    }

                    objects[b] = obj;
                }

                scene.Add(root);
            }

            for (var i = 0; i < Boxes; i++)
            {
                var box = new SceneObject("Box");
                box.Transform.Position = BoxPosition(i);
                box.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
                _resting.Add(box.AddComponent(new Rigidbody { Mass = 2f }));
                scene.Add(box);
            }

            for (var i = 0; i < Arrows; i++)
            {
                var arrow = new SceneObject("Arrow");
                arrow.Transform.Position = ArrowPosition(i, 0f);
                arrow.AddComponent(new BoxCollider { Size = new Vector3(0.02f, 0.02f, 0.6f), IsTrigger = true });
                _arrows.Add(arrow.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false }));
                scene.Add(arrow);
            }
        }

        public int Bodies => _world.BodyCount;

        /// <summary>The step profile of the best of 20 blocks, in microseconds per step.</summary>
        public string Phases()
        {
            var profile = _world.Profile;
            var best = double.MaxValue;
            var line = "";
            profile.Enabled = true;
            for (var round = 0; round < 20; round++)
            {
                profile.Reset();
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < BlockSteps; i++)
                {
                    Step();
                }

                if (watch.Elapsed.TotalMilliseconds < best)
                {
                    best = watch.Elapsed.TotalMilliseconds;
                    // Formatted at once, because the next round's `Reset` clears the profile; a
                    // slower block never replaces the text.
                    line = StepPhases.Format(profile, 1000.0, "us");
                }
            }

            profile.Enabled = false;
            return "physics phases " + line;
        }

        public int Sleeping
        {
            get
            {
                var count = 0;
                foreach (var body in _resting)
                {
                    count += body.IsSleeping ? 1 : 0;
                }

                return count;
            }
        }

        public void Step()
        {
            // What the arrows' own physics-step hooks do in the game.
            _time += StepLength;
            for (var i = 0; i < _arrows.Count; i++)
            {
                _arrows[i].MovePosition(ArrowPosition(i, _time));
            }

            _world.FixedStep(StepLength);
        }

        public void Dispose() => _engine.Dispose();
    }

    private sealed class BareScene : IDisposable
    {
        private readonly World _world = new();
        private readonly List<RigidBody> _arrows = new(Arrows);
        private readonly List<RigidBody> _resting = new(Ragdolls * 13 + Boxes);
        /// <summary>
        /// Read once at construction, so a later change to the worker count does not reach this
        /// scene.
        /// </summary>
        private readonly bool _multiThread = PhysicsWorld.WorkerThreads > 1;
        private float _time;

        public BareScene()
        {
            var floor = _world.CreateRigidBody();
            floor.AddShape(new BoxShape(60, 1, 60));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            // The same layer rule as ours: ragdoll bones pass through each other, joined or not.
            _world.BroadPhaseFilter = new BoneFilter();
            for (var r = 0; r < Ragdolls; r++)
            {
                var bodies = new RigidBody[Skeleton.Length];
                for (var b = 0; b < Skeleton.Length; b++)
                {
                    var bone = Skeleton[b];
                    var body = _world.CreateRigidBody();
                    // Jitter's capsule length leaves out the round ends, so two radii come off:
                    // the pelvis gets 0.4 − 0.24 = 0.16. `Max` keeps a short, thick bone from
                    // going negative.
                    var capsule = new CapsuleShape(bone.Radius, MathF.Max(0f, bone.Height - 2f * bone.Radius));
                    // Jitter's capsule stands along Y; a quarter turn about Z lays it along X. The
                    // skeleton uses only these two directions.
                    var turn = bone.Along == Fletch.Platform.Physics.Axis.X ? JMatrix.CreateRotationZ(-MathF.PI / 2f) : JMatrix.Identity;
                    body.AddShape(new TransformedShape(capsule, JVector.Zero, turn), MassInertiaUpdateMode.Update);
                    // Comes after the shape, whose addition recomputes mass and inertia from its
                    // volume and would overwrite a mass set earlier.
                    body.SetMassInertia(bone.Mass);
                    body.Position = RagdollOrigin(r) + bone.Position;
                    body.Tag = "bone";
                    body.Damping = (PhysicsWorldDamping(0.05f), PhysicsWorldDamping(0.05f));
                    bodies[b] = body;
                    _resting.Add(body);
                    if (bone.Parent >= 0)
                    {
                        var parent = bodies[bone.Parent];
                        var pivot = RagdollOrigin(r) + bone.Pivot;
                        // Three constraints do the work of one `CharacterJoint`: the socket holds
                        // the pivot, the cone limits swing to 30 and 40 degrees, and the last
                        // limits twist to ±30. The pivot is in world space, so both bodies must
                        // already be in place.
                        _world.CreateConstraint<BallSocket>(parent, body).Initialize(pivot);
                        _world.CreateConstraint<EllipticalConeLimit>(parent, body).Initialize(bone.Twist, bone.Swing, AngularLimit.FromDegree(0, 30), AngularLimit.FromDegree(0, 40));
                        _world.CreateConstraint<TwistAngle>(parent, body).Initialize(bone.Twist, bone.Twist, AngularLimit.FromDegree(-30, 30));
                    }
                }
            }

            for (var i = 0; i < Boxes; i++)
            {
                var box = _world.CreateRigidBody();
                box.AddShape(new BoxShape(0.5f));
                box.SetMassInertia(2f);
                box.Position = BoxPosition(i);
                box.Damping = (0f, PhysicsWorldDamping(0.05f));
                _resting.Add(box);
            }

            for (var i = 0; i < Arrows; i++)
            {
                var arrow = _world.CreateRigidBody();
                arrow.AddShape(new BoxShape(0.02f, 0.02f, 0.6f));
                arrow.MotionType = MotionType.Kinematic;
                arrow.AffectedByGravity = false;
                arrow.Position = ArrowPosition(i, 0f);
                _arrows.Add(arrow);
            }
        }

        public int Sleeping
        {
            get
            {
                var count = 0;
                foreach (var body in _resting)
                {
                    count += body.IsActive ? 0 : 1;
                }

                return count;
            }
        }

        /// <summary>Jitter's own stages of the bare world's step, from the best of 20 blocks, in microseconds per step.</summary>
        public string Phases()
        {
            var profile = new StepProfile();
            var best = double.MaxValue;
            var line = "";
            for (var round = 0; round < 20; round++)
            {
                profile.Reset();
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < BlockSteps; i++)
                {
                    // The whole step, arrow updates included, is booked under the Jitter phase;
                    // the stages inside it are then taken from the world after each step.
                    profile.Begin();
                    Step();
                    profile.End(StepProfile.Phase.Jitter);
                    profile.TakeJitter(_world);
                }

                if (watch.Elapsed.TotalMilliseconds < best)
                {
                    best = watch.Elapsed.TotalMilliseconds;
                    line = StepPhases.Format(profile, 1000.0, "us");
                }
            }

            return "bare phases " + line;
        }

        public void Step()
        {
            _time += StepLength;
            for (var i = 0; i < _arrows.Count; i++)
            {
                var arrow = _arrows[i];
                // The velocity that carries the arrow to its next point in exactly one step.
                // Working from the actual position keeps rounding errors from building up.
                arrow.Velocity = (ArrowPosition(i, _time) - (Vector3)arrow.Position) / StepLength;
            }

            _world.Step(StepLength, _multiThread);
        }

        public void Dispose() => _world.Dispose();

        /// <summary>
        /// Turns a drag rate into the fraction of speed lost in one of our steps, by way of the
        /// loss over one reference step. With steps half as long as the reference, two of them
        /// together lose as much as one reference step.
        /// </summary>
        private static float PhysicsWorldDamping(float perSecond) => 1f - MathF.Pow(1f - perSecond * PhysicsWorld.DragReferenceStep, StepLength / PhysicsWorld.DragReferenceStep);

        private sealed class BoneFilter : Jitter2.Collision.IBroadPhaseFilter
        {
            /// <summary>
            /// False, which drops the pair, only when both shapes belong to bones. Comparing by
            /// reference works because equal string literals are one interned object; a tag built
            /// at run time would not match.
            /// </summary>
            public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
                proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !ReferenceEquals(a.RigidBody.Tag, "bone") || !ReferenceEquals(b.RigidBody.Tag, "bone");
        }
    }
}
