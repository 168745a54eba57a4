using System.Numerics;
using Player;

namespace Fletch.Sandbox;

/// <summary>
/// The line an arrow released now would take: steered from the nock onto the first flight target, then straight on along that
/// target's forward. Read from the rig as it stands this frame, so the draw pulling the nock back and the aim marker stopping
/// short of a wall are both in it.
/// </summary>
internal readonly struct ArrowCourse
{
    // The pace at which a released arrow is brought from the nock onto its flight target, in metres per real second.
    private const float SteerSpeed = 25f;

    private ArrowCourse(Vector3 nock, Vector3 target, Vector3 forward, float speed)
    {
        Nock = nock;
        Target = target;
        Forward = forward;
        Speed = speed;
    }

    /// <summary>Where the nocked arrow sits.</summary>
    public Vector3 Nock { get; }

    /// <summary>The flight target the arrow is steered onto.</summary>
    public Vector3 Target { get; }

    /// <summary>The direction it flies on from the flight target.</summary>
    public Vector3 Forward { get; }

    /// <summary>Free-flight speed in metres per real second (arrows make up for slow motion).</summary>
    public float Speed { get; }

    /// <summary>The course of <paramref name="shooting"/>'s next arrow, or false when the rig lacks a nock or a flight target.</summary>
    public static bool TryRead(PlayerShooting shooting, out ArrowCourse course)
    {
        course = default;
        // A released arrow starts from the launch spot when the rig has one, not from the bow drawn at the side.
        var nockParent = shooting.ArrowLaunch ?? shooting.ArrowPosition;
        if (nockParent == null || shooting.MultiArrowPositions.Length == 0 || shooting.MultiArrowDirection.Length == 0)
        {
            return false;
        }

        var pool = shooting.PoolArrows?.Arrows;
        var speed = pool is { Length: > 0 } ? pool[0].Force : 20f;
        var target = shooting.MultiArrowDirection[0];
        course = new ArrowCourse(nockParent.TransformPoint(shooting.MultiArrowPositions[0].LocalPosition), target.Position, target.Forward, speed);
        return true;
    }

    /// <summary>The point of the course nearest <paramref name="point"/>.</summary>
    public Vector3 Nearest(Vector3 point)
    {
        var steer = Target - Nock;
        var length = steer.LengthSquared();
        var along = length > 1e-8f ? Vector3.Dot(point - Nock, steer) / length : 1f;
        if (along <= 1f)
        {
            return Nock + steer * Math.Max(along, 0f);
        }

        return Target + Forward * Math.Max(Vector3.Dot(point - Target, Forward), 0f);
    }

    /// <summary>Real seconds from the release until the arrow comes level with <paramref name="point"/>.</summary>
    public float SecondsTo(Vector3 point)
    {
        var steer = Target - Nock;
        var steerLength = steer.Length();
        var along = steerLength > 1e-4f ? Vector3.Dot(point - Nock, steer) / steerLength : 0f;
        if (along <= steerLength)
        {
            return Math.Max(along, 0f) / SteerSpeed;
        }

        return steerLength / SteerSpeed + Math.Max(Vector3.Dot(point - Target, Forward), 0f) / Math.Max(Speed, 1f);
    }
}
