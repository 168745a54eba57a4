using System.Diagnostics.Tracing;

namespace Fletch.Bench;

/// <summary>
/// Marks the frames of the levels and props benchmarks in an event trace, so that sampled allocations can be laid on the frames
/// they happened in: each frame starts with <see cref="FrameStart"/> and ends with <see cref="FrameEnd"/>, which says whether the
/// benchmark counts it as play and how many bytes it allocated. Costs nothing unless a trace listens, e.g.
/// <c>dotnet-trace collect --providers Microsoft-Windows-DotNETRuntime:0x3280018:5,Fletch-AllocProbe -- dotnet Fletch.Bench.dll levels</c>
/// (sampled object allocations with type names and stacks; run with <c>DOTNET_ReadyToRun=0</c> so every method has a name).
/// </summary>
[EventSource(Name = "Fletch-AllocProbe")]
internal sealed class AllocProbeSource : EventSource
{
    public static readonly AllocProbeSource Log = new();

    [Event(1)]
    public void FrameStart(int frame) => WriteEvent(1, frame);

    [Event(2)]
    public void FrameEnd(long play, long bytes) => WriteEvent(2, play, bytes);
}
