namespace Fletch.Platform.Animation;

/// <summary>Which local values of a bone some clip writes; the others are left to game code and physics.</summary>
[Flags]
internal enum AnimatedChannels : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}
