using Level.Situations;

namespace Fletch.Tests.Game.Level;

/// <summary>A situation that records each fraction its approach reports.</summary>
internal sealed class ProbeSituation : Situation
{
    public List<float> Approach { get; } = new();

    public override void EarlyStart(float pathTraveled) => Approach.Add(pathTraveled);
}
