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

    /// <summary>Bodies drawn between steps now (interpolating, in the world).</summary>
    public int InterpolatingBodyCount => _interpolating.Count;

    /// <inheritdoc />
    public void BeginDraw(float alpha)
    {
        _drawn.Clear();
        if (_disposed || _interpolating.Count == 0)
        {
            return;
        }

        // Parents before children, so a child's drawn world pose is set under its parent's drawn pose.
        for (var i = 0; i < _interpolating.Count; i++)
        {
            var rigidbody = _interpolating[i];
            var depth = 0;
            for (var t = rigidbody.Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
            }

            rigidbody.DrawDepth = depth;
        }

        for (var i = 1; i < _interpolating.Count; i++)
        {
            var rigidbody = _interpolating[i];
            var j = i - 1;
            while (j >= 0 && _interpolating[j].DrawDepth > rigidbody.DrawDepth)
            {
                _interpolating[j + 1] = _interpolating[j];
                j--;
            }

            _interpolating[j + 1] = rigidbody;
        }

        // Which bodies are drawn between steps is settled before any moves: a body under another one that is drawn (a limb under
        // the pelvis, a piece in a prop on a moving platform) would otherwise look moved by its parent's drawn pose, and be drawn
        // carried by it instead of between its own poses.
        for (var i = 0; i < _interpolating.Count; i++)
        {
            var rigidbody = _interpolating[i];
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
            }
        }
        else if (rigidbody.IsInterpolating)
        {
            rigidbody.IsInterpolating = false;
            _interpolating.Remove(rigidbody);
        }
    }

    // After each step's write-back: the pose this step left becomes the newest of the two drawn between.
    private void RecordStepPoses()
    {
        for (var i = 0; i < _interpolating.Count; i++)
        {
            var rigidbody = _interpolating[i];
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
        }
    }
}
