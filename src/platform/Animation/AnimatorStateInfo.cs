namespace Fletch.Platform.Animation;

/// <summary>A snapshot of one playing state, read from <see cref="Animator.GetCurrentStateInfo"/> or <see cref="Animator.GetNextStateInfo"/>.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        _name = state.Name;
        NameHash = state.NameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        IsLooping = state.Motion?.IsLooping ?? false;
    }

    /// <summary>The state's name; empty when there is no state.</summary>
    public string Name => _name ?? string.Empty;

    /// <summary><see cref="Animator.StringToHash"/> of the name; 0 when there is no state.</summary>
    public int NameHash { get; }

    /// <summary>
    /// Playback position in loops: the whole part counts completed loops, the fraction is the position in the current one.
    /// A one-shot state keeps counting past 1 while it holds its last pose.
    /// </summary>
    public float NormalizedTime { get; }

    /// <summary>Length of one loop in seconds at speed 1 (for a blend tree, at the current blend).</summary>
    public float Length { get; }

    /// <summary>The state's speed times its multiplier parameter (the animator's own speed not included).</summary>
    public float Speed { get; }

    /// <summary>Whether the state's motion loops.</summary>
    public bool IsLooping { get; }

    /// <summary>True when this is the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => Name.Length > 0 && NameHash == Animator.StringToHash(name);
}
