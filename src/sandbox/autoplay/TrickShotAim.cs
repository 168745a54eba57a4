using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;
using Player;

namespace Fletch.Sandbox;

/// <summary>
/// The built-in player's trick shots at a resident's apple (on the head) and ball (at the feet): a small round target a hand's
/// breadth from a body that must not be touched. The spot aimed at is the one on the target's face whose line of fire keeps
/// farthest from the resident's body zones while still well inside the target, and an arrow is only let go when the course it
/// would take this frame (nock, steered onto the flight target, then straight on) meets the target and passes every body zone
/// of every living resident by a margin. Allocates nothing after <see cref="Enter"/>.
/// </summary>
internal sealed class TrickShotAim
{
    /// <summary>Metres at the target within which the view is steered for these shots (a bare apple is 16 cm across).</summary>
    public const float Tolerance = 0.012f;

    // The arrow's shaft is 3 cm square, 2.1 cm from its axis to an edge: that much touches a zone, the rest is for a pose that
    // trembles while the arrow flies.
    private const float ZoneMargin = 0.035f;
    // How far inside the target's outline the course must pass; the shaft's own half width (1.5 cm) is a further margin.
    private const float TargetMargin = 0.005f;
    // A miss flies on this far beyond the target, and must not come back into the resident on the way.
    private const float ReachBehind = 40f;
    // Spots on the target's face, as fractions of its radius: the middle first, then two rings of eight.
    private const int RingSpots = 8;
    private static readonly float[] Rings = [0f, 0.4f, 0.65f];

    // An explicit type initializer runs the tables' set-up when the player is made, at load, not on the first aim of a level.
    static TrickShotAim()
    {
    }
    // Narrowing steps for the nearest point of a line to a box: (2/3)^40 of a 40 m line is under a millimetre.
    private const int BoxSearchSteps = 40;

    private readonly List<Resident> _residents = new(16);
    private Situation[] _situations = [];
    private Vector3 _centre;
    private float _radius;
    private Resident? _resident;
    private Vector3 _lastEye;

    /// <summary>Takes in the stops and the residents of a newly entered level (none when there is no level).</summary>
    public void Enter(Scene? scene, SystemSituations? situations)
    {
        _situations = situations?.Situations ?? [];
        _resident = null;
        _residents.Clear();
        scene?.FindObjectsOfType(_residents, includeInactive: true);
    }

