namespace Fletch.Platform.Animation;

/// <summary>
/// Clips spread along one float parameter (idle at speed 0, walk at 1.5, run at 4): the two clips around the parameter's
/// value are blended by how close it is to each threshold; below the first or above the last threshold that clip plays alone.
/// The clips share normalised time, so a walk and a run cycle stay in step, and the tree's length moves between theirs.
/// Events come from the clip with the larger weight. All clips must agree on looping.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly List<BlendTreeChild> _children = new();
    private bool _frozen;

    /// <summary>Creates an empty tree driven by the float parameter <paramref name="parameter"/>.</summary>
    public BlendTree1D(string name, string parameter)
        : base(name)
    {
        Parameter = parameter;
    }

    /// <summary>The float parameter that picks the blend.</summary>
    public string Parameter { get; }

    /// <summary>The clips, ordered by threshold.</summary>
    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <inheritdoc />
    public override bool IsLooping => _children.Count > 0 && _children[0].Clip.IsLooping;

    /// <summary>Adds a clip at a threshold. Throws when the tree is in use, the threshold is taken, or looping differs from the other clips.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_frozen)
        {
            throw new InvalidOperationException($"Blend tree '{Name}' is played by a controller in use and can no longer change.");
        }

        if (!float.IsFinite(threshold))
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "A threshold must be finite.");
        }

        if (_children.Count > 0 && clip.IsLooping != _children[0].Clip.IsLooping)
        {
            throw new ArgumentException($"Clip '{clip.Name}' does not loop like the other clips of blend tree '{Name}'.", nameof(clip));
        }

        var at = 0;
        while (at < _children.Count && _children[at].Threshold < threshold)
        {
            at++;
        }

        if (at < _children.Count && _children[at].Threshold == threshold)
        {
            throw new ArgumentException($"Blend tree '{Name}' already has a clip at {threshold}.", nameof(threshold));
        }

        _children.Insert(at, new BlendTreeChild(threshold, clip));
        return this;
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Clip.CollectClips(clips);
        }
    }

    internal override void Freeze() => _frozen = true;
}
