using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using SceneTransform = Fletch.Platform.Scene.Transform;

namespace Fletch.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below this object. Each frame, in <see cref="LateUpdate"/> (so
/// parameters set in any <c>Update</c> count that frame), it advances by game time × <see cref="Speed"/> (or real time with
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>), fires the animation events it passes, takes at most one transition and
/// writes the pose to the bones' local position, rotation and scale — only the values some clip of the controller animates.
/// <para>
/// Bones are found once, when the object awakes and on <see cref="Rebind"/>: a clip's bone name is looked up depth first
/// below this object (not inside a child that has its own animator), a name with slashes is a path from this object, and
/// the empty name is this object. A bone's values when first bound are its rest pose, which a state without that bone writes.
/// Events call the components of this object; each event's receivers are looked up the first time it fires.
/// </para>
/// <para>
/// Disabling the component (<c>Enabled = false</c>, as a character turning ragdoll does) stops it: bones keep their last pose
/// and are free for physics. Enabling it again resumes where it stopped. Parameter calls never throw: an unknown name, id or
/// a parameter of another type is ignored with one warning per controller and id. The per-frame work allocates nothing.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Calls of one event in one frame are capped, so a near-zero-length loop cannot flood the receivers.</summary>
    private const int MaxCallsPerEventPerFrame = 64;

    private static readonly Action<AnimationEvent>[] NoReceivers = Array.Empty<Action<AnimationEvent>>();

    private readonly Dictionary<SceneTransform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _restPoses = new();
    private AnimatorController? _controller;
    private ControllerLayout? _layout;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private float _speed = 1f;
    private bool _bound;
    private bool _warnedNoController;
    private SceneTransform?[] _bones = Array.Empty<SceneTransform?>();
    private Action<AnimationEvent>[]?[] _receivers = Array.Empty<Action<AnimationEvent>[]?>();
    private PoseBuffer _rest = new(0);
    private PoseBuffer _output = new(0);
    private PoseBuffer _source = new(0);
    private PoseBuffer _target = new(0);
    private PoseBuffer _scratch = new(0);
    private Playback _current = Playback.None;
    private Playback _next = Playback.None;
    private bool _inTransition;
    private bool _sourceFrozen;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>
    /// The state machine played. Setting it freezes and checks the controller (authoring mistakes throw here), resets the
    /// parameters to their defaults, starts the default state at time 0 and, on an awake object, binds the bones.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            var layout = value?.Layout;
            _controller = value;
            _layout = layout;
            ResetParameters();
            _current = layout is { DefaultState: >= 0 } ? Playback.Start(layout.DefaultState, 0f) : Playback.None;
            _next = Playback.None;
            _inTransition = false;
            _sourceFrozen = false;
            _bound = false;
            if (IsAwake)
            {
                Bind();
            }
        }
    }

    /// <summary>
    /// Playback speed of everything (states and blends): 1 normal, 2 twice as fast, 0 frozen. Negative or non-finite values
    /// freeze it too, so a speed computed as 1 / time scale while the game is paused does no harm.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Which clock drives playback; game time by default.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>True while a state is cross-fading in.</summary>
    public bool IsInTransition => _inTransition;

    /// <summary>How far the current cross-fade has gone, 0..1; 0 when none runs.</summary>
    public float TransitionProgress => _inTransition ? System.Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 0f;

    /// <summary>Number of the controller's bones found under this object at the last bind.</summary>
    public int BoundBoneCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _bones.Length; i++)
            {
                if (_bones[i] != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// The id of a parameter or state name: 32-bit FNV-1a over the name's UTF-8 bytes (offset basis 2166136261, prime
    /// 16777619), read as a signed int. The same on every run and machine, so ids may be cached in static fields.
    /// Allocates nothing.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var length = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < length; i++)
            {
                hash = (hash ^ utf8[i]) * 16777619u;
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int id, bool value)
    {
        var i = Find(id, null, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>Sets a bool parameter by name (hashes the name; cache the id in hot code).</summary>
    public void SetBool(string name, bool value)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>Reads a bool parameter (or whether a trigger is set); false when unknown.</summary>
    public bool GetBool(int id)
    {
        var i = Find(id, null, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Reads a bool parameter by name.</summary>
    public bool GetBool(string name)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(int id) => SetTriggerValue(Find(id, null, AnimatorParameterType.Trigger), 1);

    /// <summary>Sets a trigger by name.</summary>
    public void SetTrigger(string name) => SetTriggerValue(Find(StringToHash(name), name, AnimatorParameterType.Trigger), 1);

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(int id) => SetTriggerValue(Find(id, null, AnimatorParameterType.Trigger), 0);

    /// <summary>Clears a trigger by name.</summary>
    public void ResetTrigger(string name) => SetTriggerValue(Find(StringToHash(name), name, AnimatorParameterType.Trigger), 0);

    /// <summary>Sets a float parameter. Non-finite values are ignored with a warning.</summary>
    public void SetFloat(int id, float value) => SetFloatValue(Find(id, null, AnimatorParameterType.Float), id, value);

    /// <summary>Sets a float parameter by name.</summary>
    public void SetFloat(string name, float value)
    {
        var id = StringToHash(name);
        SetFloatValue(Find(id, name, AnimatorParameterType.Float), id, value);
    }

    /// <summary>
    /// Moves a float parameter towards <paramref name="value"/> instead of jumping: each call covers 1 − e^(−deltaTime / dampTime)
    /// of the remaining gap (about 63 % after <paramref name="dampTime"/> seconds of calls). Call it every frame with the frame's delta.
    /// </summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetDamped(Find(id, null, AnimatorParameterType.Float), id, value, dampTime, deltaTime);

    /// <summary>Damped <see cref="SetFloat(int, float, float, float)"/> by name.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var id = StringToHash(name);
        SetDamped(Find(id, name, AnimatorParameterType.Float), id, value, dampTime, deltaTime);
    }

    /// <summary>Reads a float parameter; 0 when unknown.</summary>
    public float GetFloat(int id)
    {
        var i = Find(id, null, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Reads a float parameter by name.</summary>
    public float GetFloat(string name)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(int id, int value)
    {
        var i = Find(id, null, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    /// <summary>Sets an int parameter by name.</summary>
    public void SetInteger(string name, int value)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    /// <summary>Reads an int parameter; 0 when unknown.</summary>
    public int GetInteger(int id)
    {
        var i = Find(id, null, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Reads an int parameter by name.</summary>
    public int GetInteger(string name)
    {
        var i = Find(StringToHash(name), name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>
    /// Jumps to a state at once, cancelling any cross-fade, at <paramref name="normalizedTime"/> (0 = its start). Events at
    /// exactly that time fire on the next evaluation. An unknown state is ignored with one warning.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f) => PlayIndex(StateIndex(StringToHash(stateName), stateName), normalizedTime);

    /// <summary>Jumps to the state with name hash <paramref name="stateNameHash"/>.</summary>
    public void Play(int stateNameHash, float normalizedTime = 0f) => PlayIndex(StateIndex(stateNameHash, null), normalizedTime);

    /// <summary>
    /// Cross-fades to a state over <paramref name="duration"/> seconds of animator time, starting it at
    /// <paramref name="normalizedTimeOffset"/>. A fade already running towards that state goes on untouched; one running
    /// elsewhere is interrupted and the new fade starts from the pose on screen. Duration 0 is <see cref="Play(string, float)"/>.
    /// </summary>
    public void CrossFade(string stateName, float duration, float normalizedTimeOffset = 0f) =>
        CrossFadeIndex(StateIndex(StringToHash(stateName), stateName), duration, normalizedTimeOffset);

    /// <summary>Cross-fades to the state with name hash <paramref name="stateNameHash"/>.</summary>
    public void CrossFade(int stateNameHash, float duration, float normalizedTimeOffset = 0f) =>
        CrossFadeIndex(StateIndex(stateNameHash, null), duration, normalizedTimeOffset);

    /// <summary>The state playing (during a cross-fade: the one fading out). Default (empty name) without a controller.</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => Info(_current);

    /// <summary>The state fading in, or default (empty name) when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo() => _inTransition ? Info(_next) : default;

    /// <summary>
    /// Finds the bones and the event receivers again (after bones were added or renamed, or receivers added after an event
    /// had already fired). Playback and parameters carry on; bones seen before keep the rest pose they had when first bound.
    /// Allocates; not for every frame.
    /// </summary>
    public void Rebind() => Bind();

    /// <summary>
    /// Advances playback by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>), fires events, takes a transition
    /// and writes the pose. The engine calls it every frame; call it yourself only for an animator that is not ticked
    /// (a preview, a tool), or with 0 to show a <see cref="Play(string, float)"/> at once.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (_layout == null || _current.State < 0 || !IsAttached)
        {
            return;
        }

        if (!_bound)
        {
            Bind();
        }

        var delta = deltaTime * _speed;
        if (!(delta > 0f) || !float.IsFinite(delta))
        {
            delta = 0f;
        }

        Advance(ref _current, delta);
        if (_inTransition)
        {
            Advance(ref _next, delta);
            _fadeElapsed += delta;
        }

        // During a cross-fade only the incoming state speaks: the outgoing one has already had its say.
        var layout = _layout;
        var wasEnabled = Enabled;
        FireEvents(_inTransition ? _next : _current);
        if (_layout != layout || (wasEnabled && !Enabled) || IsDestroyed || _current.State < 0)
        {
            // An event handler switched controllers, disabled or destroyed us: keep the pose as it is.
            return;
        }

        if (_inTransition && _fadeElapsed >= _fadeDuration)
        {
            _current = _next;
            _inTransition = false;
            _sourceFrozen = false;
        }

        EvaluateTransitions();
        Pose();
        Write();
    }

    /// <inheritdoc />
    protected internal override void Awake() => Bind();

    /// <inheritdoc />
    protected internal override void LateUpdate() =>
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>
    /// How many times an event at normalised <paramref name="at"/> lies in the window (from, to] — [from, to] when
    /// <paramref name="includeStart"/> — counting every loop for a looping motion and clamping to one pass otherwise. Windows of
    /// consecutive frames share their edge, so an event landed on exactly fires once.
    /// </summary>
    internal static int Crossings(double from, double to, double at, bool looping, bool includeStart)
    {
        if (!looping)
        {
            from = System.Math.Min(from, 1.0);
            to = System.Math.Min(to, 1.0);
            return (includeStart ? from <= at : from < at) && at <= to ? 1 : 0;
        }

        var first = includeStart ? System.Math.Ceiling(from - at) : System.Math.Floor(from - at) + 1.0;
        var last = System.Math.Floor(to - at);
        first = System.Math.Max(first, 0.0);
        return last >= first ? (int)System.Math.Min(last - first + 1.0, int.MaxValue) : 0;
    }

    private void ResetParameters()
    {
        var parameters = _controller?.Parameters;
        var count = parameters?.Count ?? 0;
        _floats = new float[count];
        _ints = new int[count];
        for (var i = 0; i < count; i++)
        {
            _floats[i] = parameters![i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
        }
    }

    private void SetTriggerValue(int index, int value)
    {
        if (index >= 0)
        {
            _ints[index] = value;
        }
    }

    private void SetFloatValue(int index, int id, float value)
    {
        if (index < 0)
        {
            return;
        }

        if (!float.IsFinite(value))
        {
            WarnParameter(id, null, "was given a value that is not a number; ignored");
            return;
        }

        _floats[index] = value;
    }

    private void SetDamped(int index, int id, float value, float dampTime, float deltaTime)
    {
        if (index < 0)
        {
            return;
        }

        if (!(dampTime > 0f) || !float.IsFinite(dampTime))
        {
            SetFloatValue(index, id, value);
            return;
        }

        var step = 1f - MathF.Exp(-System.Math.Max(deltaTime, 0f) / dampTime);
        SetFloatValue(index, id, _floats[index] + (value - _floats[index]) * step);
    }

    /// <summary>The index of parameter <paramref name="id"/> when it has one of the given types; −1 (and one warning) otherwise.</summary>
    private int Find(int id, string? name, AnimatorParameterType type, AnimatorParameterType alsoAccepted = (AnimatorParameterType)(-1))
    {
        var controller = _controller;
        if (controller == null)
        {
            if (!_warnedNoController && CurrentLog != null)
            {
                _warnedNoController = true;
                Warn($"Animator on '{Name}' has no controller; parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' ignored");
            }

            return -1;
        }

        var parameter = controller.FindParameter(id);
        if (parameter == null)
        {
            WarnParameter(id, name, "is not a parameter of the controller; ignored");
            return -1;
        }

        if (parameter.Type != type && parameter.Type != alsoAccepted)
        {
            WarnParameter(id, parameter.Name, $"is a {parameter.Type}, not a {type}; ignored");
            return -1;
        }

        return parameter.Index;
    }

    private void WarnParameter(int id, string? name, string problem)
    {
        var controller = _controller!;
        if (CurrentLog != null && controller.WarnedParameterIds.Add(id))
        {
            var label = name != null ? $"'{name}'" : $"id {id}";
            Warn($"Animator on '{Name}': parameter {label} {problem} (controller '{controller.Name}')");
        }
    }

    private int StateIndex(int hash, string? name)
    {
        var controller = _controller;
        if (controller == null)
        {
            if (!_warnedNoController && CurrentLog != null)
            {
                _warnedNoController = true;
                Warn($"Animator on '{Name}' has no controller; state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' ignored");
            }

            return -1;
        }

        var state = controller.FindState(hash);
        if (state == null)
        {
            if (CurrentLog != null && controller.WarnedStateHashes.Add(hash))
            {
                var label = name != null ? $"'{name}'" : $"hash {hash}";
                Warn($"Animator on '{Name}': controller '{controller.Name}' has no state {label}; ignored");
            }

            return -1;
        }

        return state.Index;
    }

    private void PlayIndex(int stateIndex, float normalizedTime)
    {
        if (stateIndex < 0)
        {
            return;
        }

        _current = Playback.Start(stateIndex, normalizedTime);
        _next = Playback.None;
        _inTransition = false;
        _sourceFrozen = false;
    }

    private void CrossFadeIndex(int stateIndex, float duration, float offset)
    {
        if (stateIndex < 0 || (_inTransition && _next.State == stateIndex))
        {
            return;
        }

        StartTransition(stateIndex, duration, offset);
    }

    private void StartTransition(int destination, float duration, float offset)
    {
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            PlayIndex(destination, offset);
            return;
        }

        if (_inTransition)
        {
            // Interrupted mid-fade: blending from the two old states would jump, so fade from what is on screen instead.
            _source.CopyFrom(_output);
            _sourceFrozen = true;
            _current = _next;
        }

        _next = Playback.Start(destination, offset);
        _inTransition = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void EvaluateTransitions()
    {
        var controller = _controller!;
        var playing = _inTransition ? _next.State : _current.State;
        var any = controller.AnyStateTransitionList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination.Index == playing)
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }

        if (_inTransition)
        {
            // The incoming state's own transitions wait until it has fully faded in.
            return;
        }

        var own = _layout!.States[_current.State].State.TransitionList;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, _current))
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private static bool ExitTimeReached(float exitTime, in Playback playback) =>
        exitTime >= 1f
            ? playback.Time >= exitTime
            : Crossings(playback.PreviousTime, playback.Time, exitTime, looping: true, playback.WindowIncludesStart) > 0;

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var index = c.Parameter.Index;
            var isFloat = c.Parameter.Type == AnimatorParameterType.Float;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => _ints[index] != 0,
                AnimatorConditionMode.IfNot => _ints[index] == 0,
                AnimatorConditionMode.Greater => isFloat ? _floats[index] > c.Threshold : _ints[index] > c.Threshold,
                AnimatorConditionMode.Less => isFloat ? _floats[index] < c.Threshold : _ints[index] < c.Threshold,
                AnimatorConditionMode.Equals => _ints[index] == (int)c.Threshold,
                _ => _ints[index] != (int)c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger)
            {
                _ints[conditions[i].Parameter.Index] = 0;
            }
        }

        StartTransition(transition.Destination.Index, transition.Duration, transition.Offset);
    }

    private void Advance(ref Playback playback, float delta)
    {
        playback.PreviousTime = playback.Time;
        playback.WindowIncludesStart = playback.Fresh;
        playback.Fresh = false;
        var binding = _layout!.States[playback.State];
        var speed = StateSpeed(binding);
        if (speed > 0f && delta > 0f)
        {
            playback.Time += delta * (double)speed / MotionLength(binding);
        }
    }

    private float StateSpeed(StateBinding binding)
    {
        var speed = binding.State.Speed;
        if (binding.SpeedParameter >= 0)
        {
            speed *= _floats[binding.SpeedParameter];
        }

        return speed;
    }

    private float MotionLength(StateBinding binding)
    {
        var clips = binding.Clips;
        if (clips.Length == 0)
        {
            return 1f;
        }

        if (clips.Length == 1)
        {
            return clips[0].Clip.Length;
        }

        var i = BlendSegment(binding, out var u);
        return u <= 0f ? clips[i].Clip.Length : clips[i].Clip.Length + (clips[i + 1].Clip.Length - clips[i].Clip.Length) * u;
    }

    /// <summary>The blend tree's child at or below the parameter's value and the weight of the one above it (0 when it plays alone).</summary>
    private int BlendSegment(StateBinding binding, out float u)
    {
        var thresholds = binding.Thresholds;
        var value = _floats[binding.BlendParameter];
        var last = thresholds.Length - 1;
        if (value <= thresholds[0])
        {
            u = 0f;
            return 0;
        }

        if (value >= thresholds[last])
        {
            u = 0f;
            return last;
        }

        var i = 0;
        while (thresholds[i + 1] <= value)
        {
            i++;
        }

        u = (value - thresholds[i]) / (thresholds[i + 1] - thresholds[i]);
        return i;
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

    private void Pose()
    {
        if (!_inTransition)
        {
            Sample(_current, _output);
            return;
        }

        if (!_sourceFrozen)
        {
            Sample(_current, _source);
        }

        Sample(_next, _target);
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
        if (u > 0f)
        {
            _scratch.CopyFrom(_rest);
            _scratch.Apply(clips[i + 1], ClipTime(clips[i + 1].Clip, playback.Time, binding.IsLooping));
            into.BlendTowards(_scratch, u);
        }
    }

    private static float ClipTime(AnimationClip clip, double normalizedTime, bool looping)
    {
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

    private AnimatorStateInfo Info(in Playback playback)
    {
        if (_layout == null || playback.State < 0)
        {
            return default;
        }

        var binding = _layout.States[playback.State];
        return new AnimatorStateInfo(binding.State, (float)playback.Time, MotionLength(binding), StateSpeed(binding));
    }

    private void Bind()
    {
        _bound = false;
        var layout = _layout;
        if (layout == null || !IsAttached)
        {
            _bones = Array.Empty<SceneTransform?>();
            _receivers = Array.Empty<Action<AnimationEvent>[]?>();
            return;
        }

        var keys = layout.BoneKeys;
        _bones = new SceneTransform?[keys.Length];
        _rest = new PoseBuffer(keys.Length);
        List<string>? missing = null;
        for (var i = 0; i < keys.Length; i++)
        {
            var bone = FindBone(keys[i]);
            _bones[i] = bone;
            if (bone == null)
            {
                (missing ??= new List<string>()).Add(keys[i]);
                continue;
            }

            if (!_restPoses.TryGetValue(bone, out var rest))
            {
                rest = (bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
                _restPoses.Add(bone, rest);
            }

            _rest.Positions[i] = rest.Position;
            _rest.Rotations[i] = rest.Rotation;
            _rest.Scales[i] = rest.Scale;
        }

        var keepFrozen = _sourceFrozen && _source.Count == keys.Length;
        var frozen = keepFrozen ? _source : null;
        _output = new PoseBuffer(keys.Length);
        _output.CopyFrom(_rest);
        _source = frozen ?? new PoseBuffer(keys.Length);
        _target = new PoseBuffer(keys.Length);
        _scratch = new PoseBuffer(keys.Length);
        _sourceFrozen = keepFrozen;

        if (missing != null)
        {
            Warn($"Animator on '{Name}': bones of controller '{_controller!.Name}' not found under it: {string.Join(", ", missing)}");
        }

        // Receivers are looked up when their event first fires, so components added after this bind still hear it.
        _receivers = new Action<AnimationEvent>[]?[layout.EventSlotNames.Length];
        _bound = true;
    }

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

    private SceneTransform? FindBone(string key)
    {
        if (key.Length == 0)
        {
            return Transform;
        }

        return key.Contains('/') ? Transform.Find(key) : FindByName(Transform, key);
    }

    private static SceneTransform? FindByName(SceneTransform parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.GetComponent<Animator>() != null)
            {
                // A nested rig (a weapon with its own animator) animates its own bones.
                continue;
            }

            if (child.SceneObject.Name == name)
            {
                return child;
            }

            var found = FindByName(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private Log? CurrentLog => IsAttached ? SceneObject.Engine?.Log : null;

    private void Warn(string message) => CurrentLog?.Write(LogLevel.Warning, message);

    /// <summary>One state's playback position. Times are normalised (loops) and kept in double so hours of looping stay exact.</summary>
    private struct Playback
    {
        public int State;
        public double Time;
        public double PreviousTime;
        public bool Fresh;
        public bool WindowIncludesStart;

        public static Playback None => new() { State = -1 };

        public static Playback Start(int state, float normalizedTime)
        {
            var time = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0.0;
            return new Playback { State = state, Time = time, PreviousTime = time, Fresh = true };
        }
    }
}