    /// <summary>
    /// The spot to aim at for stop <paramref name="stop"/> when it is an apple or ball stop with its target still whole, seen from
    /// <paramref name="eye"/>; remembers the target and its resident for <see cref="Judge"/>.
    /// </summary>
    public bool TryAim(int stop, Vector3 eye, out Vector3 spot)
    {
        spot = default;
        _resident = null;
        // Asked once a frame: an eye that moved since is on the walk, and an arrow let go from a moving rig would drift off a
        // target this small.
        var still = Vector3.DistanceSquared(eye, _lastEye) < 1e-6f;
        _lastEye = eye;
        if (!still || (uint)stop >= (uint)_situations.Length || !TryTarget(_situations[stop], eye, out _centre, out _radius, out var resident))
        {
            return false;
        }

        _resident = resident;
        var toTarget = _centre - eye;
        var distance = toTarget.Length();
        if (distance < 1e-3f)
        {
            return false;
        }

        var along = toTarget / distance;
        var across = Vector3.Cross(along, Vector3.UnitY);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        var up = Vector3.Cross(across, along);
        var best = float.MinValue;
        for (var ring = 0; ring < Rings.Length; ring++)
        {
            var spots = ring == 0 ? 1 : RingSpots;
            for (var i = 0; i < spots; i++)
            {
                var angle = MathF.Tau * i / RingSpots;
                var candidate = _centre + ((across * MathF.Cos(angle)) + (up * MathF.Sin(angle))) * (_radius * Rings[ring]);
                var direction = Vector3.Normalize(candidate - eye);
                // The line of fire from the eye: near the target the arrow has been steered onto it.
                var clearance = ClearanceOfAll(candidate - direction * Math.Min(distance, 3f), candidate + direction * ReachBehind);
                var depth = _radius * (1f - Rings[ring]);
                var score = MathF.Min(clearance - ZoneMargin, depth - TargetMargin);
                if (score > best)
                {
                    best = score;
                    spot = candidate;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// How an arrow released from <paramref name="shooting"/> this frame would fare at the target last chosen by
    /// <see cref="TryAim"/>: on the mark and clear of every resident, only clear, or into a resident.
    /// </summary>
    public Verdict Judge(PlayerShooting shooting)
    {
        if (_resident == null || !ArrowCourse.TryRead(shooting, out var course))
        {
            return Verdict.Unsafe;
        }

        var beyond = course.Target + course.Forward * ReachBehind;
        var clearance = MathF.Min(ClearanceOfAll(course.Nock, course.Target), ClearanceOfAll(course.Target, beyond));
        if (clearance < ZoneMargin)
        {
            return Verdict.Unsafe;
        }

        var miss = MathF.Min(
            AimGeometry.DistanceToSegment(_centre, course.Nock, course.Target),
            AimGeometry.DistanceToSegment(_centre, course.Target, beyond));
        return miss <= _radius - TargetMargin ? Verdict.OnMark : Verdict.Clear;
    }

    /// <summary>What <see cref="Judge"/> found.</summary>
    public enum Verdict
    {
        /// <summary>The course passes through a zone of a resident, or is unknown.</summary>
        Unsafe,

        /// <summary>The course keeps clear of the residents but misses the target.</summary>
        Clear,

        /// <summary>The course goes through the target and keeps clear of the residents.</summary>
        OnMark,
    }

    // The whole apple nearest the eye of an apple stop, or the unused ball of a ball stop: its middle and radius in the world.
    private static bool TryTarget(Situation situation, Vector3 eye, out Vector3 centre, out float radius, out Resident resident)
    {
        centre = default;
        radius = 0f;
        resident = null!;
        switch (situation)
        {
            case HitTheApple { Resident: { } holder } apple when !holder.Ragdoll.IsDied:
            {
                var best = float.MaxValue;
                var list = apple.ObjectsOfDestruction;
                for (var i = 0; i < list.Length; i++)
                {
                    var candidate = list[i];
                    if (candidate.IsDestroyed || !candidate.IsActive || candidate.GeneralCollider is not { } shape)
                    {
                        continue;
                    }

                    Bounds(shape, out var middle, out var reach);
                    var distance = Vector3.DistanceSquared(middle, eye);
                    if (distance < best)
                    {
                        best = distance;
                        centre = middle;
                        radius = reach;
                    }
                }

                resident = holder;
                return best < float.MaxValue;
            }

            case HitTheBall { Resident: { } kicker, Ball: { UsedBall: false, IsDestroyed: false } ball } when !kicker.Ragdoll.IsDied
                && ball.GetComponent<SphereCollider>() is { } sphere:
                Bounds(sphere, out centre, out radius);
                resident = kicker;
                return true;
            default:
                return false;
        }
    }

    // A prop's shape as a ball: a sphere as it is, anything else by the sphere inside its smallest side (aimed at, not round).
    private static void Bounds(Collider shape, out Vector3 centre, out float radius)
    {
        var transform = shape.Transform;
        centre = transform.TransformPoint(shape.Center);
        var scale = transform.LossyScale;
        var smallest = MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        radius = shape switch
        {
            SphereCollider sphere => sphere.Radius * smallest,
            BoxCollider box => MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) * 0.5f * smallest,
            AxialCollider axial => MathF.Min(axial.Radius, axial.Height * 0.5f) * smallest,
            _ => 0.05f,
        };
    }

    // The least distance from the segment a–b to the outside of any body zone of any living resident of the level (the stop's
    // own, and anyone standing behind it further along the route).
    private float ClearanceOfAll(Vector3 a, Vector3 b)
    {
        var least = float.MaxValue;
        for (var i = 0; i < _residents.Count; i++)
        {
            var resident = _residents[i];
            if (!resident.IsDestroyed && resident.SceneObject.ActiveInHierarchy && !resident.Ragdoll.IsDied)
            {
                least = MathF.Min(least, Clearance(resident, a, b));
            }
        }

        return least;
    }

    // The least distance from the segment a–b to the outside of any body zone of the resident (negative inside one).
    private static float Clearance(Resident resident, Vector3 a, Vector3 b)
    {
        var parts = resident.Ragdoll.PartsOfBody;
        var least = float.MaxValue;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Collider is not { } zone)
            {
                continue;
            }

            if (zone is BoxCollider box)
            {
                least = MathF.Min(least, BoxDistance(box, a, b));
                continue;
            }

            ZoneCapsule(zone, out var bottom, out var top, out var radius);
            least = MathF.Min(least, AimGeometry.SegmentDistance(a, b, bottom, top) - radius);
        }

        return least;
    }

    // A round body zone as a capsule in the world: a sphere is one of no length, a capsule itself, a cylinder the capsule that
    // holds it.
    private static void ZoneCapsule(Collider zone, out Vector3 bottom, out Vector3 top, out float radius)
    {
        var transform = zone.Transform;
        var scale = transform.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var centre = zone.Center;
        switch (zone)
        {
            case SphereCollider sphere:
                bottom = top = transform.TransformPoint(centre);
                radius = sphere.Radius * largest;
                return;
            case AxialCollider axial:
            {
                var axis = AimGeometry.AxisOf(axial.Direction);
                // A capsule's height runs tip to tip; a cylinder's flat ends reach its corners only with the full half height.
                var half = axial is CapsuleCollider ? MathF.Max(0f, (axial.Height * 0.5f) - axial.Radius) : axial.Height * 0.5f;
                bottom = transform.TransformPoint(centre - axis * half);
                top = transform.TransformPoint(centre + axis * half);
                radius = axial.Radius * largest;
                return;
            }

            default:
                bottom = top = transform.Position;
                radius = 0.15f * largest;
                return;
        }
    }

    // The least distance from the segment a–b to a box zone (0 when it goes in), found in the box's own frame: the distance of
    // a point sliding along a segment to a box only falls and then rises, so narrowing thirds finds its least.
    private static float BoxDistance(BoxCollider box, Vector3 a, Vector3 b)
    {
        var transform = box.Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        var from = transform.InverseTransformPoint(a) * scale;
        var to = transform.InverseTransformPoint(b) * scale;
        var centre = box.Center * scale;
        var half = box.Size * 0.5f * scale;
        var low = 0f;
        var high = 1f;
        for (var i = 0; i < BoxSearchSteps; i++)
        {
            var first = low + ((high - low) / 3f);
            var second = high - ((high - low) / 3f);
            if (OutsideBox(Vector3.Lerp(from, to, first), centre, half) < OutsideBox(Vector3.Lerp(from, to, second), centre, half))
            {
                high = second;
            }
            else
            {
                low = first;
            }
        }

        return OutsideBox(Vector3.Lerp(from, to, (low + high) * 0.5f), centre, half);
    }

    private static float OutsideBox(Vector3 point, Vector3 centre, Vector3 half) =>
        Vector3.Max(Vector3.Abs(point - centre) - half, Vector3.Zero).Length();
}
