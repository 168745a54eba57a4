using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;

namespace Fletch.Sandbox;

/// <summary>
/// Starts each character's pose and, a second later, knocks one of them over so the ragdoll can be watched; the fallen ones drop
/// as ragdolls at once.
/// </summary>
internal sealed class CharacterShowcase : Component
{
    public (Character Character, Action<Character> Pose)[] Poses { get; init; } = Array.Empty<(Character, Action<Character>)>();

    public Character? Victim { get; init; }

    public Character[] Fallen { get; init; } = Array.Empty<Character>();

    protected override void Start()
    {
        foreach (var (character, pose) in Poses)
        {
            pose(character);
        }

        if (Victim != null)
        {
            Tweens.DelayedCall(1f, KnockOver);
        }

        if (Fallen.Length > 0)
        {
            Tweens.DelayedCall(0.05f, Drop);
        }
    }

    private void Drop()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var character in Fallen)
        {
            character.Ragdoll.MakeRagdoll();
        }
    }

    private void KnockOver()
    {
        if (Victim == null || IsDestroyed)
        {
            return;
        }

        Victim.Ragdoll.MakeRagdoll();
        Victim.Ragdoll.AddForce(25f, Vector3.Normalize(new Vector3(-0.3f, 0.2f, -1f)));
    }
}
