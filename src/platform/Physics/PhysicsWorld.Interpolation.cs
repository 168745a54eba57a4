using System.Numerics;

namespace Fletch.Platform.Physics;

// Bodies whose Interpolation is Interpolate are drawn between their last two step poses. Steps come at 50 Hz (250 Hz of game
// time in slow motion) while frames come at 60 Hz, so without this one frame in six showed a body standing still. The poses are
// put on the transforms only for the time the host draws, and put back exactly afterwards: the simulation and the game code
// never see them, and a transform restored to the very values it had does not count as a move.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _interpolating = new();
    private readonly List<Rigidbody> _drawn = new();

    // The interpolating bodies that are not settled (see Rigidbody.PoseSettled): the only ones a step records or a frame can draw
    // between poses. A level's resting ragdolls and props settle one step after they stop, and stay out of both passes while asleep.
    private readonly List<Rigidbody> _unsettled = new();

    /// <summary>Bodies drawn between steps now (interpolating, in the world).</summary>
    public int InterpolatingBodyCount => _interpolating.Count;

    /// <inheritdoc />
    public void BeginDraw(float alpha)
    {
        _drawn.Clear();
        if (_disposed || _unsettled.Count == 0)
        {
            return;
        }

        // A settled body is drawn where it stands (both poses are the same and its transform has not moved), so only the unsettled
        // are looked at. Parents before children, so a child's drawn world pose is set under its parent's drawn pose.
        var unsettled = _unsettled;
        for (var i = 0; i < unsettled.Count; i++)
        {
            var rigidbody = unsettled[i];
            var depth = 0;
            for (var t = rigidbody.Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
            }

            rigidbody.DrawDepth = depth;
        }

        for (var i = 1; i < unsettled.Count; i++)
        {
            var rigidbody = unsettled[i];
            var j = i - 1;
            while (j >= 0 && unsettled[j].DrawDepth > rigidbody.DrawDepth)
            {
                unsettled[j + 1] = unsettled[j];
                j--;
            }

            unsettled[j + 1] = rigidbody;
        }

        // Which bodies are drawn between steps is settled before any moves: a body under another one that is drawn (a limb under
        // the pelvis, a piece in a prop on a moving platform) would otherwise look moved by its parent's drawn pose, and be drawn
        // carried by it instead of between its own poses.
        // (A child under a drawn body hears of its parent's drawn pose below and joins the list; the loops here have ended by then.)
        var count = unsettled.Count;
        for (var i = 0; i < count; i++)
        {
            var rigidbody = unsettled[i];
            var transform = rigidbody.Transform;
            if (!rigidbody.HasStepPoses)
            {
                continue;
            }

            // Moved since the last step by something other than the simulation (a reset, a parent turned this frame):
            // it is drawn where it is, and its next steps start from there.
            if (transform.Position != rigidbody.StepPosition || transform.Rotation != rigidbody.StepRotation)
            {
                rigidbody.HasStepPoses = false;
                continue;
            }

            if (rigidbody.PreviousStepPosition != rigidbody.StepPosition || rigidbody.PreviousStepRotation != rigidbody.StepRotation)
            {
                _drawn.Add(rigidbody);
            }
        }

        _quietTransforms = true;
        try
        {
            // Parents first: a child's world pose is set after its parent's, so it ends where its own steps put it; a local pose
            // does not change when a parent moves, so the saved ones are the simulated ones, put back children first.
            for (var i = 0; i < _drawn.Count; i++)
            {
                var rigidbody = _drawn[i];
                var transform = rigidbody.Transform;
                rigidbody.SavedLocalPosition = transform.LocalPosition;
                rigidbody.SavedLocalRotation = transform.LocalRotation;
                var position = Vector3.Lerp(rigidbody.PreviousStepPosition, rigidbody.StepPosition, alpha);
                var rotation = Quaternion.Slerp(rigidbody.PreviousStepRotation, rigidbody.StepRotation, alpha);
                transform.SetPositionAndRotation(position, rotation);
            }
        }
        finally
        {
            _quietTransforms = false;
        }
    }

    /// <inheritdoc />
    public void EndDraw()
    {
        _quietTransforms = true;
        try
        {
            for (var i = _drawn.Count - 1; i >= 0; i--)
            {
                var rigidbody = _drawn[i];
                var transform = rigidbody.Transform;
                transform.LocalPosition = rigidbody.SavedLocalPosition;
                transform.LocalRotation = rigidbody.SavedLocalRotation;
            }

            // Read back so each transform is clean again: a sleeping body hears of the next move only through a clean one.
            for (var i = 0; i < _drawn.Count; i++)
            {
                _ = _drawn[i].Transform.Position;
            }
        }
        finally
        {
            _quietTransforms = false;
            _drawn.Clear();
        }
    }

    internal void SetInterpolating(Rigidbody rigidbody, bool interpolate)
    {
        if (interpolate)
        {
            if (!rigidbody.IsInterpolating)
            {
                rigidbody.IsInterpolating = true;
                rigidbody.HasStepPoses = false;
                _interpolating.Add(rigidbody);
                rigidbody.PoseSettled = true;
                Unsettle(rigidbody);
            }
        }
        else if (rigidbody.IsInterpolating)
        {
            rigidbody.IsInterpolating = false;
            _interpolating.Remove(rigidbody);
            if (!rigidbody.PoseSettled)
            {
                _unsettled.Remove(rigidbody);
            }

            rigidbody.PoseSettled = false;
        }
    }

    /// <summary>
    /// Brings a settled body back into the passes: its transform reports a move (by game code, by a parent, or by the physics' own
    /// write of its pose), which it does on the first change after the step read it.
    /// </summary>
    private void Unsettle(Rigidbody rigidbody)
    {
        if (rigidbody.PoseSettled)
        {
            rigidbody.PoseSettled = false;
            _unsettled.Add(rigidbody);
        }
    }

    // After each step's write-back: the pose this step left becomes the newest of the two drawn between. A body whose two poses
    // come out the same settles and leaves the list: reading its pose just now left its transform clean, so the next change to it
    // or above it tells its listener (this body), which puts it back before anything could draw or record it moved.
    private void RecordStepPoses()
    {
        var unsettled = _unsettled;
        var kept = 0;
        for (var i = 0; i < unsettled.Count; i++)
        {
            var rigidbody = unsettled[i];
            var transform = rigidbody.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (rigidbody.HasStepPoses)
            {
                rigidbody.PreviousStepPosition = rigidbody.StepPosition;
                rigidbody.PreviousStepRotation = rigidbody.StepRotation;
            }
            else
            {
                rigidbody.PreviousStepPosition = position;
                rigidbody.PreviousStepRotation = rotation;
                rigidbody.HasStepPoses = true;
            }

            rigidbody.StepPosition = position;
            rigidbody.StepRotation = rotation;
            if (rigidbody.PreviousStepPosition == position && rigidbody.PreviousStepRotation == rotation && transform.Listener == rigidbody)
            {
                rigidbody.PoseSettled = true;
                continue;
            }

            unsettled[kept++] = rigidbody;
        }

        unsettled.RemoveRange(kept, unsettled.Count - kept);
    }
}
