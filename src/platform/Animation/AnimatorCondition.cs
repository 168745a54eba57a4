namespace Fletch.Platform.Animation;

/// <summary>One test of a parameter that an <see cref="AnimatorTransition"/> needs to fire. Created by the transition's <c>When…</c> methods.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>The parameter tested.</summary>
    public AnimatorParameter Parameter { get; }

    /// <summary>How it is tested.</summary>
    public AnimatorConditionMode Mode { get; }

    /// <summary>The value compared with (ints compare exactly up to ±16 777 216); unused by <see cref="AnimatorConditionMode.If"/>/<see cref="AnimatorConditionMode.IfNot"/>.</summary>
    public float Threshold { get; }

    /// <inheritdoc />
    public override string ToString() => Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot ? $"{Mode} {Parameter.Name}" : $"{Parameter.Name} {Mode} {Threshold}";
}
