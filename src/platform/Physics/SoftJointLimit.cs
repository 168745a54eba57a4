namespace Fletch.Platform.Physics;

/// <summary>An angular limit of a <see cref="CharacterJoint"/>, in degrees.</summary>
/// <param name="Limit">The limit angle in degrees.</param>
/// <param name="Bounciness">Stored for completeness; the solver does not bounce off joint limits.</param>
/// <param name="ContactDistance">Stored for completeness; limits act only once reached.</param>
public readonly record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);
