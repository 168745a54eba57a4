namespace Fletch.Platform.Animation;

// The state machine: play, cross-fade, transitions and their conditions, state info.
public sealed partial class Animator
{
    private Playback _current = Playback.None;
    private Playback _next = Playback.None;
    private bool _inTransition;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>True while a state is cross-fading in.</summary>
    public bool IsInTransition => _inTransition;

    /// <summary>How far the current cross-fade has gone, 0..1; 0 when none runs.</summary>
    public float TransitionProgress => _inTransition ? System.Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 0f;

    /// <summary>
    /// Jumps to a state at once, cancelling any cross-fade, at <paramref name="normalizedTime"/> (0 = its start). Events at
    /// exactly that time fire on the next evaluation. An unknown state is ignored with one warning.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f) => PlayIndex(StateIndex(StringToHash(stateName), stateName), normalizedTime);

    /// <summary>Jumps to the state with name hash <paramref name="stateNameHash"/>.</summary>
    public void Play(int stateNameHash, float normalizedTime = 0f) => PlayIndex(StateIndex(stateNameHash, null), normalizedTime);

    /// <summary>
    /// Cross-fades to a state over <paramref name="duration"/> seconds of animator time, starting it at
    /// <paramref name="normalizedTimeOffset"/>. A fade already running towards that state goes on untouched; one running
    /// elsewhere is interrupted and the new fade starts from the pose on screen. Duration 0 is <see cref="Play(string, float)"/>.
    /// </summary>
    public void CrossFade(string stateName, float duration, float normalizedTimeOffset = 0f) =>
        CrossFadeIndex(StateIndex(StringToHash(stateName), stateName), duration, normalizedTimeOffset);

    /// <summary>Cross-fades to the state with name hash <paramref name="stateNameHash"/>.</summary>
    public void CrossFade(int stateNameHash, float duration, float normalizedTimeOffset = 0f) =>
        CrossFadeIndex(StateIndex(stateNameHash, null), duration, normalizedTimeOffset);

    /// <summary>The state playing (during a cross-fade: the one fading out). Default (empty name) without a controller.</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => Info(_current);

    /// <summary>The state fading in, or default (empty name) when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo() => _inTransition ? Info(_next) : default;

    private int StateIndex(int hash, string? name)
    {
        var controller = _controller;
        if (controller == null)
        {
            if (!_warnedNoController && CurrentLog != null)
            {
                _warnedNoController = true;
                Warn($"Animator on '{Name}' has no controller; state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' ignored");
            }

            return -1;
        }

        var state = controller.FindState(hash);
        if (state == null)
        {
            if (CurrentLog != null && controller.WarnedStateHashes.Add(hash))
            {
                var label = name != null ? $"'{name}'" : $"hash {hash}";
                Warn($"Animator on '{Name}': controller '{controller.Name}' has no state {label}; ignored");
            }

            return -1;
        }

        return state.Index;
    }

    private void PlayIndex(int stateIndex, float normalizedTime)
    {
        if (stateIndex < 0)
        {
            return;
        }

        _current = Playback.Start(stateIndex, normalizedTime);
        _next = Playback.None;
        _inTransition = false;
        _sourceFrozen = false;
    }

    private void CrossFadeIndex(int stateIndex, float duration, float offset)
    {
        if (stateIndex < 0 || (_inTransition && _next.State == stateIndex))
        {
            return;
        }

        StartTransition(stateIndex, duration, offset);
    }

    private void StartTransition(int destination, float duration, float offset)
    {
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            PlayIndex(destination, offset);
            return;
        }

        if (_inTransition)
        {
            // Interrupted mid-fade: blending from the two old states would jump, so fade from what is on screen instead.
            _source.CopyFrom(_output);
            _sourceFrozen = true;
            _current = _next;
        }

        _next = Playback.Start(destination, offset);
        _inTransition = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void EvaluateTransitions()
    {
        var controller = _controller!;
        var playing = _inTransition ? _next.State : _current.State;
        var any = controller.AnyStateTransitionList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination.Index == playing)
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }

        if (_inTransition)
        {
            // The incoming state's own transitions wait until it has fully faded in.
            return;
        }

        var own = _layout!.States[_current.State].State.TransitionList;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, _current))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private static bool ExitTimeReached(float exitTime, in Playback playback) =>
        exitTime >= 1f
            ? playback.Time >= exitTime
            : Crossings(playback.PreviousTime, playback.Time, exitTime, looping: true, playback.WindowIncludesStart) > 0;

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var index = c.Parameter.Index;
            var isFloat = c.Parameter.Type == AnimatorParameterType.Float;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => _ints[index] != 0,
                AnimatorConditionMode.IfNot => _ints[index] == 0,
                AnimatorConditionMode.Greater => isFloat ? _floats[index] > c.Threshold : _ints[index] > c.Threshold,
                AnimatorConditionMode.Less => isFloat ? _floats[index] < c.Threshold : _ints[index] < c.Threshold,
                AnimatorConditionMode.Equals => _ints[index] == (int)c.Threshold,
                _ => _ints[index] != (int)c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger)
            {
                _ints[conditions[i].Parameter.Index] = 0;
            }
        }

        StartTransition(transition.Destination.Index, transition.Duration, transition.Offset);
    }

    private AnimatorStateInfo Info(in Playback playback)
    {
        if (_layout == null || playback.State < 0)
        {
            return default;
        }

        var binding = _layout.States[playback.State];
        return new AnimatorStateInfo(binding.State, (float)playback.Time, MotionLength(binding), StateSpeed(binding));
    }
}
