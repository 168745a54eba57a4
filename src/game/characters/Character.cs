using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>The handle through which situations reach one character's ragdoll, animation driver and mover.</summary>
public class Character : Component
{
    private CharacterRagdoll? _characterRagdoll;
    private AnimationCharacterController? _animationCharacter;
    private MoveTo? _moveTo;

    /// <summary>The character's ragdoll: its death switch.</summary>
    public CharacterRagdoll Ragdoll
    {
        get => _characterRagdoll ?? throw new InvalidOperationException($"Character '{Name}' has no ragdoll.");
        set => _characterRagdoll = value;
    }

    /// <summary>The character's animation driver.</summary>
    public AnimationCharacterController AnimationCharacter
    {
        get => _animationCharacter ?? throw new InvalidOperationException($"Character '{Name}' has no animation driver.");
        set => _animationCharacter = value;
    }

    /// <summary>The character's mover.</summary>
    public MoveTo MoveTo
    {
        get => _moveTo ?? throw new InvalidOperationException($"Character '{Name}' has no mover.");
        set => _moveTo = value;
    }
}
