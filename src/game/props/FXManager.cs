using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Particles;
using Fletch.Platform.Scene;

namespace Helpers.FxManager;

/// <summary>
/// Plays pooled particle effects by kind at a position for a time, then takes them back. Effects are never destroyed during a
/// level: each kind's pool grows to the most effects of that kind playing at once.
/// </summary>
public sealed class FXManager : PoolSystem<ParticleSystem>
{
    // Process-wide by design (one game, one main thread); kept per thread so that tests running games side by side stay apart.
    [ThreadStatic]
    private static FXManager? _instance;

    // Where the missing-manager error goes: the log of the last game on this thread that had a manager, or, before any had one,
    // a log of standard error (a game always makes its manager with its level, so that case is a test's or a tool's).
    [ThreadStatic]
    private static Log? _log;

    private static readonly Lazy<Log> StandardError = new(Log.ToStandardError);

    private static readonly string[] Keys = Enum.GetNames<FxEnum>();
    private readonly Stack<PlayingEffect> _idle = new();
    private FxSettings? _fxSettings;

    /// <summary>The live manager; reading it when there is none logs "No FxManager Instance was created in scene" and gives null.</summary>
    public static FXManager? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                (_log ?? StandardError.Value).Error("No FxManager Instance was created in scene");
                return null;
            }

            return _instance;
        }
    }

    /// <summary>The effect kinds; set by the level before the manager starts.</summary>
    public FxSettings? Settings
    {
        get => _fxSettings;
        set => _fxSettings = value;
    }

    /// <summary>The pool key of a kind: its name, or its number for settings entries beyond the named kinds.</summary>
    public static string KeyOf(int kind) => kind >= 0 && kind < Keys.Length ? Keys[kind] : kind.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SpawnFX(FxEnum fxEnum, Vector3 position, float playTime) => Spawn(fxEnum, position, null, attach: false, playTime);

    public void SpawnFX(FxEnum fxEnum, Vector3 position, Transform? parent, float playTime) => Spawn(fxEnum, position, parent, attach: true, playTime);

    protected override void Awake()
    {
        // Within one game the first live manager stays; a manager of another game (an earlier test's) is simply replaced.
        if (_instance != null && !_instance.IsDestroyed && _instance != this && _instance.SceneObject.Engine == SceneObject.Engine)
        {
            SceneObject.Destroy();
            return;
        }

        _instance = this;
        _log = Log;
    }

    protected override void Start()
    {
        if (_fxSettings == null)
        {
            Log.Warning($"FXManager on '{Name}' has no effect settings.");
            return;
        }

        for (var i = 0; i < _fxSettings.FxDatas.Count; i++)
        {
            var data = _fxSettings.FxDatas[i];
            for (var n = 0; n < data.PooledByDefaultCount; n++)
            {
                // Every effect made ready gets its timer too, so playing all of them at once allocates nothing.
                _idle.Push(new PlayingEffect(this));
                var effect = CreateInstance(data.Template);
                effect.Stop(clear: true);
                ReturnInstanceToPool(KeyOf(i), effect);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void Spawn(FxEnum fxEnum, Vector3 position, Transform? parent, bool attach, float playTime)
    {
        var kind = (int)fxEnum;
        if (_fxSettings == null || kind < 0 || kind >= _fxSettings.FxDatas.Count)
        {
            Log.Warning($"No effect settings for {fxEnum}.");
            return;
        }

        var key = KeyOf(kind);
        var template = _fxSettings.FxDatas[kind].Template;
        var effect = GetIntanceFromPool(key);
        if (effect == null)
        {
            effect = CreateInstance(template);
        }
        else
        {
            effect.Transform.Rotation = template.RootRotation;
        }

        if (attach && parent != null)
        {
            effect.Transform.SetParent(parent, worldPositionStays: true);
        }

        effect.Transform.Position = position;
        effect.Play();

        var playing = _idle.Count > 0 ? _idle.Pop() : new PlayingEffect(this);
        playing.Effect = effect;
        playing.Key = key;
        playing.Detach = attach && parent != null;
        Tweens.DelayedCall(playTime, playing.Finish, ignoreTimeScale: true);
    }

    private void Return(PlayingEffect playing)
    {
        var effect = playing.Effect;
        playing.Effect = null;
        _idle.Push(playing);
        if (effect == null || IsDestroyed || effect.IsDestroyed)
        {
            return;
        }

        effect.Stop();
        if (playing.Detach)
        {
            effect.Transform.SetParent(Transform, worldPositionStays: true);
        }

        ReturnInstanceToPool(playing.Key, effect);
    }

    /// <summary>One effect on its timer; pooled so that spawning makes no new callback each time.</summary>
    private sealed class PlayingEffect
    {
        public PlayingEffect(FXManager owner)
        {
            Finish = () => owner.Return(this);
        }

        public Action Finish { get; }

        public ParticleSystem? Effect { get; set; }

        public string Key { get; set; } = string.Empty;

        public bool Detach { get; set; }
    }
}
