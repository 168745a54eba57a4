using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Tweening;

namespace Level.Situations;

/// <summary>
/// An enemy holds a chest overhead and, a real second after the stop begins, throws it at the resident, locking the game in
/// slow motion while it flies. Shooting the chest returns time to normal; only the enemy's death wins the stop (a chest still
/// in the air then vanishes), and the resident cheers. A chest that breaks against a character kills the resident.
/// </summary>
public sealed class ThrowChestOnResident : ResidentsSituation
{
    /// <summary>Real seconds from the stop's beginning to the throw.</summary>
    public const float ThrowDelay = 1f;

    /// <summary>Game seconds the thrown chest takes to come down on the resident.</summary>
    public const float FlightSeconds = 1.4f;

    // The chest comes down on the resident's chest, not its feet.
    private const float TargetHeight = 1.3f;

    private readonly Action _throw;
    private readonly Action<ObjectOfDestruction> _setTimeAtNormal;
    private readonly Action _killCharacter;
    private ObjectOfDestruction? _chest;
    private SlowMoSystem? _slowMoSystem;
    private DelayedCall _pendingThrow;
    private bool _chestListened;

    public ThrowChestOnResident()
    {
        _throw = Throw;
        _setTimeAtNormal = SetTimeAtNormal;
        _killCharacter = KillCharacter;
    }

    /// <summary>The chest the enemy holds; set before the object goes live.</summary>
    public ObjectOfDestruction? Chest
    {
        get => _chest;
        set => _chest = value;
    }

    /// <summary>The level's slow motion; injected with the scene, or set before the throw.</summary>
    public SlowMoSystem? SlowMoSystem
    {
        get => _slowMoSystem;
        set => _slowMoSystem = value;
    }

    /// <summary>True once the chest has left the enemy's hands.</summary>
    public bool IsThrown { get; private set; }

    public void Constructor(SlowMoSystem slowMoSystem) => _slowMoSystem = slowMoSystem;

    /// <summary>Unless the stop is over, the throw comes a real second later.</summary>
    public override void FirstSituation()
    {
        if (IsSituationCompleted || HasFailed || IsThrown || _pendingThrow.IsActive)
        {
            return;
        }

        _pendingThrow = Tweens.DelayedCall(ThrowDelay, _throw, ignoreTimeScale: true);
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    protected override void Awake()
    {
        base.Awake();
        if (Enemies.Length > 0)
        {
            var enemy = Enemies[0];
            enemy.AnimationCharacter.PlayHoldChestAnimation(true);
            if (_chest != null)
            {
                if (!_chest.IgnoredEnemies.Contains(enemy.Ragdoll))
                {
                    _chest.IgnoredEnemies.Add(enemy.Ragdoll);
                }

                _chest.IgnoreEnemy(enemy.Ragdoll);
            }
        }

        if (Residents.Length > 0)
        {
            Residents[0].AnimationCharacter.PlayFearAnimation(true);
            Residents[0].Emotions.ShowFearEmotion();
        }

        if (_chest == null)
        {
            Log.Error($"ThrowChestOnResident '{Name}' has no chest to throw.");
            return;
        }

        _chest.SceneObject.SetActive(true);
        _chest.ObjectHasBeenDestroyed += _setTimeAtNormal;
        _chest.ObjectShatteredAgainstCharacter += _killCharacter;
        _chestListened = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _pendingThrow.Kill();
        UnsubscribeChest();
    }

    protected override void AllEnemiesDied()
    {
        _pendingThrow.Kill();
        _pendingThrow = default;
        UnsubscribeChest();
        if (_chest != null && !_chest.IsDestroyed)
        {
            // A chest still in the hands or in the air goes with its thrower.
            _chest.SceneObject.SetActive(false);
        }

        SituationResolvedInvoke();
    }

    protected override void SituationResolvedInvoke()
    {
        base.SituationResolvedInvoke();
        _slowMoSystem?.DeactivateSlowMo();
        if (Residents.Length > 0 && !Residents[0].Ragdoll.IsDied)
        {
            var resident = Residents[0];
            resident.AnimationCharacter.PlayFearAnimation(false);
            resident.AnimationCharacter.PlayVictoryAnimation();
            resident.Emotions.ShowJoyEmotion();
            resident.Emotions.Voice?.Cheer();
        }
    }

    protected override void LoseSituation(CharacterRagdoll ragdoll)
    {
        _pendingThrow.Kill();
        _pendingThrow = default;
        _slowMoSystem?.DeactivateSlowMo();
        base.LoseSituation(ragdoll);
    }

    // The throw: the chest leaves the hands, free under physics, on a lob that comes down on the resident.
    private void Throw()
    {
        _pendingThrow = default;
        if (IsSituationCompleted || HasFailed || IsDestroyed || _chest is not { } chest || chest.IsDestroyed || !chest.IsActive
            || Enemies.Length == 0 || Enemies[0].Ragdoll.IsDied)
        {
            return;
        }

        IsThrown = true;
        _slowMoSystem?.ActivateSlowMo();
        chest.Transform.SetParent(null, worldPositionStays: true);
        chest.MakePhysics();
        if (chest.GeneralRigidbody is { } body && Residents.Length > 0)
        {
            var from = chest.Transform.Position;
            var to = Residents[0].Transform.Position + new Vector3(0f, TargetHeight, 0f);
            var gravity = Fletch.Platform.Physics.PhysicsWorld.For(Engine).Gravity;
            body.Velocity = (to - from) / FlightSeconds - gravity * (FlightSeconds * 0.5f);
        }

        Enemies[0].AnimationCharacter.PlayHoldChestAnimation(false);
    }

    // A breaking chest reports its destruction before the character it broke on, so each handler lets go only of itself.
    private void SetTimeAtNormal(ObjectOfDestruction chest)
    {
        chest.ObjectHasBeenDestroyed -= _setTimeAtNormal;
        _slowMoSystem?.DeactivateSlowMo();
    }

    private void KillCharacter()
    {
        if (_chest != null)
        {
            _chest.ObjectShatteredAgainstCharacter -= _killCharacter;
        }

        if (Residents.Length > 0)
        {
            Residents[0].Ragdoll.MakeRagdoll();
        }
    }

    private void UnsubscribeChest()
    {
        if (!_chestListened || _chest == null)
        {
            return;
        }

        _chestListened = false;
        _chest.ObjectHasBeenDestroyed -= _setTimeAtNormal;
        _chest.ObjectShatteredAgainstCharacter -= _killCharacter;
    }
}
