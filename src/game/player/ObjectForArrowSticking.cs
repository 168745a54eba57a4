using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Player;

/// <summary>A surface that holds arrows (walls, posts, crates): arrows stop in it and the bodies they carry are pinned to it.</summary>
public sealed class ObjectForArrowSticking : Component
{
    /// <summary>Ties <paramref name="body"/> to this object where it is now and returns the joint.</summary>
    public FixedJoint SetConnectedBody(Rigidbody body) => SceneObject.AddComponent(new FixedJoint { ConnectedBody = body });
}
