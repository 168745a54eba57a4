namespace Fletch.Platform.Physics;

// Building and tearing down joints, and the joints that work in every step.
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _steppedJoints = new(64);
    private float _jointStep;
    private bool _jointsRestep;

    // False only while no built joint wants its after-step pass (no ragdoll holds its bones by projection): the pass is skipped.
    private bool _anyAfterStep;
    private readonly List<Joint> _jointScratch = new(8);

    private bool TryBuild(Joint joint)
    {
        if (!joint.InWorld || joint.IsBuilt)
        {
            return true;
        }

        var own = joint.Body;
        if (own != null && (!own.InWorld || own.Body == null))
        {
            return false;
        }

        if (own == null && joint.NeedsOwnBody)
        {
            _log.Warning($"{joint.GetType().Name} on '{joint.Name}' needs a Rigidbody on its object; it does nothing.");
            return true;
        }

        var connected = joint.ConnectedBody;
        if (connected != null && (connected.IsDestroyed || !connected.InWorld || connected.Body == null))
        {
            // Waits for the connected body to come (back) into the simulation.
            return connected.IsDestroyed;
        }

        if (own == null && connected == null)
        {
            return true;
        }

        var ownBody = own?.Body ?? _world.NullBody;
        var connectedBody = connected?.Body ?? _world.NullBody;
        if (ownBody == connectedBody)
        {
            _log.Warning($"{joint.GetType().Name} on '{joint.Name}' is connected to its own body; it does nothing.");
            return true;
        }

        var anchor = joint.Transform.TransformPoint(joint.Anchor);
        var rotation = (own?.Transform ?? joint.Transform).Rotation;
        try
        {
            // Without a body of its own the joint holds the connected body to the world.
            if (own == null)
            {
                joint.Build(_world, _world.NullBody, connectedBody, anchor, connected!.Transform.Rotation);
            }
            else
            {
                joint.Build(_world, connectedBody, ownBody, anchor, rotation);
            }
        }
        catch (Exception exception)
        {
            joint.Teardown(_world);
            _log.Error($"{joint.GetType().Name} on '{joint.Name}' could not be made", exception);
            return true;
        }

        joint.IsBuilt = true;
        if (joint.HasStepHooks)
        {
            _steppedJoints.Add(joint);
            _jointsRestep = true;
            _anyAfterStep |= joint.WantsAfterStep;
        }

        joint.BuiltOwn = own;
        joint.BuiltConnected = connected;
        own?.Joints.Add(joint);
        connected?.Joints.Add(joint);
        if (!joint.EnableCollision && own != null && connected != null)
        {
            own.NoCollide.Add(connected);
            connected.NoCollide.Add(own);
            for (var i = 0; i < own.Colliders.Count; i++)
            {
                for (var j = 0; j < connected.Colliders.Count; j++)
                {
                    if (!own.Colliders[i].IsTrigger && !connected.Colliders[j].IsTrigger)
                    {
                        DropSolverContact(own.Colliders[i], connected.Colliders[j]);
                        _contacts.RemovePair(own.Colliders[i], connected.Colliders[j]);
                    }
                }
            }
        }

        return true;
    }

    /// <summary>A built joint changed a setting that depends on the step length; it is worked out again before the next step.</summary>
    internal void RestepJoints() => _jointsRestep = true;

    /// <summary>A built joint now wants its after-step pass.</summary>
    internal void NoteAfterStep() => _anyAfterStep = true;

    private void Unbuild(Joint joint)
    {
        if (!joint.IsBuilt)
        {
            return;
        }

        joint.Teardown(_world);
        joint.IsBuilt = false;
        if (joint.HasStepHooks)
        {
            _steppedJoints.Remove(joint);
        }

        var own = joint.BuiltOwn;
        var connected = joint.BuiltConnected;
        // What the joint held may have rested in its grip long enough to nod off the moment it is let go.
        if (own?.Body is { } ownBody && own.IsDynamic)
        {
            Rewake(ownBody);
        }

        if (connected?.Body is { } connectedBody && connected.IsDynamic)
        {
            Rewake(connectedBody);
        }
        own?.Joints.Remove(joint);
        connected?.Joints.Remove(joint);
        if (!joint.EnableCollision && own != null && connected != null)
        {
            own.NoCollide.Remove(connected);
            connected.NoCollide.Remove(own);
        }

        joint.BuiltOwn = null;
        joint.BuiltConnected = null;
    }

    private void ReleaseJoints(Rigidbody rigidbody)
    {
        _jointScratch.Clear();
        _jointScratch.AddRange(rigidbody.Joints);
        for (var i = 0; i < _jointScratch.Count; i++)
        {
            var joint = _jointScratch[i];
            Unbuild(joint);
            if (joint.InWorld)
            {
                QueueJoint(joint);
            }
        }

        _jointScratch.Clear();
    }
}
