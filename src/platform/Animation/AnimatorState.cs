namespace Fletch.Platform.Animation;

/// <summary>
/// A node of an <see cref="AnimatorController"/>: plays a <see cref="Motion"/> (a clip or a blend tree, or nothing: the rest
/// pose) at <see cref="Speed"/>, optionally multiplied by a float parameter, and leaves by its transitions, tested in the order
/// they were added. Created by <see cref="AnimatorController.AddState"/>; editable until the controller is in use.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;
    private string? _speedParameter;

    internal AnimatorState(AnimatorController controller, string name, Motion? motion, int index)
    {
        _controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
        Index = index;
    }

    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int NameHash { get; }

    /// <summary>What the state plays; null holds the rest pose (the bones' local values when the animator bound them) for a nominal second.</summary>
    public Motion? Motion { get; }

    /// <summary>Playback speed of the motion; negative values hold the pose (reverse play is not supported).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _controller.ThrowIfFrozen();
            _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A speed must be finite.");
        }
    }

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _controller.ThrowIfFrozen();
            _speedParameter = value;
        }
    }

    /// <summary>The transitions out of this state, in test order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    internal List<AnimatorTransition> TransitionList => _transitions;

    /// <summary>
    /// Adds a transition to <paramref name="destination"/> with a cross-fade of <paramref name="duration"/> seconds. Give it
    /// conditions or an exit time (a transition with neither is refused when the controller is first used).
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.25f)
    {
        _controller.ThrowIfFrozen();
        _controller.ThrowIfForeign(destination);
        var transition = new AnimatorTransition(_controller, this, destination, duration);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>Sets the playback speed and, optionally, the float parameter that multiplies it.</summary>
    public AnimatorState WithSpeed(float speed, string? multiplierParameter = null)
    {
        Speed = speed;
        SpeedParameter = multiplierParameter;
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
