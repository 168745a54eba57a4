using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Fletch.Platform;

namespace Fletch.Bench;

/// <summary>
/// Keeps the slowest play frames with what tells the game from the machine: how long each phase took, whether a garbage
/// collection ran inside the frame (and how long the runtime paused for it), and how much of the frame the main thread spent on a
/// processor with how many times the kernel took it off one (Linux only; elsewhere those read as unknown). A frame much longer
/// than its processor time, with involuntary switches, waited for the machine; a frame whose processor time is its length spent
/// it in the game, in the phase that took it. Passes every allocation report on to <paramref name="inner"/> when there is one.
/// Records into storage sized up front, and formats only when asked for the report.
/// </summary>
internal sealed class FrameTimingProbe : IFrameProbe
{
    private const int Phases = (int)FramePhase.Store + 1;

    private readonly IFrameProbe? _inner;
    private readonly Ranking _byWall;
    private readonly Ranking _byCpu;
    private readonly long[] _phaseTicks = new long[Phases];
    private long _mark;
    private Sample _start;

    public FrameTimingProbe(int keep, IFrameProbe? inner)
    {
        _inner = inner;
        _byWall = new Ranking(keep);
        _byCpu = new Ranking(keep);
    }

    public void PhaseEnded(FramePhase phase, long bytes)
    {
        var now = Stopwatch.GetTimestamp();
        _phaseTicks[(int)phase] += now - _mark;
        _mark = now;
        _inner?.PhaseEnded(phase, bytes);
    }

    public void Allocated(FramePhase phase, object source, long bytes) => _inner?.Allocated(phase, source, bytes);

    /// <summary>Marks the start of a frame, right before the host runs it.</summary>
    public void BeginFrame()
    {
        Array.Clear(_phaseTicks);
        _start = Sample.Take();
        _mark = _start.Ticks;
    }

    /// <summary>Ends the frame begun last; a play frame is kept when it is among the slowest so far, by the clock or by processor time.</summary>
    public void EndFrame(bool play, string scene, int frame, int pass)
    {
        var end = Sample.Take();
        if (!play)
        {
            return;
        }

        var slow = new Slow { Scene = scene, Frame = frame, Pass = pass, Wall = end.Ticks - _start.Ticks, Start = _start, End = end };
        _byWall.Offer(slow, slow.Wall, _phaseTicks);
        _byCpu.Offer(slow, end.CpuMicros - _start.CpuMicros, _phaseTicks);
    }

    /// <summary>
    /// The frames kept, the slowest first, by the clock and then by the main thread's processor time: milliseconds in all, per
    /// phase, collections and pauses, processor time and switches.
    /// </summary>
    public string Report()
    {
        var text = new StringBuilder();
        text.AppendLine("Slowest play frames (ms; phases; gc = collections by generation inside the frame and the runtime's pause; cpu = the main thread's processor time; switches = the main thread's involuntary/voluntary context switches, then the whole process's involuntary ones):");
        _byWall.Write(text);
        text.AppendLine("Play frames that took the main thread's processor longest:");
        _byCpu.Write(text);
        return text.ToString();
    }

    // The frames with the largest keys so far, largest first, each with its phases' times.
    private sealed class Ranking
    {
        private readonly Slow[] _frames;
        private readonly long[] _keys;
        private readonly long[][] _phases;

        public Ranking(int keep)
        {
            _frames = new Slow[keep];
            _keys = new long[keep];
            _phases = new long[keep][];
            for (var i = 0; i < keep; i++)
            {
                _phases[i] = new long[Phases];
            }
        }

        public void Offer(in Slow frame, long key, long[] phases)
        {
            var slot = -1;
            for (var i = 0; i < _frames.Length; i++)
            {
                if (_frames[i].Scene == null || _keys[i] < key)
                {
                    slot = i;
                    break;
                }
            }

            if (slot < 0)
            {
                return;
            }

            var tail = _frames.Length - slot - 1;
            Array.Copy(_frames, slot, _frames, slot + 1, tail);
            Array.Copy(_keys, slot, _keys, slot + 1, tail);
            // The rows move with their frames; the last one, dropped, is reused for this frame.
            var row = _phases[^1];
            Array.Copy(_phases, slot, _phases, slot + 1, tail);
            _phases[slot] = row;
            Array.Copy(phases, row, Phases);
            _frames[slot] = frame;
            _keys[slot] = key;
        }

