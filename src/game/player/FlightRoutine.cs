using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Weapon;

/// <summary>The straight, game-time flight that thrown and fired things share.</summary>
internal static class FlightRoutine
{
    /// <summary>
    /// A flight: places the flier along the line from where it is to the target at a speed in m/s of game time, and ends on the
    /// frame it would pass the target, without a last placement there. A flier keeps its steps and begins them again for each
    /// flight, so a throw on a play frame makes no routine of its own.
    /// </summary>
    public sealed class Steps : RoutineSteps
    {
        private readonly Component _flier;
        private Vector3 _start;
        private Vector3 _target;
        private float _duration;
        private float _progress;

        public Steps(Component flier) => _flier = flier;

        /// <summary>Readies a flight from where the flier is to <paramref name="target"/> at <paramref name="speed"/> m/s of game time.</summary>
        public void Begin(Vector3 target, float speed)
        {
            _start = _flier.Transform.Position;
            _target = target;
            _duration = Vector3.Distance(_start, target) / speed;
            _progress = 0f;
            State = 0;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    _flier.Transform.Position = _start;
                    State = 1;
                    return true;
                case 1:
                    _progress = _duration > 0f ? _progress + _flier.Time.DeltaTime / _duration : 1f;
                    if (_progress >= 1f)
                    {
                        State = -1;
                        return false;
                    }

                    _flier.Transform.Position = _start + (_target - _start) * _progress;
                    return true;
                default:
                    return false;
            }
        }
    }
}
