using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>On the wearer: when it dies, every armour piece bursts outwards from it, spins a little and is gone 5 s later.</summary>
public class DestructionArmor : Component
{
    private const float ReleaseForce = 8f;
    private const float LifetimeAfterRelease = 5f;
    private const float MaxSpin = 0.2f;

    private readonly List<(Collider Worn, Collider Other)> _ignored = new();
    private CharacterRagdoll? _characterRagdoll;
    private Armor[] _armors = Array.Empty<Armor>();
    private Random? _random;

    /// <summary>The wearer. Set before the object goes live.</summary>
    public CharacterRagdoll? CharacterRagdoll
    {
        get => _characterRagdoll;
        set => _characterRagdoll = value;
    }

    /// <summary>The pieces worn.</summary>
    public Armor[] Armors
    {
        get => _armors;
        set => _armors = value ?? Array.Empty<Armor>();
    }

    /// <summary>Where the spins come from; the engine's when null (the default), seeded in tests.</summary>
    public Random? Random
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>Throws the armour off now, as the wearer's death would.</summary>
    public void D() => DestroyArmor(_characterRagdoll);

    protected override void Awake()
    {
        if (_characterRagdoll is { } ragdoll)
        {
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, DestroyArmor);
        }
    }

    // Worn pieces are triggers riding on the wearer's bones. Left alone, each is tested every step against the head or chest it sits
    // on and against the other pieces (most of the sweep work in a level full of helmets), for touches nobody listens to. They
    // touch again once the armour bursts off, so it still pushes off the body as before.
    protected override void Start()
    {
        var world = PhysicsWorld.For(Engine);
        var worn = new List<Collider>();
        for (var i = 0; i < _armors.Length; i++)
        {
            if (_armors[i].Collider is { } collider)
            {
                worn.Add(collider);
            }

            worn.AddRange(_armors[i].AdditionalColliders);
        }

        var all = new List<Collider>();
        SceneObject.GetComponentsInChildren(all);
        for (var w = 0; w < worn.Count; w++)
        {
            for (var o = 0; o < all.Count; o++)
            {
                var other = all[o];
                // Each pair of worn pieces once; a piece never with itself.
                if (other == worn[w] || worn.IndexOf(other) is var index && index >= 0 && index <= w)
                {
                    continue;
                }

                world.IgnoreCollision(worn[w], other);
                _ignored.Add((worn[w], other));
            }
        }
    }


    private void DestroyArmor(CharacterRagdoll? obj)
    {
        if (_ignored.Count > 0)
        {
            var world = PhysicsWorld.For(Engine);
            for (var i = 0; i < _ignored.Count; i++)
            {
                var (worn, other) = _ignored[i];
                if (!worn.IsDestroyed && !other.IsDestroyed)
                {
                    world.IgnoreCollision(worn, other, ignore: false);
                }
            }

            _ignored.Clear();
        }

        for (var i = 0; i < _armors.Length; i++)
        {
            var armor = _armors[i];
            if (armor.Rigidbody != null)
            {
                Release(armor.Rigidbody, armor.Collider);
                armor.Rigidbody.SceneObject.Destroy(LifetimeAfterRelease);
            }

            var elements = armor.AdditionalElements;
            var colliders = armor.AdditionalColliders;
            for (var j = 0; j < elements.Length; j++)
            {
                Release(elements[j], j < colliders.Length ? colliders[j] : null);
                elements[j].SceneObject.Destroy(LifetimeAfterRelease);
            }
        }
    }

    private void Release(Rigidbody body, Collider? shape)
    {
        body.IsKinematic = false;
        if (shape != null)
        {
            shape.IsTrigger = false;
        }

        body.Transform.SetParent(null, worldPositionStays: true);
        var offset = body.Transform.Position - Transform.Position;
        var direction = offset.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(offset);
        body.AddForce(direction * ReleaseForce, ForceMode.Impulse);
        var spin = new Vector3(RandomSpin(), RandomSpin(), 0f);
        body.AddRelativeTorque(spin, ForceMode.Impulse);
    }

    private float RandomSpin() => (float)(((_random ??= Engine.Random).NextDouble() * 2.0 - 1.0) * MaxSpin);
}
