namespace Fletch.Platform.Animation;

/// <summary>What an <see cref="AnimatorState"/> plays: an <see cref="AnimationClip"/> or a <see cref="BlendTree1D"/>.</summary>
public abstract class Motion
{
    private protected Motion(string name)
    {
        Name = name;
    }

    /// <summary>The motion's name, for logs and tools.</summary>
    public string Name { get; }

    /// <summary>Whether playback wraps around at the end (true) or holds the last pose (false).</summary>
    public abstract bool IsLooping { get; }

    /// <summary>Adds every clip this motion plays to <paramref name="clips"/> (no duplicates).</summary>
    internal abstract void CollectClips(List<AnimationClip> clips);

    /// <summary>Stops further edits once a controller that plays this motion is in use.</summary>
    internal virtual void Freeze()
    {
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
