using System.Diagnostics;

namespace Fletch.Bench;

/// <summary>
/// How long one load from memory takes on this machine at the moment: each sample chases the same 2,000 cache lines (128 KB) in a
/// fixed random order through a 4 MB block, so that, like the game's frames, it finds again what it used a frame before in
/// whatever cache the frame in between and the machine's other programs left it.
/// </summary>
/// <remarks>
/// The machine is shared. Other programs' work slows its shared cache and memory, for tens of milliseconds at a time, by up to
/// two to four times, and the game's frames (which mostly wait on memory) slow with it, while arithmetic does not: with the
/// runtime's recompiling switched off altogether, so that nothing in the game is cold, one process's plays of the same level
/// still ran 0.105-0.198 ms a frame, tracking this probe (correlation 0.8-0.88 over 70-100 plays). A cold ratio read while the machine was slower in one play than in the
/// other says that, not that the first play was cold. The samples (25-100 µs) are taken between frames, outside their timing.
/// </remarks>
internal sealed class MemoryLatencyProbe
{
    private const int BlockBytes = 4 << 20;
    private const int LineInts = 64 / sizeof(int);
    private const int LoadsPerSample = 2000;

    private readonly int[] _next;
    private long _ticks;
    private long _loads;
    private int _sink;

    public MemoryLatencyProbe()
    {
        _next = new int[BlockBytes / sizeof(int)];
        var lines = new int[_next.Length / LineInts];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = i * LineInts;
        }

        // One cycle through every line in a fixed random order, so that the hardware cannot guess the next line.
        new Random(1).Shuffle(lines);
        for (var i = 0; i < lines.Length; i++)
        {
            _next[lines[i]] = lines[(i + 1) % lines.Length];
        }
    }

    /// <summary>The mean time of one load over the samples since the last <see cref="Reset"/>, in nanoseconds.</summary>
    public double NanosecondsPerLoad => _loads > 0 ? _ticks * 1e9 / Stopwatch.Frequency / _loads : double.NaN;

    public void Sample()
    {
        var start = Stopwatch.GetTimestamp();
        var at = 0;
        for (var i = 0; i < LoadsPerSample; i++)
        {
            at = _next[at];
        }

        _ticks += Stopwatch.GetTimestamp() - start;
        _loads += LoadsPerSample;
        _sink ^= at;
    }

    /// <summary>Where the last chase ended; read so that the chase is not optimised away.</summary>
    public int Sink => _sink;

    public void Reset()
    {
        _ticks = 0;
        _loads = 0;
    }
}
