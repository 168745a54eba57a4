namespace Fletch.Platform.Audio;

/// <summary>
/// Names one play of a sound in an <see cref="AudioMixer"/>. A handle outlives its voice harmlessly: once the voice has ended
/// or was taken over, calls with the handle do nothing. <c>default</c> names no voice (what a silent mixer returns).
/// </summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    /// <summary>The handle of no voice.</summary>
    public static VoiceHandle None => default;

    /// <summary>True when the handle was ever given out for a voice (it may have ended since).</summary>
    public bool IsSet => Generation != 0;
}
