namespace Fletch.Platform.Audio;

/// <summary>The group a sound's volume is set with, under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Everything that happens: shots, hits, voices, the interface.</summary>
    Effects = 0,

    /// <summary>The quiet bed under a level: wind, birds, night.</summary>
    Ambience = 1,
}
