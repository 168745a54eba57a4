using System.Diagnostics.CodeAnalysis;
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;

namespace Player;

/// <summary>
/// The player's vulnerable area: a living enemy's body reaching it ends the level with <see cref="LossType.PlayerDied"/>, once.
/// A dead body falling onto the player does nothing.
/// </summary>
public sealed class PlayerDie : Component
{
    private bool _isPlayerDied;
    private TriggerObserver? _triggerObserver;

    /// <summary>Reports what touches the player's trigger; set before the object goes live.</summary>
    public TriggerObserver? TriggerObserver
    {
        get => _triggerObserver;
        set => _triggerObserver = value;
    }

    /// <summary>True once a living enemy has reached the player.</summary>
    public bool IsPlayerDied => _isPlayerDied;

    /// <summary>Declares the player dead at once, whatever happened before.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Dying is an operation of the player's component; that it only reaches the process-wide game-over is an implementation detail.")]
    public void Die() => LevelController.GameOverInvoke(LossType.PlayerDied);

    /// <summary>Something entered the player's trigger: a body part of a living character kills the player.</summary>
    public void TriggerEnter(Collider shape)
    {
        if (_isPlayerDied || shape.SceneObject.GetComponent<PartOfBody>() is not { CharacterRagdoll: { IsDied: false } })
        {
            return;
        }

        _isPlayerDied = true;
        LevelController.GameOverInvoke(LossType.PlayerDied);
    }

    protected override void Awake()
    {
        if (_triggerObserver is { } observer)
        {
            Subscriptions.Add(h => observer.TriggerEnter += h, h => observer.TriggerEnter -= h, TriggerEnter);
        }
    }

}
