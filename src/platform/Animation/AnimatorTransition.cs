namespace Fletch.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to <see cref="Destination"/>, taken when every condition holds and, with an exit
/// time, when playback of the source state crosses it. The destination then cross-fades in over <see cref="Duration"/> seconds
/// of animator time. Firing a transition clears every trigger its conditions test. Created by
/// <see cref="AnimatorState.AddTransition"/> or <see cref="AnimatorController.AddAnyStateTransition"/>; editable until the controller is in use.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _duration;
    private bool _hasExitTime;
    private float _exitTime = 1f;
    private float _offset;
    private bool _canTransitionToSelf;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination, float duration)
    {
        _controller = controller;
        Source = source;
        Destination = destination;
        Duration = duration;
    }

    /// <summary>The state this transition leaves, or null for an any-state transition.</summary>
    public AnimatorState? Source { get; }

    /// <summary>The state it enters.</summary>
    public AnimatorState Destination { get; }

    /// <summary>Cross-fade length in seconds of animator time (0 switches at once). Not negative.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            _controller.ThrowIfFrozen();
            _duration = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A blend duration must be finite and not negative.");
        }
    }

    /// <summary>
    /// Whether the transition waits for the source state's normalised time to reach <see cref="ExitTime"/>. Not allowed on
    /// any-state transitions.
    /// </summary>
    public bool HasExitTime
    {
        get => _hasExitTime;
        set
        {
            _controller.ThrowIfFrozen();
            _hasExitTime = value;
        }
    }

    /// <summary>
    /// Normalised time of the source state at which the transition may fire. Below 1 it is tested once per loop, at the moment
    /// playback crosses that fraction of a loop; from 1 up it holds from that moment on (1 = the end of a one-shot clip).
    /// </summary>
    public float ExitTime
    {
        get => _exitTime;
        set
        {
            _controller.ThrowIfFrozen();
            _exitTime = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An exit time must be finite and not negative.");
        }
    }

    /// <summary>Normalised time at which the destination starts playing (0 = from its start).</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _controller.ThrowIfFrozen();
            _offset = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An offset must be finite and not negative.");
        }
    }

    /// <summary>
    /// Any-state transitions only: whether the transition may fire while its destination is already playing (or fading in),
    /// which restarts it. False by default, so a held bool does not restart its state every frame.
    /// </summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set
        {
            _controller.ThrowIfFrozen();
            _canTransitionToSelf = value;
        }
    }

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>
    /// Adds a condition on a parameter declared on the controller. Throws when the parameter is unknown or the mode does not
    /// fit its type (If/IfNot for bools, If for triggers, Greater/Less for floats and ints, Equals/NotEqual for ints).
    /// </summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _controller.ThrowIfFrozen();
        var p = _controller.FindParameter(parameter) ?? throw new ArgumentException($"Controller '{_controller.Name}' has no parameter '{parameter}'.", nameof(parameter));
        var fits = p.Type switch
        {
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        };
        if (!fits)
        {
            throw new ArgumentException($"Parameter '{parameter}' is a {p.Type}; it cannot be tested with {mode}.", nameof(mode));
        }

        if (!float.IsFinite(threshold))
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "A threshold must be finite.");
        }

        _conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    /// <summary>Fires only while the bool <paramref name="parameter"/> is true.</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>Fires only while the bool <paramref name="parameter"/> is false.</summary>
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    /// <summary>Fires when the trigger <paramref name="parameter"/> is set, and clears it.</summary>
    public AnimatorTransition WhenTriggered(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>Fires only while the float or int <paramref name="parameter"/> is above <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    /// <summary>Fires only while the float or int <paramref name="parameter"/> is below <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>Fires only while the int <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>Fires only while the int <paramref name="parameter"/> differs from <paramref name="value"/>.</summary>
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Waits for the source state's normalised time to reach <paramref name="exitTime"/> (see <see cref="ExitTime"/>).</summary>
    public AnimatorTransition AfterExitTime(float exitTime)
    {
        ExitTime = exitTime;
        HasExitTime = true;
        return this;
    }

    /// <summary>Starts the destination at normalised time <paramref name="offset"/>.</summary>
    public AnimatorTransition StartingAt(float offset)
    {
        Offset = offset;
        return this;
    }

    /// <summary>Lets an any-state transition restart its own destination (see <see cref="CanTransitionToSelf"/>).</summary>
    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
