using System.Diagnostics.CodeAnalysis;

namespace Fletch.Platform.Animation;

/// <summary>The kind of value an <see cref="AnimatorParameter"/> holds.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Each value names the type of value the parameter holds; that is what the enum says.")]
public enum AnimatorParameterType
{
    /// <summary>A number; compared with greater/less, drives blend trees and speed multipliers.</summary>
    Float,

    /// <summary>A whole number; compared with equals, not equals, greater and less.</summary>
    Int,

    /// <summary>A flag that stays as set until set again.</summary>
    Bool,

    /// <summary>A flag that stays set until a transition that tests it fires (or <see cref="Animator.ResetTrigger(int)"/>).</summary>
    Trigger,
}
