using System.Globalization;
using System.Text;
using Fletch.Platform;

namespace Fletch.Bench;

/// <summary>
/// Hears what each phase, hook and system of a frame allocated (the engine's frame probe), keeps the frames that allocated the
/// most, and tallies every allocating play frame by phase and by the type that allocated, so that a hunt starts at the source.
/// Records into storage sized up front, so that it adds nothing to the frames it measures.
/// </summary>
internal sealed class FrameAllocationProbe : IFrameProbe
{
    private const int MaxEntries = 4096;

    private readonly (FramePhase Phase, object? Source, long Bytes)[] _entries = new (FramePhase, object?, long)[MaxEntries];
    private readonly Dictionary<string, (int Frames, long Bytes)> _tally = new(StringComparer.Ordinal);
    private readonly List<(long Bytes, string Text)> _top = new();
    private readonly int _keep;
    private int _count;

    public FrameAllocationProbe(int keep)
    {
        _keep = keep;
    }

    public void PhaseEnded(FramePhase phase, long bytes)
    {
        if (bytes > 0 && _count < MaxEntries)
        {
            _entries[_count++] = (phase, null, bytes);
        }
    }

    public void Allocated(FramePhase phase, object source, long bytes)
    {
        if (_count < MaxEntries)
        {
            _entries[_count++] = (phase, source, bytes);
        }
    }

    /// <summary>Forgets the frame just run (a load, or a frame that allocated nothing).</summary>
    public void Discard()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    /// <summary>Keeps the frame just run, which allocated <paramref name="bytes"/> in all, under <paramref name="label"/>.</summary>
    public void Keep(string label, long bytes)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"  {label}: {bytes} B");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _count; i++)
        {
            var (phase, source, amount) = _entries[i];
            var key = source == null ? $"{phase}" : $"{phase} {source.GetType().Name}";
            text.Append(CultureInfo.InvariantCulture, $"; {key} {amount}");
            _tally.TryGetValue(key, out var sum);
            _tally[key] = (sum.Frames + (seen.Add(key) ? 1 : 0), sum.Bytes + amount);
        }

        _top.Add((bytes, text.ToString()));
        _top.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        if (_top.Count > _keep)
        {
            _top.RemoveAt(_top.Count - 1);
        }

        Discard();
    }

    /// <summary>The frames kept, the most bytes first, then the tally: "phase [type]: frames, bytes", the most frames first.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        text.AppendLine("Top allocating play frames (phase totals, then the hooks and systems inside them):");
        foreach (var (_, line) in _top)
        {
            text.AppendLine(line);
        }

        text.AppendLine("Allocating play frames by phase and source (frames, bytes):");
        foreach (var (key, (frames, bytes)) in _tally.OrderByDescending(p => p.Value.Frames).ThenByDescending(p => p.Value.Bytes))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  {key}: {frames} frames, {bytes} B");
        }

        return text.ToString();
    }
}
