using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Level;

/// <summary>
/// A platform that travels along its waypoints at <see cref="MoveSpeed"/>, back and forth: from point 1 to the last, back to the
/// first, and so on. It moves its kinematic body each frame in game time, so slow motion slows it, and whatever is stuck in it or
/// stands on it rides along. With fewer than two waypoints it stays where it is.
/// </summary>
public class MovingPlatform : Component
{
    /// <summary>Tag of the child objects that mark a platform's points in a template.</summary>
    public const string MovePointTag = "MovePoint";

    private int _currentWaypointIndex = 1;
    private bool _movingForward = true;
    private int _legs;
    private bool _commanded;
    private Vector3 _commandedPosition;

    /// <summary>The platform's points in order; they are detached from their parent when the platform starts.</summary>
    public List<Transform> Waypoints { get; } = new(4);

    /// <summary>The moving body (kinematic); without one the platform's own transform is moved.</summary>
    public Rigidbody? Rigidbody { get; set; }

    /// <summary>World units per game second; 2 unless the level says otherwise.</summary>
    public float MoveSpeed { get; set; } = 2f;

    /// <summary>The waypoint being approached.</summary>
    public int CurrentWaypointIndex => _currentWaypointIndex;

    /// <summary>Whether the platform is going up the list (towards the last point).</summary>
    public bool MovingForward => _movingForward;

    /// <summary>How many legs have begun, the first included.</summary>
    public int Legs => _legs;

    /// <summary>
    /// Refills <see cref="Waypoints"/> with the children tagged <see cref="MovePointTag"/> in hierarchy order and, when there are at
    /// least two and a body is set, puts the body on the first one (what a template does once it is built).
    /// </summary>
    public void CollectWaypoints()
    {
        Waypoints.Clear();
        Collect(Transform);
        if (Waypoints.Count >= 2 && Rigidbody != null)
        {
            // The points may be children of the body: they keep their places while it moves onto the first.
            Span<Vector3> places = stackalloc Vector3[Waypoints.Count];
            for (var i = 0; i < places.Length; i++)
            {
                places[i] = Waypoints[i].Position;
            }

            Rigidbody.Transform.Position = places[0];
            for (var i = 0; i < places.Length; i++)
            {
                Waypoints[i].Position = places[i];
            }
        }
    }

    protected override void Start()
    {
        if (Waypoints.Count > 1)
        {
            StartRoutine(Move());
        }
    }

    private void Collect(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Tag == MovePointTag)
            {
                Waypoints.Add(child);
            }

            Collect(child);
        }
    }

    private IEnumerator<Wait> Move()
    {
        // The points stay where they are while the platform, perhaps their parent, moves.
        for (var i = 0; i < Waypoints.Count; i++)
        {
            Waypoints[i].SetParent(null, worldPositionStays: true);
        }

        if (_currentWaypointIndex >= Waypoints.Count)
        {
            _currentWaypointIndex = Waypoints.Count - 1;
        }

        while (true)
        {
            var start = BodyPosition;
            var goal = Waypoints[_currentWaypointIndex].Position;
            var duration = Vector3.Distance(start, goal) / MoveSpeed;
            var t = 0f;
            _legs++;
            MoveBody(start);
            yield return Wait.NextFrame;

            while (true)
            {
                t += Time.DeltaTime / duration;
                if (!(t < 1f))
                {
                    break;
                }

                MoveBody(Vector3.Lerp(start, goal, Math.Clamp(t, 0f, 1f)));
                yield return Wait.NextFrame;
            }

            NextWaypoint();
        }
    }

    private void NextWaypoint()
    {
        var last = Waypoints.Count - 1;
        if (_movingForward)
        {
            _currentWaypointIndex++;
            if (_currentWaypointIndex >= last)
            {
                _currentWaypointIndex = last;
                _movingForward = false;
            }
        }
        else
        {
            _currentWaypointIndex--;
            if (_currentWaypointIndex <= 0)
            {
                _currentWaypointIndex = 0;
                _movingForward = true;
            }
        }
    }

    // Where the body was last sent: a kinematic move lands at the next physics step, so the body itself may still be a frame
    // behind, and starting the next leg from there would pull it back.
    private Vector3 BodyPosition => _commanded ? _commandedPosition : Rigidbody != null ? Rigidbody.Position : Transform.Position;

    private void MoveBody(Vector3 position)
    {
        _commanded = true;
        _commandedPosition = position;
        if (Rigidbody != null)
        {
            Rigidbody.MovePosition(position);
        }
        else
        {
            Transform.Position = position;
        }
    }
}
