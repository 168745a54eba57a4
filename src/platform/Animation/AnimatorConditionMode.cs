namespace Fletch.Platform.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false. Not valid for triggers.</summary>
    IfNot,

    /// <summary>A float or int is strictly greater than the threshold.</summary>
    Greater,

    /// <summary>A float or int is strictly less than the threshold.</summary>
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}
