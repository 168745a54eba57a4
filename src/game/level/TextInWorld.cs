using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Player;

namespace Level;

/// <summary>
/// A label placed on level geometry while building a level: turned a quarter at a time and snapped onto the wall it
/// faces. It does nothing during play.
/// </summary>
public sealed class TextInWorld : Component
{
    /// <summary>How far a snap looks along the label's forward direction, in metres.</summary>
    public const float ConnectDistance = 100f;

    private Label? _title;

    /// <summary>The label shown in the world.</summary>
    public Label? Title
    {
        get => _title;
        set => _title = value;
    }

    /// <summary>Turns the label by 90 degrees about the vertical axis.</summary>
    public void Rotate()
    {
        var euler = Rotation.ToEuler(Transform.Rotation);
        euler.Y += 90f;
        Transform.Rotation = Rotation.FromEuler(euler);
    }

    /// <summary>
    /// Moves the label onto the first thing in front of it when that is arrow-holding level geometry; anything else in
    /// the way leaves it where it is. Returns whether it moved.
    /// </summary>
    public bool Connect()
    {
        var world = PhysicsWorld.For(Engine);
        if (world.Raycast(Transform.Position, Transform.Forward, ConnectDistance, LayerMask.Everything, out var hit)
            && IsLevelGeometry(hit))
        {
            Transform.Position = hit.Point;
            return true;
        }

        return false;
    }

    private static bool IsLevelGeometry(RaycastHit hit) =>
        hit.Collider.SceneObject.GetComponent<ObjectForArrowSticking>() != null
        || (hit.Rigidbody != null && hit.Rigidbody.SceneObject.GetComponent<ObjectForArrowSticking>() != null);
}
