/*
 * Walks a controller's states once, in its constructor, and turns names into array indices so
 * playback can work by number. A local function binds each clip the states reach, and the bone and
 * event tables grow as it meets new names, so an index follows the order of first use. The lists
 * become arrays only after the last state is bound. The state bindings, bone table and event slots
 * belong together: an index from one layout means nothing in another.
 */
namespace Fletch.Platform.Animation;

/// <summary>
/// A frozen controller flattened for playback: the table of every bone any clip animates (with the channels written), each
/// state's clips bound to that table, and the distinct event receivers (method name and argument kind).
/// </summary>
internal sealed class ControllerLayout
{
    public ControllerLayout(AnimatorController controller)
    {
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<string>();
        var channels = new List<AnimatedChannels>();
        var slotIndex = new Dictionary<(string, AnimationEventParameter), int>();
        var slotNames = new List<string>();
        var slotKinds = new List<AnimationEventParameter>();
        var clipBindings = new Dictionary<AnimationClip, ClipBinding>();

        // Binds a clip once and hands the same binding to each state or blend child that plays it.
        // For example, if the first clip has curves on Pelvis and Spine and the next on Spine and
        // Head, the table becomes Pelvis 0, Spine 1, Head 2 and the second clip's curve bones are
        // 1 and 2.
        ClipBinding Bind(AnimationClip clip)
        {
            if (clipBindings.TryGetValue(clip, out var existing))
            {
                return existing;
            }

            var curves = clip.CurveArray;
            // Parallel to the clip's curve array: PoseBuffer.Apply reads both with the same i, so
            // the order must match.
            var curveBones = new int[curves.Length];
            for (var i = 0; i < curves.Length; i++)
            {
                if (!boneIndex.TryGetValue(curves[i].Bone, out var b))
                {
                    b = bones.Count;
                    boneIndex.Add(curves[i].Bone, b);
                    bones.Add(curves[i].Bone);
                    // Grows in step with the bone list so one index serves both; None is the empty
                    // start for the OR below.
                    channels.Add(AnimatedChannels.None);
                }

                channels[b] |= curves[i].Channels;
                curveBones[i] = b;
            }

            var events = clip.EventArray;
            var eventSlots = new int[events.Length];
            for (var i = 0; i < events.Length; i++)
            {
                // The argument kind is part of the key because EventMethods.Bind can pick a
                // different method for the same name with another kind.
                var key = (events[i].FunctionName, events[i].Parameter);
                if (!slotIndex.TryGetValue(key, out var slot))
                {
                    slot = slotNames.Count;
                    slotIndex.Add(key, slot);
                    slotNames.Add(key.FunctionName);
                    slotKinds.Add(key.Parameter);
                }

                eventSlots[i] = slot;
            }

            var binding = new ClipBinding(clip, curveBones, eventSlots);
            clipBindings.Add(clip, binding);
            return binding;
        }

        var states = controller.States;
        States = new StateBinding[states.Count];
        for (var s = 0; s < states.Count; s++)
        {
            var state = states[s];
            // A named parameter must exist in the controller, since a null result would throw
            // here; −1 means the state names none.
            var speedParameter = state.SpeedParameter != null ? controller.FindParameter(state.SpeedParameter)!.Index : -1;
            switch (state.Motion)
            {
                case AnimationClip clip:
                    States[s] = new StateBinding(state, new[] { Bind(clip) }, Array.Empty<float>(), -1, speedParameter);
                    break;
                case BlendTree1D tree:
                    var children = tree.Children;
                    var clips = new ClipBinding[children.Count];
                    var thresholds = new float[children.Count];
                    // Clip and threshold keep the same i, in the order the tree lists its
                    // children.
                    for (var i = 0; i < children.Count; i++)
                    {
                        clips[i] = Bind(children[i].Clip);
                        thresholds[i] = children[i].Threshold;
                    }

                    States[s] = new StateBinding(state, clips, thresholds, controller.FindParameter(tree.Parameter)!.Index, speedParameter);
                    break;
                // A state without a motion still gets a binding, with no clips, so States stays
                // aligned with the state indices.
                default:
                    States[s] = new StateBinding(state, Array.Empty<ClipBinding>(), Array.Empty<float>(), -1, speedParameter);
                    break;
            }
        }

        BoneKeys = bones.ToArray();
        Channels = channels.ToArray();
        EventSlotNames = slotNames.ToArray();
        EventSlotKinds = slotKinds.ToArray();
        SlotWarned = new bool[EventSlotNames.Length];
        DefaultState = controller.DefaultState?.Index ?? -1;
    }

    /// <summary>Bone names or paths, as the clips address them.</summary>
    public string[] BoneKeys { get; }

    /// <summary>Per bone, the local values some clip writes.</summary>
    public AnimatedChannels[] Channels { get; }

    /// <summary>Per state index.</summary>
    public StateBinding[] States { get; }

    /// <summary>
    /// Indexed by the slot numbers in the clip bindings, in parallel with EventSlotKinds and
    /// SlotWarned.
    /// </summary>
    public string[] EventSlotNames { get; }

    public AnimationEventParameter[] EventSlotKinds { get; }

    /// <summary>Per event slot, whether a missing receiver has been reported (once per controller, not per character).</summary>
    public bool[] SlotWarned { get; }

    /// <summary>Index of the starting state, or −1 for a controller without states.</summary>
    public int DefaultState { get; }
}
