namespace Fletch.Tests.Game.Player;

/// <summary>
/// Range tests run alone: slow motion listens to explosions through a process-wide event, so another test setting off an
/// explosive would slow a range running beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RangeCollection
{
    public const string Name = "Range";
}
