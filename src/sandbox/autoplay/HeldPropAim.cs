using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Level;
using Level.Situations;

namespace Fletch.Sandbox;

/// <summary>
/// The built-in player's precision shots at what a resident holds: the bottles of a pose and the plates of a barbell. The
/// holder's own body zones, as posed this frame, are the measure: of the spots on each whole prop, the one whose line (from
/// the eye through it and on, as an arrow flies on through a prop) keeps farthest from every zone is the aim, and a release
/// is allowed only while the arrow's actual course (from the nock, which sits off the eye, onto its flight target and on)
/// keeps that distance, so a pose that swings a bottle towards the body holds the shot until it swings back. A prop moves
/// with the pose, so its motion is measured frame to frame and led by the arrow's flight time. Nothing is allocated: the
/// body zones are read where they stand each frame.
/// </summary>
internal sealed class HeldPropAim
{
    /// <summary>How close the aim must settle, in metres at the prop: a plate is only a few centimetres thick edge on.</summary>
    public const float ToleranceMetres = 0.012f;

    /// <summary>Game seconds a prop's motion is trusted ahead: a pose sways back within a second.</summary>
    public const float MaxLeadSeconds = 0.6f;

    // Half the arrow's square section, corner to corner, and what the pose's sway and the aim's last error can add.
    private const float ArrowReach = 0.022f;
    private const float Margin = 0.06f;
    // Metres past the prop the line is followed: the arrow flies on to the wall behind.
    private const float Beyond = 30f;
    // Metres before the prop the line is followed from the eye: the nock sits a hand's breadth off it.
    private const float NockSlack = 0.4f;
    // Metres of clearance another spot must win by before the aim moves to it.
    private const float Hysteresis = 0.01f;

    // Spots on a prop, as fractions of its shape's half extents along its own axes: the middle first.
    private static readonly Vector3[] Spots =
    [
        new(0f, 0f, 0f), new(0f, 0.45f, 0f), new(0f, -0.45f, 0f), new(0.45f, 0f, 0f), new(-0.45f, 0f, 0f), new(0f, 0f, 0.45f),
        new(0f, 0f, -0.45f), new(0f, 0.7f, 0f), new(0f, -0.7f, 0f),
    ];

    // An explicit type initializer runs the tables' set-up when the player is made, at load, not on the first aim of a level.
    static HeldPropAim()
    {
    }

    private ObjectsSituation? _stop;
    private Resident? _holder;
    private ObjectOfDestruction? _prop;
    private int _spot;
    private Vector3 _lastSpot;
    private double _lastGameTime = double.NaN;
    private Vector3 _velocity;
    private int _frame = -1;

    /// <summary>The resident whose prop was aimed at in frame <paramref name="frame"/>, or null when that frame aimed at none.</summary>
    public Resident? HolderIn(int frame) => frame == _frame ? _holder : null;

    /// <summary>
    /// For a stop won by breaking what its living resident holds: the point on the best whole prop to aim at from
    /// <paramref name="eye"/> and how that point moves (metres per game second). False for any other stop.
    /// </summary>
    public bool TryAim(Situation? stop, Vector3 eye, double gameTime, int frame, out Vector3 point, out Vector3 velocity)
    {
        point = default;
        velocity = default;
        if (stop is not (PoseWithBottles or SquattingWithBarbell) || stop is not ObjectsSituation { Resident: { } holder } objects
            || holder.IsDestroyed || holder.Ragdoll.IsDied)
        {
            return false;
        }

        if (objects != _stop)
        {
            _stop = objects;
            _prop = null;
        }

        _holder = holder;
        // The prop aimed at is kept while whole and clear, so the aim does not swing between two near-equal choices.
        var kept = _prop;
        var keptSpot = _spot;
        if ((_prop == null || !IsWhole(_prop) || Clearance(holder, eye, SpotOn(_prop, _spot)) < 0f) && !Choose(objects, holder, eye))
        {
            return false;
        }

        point = SpotOn(_prop!, _spot);
        var elapsed = gameTime - _lastGameTime;
        if (_prop != kept || _spot != keptSpot)
        {
            // A new spot has no motion yet: it is measured from here.
            _lastSpot = point;
            _lastGameTime = gameTime;
            _velocity = Vector3.Zero;
        }
        else if (frame != _frame)
        {
            _velocity = elapsed is > 1e-5 and < 0.5 ? (point - _lastSpot) / (float)elapsed : Vector3.Zero;
            _lastSpot = point;
            _lastGameTime = gameTime;
        }

        _frame = frame;
        velocity = _velocity;
        return true;
    }

    /// <summary>
    /// True when an arrow released now from <paramref name="shooting"/> keeps clear of <paramref name="holder"/>'s body zones
    /// as posed this frame, and of every other resident as <paramref name="threats"/> measures them.
    /// </summary>
    public static bool IsClear(Resident holder, Player.PlayerShooting shooting, ThreatWatch threats)
    {
        if (!ArrowCourse.TryRead(shooting, out var course))
        {
            return false;
        }

        return IsClear(holder, course) && threats.IsClear(course.Nock, course.Target, holder)
            && threats.IsClear(course.Target, course.Target + course.Forward * 10f, holder);
    }

