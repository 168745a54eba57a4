using Fletch.Platform.Logging;
using Fletch.Platform.Scene;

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
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private ControllerLayout? _layout;
    private float _speed = 1f;
    private bool _warnedNoController;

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
    protected internal override void Start()
    {
        if (!_bound)
        {
            Bind();
        }

        PrepareEvents();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() =>
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private Log? CurrentLog => IsAttached ? SceneObject.Engine?.Log : null;
    private void Warn(string message) => CurrentLog?.Write(LogLevel.Warning, message);
}
