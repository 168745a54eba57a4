using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Level;

/// <summary>
/// Turns a mill's kinematic body about its own local z axis, <see cref="RotationSpeed"/> degrees per second of game time, one turn
/// per physics step; arrows stuck in its sails go round with it.
/// </summary>
public class MillRotator : Component
{
    /// <summary>The rotating body (kinematic).</summary>
    public Rigidbody? Rigidbody { get; set; }

    /// <summary>Degrees per second about the body's local z axis; 15 unless the level says otherwise (negative turns the other way).</summary>
    public float RotationSpeed { get; set; } = 15f;

    protected override void FixedUpdate()
    {
        if (Rigidbody == null)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationSpeed * Time.FixedDeltaTime * (MathF.PI / 180f));
        Rigidbody.MoveRotation(Rigidbody.Rotation * turn);
    }
}
