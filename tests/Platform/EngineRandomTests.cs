using Fletch.Platform;
using Fletch.Platform.Hosting;

namespace Fletch.Tests.Platform;

public sealed class EngineRandomTests
{
    // The headless host copies the options it is given into its engine's; a seed it dropped would make seeded runs differ.
    [Fact]
    public void EnginesGivenOneSeedDrawTheSameNumbersAndEachEngineHasItsOwnSequence()
    {
        using var first = new HeadlessHost(new EngineOptions { RandomSeed = 42 });
        using var second = new HeadlessHost(new EngineOptions { RandomSeed = 42 });

        Assert.Equal(42, first.Engine.RandomSeed);
        var drawn = new[] { first.Engine.Random.Next(), first.Engine.Random.Next(), first.Engine.Random.Next() };
        Assert.Equal(drawn, new[] { second.Engine.Random.Next(), second.Engine.Random.Next(), second.Engine.Random.Next() });
        Assert.Equal(new Random(42).Next(), drawn[0]);
        Assert.NotSame(first.Engine.Random, second.Engine.Random);
    }
}