        public void Write(StringBuilder text)
        {
            static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture);
            for (var i = 0; i < _frames.Length; i++)
            {
                var slow = _frames[i];
                var phases = _phases[i];
                if (slow.Scene == null)
                {
                    continue;
                }

                text.Append(CultureInfo.InvariantCulture, $"  pass {slow.Pass} frame {slow.Frame} {slow.Scene}: {Ms(slow.Wall)} ms;");
                for (var p = 0; p < Phases; p++)
                {
                    if (phases[p] * 1000.0 / Stopwatch.Frequency >= 0.01)
                    {
                        text.Append(CultureInfo.InvariantCulture, $" {(FramePhase)p} {Ms(phases[p])}");
                    }
                }

                var (s, e) = (slow.Start, slow.End);
                text.Append(CultureInfo.InvariantCulture,
                    $"; gc {e.Gen0 - s.Gen0}/{e.Gen1 - s.Gen1}/{e.Gen2 - s.Gen2} pause {(e.PauseTicks - s.PauseTicks) / 10000.0:0.00}");
                if (s.HasUsage)
                {
                    text.Append(CultureInfo.InvariantCulture,
                        $"; cpu {(e.CpuMicros - s.CpuMicros) / 1000.0:0.00}; switches {e.Involuntary - s.Involuntary}/{e.Voluntary - s.Voluntary}, process {e.ProcessInvoluntary - s.ProcessInvoluntary}; faults {e.Faults - s.Faults}");
                }

                text.AppendLine();
            }
        }
    }

    private struct Slow
    {
        public string? Scene;
        public int Frame;
        public int Pass;
        public long Wall;
        public Sample Start;
        public Sample End;
    }

    private struct Sample
    {
        public long Ticks;
        public int Gen0;
        public int Gen1;
        public int Gen2;
        public long PauseTicks;
        public bool HasUsage;
        public long CpuMicros;
        public long Involuntary;
        public long Voluntary;
        public long ProcessInvoluntary;
        public long Faults;

        public static Sample Take()
        {
            var sample = new Sample
            {
                Gen0 = GC.CollectionCount(0),
                Gen1 = GC.CollectionCount(1),
                Gen2 = GC.CollectionCount(2),
                PauseTicks = GC.GetTotalPauseDuration().Ticks,
            };
            if (OperatingSystem.IsLinux() && Usage.Read(Usage.Thread, out var thread) && Usage.Read(Usage.Self, out var process))
            {
                sample.HasUsage = true;
                // getrusage's split of a thread's time moves in scheduler ticks; the thread's clock is exact.
                sample.CpuMicros = Usage.ThreadCpuMicros();
                sample.Involuntary = thread.InvoluntarySwitches;
                sample.Voluntary = thread.VoluntarySwitches;
                sample.ProcessInvoluntary = process.InvoluntarySwitches;
                sample.Faults = thread.MinorFaults + thread.MajorFaults;
            }

            sample.Ticks = Stopwatch.GetTimestamp();
            return sample;
        }
    }

    // Linux's getrusage: RUSAGE_SELF for the process, RUSAGE_THREAD for the calling thread (64-bit layout).
    private static class Usage
    {
        public const int Self = 0;
        public const int Thread = 1;
        private const int ThreadCpuClock = 3;

        public static long ThreadCpuMicros() =>
            NativeMethods.clock_gettime(ThreadCpuClock, out var time) == 0 ? (time.Seconds * 1_000_000) + (time.Nanoseconds / 1000) : 0;

        public static bool Read(int who, out RUsage usage)
        {
            try
            {
                return NativeMethods.getrusage(who, out usage) == 0;
            }
            catch (DllNotFoundException)
            {
                usage = default;
                return false;
            }
            catch (EntryPointNotFoundException)
            {
                usage = default;
                return false;
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        public long MaxResident;
        public long SharedMemory;
        public long UnsharedData;
        public long UnsharedStack;
        public long MinorFaults;
        public long MajorFaults;
        public long Swaps;
        public long BlockInputs;
        public long BlockOutputs;
        public long MessagesSent;
        public long MessagesReceived;
        public long Signals;
        public long VoluntarySwitches;
        public long InvoluntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int clock_gettime(int clock, out TimeSpec time);

        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int getrusage(int who, out RUsage usage);
    }
}
