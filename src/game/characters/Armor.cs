using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// An armour piece (helmet, chest plate, shield). While worn it is a kinematic trigger on a bone and arrows glance off it;
/// the wearer's <see cref="DestructionArmor"/> throws it off on death. Additional element i goes with additional collider i.
/// </summary>
public class Armor : Component
{
    private Collider? _collider;
    private Rigidbody? _rigidbody;
    private Rigidbody[] _additionalElements = Array.Empty<Rigidbody>();
    private Collider[] _additionalColliders = Array.Empty<Collider>();

    /// <summary>The piece's shape; a trigger while worn.</summary>
    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>The piece's body; kinematic while worn.</summary>
    public Rigidbody? Rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    /// <summary>Further loose parts of the same piece.</summary>
    public Rigidbody[] AdditionalElements
    {
        get => _additionalElements;
        set => _additionalElements = value ?? Array.Empty<Rigidbody>();
    }

    /// <summary>The shapes of <see cref="AdditionalElements"/>, index for index.</summary>
    public Collider[] AdditionalColliders
    {
        get => _additionalColliders;
        set => _additionalColliders = value ?? Array.Empty<Collider>();
    }
}
