using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Player;

/// <summary>
/// A surface that holds arrows (walls, posts, crates): arrows stop in it and the bodies they carry are pinned to it. On a surface that
/// belongs to a body (a moving wall, a platform, a mill's sails: the nearest <see cref="Rigidbody"/> on its object or above) the
/// joints tie to that body, so what is stuck rides with it; otherwise they hold to the world.
/// </summary>
public sealed class ObjectForArrowSticking : Component
{
    private readonly Dictionary<CharacterRagdoll, FixedJoint> _connect = new();

    /// <summary>What it is made of, for the sound of an arrow going in; wood unless the level says otherwise.</summary>
    public Sound.HitSurface Surface { get; set; }

    /// <summary>
    /// Ties <paramref name="body"/> to this object where it is now and returns the joint. A character's body part is
    /// remembered, so that the arrow that brought it can take it down again, and its torso stops pushing against the wall.
    /// </summary>
    public FixedJoint SetConnectedBody(Rigidbody body)
    {
        var holder = SceneObject.GetComponentInParent<Rigidbody>()?.SceneObject ?? SceneObject;
        var ragdoll = body.SceneObject.GetComponent<PartOfBody>()?.CharacterRagdoll;
        // A pinned part turns on its pin, so the rest of the body hangs and slumps from it instead of standing stiffly beside the wall.
        var joint = holder.AddComponent(new FixedJoint { ConnectedBody = body, TurnsFreely = ragdoll != null });
        if (ragdoll != null)
        {
            _connect[ragdoll] = joint;
            ragdoll.MakeTorsoTrigger();
        }

        return joint;
    }

    /// <summary>
    /// Lets the body of <paramref name="ragdoll"/> fall off this object, if it is pinned here, tipping away along
    /// <paramref name="away"/> (out of the surface: the reverse of the pinning arrow's flight).
    /// </summary>
    public void ClearCharacterFixedJoint(CharacterRagdoll ragdoll, Vector3 away)
    {
        if (!_connect.Remove(ragdoll, out var joint))
        {
            return;
        }

        if (!joint.IsDestroyed && !ragdoll.IsDestroyed)
        {
            joint.DestroySelf();
            ragdoll.ReleasePin(away);
        }
    }

    /// <summary>True while this object holds a body of <paramref name="ragdoll"/>.</summary>
    public bool IsHolding(CharacterRagdoll ragdoll) => _connect.TryGetValue(ragdoll, out var joint) && !joint.IsDestroyed;
}
