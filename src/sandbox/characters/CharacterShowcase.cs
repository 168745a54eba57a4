using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;

namespace Fletch.Sandbox;

/// <summary>Starts each character's pose and, a second later, knocks one of them over so the ragdoll can be watched.</summary>
internal sealed class CharacterShowcase : Component
{
    public (Character Character, Action<Character> Pose)[] Poses { get; init; } = Array.Empty<(Character, Action<Character>)>();

    public Character? Victim { get; init; }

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
