namespace Fletch.Platform.Animation;

/// <summary>
/// A call made by a clip at a moment of its playback: the animated object's components that have a <c>void</c> method named
/// <see cref="FunctionName"/> (any visibility) receive it, with the argument if the method takes one of
/// <see cref="Parameter"/>'s type, otherwise without. Created by <see cref="ClipBuilder.Event(float, string)"/> and its overloads.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, AnimationEventParameter parameter, string? stringValue, float floatValue, int intValue)
    {
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
        StringParameter = stringValue;
        FloatParameter = floatValue;
        IntParameter = intValue;
    }

    /// <summary>Seconds from the clip's start, 0..length.</summary>
    public float Time { get; }

    /// <summary>Name of the method to call.</summary>
    public string FunctionName { get; }

    /// <summary>Which argument the event carries.</summary>
    public AnimationEventParameter Parameter { get; }

    /// <summary>The string argument, when <see cref="Parameter"/> is <see cref="AnimationEventParameter.String"/>.</summary>
    public string? StringParameter { get; }

    /// <summary>The float argument, when <see cref="Parameter"/> is <see cref="AnimationEventParameter.Float"/>.</summary>
    public float FloatParameter { get; }

    /// <summary>The int argument, when <see cref="Parameter"/> is <see cref="AnimationEventParameter.Int"/>.</summary>
    public int IntParameter { get; }

    /// <inheritdoc />
    public override string ToString() => $"{FunctionName} at {Time:0.###} s";
}
