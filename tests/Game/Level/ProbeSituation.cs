using Level.Situations;

namespace Fletch.Tests.Game.Level;

/// <summary>A situation that records each fraction its approach reports.</summary>
internal sealed class ProbeSituation : Situation
{
    // Room for a long approach, so recording allocates nothing while the player travels.
    public List<float> Approach { get; } = new(4096);

    public override void EarlyStart(float pathTraveled) => Approach.Add(pathTraveled);
}
