using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Player;

/// <summary>
/// Brings a released arrow from the nock onto its flight target at a fixed real-time speed, whatever the time scale. One per
/// arrow, reused for every shot so that shooting allocates nothing.
/// </summary>
internal sealed class SteeringRoutine : RoutineSteps
{
    private const float Speed = 25f;

    private readonly Arrow _arrow;
    private Transform? _target;
    private Vector3 _from;
    private Vector3 _to;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;
    private float _duration;
    private float _progress;

    public SteeringRoutine(Arrow arrow) => _arrow = arrow;

    /// <summary>Aims the next run at <paramref name="target"/>; its placement is read once, on the first step.</summary>
    public SteeringRoutine For(Transform target)
    {
        _target = target;
        State = 0;
        return this;
    }

    public override bool MoveNext()
    {
        var transform = _arrow.Transform;
        if (_target != null)
        {
            _from = transform.Position;
            _fromRotation = transform.Rotation;
            _to = _target.Position;
            _toRotation = _target.Rotation;
            _target = null;
            _duration = Vector3.Distance(_from, _to) / Speed;
            _progress = 0f;
            transform.SetPositionAndRotation(_from, _fromRotation);
            return true;
        }

        _progress += _arrow.Time.UnscaledDeltaTime / _duration;
        if (!(_progress < 1f))
        {
            return false;
        }

        var t = Math.Clamp(_progress, 0f, 1f);
        transform.SetPositionAndRotation(_from + (_to - _from) * t, Quaternion.Lerp(_fromRotation, _toRotation, t));
        return true;
    }
}
