/*
 * Pairs a name and a description with a delegate that takes an argument array and gives back a
 * result string. A caller picks an entry and invokes its Run, so a new benchmark needs a static
 * method of that shape and a row here.
 */
namespace Fletch.Bench;

/// <summary>Every benchmark by name. Each returns its one-line result.</summary>
public static class BenchmarkCatalog
{
    /// <summary>
    /// The initializer runs once and later reads return the same list. It holds method groups, so
    /// building it starts no benchmark. Tuple elements match by position, so swapping a row's name
    /// and description would still compile. Nothing here checks that names are unique.
    /// </summary>
    public static IReadOnlyList<(string Name, string Description, Func<string[], string> Run)> All { get; } = new List<(string, string, Func<string[], string>)>
    {
        ("frame-loop", "1,000 ticking components, 200 tweens, 100 routines for 10,000 frames", FrameLoopBenchmark.Run),
        ("physics", "10 resting ragdolls, 50 boxes and 30 flying arrows per step through the physics layer, against bare Jitter2", PhysicsBenchmark.Run),
        ("arrows", "30 arrows in flight and 10 ragdolls falling in the shooting range, against the range standing still", ArrowsBenchmark.Run),
        ("levels", "the shipped levels played headless by the built-in player twice: allocating play frames, cold first level, worst and mean frame", LevelsBenchmark.Run),
        ("scale", "frame cost of 15, 45 and 135 animated characters and of as many resting ragdolls: growth exponent from 45 to 135", ScaleBenchmark.Run),
        ("render-bare", "levels 1, 4 and 10: the game's whole frame against a bare MonoGame replay of its recorded draws (run under xvfb-run)", RenderBareBenchmark.Run),
        ("props", "a chain of 20 explosives among 60 breakables and 10 characters going off, against the same yard idle", PropsBenchmark.Run),
        ("soak", "the built-in player plays levels 1-10 headless round the cycle for 200 levels (or N given): last ten levels' cost over the first ten's, and heap growth", SoakBenchmark.Run),
        ("sound", "the sound bank made at start-up, and 32 voices mixed for 20 s against the real time they last", SoundBenchmark.Run),
        ("render", "demo scene with 15 mannequins and 100 props drawn, against the empty demo (run under xvfb-run, or offscreen)", RenderBenchmark.Run),
    };
}
