namespace Fletch.Platform.Animation;

/// <summary>What a state plays, resolved against its controller once, so playback does no look-ups.</summary>
internal sealed class StateBinding
{
    public StateBinding(AnimatorState state, ClipBinding[] clips, float[] thresholds, int blendParameter, int speedParameter)
    {
        State = state;
        Clips = clips;
        Thresholds = thresholds;
        BlendParameter = blendParameter;
        SpeedParameter = speedParameter;
        IsLooping = state.Motion?.IsLooping ?? false;
    }

    public AnimatorState State { get; }

    /// <summary>No clip for an empty state, one for a clip, the children in threshold order for a blend tree.</summary>
    public ClipBinding[] Clips { get; }

    public float[] Thresholds { get; }

    /// <summary>Index of the blend tree's float parameter, or −1.</summary>
    public int BlendParameter { get; }

    /// <summary>Index of the speed-multiplier parameter, or −1.</summary>
    public int SpeedParameter { get; }

    public bool IsLooping { get; }
}
