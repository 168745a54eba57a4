/*
 * Turns playback positions into a pose and puts it on the bones. Evaluate calls Pose and then
 * Write, after transitions are settled, so a fade that has just begun is already sampled. Pose
 * leaves its result in _output, which must survive until the next frame because StartTransition
 * copies it into _source when a fade is interrupted.
 */
namespace Fletch.Platform.Animation;

// Sampling clips into pose buffers, blending cross-fades and writing the pose to the bones.
public sealed partial class Animator
{
    private PoseBuffer _rest = new(0);
    private PoseBuffer _output = new(0);
    private PoseBuffer _source = new(0);
    private PoseBuffer _target = new(0);
    private PoseBuffer _scratch = new(0);
    private bool _sourceFrozen;

    private void Pose()
    {
        if (!_inTransition)
        {
            Sample(_current, _output);
            return;
        }

        // A frozen source holds the pose captured at the interruption; sampling _current here
        // would overwrite it and make the bones jump.
        if (!_sourceFrozen)
        {
            Sample(_current, _source);
        }

        Sample(_next, _target);
        // Blending happens in _output so that a frozen _source stays intact for the fade's later
        // frames.
        _output.CopyFrom(_source);
        _output.BlendTowards(_target, TransitionProgress);
    }

    private void Sample(in Playback playback, PoseBuffer into)
    {
        into.CopyFrom(_rest);
        var binding = _layout!.States[playback.State];
        var clips = binding.Clips;
        if (clips.Length == 0)
        {
            return;
        }

        if (clips.Length == 1)
        {
            into.Apply(clips[0], ClipTime(clips[0].Clip, playback.Time, binding.IsLooping));
            return;
        }

        var i = BlendSegment(binding, out var u);
        into.Apply(clips[i], ClipTime(clips[i].Clip, playback.Time, binding.IsLooping));
        // At or beyond the last threshold u is 0 and i is the last clip, so this test also keeps i
        // + 1 in range.
        if (u > 0f)
        {
            _scratch.CopyFrom(_rest);
            _scratch.Apply(clips[i + 1], ClipTime(clips[i + 1].Clip, playback.Time, binding.IsLooping));
            into.BlendTowards(_scratch, u);
        }
    }

    private static float ClipTime(AnimationClip clip, double normalizedTime, bool looping)
    {
        // With a 2-second clip, time 2.25 gives 0.5 s when looping and 2 s, the clip's end,
        // otherwise.
        var fraction = looping ? normalizedTime - System.Math.Floor(normalizedTime) : System.Math.Clamp(normalizedTime, 0.0, 1.0);
        return (float)(fraction * clip.Length);
    }

    private void Write()
    {
        var channels = _layout!.Channels;
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null)
            {
                continue;
            }

            // Channels that no clip animates are left unwritten, so values set elsewhere persist.
            var c = channels[i];
            if ((c & AnimatedChannels.Position) != 0 && (c & AnimatedChannels.Rotation) != 0)
            {
                bone.SetLocalPositionAndRotation(_output.Positions[i], _output.Rotations[i]);
            }
            else if ((c & AnimatedChannels.Rotation) != 0)
            {
                bone.LocalRotation = _output.Rotations[i];
            }
            else if ((c & AnimatedChannels.Position) != 0)
            {
                bone.LocalPosition = _output.Positions[i];
            }

            if ((c & AnimatedChannels.Scale) != 0)
            {
                bone.LocalScale = _output.Scales[i];
            }
        }
    }
}
