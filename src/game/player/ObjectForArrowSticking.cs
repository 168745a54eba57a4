using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Player;

/// <summary>
/// A surface that holds arrows (walls, posts, crates): arrows stop in it and the bodies they carry are pinned to it. On a surface that
/// belongs to a body (a moving wall, a platform, a mill's sails: the nearest <see cref="Rigidbody"/> on its object or above) the
/// joints tie to that body, so what is stuck rides with it; otherwise they hold to the world.
/// <para>Its joints are kept for the whole level: a joint that lets go (<see cref="Release"/>) is switched off and taken again
/// by the next pin, and the first few are made with the surface, so pinning in play makes nothing new.</para>
/// </summary>
public sealed class ObjectForArrowSticking : Component
{
    // Joints made with the surface and put on it at its first pins: enough for the player's whole quiver of arrows in one wall,
    // and a few bodies pinned to it.
    private const int ReadyJoints = 16;

    private readonly Dictionary<CharacterRagdoll, FixedJoint> _connect = new(4);
    private readonly List<FixedJoint> _joints = new(ReadyJoints * 2);
    private readonly Stack<FixedJoint> _ready = new(ReadyJoints);

    /// <summary>What it is made of, for the sound of an arrow going in; wood unless the level says otherwise.</summary>
    public Sound.HitSurface Surface { get; set; }

    /// <summary>
    /// Ties <paramref name="body"/> to this object where it is now and returns the joint. A character's body part is
    /// remembered, so that the arrow that brought it can take it down again, and its torso stops pushing against the wall.
    /// </summary>
    public FixedJoint SetConnectedBody(Rigidbody body)
    {
        var ragdoll = body.SceneObject.GetComponent<PartOfBody>()?.CharacterRagdoll;
        var joint = TakeJoint();
        // A pinned part turns on its pin, so the rest of the body hangs and slumps from it instead of standing stiffly beside the wall.
        joint.TurnsFreely = ragdoll != null;
        joint.ConnectedBody = body;
        joint.Enabled = true;
        if (ragdoll != null)
        {
            _connect[ragdoll] = joint;
            ragdoll.MakeTorsoTrigger();
        }

        return joint;
    }

    /// <summary>Lets go of what <paramref name="joint"/> (one this surface gave out) holds; the joint waits for the next pin.</summary>
    public static void Release(FixedJoint? joint)
    {
        if (joint == null || joint.IsDestroyed)
        {
            return;
        }

        joint.Enabled = false;
        joint.ConnectedBody = null;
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

        if (!ragdoll.IsDestroyed)
        {
            Release(joint);
            ragdoll.ReleasePin(away);
        }
    }

    /// <summary>True while this object holds a body of <paramref name="ragdoll"/>.</summary>
    public bool IsHolding(CharacterRagdoll ragdoll) => _connect.TryGetValue(ragdoll, out var joint) && !joint.IsDestroyed && joint.Enabled;

    protected override void Awake()
    {
        for (var i = 0; i < ReadyJoints; i++)
        {
            _ready.Push(new FixedJoint { Enabled = false });
        }

        var holder = Holder();
        holder.EnsureComponentCapacity(holder.Components.Count + ReadyJoints);
        // Things that stop in the surface (a ball carried in on an arrow) are parented to it.
        Transform.EnsureChildCapacity(Transform.ChildCount + 4);
    }

    private SceneObject Holder() => SceneObject.GetComponentInParent<Rigidbody>()?.SceneObject ?? SceneObject;

    // A joint switched off on the object that holds the pins, or a ready one put on it.
    private FixedJoint TakeJoint()
    {
        var holder = Holder();
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.IsDestroyed && !joint.Enabled && joint.IsAttached && joint.SceneObject == holder)
            {
                return joint;
            }
        }

        var made = holder.AddComponent(_ready.TryPop(out var ready) ? ready : new FixedJoint { Enabled = false });
        _joints.Add(made);
        return made;
    }
}
