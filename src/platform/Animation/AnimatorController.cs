namespace Fletch.Platform.Animation;

/// <summary>
/// A state machine of animations, shared as an asset by every character that uses it: parameters with defaults, states, each
/// state's transitions and the any-state transitions. Build it completely, then hand it to <see cref="Animator.Controller"/>:
/// from that moment it is frozen (edits throw) and checked — a state transition with neither a condition nor an exit time, an
/// any-state transition with an exit time, or a blend tree or speed multiplier naming a missing float parameter throws then.
/// One layer: every state writes the whole pose.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, AnimatorParameter> _parametersById = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _statesByHash = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private AnimatorState? _defaultState;
    private ControllerLayout? _layout;

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name)
    {
        Name = name;
    }

    /// <summary>The controller's name, for logs.</summary>
    public string Name { get; }

    /// <summary>The parameters in declaration order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tested from whatever state plays, before that state's own, in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            ThrowIfFrozen();
            if (value != null)
            {
                ThrowIfForeign(value);
            }

            _defaultState = value;
        }
    }

    /// <summary>True once an animator uses the controller; it can no longer change.</summary>
    public bool IsFrozen => _layout != null;

    internal List<AnimatorTransition> AnyStateTransitionList => _anyStateTransitions;

    /// <summary>Parameter ids already warned about, so a character that sets a missing parameter every frame logs it once.</summary>
    internal HashSet<int> WarnedParameterIds { get; } = new();

    internal HashSet<int> WarnedStateHashes { get; } = new();

    /// <summary>Declares a bool parameter.</summary>
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue ? 1 : 0);

    /// <summary>Declares a trigger parameter (starts unset).</summary>
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0);

    /// <summary>Declares a float parameter.</summary>
    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, 0);

    /// <summary>Declares an int parameter.</summary>
    public AnimatorParameter AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue);

    /// <summary>Adds a state playing <paramref name="motion"/> (null: the rest pose). Names must be unique (by hash).</summary>
    public AnimatorState AddState(string name, Motion? motion)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(name);
        var hash = Animator.StringToHash(name);
        if (_statesByHash.TryGetValue(hash, out var existing))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{existing.Name}' with the same name hash as '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, motion, _states.Count);
        _states.Add(state);
        _statesByHash.Add(hash, state);
        _defaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition tested from every state (see <see cref="AnimatorTransition.CanTransitionToSelf"/>).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        ThrowIfFrozen();
        ThrowIfForeign(destination);
        var transition = new AnimatorTransition(this, null, destination, duration);
        _anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>The parameter named <paramref name="name"/>, or null.</summary>
    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));

    /// <summary>The parameter whose id is <paramref name="id"/>, or null.</summary>
    public AnimatorParameter? FindParameter(int id) => _parametersById.TryGetValue(id, out var p) ? p : null;

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>The state whose name hash is <paramref name="nameHash"/>, or null.</summary>
    public AnimatorState? FindState(int nameHash) => _statesByHash.TryGetValue(nameHash, out var s) ? s : null;

    /// <inheritdoc />
    public override string ToString() => Name;

    /// <summary>Freezes and checks the controller on first use and returns what animators bind against.</summary>
    internal ControllerLayout Layout => _layout ??= Freeze();

    internal void ThrowIfFrozen()
    {
        if (_layout != null)
        {
            throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer change.");
        }
    }

    internal void ThrowIfForeign(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Index >= _states.Count || _states[state.Index] != state)
        {
            throw new ArgumentException($"State '{state.Name}' belongs to another controller.", nameof(state));
        }
    }

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(name);
        if (type == AnimatorParameterType.Float && !float.IsFinite(defaultFloat))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultFloat), defaultFloat, "A default must be finite.");
        }

        var parameter = new AnimatorParameter(name, type, _parameters.Count, defaultFloat, defaultInt);
        if (_parametersById.TryGetValue(parameter.Id, out var existing))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{existing.Name}' with the same id as '{name}'.", nameof(name));
        }

        _parameters.Add(parameter);
        _parametersById.Add(parameter.Id, parameter);
        return parameter;
    }

    private ControllerLayout Freeze()
    {
        foreach (var state in _states)
        {
            foreach (var t in state.TransitionList)
            {
                if (!t.HasExitTime && t.ConditionList.Count == 0)
                {
                    throw new InvalidOperationException($"Transition {t} of controller '{Name}' has neither a condition nor an exit time.");
                }
            }

            if (state.SpeedParameter != null)
            {
                RequireFloat(state.SpeedParameter, $"the speed of state '{state.Name}'");
            }

            if (state.Motion is BlendTree1D tree)
            {
                RequireFloat(tree.Parameter, $"blend tree '{tree.Name}'");
            }
        }

        foreach (var t in _anyStateTransitions)
        {
            if (t.HasExitTime || t.ConditionList.Count == 0)
            {
                throw new InvalidOperationException($"Any-state transition {t} of controller '{Name}' needs a condition and cannot have an exit time.");
            }
        }

        foreach (var state in _states)
        {
            state.Motion?.Freeze();
        }

        return new ControllerLayout(this);
    }

    private void RequireFloat(string parameter, string user)
    {
        if (FindParameter(parameter) is not { Type: AnimatorParameterType.Float })
        {
            throw new InvalidOperationException($"Controller '{Name}' has no float parameter '{parameter}' for {user}.");
        }
    }
}
