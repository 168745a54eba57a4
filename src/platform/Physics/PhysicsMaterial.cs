namespace Fletch.Platform.Physics;

/// <summary>
/// Surface properties of a collider. Where two colliders touch, friction and bounciness are the larger of their two materials' values
/// (a body made of several colliders bounces like the bounciest of its solid ones); a collider without a material counts as
/// <see cref="Default"/>. Share one instance between many colliders.
/// </summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>The material of colliders that have none: friction 0.6, bounciness 0.</summary>
    public static PhysicsMaterial Default { get; } = new();

    /// <summary>Coefficient of friction, 0 (ice) and up; 0.6 by default.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be finite and not negative.");
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic); 0 by default.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be 0..1.");
    }
}
