using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Level;

/// <summary>
/// Keeps dead characters from snagging on the others: once a listed character dies, none of its body parts collide with
/// any part of any other listed character again. Characters left off the list keep colliding.
/// </summary>
public sealed class LevelCollisionsController : Component
{
    private List<CharacterRagdoll> _characterRagdolls = new();
    private Action<CharacterRagdoll>? _handleCharacterDeath;
    private PhysicsWorld? _world;

    /// <summary>Every character of the level; set before the object goes live.</summary>
    public List<CharacterRagdoll> CharacterRagdolls
    {
        get => _characterRagdolls;
        set => _characterRagdolls = value ?? new List<CharacterRagdoll>();
    }

    /// <summary>Stops <paramref name="dead"/> colliding with every other listed character, living or dead.</summary>
    public void HandleCharacterDeath(CharacterRagdoll dead)
    {
        ArgumentNullException.ThrowIfNull(dead);
        // Still listening is harmless (a character dies once); letting go here would make a new delegate in the death's frame.
        for (var i = 0; i < _characterRagdolls.Count; i++)
        {
            var other = _characterRagdolls[i];
            if (other != dead && other != null)
            {
                IgnoreCollisionsBetweenCharacters(other, dead);
            }
        }
    }

    /// <summary>Makes the physics ignore every pair of one part of each character; pairs are never restored.</summary>
    public void IgnoreCollisionsBetweenCharacters(CharacterRagdoll character1, CharacterRagdoll character2)
    {
        ArgumentNullException.ThrowIfNull(character1);
        ArgumentNullException.ThrowIfNull(character2);
        _world ??= PhysicsWorld.For(Engine);
        var parts1 = character1.GetPartsOfBody();
        var parts2 = character2.GetPartsOfBody();
        for (var i = 0; i < parts1.Length; i++)
        {
            var a = parts1[i].Collider;
            if (a == null)
            {
                continue;
            }

            for (var j = 0; j < parts2.Length; j++)
            {
                var b = parts2[j].Collider;
                if (b != null)
                {
                    _world.IgnoreCollision(a, b);
                }
            }
        }
    }

    // After every object's Awake, with the level's characters all in place.
    protected override void Start() => ReserveIgnores();

    protected override void Awake()
    {
        _handleCharacterDeath = HandleCharacterDeath;
        for (var i = 0; i < _characterRagdolls.Count; i++)
        {
            if (_characterRagdolls[i] != null)
            {
                _characterRagdolls[i].CharacterDied += _handleCharacterDeath;
            }
        }
    }

    // Every pair a death can ignore gets its room now: the deaths would otherwise grow the world's set of pairs and each part's
    // list of partners, kilobytes at a time, in the frames they happen in.
    private void ReserveIgnores()
    {
        _world ??= PhysicsWorld.For(Engine);
        var parts = 0;
        var squares = 0;
        for (var i = 0; i < _characterRagdolls.Count; i++)
        {
            var count = Solid(_characterRagdolls[i]);
            parts += count;
            squares += count * count;
        }

        // Every pair between two characters' parts, and the pairs characters ignore among their own.
        _world.ReserveIgnores(((parts * parts - squares) / 2) + squares + (parts * SparePartners));
        for (var i = 0; i < _characterRagdolls.Count; i++)
        {
            if (_characterRagdolls[i] is not { } ragdoll)
            {
                continue;
            }

            // The others' parts, and its own: a character ignores pairs among its own parts too, some only once in play.
            var own = ragdoll.GetPartsOfBody();
            for (var j = 0; j < own.Length; j++)
            {
                if (own[j].Collider is { } collider)
                {
                    _world.ReserveIgnores(0, collider, parts + SparePartners);
                }
            }
        }
    }

    // Room beyond every character's parts, for pairs the character ignores on its own (its armour, say).
    private const int SparePartners = 8;

    private static int Solid(CharacterRagdoll? ragdoll)
    {
        if (ragdoll == null)
        {
            return 0;
        }

        var count = 0;
        var own = ragdoll.GetPartsOfBody();
        for (var i = 0; i < own.Length; i++)
        {
            if (own[i].Collider != null)
            {
                count++;
            }
        }

        return count;
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _characterRagdolls.Count; i++)
        {
            if (_characterRagdolls[i] != null)
            {
                _characterRagdolls[i].CharacterDied -= _handleCharacterDeath;
            }
        }
    }
}
