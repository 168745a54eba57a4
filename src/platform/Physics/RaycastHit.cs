using System.Numerics;

namespace Fletch.Platform.Physics;

/// <summary>What a ray or a sweep met.</summary>
/// <param name="Point">The world point of the hit (for a sweep, the point on the collider that was met).</param>
/// <param name="Normal">The surface normal at the hit, pointing back towards the caster; zero when the cast started inside the collider.</param>
/// <param name="Distance">Metres from the origin along the direction.</param>
/// <param name="Collider">The collider met.</param>
/// <param name="Rigidbody">The body the collider belongs to, or null for static geometry.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, Rigidbody? Rigidbody)
{
    /// <summary>The object of the collider met.</summary>
    public Scene.Transform Transform => Collider.Transform;
}
