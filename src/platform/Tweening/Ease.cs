namespace Fletch.Platform.Tweening;

/// <summary>
/// Shapes of progress over a tween's duration. "In" eases start slowly, "Out" eases end slowly, "InOut" do both.
/// Back and Elastic overshoot past the end value (and below the start for the In forms) before settling.
/// New tweens use <see cref="TweenRunner.DefaultEase"/> (<see cref="OutQuad"/>); sequences use <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Quarter sine, slow start.</summary>
    InSine,
    /// <summary>Quarter sine, slow end.</summary>
    OutSine,
    /// <summary>Half sine, slow start and end.</summary>
    InOutSine,
    /// <summary>t², slow start.</summary>
    InQuad,
    /// <summary>Mirror of t², slow end. The default for tweens.</summary>
    OutQuad,
    /// <summary>t² at both ends.</summary>
    InOutQuad,
    /// <summary>t³, slow start.</summary>
    InCubic,
    /// <summary>Mirror of t³, slow end.</summary>
    OutCubic,
    /// <summary>t³ at both ends.</summary>
    InOutCubic,
    /// <summary>t⁴, slow start.</summary>
    InQuart,
    /// <summary>Mirror of t⁴, slow end.</summary>
    OutQuart,
    /// <summary>t⁴ at both ends.</summary>
    InOutQuart,
    /// <summary>t⁵, slow start.</summary>
    InQuint,
    /// <summary>Mirror of t⁵, slow end.</summary>
    OutQuint,
    /// <summary>t⁵ at both ends.</summary>
    InOutQuint,
    /// <summary>Exponential, very slow start.</summary>
    InExpo,
    /// <summary>Exponential, very slow end.</summary>
    OutExpo,
    /// <summary>Exponential at both ends.</summary>
    InOutExpo,
    /// <summary>Quarter circle, slow start.</summary>
    InCirc,
    /// <summary>Quarter circle, slow end.</summary>
    OutCirc,
    /// <summary>Quarter circles at both ends.</summary>
    InOutCirc,
    /// <summary>Pulls back below the start before moving.</summary>
    InBack,
    /// <summary>Overshoots the end, then settles.</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,
    /// <summary>Growing spring wobble at the start.</summary>
    InElastic,
    /// <summary>Spring wobble around the end value.</summary>
    OutElastic,
    /// <summary>Spring wobble at both ends.</summary>
    InOutElastic,
    /// <summary>Bounces at the start.</summary>
    InBounce,
    /// <summary>Bounces on the end value like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}
