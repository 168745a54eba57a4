
namespace Level.Situations;

/// <summary>
/// Enemies that hop back and forth between their landing points, starting when the player is half-way along the path to
/// them; won when every one of them is dead. Enemies shot from the path before then never hop.
/// </summary>
public sealed class JumpingEnemies : EnemiesSituation
{
    // Fraction of the approach after which the enemies start hopping.
    private const float EarlyStartPoint = 0.5f;

    private bool _earlyStart;

    /// <summary>True once the hopping was started on the approach.</summary>
    public bool IsEarlyStarted => _earlyStart;

    /// <summary>Every living enemy starts hopping, unless the situation is already won.</summary>
    public override void FirstSituation()
    {
        if (IsSituationCompleted)
        {
            return;
        }

        for (var i = 0; i < Enemies.Length; i++)
        {
            var enemy = Enemies[i];
            var jump = enemy.EnemyJump;
            if (!enemy.Ragdoll.IsDied && jump != null && !jump.IsJumping)
            {
                jump.StartJump(0f);
            }
        }
    }

    /// <inheritdoc/>
    public override void EarlyStart(float pathTraveled)
    {
        if (!_earlyStart && pathTraveled > EarlyStartPoint)
        {
            _earlyStart = true;
            FirstSituation();
        }
    }

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        if (!_earlyStart)
        {
            FirstSituation();
        }
    }

}
