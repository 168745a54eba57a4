namespace Fletch.Platform.Tweening;

/// <summary>One entry on a sequence's timeline: a nested tween or a callback.</summary>
internal struct SequenceItem
{
    public TweenCore? Tween;
    public Action? Callback;
    /// <summary>Where the entry begins on the sequence's timeline, in seconds.</summary>
    public double Start;
    /// <summary>The nested tween's delay plus all its loops; 0 for a callback.</summary>
    public double Length;
    /// <summary>A callback fired during the current forward pass.</summary>
    public bool Fired;
}
