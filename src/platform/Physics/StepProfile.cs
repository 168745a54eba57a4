using System.Diagnostics;

namespace Fletch.Platform.Physics;

/// <summary>
/// Where a world's fixed steps spend their time, phase by phase, with Jitter's own split of its step (<c>World.DebugTimings</c>) and
/// of its broad phase, summed over the steps since <see cref="Reset"/>. Off unless <see cref="Enabled"/>; for benchmarks in this
/// repository. Main thread only.
/// </summary>
internal sealed class StepProfile
{
    /// <summary>Our phases of a step, in order.</summary>
    public enum Phase
    {
        Flush,
        Prepare,
        Sweep,
        Joints,
        Jitter,
        Finish,
        Count,
    }

    private readonly double[] _ours = new double[(int)Phase.Count];
    private readonly double[] _jitter = new double[(int)Jitter2.World.Timings.Last];
    private readonly double[] _tree = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
    private long _mark;

    /// <summary>Whether steps are timed (each phase costs a time stamp when they are).</summary>
    public bool Enabled { get; set; }

    /// <summary>Steps timed since the last <see cref="Reset"/>.</summary>
    public int Steps { get; private set; }

    /// <summary>Milliseconds spent in one of our phases, summed.</summary>
    public double Ours(Phase phase) => _ours[(int)phase];

    /// <summary>Milliseconds Jitter spent in one stage of its step, summed.</summary>
    public double Jitter(Jitter2.World.Timings stage) => _jitter[(int)stage];

    /// <summary>Milliseconds Jitter spent in one stage of its broad phase, summed.</summary>
    public double Tree(Jitter2.Collision.DynamicTree.Timings stage) => _tree[(int)stage];

    public void Reset()
    {
        Array.Clear(_ours);
        Array.Clear(_jitter);
        Array.Clear(_tree);
        Steps = 0;
    }

    internal void Begin()
    {
        Steps++;
        _mark = Stopwatch.GetTimestamp();
    }

    internal void End(Phase phase)
    {
        var now = Stopwatch.GetTimestamp();
        _ours[(int)phase] += (now - _mark) * 1000.0 / Stopwatch.Frequency;
        _mark = now;
    }

    internal void TakeJitter(Jitter2.World world)
    {
        var stages = world.DebugTimings;
        for (var i = 0; i < stages.Length && i < _jitter.Length; i++)
        {
            _jitter[i] += stages[i];
        }

        var tree = world.DynamicTree.DebugTimings;
        for (var i = 0; i < tree.Length && i < _tree.Length; i++)
        {
            _tree[i] += tree[i];
        }
    }
}