    /// <summary>
    /// True when the course <paramref name="course"/> an arrow released now would take keeps clear of
    /// <paramref name="holder"/>'s body zones as posed this frame.
    /// </summary>
    public static bool IsClear(Resident holder, in ArrowCourse course)
    {
        var parts = holder.Ragdoll.PartsOfBody;
        var beyond = course.Target + course.Forward * Beyond;
        for (var i = 0; i < parts.Length; i++)
        {
            if (Gap(parts[i], course.Nock, course.Target) < 0f || Gap(parts[i], course.Target, beyond) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private bool Choose(ObjectsSituation objects, Resident holder, Vector3 eye)
    {
        // What is aimed at now stays unless another spot is clearly better: two near-equal choices would swing the aim.
        var best = _prop != null && IsWhole(_prop) ? Score(holder, eye, _prop, _spot) + Hysteresis : float.NegativeInfinity;
        var list = objects.ObjectsOfDestruction;
        for (var i = 0; i < list.Length; i++)
        {
            var prop = list[i];
            if (!IsWhole(prop))
            {
                continue;
            }

            for (var s = 0; s < Spots.Length; s++)
            {
                var clearance = Score(holder, eye, prop, s);
                if (clearance > best)
                {
                    best = clearance;
                    _prop = prop;
                    _spot = s;
                }
            }
        }

        return best > float.NegativeInfinity;
    }

    // The middle is worth a few centimetres of clearance over an edge spot: an arrow there has the prop's whole width.
    private static float Score(Resident holder, Vector3 eye, ObjectOfDestruction prop, int spot) =>
        Clearance(holder, eye, SpotOn(prop, spot)) + (spot == 0 ? 0.03f : 0f);

    private static bool IsWhole(ObjectOfDestruction prop) =>
        !prop.IsDestroyed && prop.IsActive && prop.SceneObject.ActiveInHierarchy;

    // The spot's place in the world: the shape's half extents are taken along the prop's own axes, scale included.
    private static Vector3 SpotOn(ObjectOfDestruction prop, int spot)
    {
        var half = prop.GeneralCollider switch
        {
            AxialCollider axial => new Vector3(axial.Radius, axial.Height * 0.5f, axial.Radius),
            SphereCollider sphere => new Vector3(sphere.Radius),
            BoxCollider box => box.Size * 0.5f,
            _ => Vector3.Zero,
        };
        var centre = prop.GeneralCollider?.Center ?? Vector3.Zero;
        return prop.Transform.TransformPoint(centre + (Spots[spot] * half));
    }

    // The least gap between the line eye–spot (and on past it) and the holder's body; below zero means too close.
    private static float Clearance(Resident holder, Vector3 eye, Vector3 spot)
    {
        var along = spot - eye;
        var length = along.Length();
        if (length < 1e-3f)
        {
            return float.NegativeInfinity;
        }

        var direction = along / length;
        var from = eye + direction * NockSlack;
        var to = spot + direction * Beyond;
        var parts = holder.Ragdoll.PartsOfBody;
        var least = float.PositiveInfinity;
        for (var i = 0; i < parts.Length; i++)
        {
            least = MathF.Min(least, Gap(parts[i], from, to));
        }

        return least;
    }

    // How far the segment a–b passes outside one body zone, less the arrow's reach and the margin.
    private static float Gap(PartOfBody part, Vector3 a, Vector3 b)
    {
        if (part.Collider is not { } collider)
        {
            return float.PositiveInfinity;
        }

        var transform = collider.Transform;
        Vector3 bottom;
        Vector3 top;
        float radius;
        switch (collider)
        {
            case SphereCollider sphere:
                bottom = top = transform.TransformPoint(sphere.Center);
                radius = sphere.Radius;
                break;
            case AxialCollider axial:
            {
                var axis = AimGeometry.AxisOf(axial.Direction) * MathF.Max(axial.Height * 0.5f - axial.Radius, 0f);
                bottom = transform.TransformPoint(axial.Center - axis);
                top = transform.TransformPoint(axial.Center + axis);
                radius = axial.Radius;
                break;
            }

            case BoxCollider box:
            {
                // A box counts as the capsule round its longest axis that holds it: a little generous at the corners.
                var half = box.Size * 0.5f;
                var (axis, across) = half.X >= half.Y && half.X >= half.Z ? (new Vector3(half.X, 0f, 0f), new Vector2(half.Y, half.Z))
                    : half.Y >= half.Z ? (new Vector3(0f, half.Y, 0f), new Vector2(half.X, half.Z))
                    : (new Vector3(0f, 0f, half.Z), new Vector2(half.X, half.Y));
                radius = across.Length();
                var length = axis.Length();
                var shortened = length > radius ? axis * ((length - radius) / length) : Vector3.Zero;
                bottom = transform.TransformPoint(box.Center - shortened);
                top = transform.TransformPoint(box.Center + shortened);
                break;
            }

            default:
                return float.PositiveInfinity;
        }

        return AimGeometry.SegmentDistance(a, b, bottom, top) - radius - ArrowReach - Margin;
    }
}
