using Fletch.Platform.Tweening;

namespace Level;

/// <summary>
/// Readies the tween runner at level load for everything the level's props can set going at once, so that the first chain of
/// explosives makes no timers or tweens mid-play: a vanish (or freeze, or release) timer per prop, a fireball timer per explosive,
/// and a gem's spin and its rise, grow and shrink in one sequence.
/// </summary>
public static class PropPools
{
    // What the rest of the game keeps going besides the props: the HUD's pops, slow motion, characters' timers.
    private const int Tweens = 256;
    private const int Sequences = 32;
    private const int DelayedCalls = 64;
    private const int TweensPerGem = 4;

    /// <summary>Grows the runner's pools to what a level of these props needs; totals, so a cycle of levels never adds up.</summary>
    public static void Reserve(TweenRunner tweens, int props, int gems, int explosives)
    {
        ArgumentNullException.ThrowIfNull(tweens);
        tweens.Reserve(Tweens + (gems * TweensPerGem), Sequences + gems, DelayedCalls + props + explosives);
    }
}
