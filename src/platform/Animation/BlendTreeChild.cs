namespace Fletch.Platform.Animation;

/// <summary>One clip of a <see cref="BlendTree1D"/> and the parameter value at which it plays alone.</summary>
/// <param name="Threshold">The parameter value at which this clip has full weight.</param>
/// <param name="Clip">The clip.</param>
public readonly record struct BlendTreeChild(float Threshold, AnimationClip Clip);
