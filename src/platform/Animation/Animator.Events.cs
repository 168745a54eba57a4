using Fletch.Platform.Scene;

namespace Fletch.Platform.Animation;

// Animation events: which ones a frame passes and the component methods that receive them.
public sealed partial class Animator
{
    /// <summary>Calls of one event in one frame are capped, so a near-zero-length loop cannot flood the receivers.</summary>
    private const int MaxCallsPerEventPerFrame = 64;

    private static readonly Action<AnimationEvent>[] NoReceivers = Array.Empty<Action<AnimationEvent>>();
    private Action<AnimationEvent>[]?[] _receivers = Array.Empty<Action<AnimationEvent>[]?>();

    // The object's component count when the receivers were last looked up: a component added since may receive an event too.
    private int _receiverComponents = -1;

    /// <summary>
    /// Looks up now the receivers of every event the controller's clips can fire, which otherwise happens when each event first
    /// fires (reflection and delegates: a first gunshot or footstep would allocate on its frame). Run by the engine in
    /// <see cref="Start"/>, when the object's components are all there; an event that finds no receiver now is looked up again
    /// when it fires, and components added afterwards are found then too. Allocates; not for every frame.
    /// </summary>
    public void PrepareEvents()
    {
        if (!_bound || !IsAttached)
        {
            return;
        }

        _receiverComponents = SceneObject.Components.Count;
        for (var slot = 0; slot < _receivers.Length; slot++)
        {
            var found = FindReceivers(slot);
            _receivers[slot] = found.Length > 0 ? found : null;
        }
    }

    private void FireEvents(Playback playback)
    {
        var binding = _layout!.States[playback.State];
        var clips = binding.Clips;
        if (clips.Length == 0)
        {
            return;
        }

        var clip = clips[0];
        if (clips.Length > 1)
        {
            var i = BlendSegment(binding, out var u);
            clip = clips[u >= 0.5f ? i + 1 : i];
        }

        var events = clip.Clip.EventArray;
        for (var e = 0; e < events.Length; e++)
        {
            var count = Crossings(playback.PreviousTime, playback.Time, clip.EventTimes[e], binding.IsLooping, playback.WindowIncludesStart);
            count = System.Math.Min(count, MaxCallsPerEventPerFrame);
            for (var n = 0; n < count; n++)
            {
                Dispatch(clip.EventSlots[e], events[e]);
            }
        }
    }

    private void Dispatch(int slot, AnimationEvent animationEvent)
    {
        var layout = _layout!;
        var components = SceneObject.Components.Count;
        if (components != _receiverComponents)
        {
            // Components came or went since the receivers were found: look each event's up again when it fires.
            Array.Clear(_receivers);
            _receiverComponents = components;
        }

        var receivers = slot < _receivers.Length ? _receivers[slot] ??= FindReceivers(slot) : NoReceivers;
        if (receivers.Length == 0)
        {
            if (!layout.SlotWarned[slot] && CurrentLog != null)
            {
                layout.SlotWarned[slot] = true;
                Warn($"Animator on '{Name}': no component has a method {animationEvent.FunctionName}({ArgumentName(animationEvent.Parameter)}) for the event of clip " +
                     $"'{FindClipName(animationEvent)}' (controller '{_controller!.Name}')");
            }

            return;
        }

        for (var i = 0; i < receivers.Length; i++)
        {
            try
            {
                receivers[i](animationEvent);
            }
            catch (Exception e)
            {
                CurrentLog?.Error($"Animation event {animationEvent.FunctionName} on '{Name}' threw", e);
            }
        }
    }

    private string FindClipName(AnimationEvent animationEvent)
    {
        foreach (var state in _layout!.States)
        {
            foreach (var clip in state.Clips)
            {
                if (Array.IndexOf(clip.Clip.EventArray, animationEvent) >= 0)
                {
                    return clip.Clip.Name;
                }
            }
        }

        return "?";
    }

    private static string ArgumentName(AnimationEventParameter parameter) => parameter switch
    {
        AnimationEventParameter.String => "string",
        AnimationEventParameter.Float => "float",
        AnimationEventParameter.Int => "int",
        _ => string.Empty,
    };

    private Action<AnimationEvent>[] FindReceivers(int slot)
    {
        var layout = _layout!;
        var components = SceneObject.Components;
        List<Action<AnimationEvent>>? found = null;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c].IsDestroyed)
            {
                continue;
            }

            var receiver = EventMethods.Bind(components[c], layout.EventSlotNames[slot], layout.EventSlotKinds[slot]);
            if (receiver != null)
            {
                (found ??= new List<Action<AnimationEvent>>()).Add(receiver);
            }
        }

        return found?.ToArray() ?? NoReceivers;
    }
}
