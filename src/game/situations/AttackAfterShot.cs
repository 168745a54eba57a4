using Player;

namespace Level.Situations;

/// <summary>
/// Enemies that stand until the player shoots and then walk at the player and stab; won when every one of them is dead.
/// They set off on the shot itself, before its arrow lands, so killing one with that arrow does not stop the others.
/// </summary>
public sealed class AttackAfterShot : EnemiesSituation
{
    // Attackers set off out of step, each within this many game seconds of the shot.
    private const float StartSpread = 1f;

    private PlayerShooting? _target;
    private readonly Action _enemiesIsAttackingPlayer;
    private bool _listening;
    private int _listeningSince;

    public AttackAfterShot() => _enemiesIsAttackingPlayer = EnemiesIsAttackingPlayer;

    /// <summary>The player: its shots set the attack off and its view is where the attackers walk.</summary>
    public PlayerShooting? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>
    /// Waits for the player's next shot. As the route's first stop this runs inside the first shot's own report, which does
    /// not reach a listener added while it is being raised: the enemies answer the second shot. A three-arrow shot reports
    /// once per arrow within one frame, so reports in the frame the waiting began belong to the shot that began it.
    /// </summary>
    public override void FirstSituation()
    {
        if (_target == null)
        {
            Log.Error($"AttackAfterShot '{Name}' has no player to wait for.");
            return;
        }

        if (!_listening)
        {
            _target.PlayerFiredShot += _enemiesIsAttackingPlayer;
            _listening = true;
            _listeningSince = Time.FrameCount;
        }
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;


    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void EnemiesIsAttackingPlayer()
    {
        if (Time.FrameCount == _listeningSince)
        {
            return;
        }

        StopListening();
        if (_target != null)
        {
            SendLivingEnemiesAt(_target.Transform.Position, StartSpread);
        }
    }

    private void StopListening()
    {
        if (_listening && _target != null)
        {
            _target.PlayerFiredShot -= _enemiesIsAttackingPlayer;
        }

        _listening = false;
    }
}
