using System.Diagnostics.CodeAnalysis;

namespace Fletch.Platform.Animation;

/// <summary>Which argument an <see cref="AnimationEvent"/> passes to the method it calls.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Each value names the type of the argument the event passes; that is what the enum says.")]
public enum AnimationEventParameter
{
    /// <summary>The method takes no argument.</summary>
    None,

    /// <summary>The method takes one <see cref="string"/>.</summary>
    String,

    /// <summary>The method takes one <see cref="float"/>.</summary>
    Float,

    /// <summary>The method takes one <see cref="int"/>.</summary>
    Int,
}
