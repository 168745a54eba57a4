namespace Fletch.Platform.Animation;

/// <summary>
/// A named value of an <see cref="AnimatorController"/>, declared with its default. Each <see cref="Animator"/> using the
/// controller holds its own value, starting at the default. Created with <c>AnimatorController.Add…</c>.
/// </summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultFloat, int defaultInt)
    {
        Name = name;
        Id = Animator.StringToHash(name);
        Type = type;
        Index = index;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>: what the id overloads of the parameter API take.</summary>
    public int Id { get; }

    /// <summary>The kind of value.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value of a float parameter (0 for the other kinds).</summary>
    public float DefaultFloat { get; }

    /// <summary>Starting value of an int parameter (0 for the other kinds).</summary>
    public int DefaultInt { get; }

    /// <summary>Starting value of a bool parameter (false for the other kinds; a trigger always starts unset).</summary>
    public bool DefaultBool => Type == AnimatorParameterType.Bool && DefaultInt != 0;

    internal int Index { get; }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Type})";
}
