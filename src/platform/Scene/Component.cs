using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Fletch.Platform.Input;
using Fletch.Platform.Logging;
using Fletch.Platform.Routines;
using Fletch.Platform.Time;
using Fletch.Platform.Tweening;

namespace Fletch.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order, for a component whose object enters a scene:
/// <list type="number">
/// <item>injection: the container calls its <c>Construct</c>/<c>Constructor</c> method (only when created through a container or loaded with a scene);</item>
/// <item><see cref="Awake"/>: the creation hook, once, the first time the object is active in the hierarchy (all components of a new tree are awoken before any is enabled);</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled and its object active in the hierarchy;</item>
/// <item><see cref="Start"/>: once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/> (in the next fixed-step or tick phase);</item>
/// <item><see cref="FixedUpdate"/> per physics step, <see cref="Update"/> then <see cref="LateUpdate"/> per frame, while enabled;</item>
/// <item><see cref="OnDisable"/>: when disabled, when its object is deactivated, and before destruction;</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it (or its object) was destroyed, if it was awoken.</item>
/// </list>
/// Deactivating the object also stops the routines started on its components; setting <see cref="Enabled"/> to false does not.
/// An exception thrown by a hook is logged with the object's name; the frame goes on.
/// Only overridden per-frame hooks are called: a component without <see cref="Update"/> costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;
    private Subscriptions? _subscriptions;

    internal bool Injected;
    internal bool IsAwake;
    internal bool EnableCalled;
    internal bool Started;
    internal bool PendingStart;
    internal bool DestroyQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal readonly ComponentTypeInfo TypeInfo;

    /// <summary>Creates a detached component; attach it with <see cref="SceneObject.AddComponent{T}(T)"/>.</summary>
    protected Component()
    {
        TypeInfo = ComponentTypeInfo.For(GetType());
    }

    /// <summary>The object this component is attached to. Throws when the component is not attached.</summary>
    public SceneObject SceneObject => _sceneObject ?? NotAttached();

    // Kept out of the getter so that it inlines: every physics body reads its object's transform several times a step.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>True once the component is attached to an object.</summary>
    public bool IsAttached => _sceneObject != null;

    /// <summary>The placement of this component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of this component's object.</summary>
    public string Name => _sceneObject?.Name ?? GetType().Name;

    /// <summary>True once destroyed (the component or its object).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component wants to run. Changing it calls <see cref="OnEnable"/>/<see cref="OnDisable"/> when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _sceneObject?.Engine?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled, its object active in the hierarchy, and its enabled hook has run.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    /// <summary>The engine running this component's scene. Throws when the object is not in a live scene.</summary>
    public Engine Engine => _sceneObject?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a live scene.");

    /// <summary>The engine's clocks.</summary>
    public EngineTime Time => Engine.Time;

    /// <summary>The engine's tween runner.</summary>
    public TweenRunner Tweens => Engine.Tweens;

    /// <summary>This frame's input.</summary>
    public InputState Input => Engine.Input;

    /// <summary>The engine log.</summary>
    public Log Log => Engine.Log;

    /// <summary>
    /// Subscriptions removed when this component is destroyed, right after its <see cref="OnDestroy"/> (also when it never
    /// awoke). Subscribe here to anything that outlives the component instead of pairing each subscription with a removal.
    /// Made on first use.
    /// </summary>
    public Subscriptions Subscriptions => _subscriptions ??= new Subscriptions(this);

    /// <summary>The creation hook. Runs once, after injection.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>The first-frame hook: runs once before the first tick or physics step.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>The per-frame tick, in game order after the fixed steps. Only called when overridden.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs after every component's <see cref="Update"/> in the frame. Only called when overridden.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>The physics-step hook: runs in each fixed step before the physics world advances. Only called when overridden.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Runs when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed (end of frame); <see cref="Subscriptions"/> are removed right after it.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs at once, inside this call; later steps run once per frame
    /// in the routine phase. The routine stops when this component's object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(routine, this);

    /// <summary>Stops a routine started earlier; a handle of a finished routine is ignored.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the component routine API beside StartRoutine and StopAllRoutines; a handle happens to stop itself.")]
    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => _sceneObject?.Engine?.Routines.StopOwnedBy(this);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type T on this object or its descendants, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type T on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void DestroySelf() => _sceneObject?.DestroyComponent(this);

    /// <summary>
    /// Checks a reference a builder had to set (an editor-set field) and returns it as non-null. Call it once, in
    /// <see cref="Awake"/>, and keep the result in a non-null field.
    /// </summary>
    /// <exception cref="InvalidOperationException">The reference is missing; the message names the component, its object and the field.</exception>
    protected T Require<T>(T? value, [CallerArgumentExpression(nameof(value))] string field = "") where T : class =>
        value ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}': {field} is not set.");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Runs the recorded removals once the component is destroyed; the engine calls it after the destroy hook.</summary>
    internal void ReleaseSubscriptions()
    {
        if (_subscriptions == null)
        {
            return;
        }

        try
        {
            _subscriptions.Release();
        }
        catch (Exception e)
        {
            var log = _sceneObject?.Engine?.Log;
            if (log == null)
            {
                throw;
            }

            log.Error($"Removing the subscriptions of {this} threw", e);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
