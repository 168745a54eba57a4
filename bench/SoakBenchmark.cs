using System.Diagnostics;
using System.Globalization;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Level;

namespace Fletch.Bench;

/// <summary>
/// A long session: the built-in player plays the shipped levels headless, round the cycle again and again, as one process.
/// The cost of a level must not depend on how many came before, so the result compares the mean real time per level of the
/// last ten levels with the first ten of the same run (the same ten levels, one cycle each), and the managed heap after a
/// full collection at the two points. Two cycles are played first and not counted, so the first ten measure a warm process
/// (code compiled at its final tier, filled pools) rather than the start-up. The ratio is taken on the processor time the process spent on
/// each level, which other work on a shared machine barely moves; the real-time ratio is printed beside it.
/// </summary>
public static class SoakBenchmark
{
    private const int DefaultLevels = 200;
    private const int Block = 10;
    private const int WarmUpCycles = 2;

    // Ten game minutes a level: far more than any level takes; a level that runs past it counts as stuck.
    private const int MaxFramesPerLevel = 60 * 600;

    public static string Run(string[] args)
    {
        // "--loh" also lists the large-object allocations of the counted levels by type, to find what grows.
        var tally = args.Contains("--loh") ? new LargeAllocationTally() : null;
        args = args.Where(a => a != "--loh").ToArray();
        var levels = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) && asked >= 2 * Block
            ? asked
            : DefaultLevels;
        var folder = Path.Combine(Path.GetTempPath(), "fletch-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var result = Soak(levels, folder);
            return tally == null ? result : "large allocations: " + tally.Report(12) + "\n" + result;
        }
        finally
        {
            tally?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Soak(int levels, string folder)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = folder, Log = Log.Silent() });
        var cycle = Content.GameStartup.Register(host.Engine).GetCountLevels();
        host.Engine.Scenes.LoadScene(Infrastructure.GameStaticDataNames.InitScene);
        var player = Sandbox.AutoPlayer.Install(host.Engine);
        var won = 0;
        Action<LevelEndReport> count = report => won += report.Result == "won" ? 1 : 0;
        var reports = LevelEndReports.For(host.Engine);
        reports.LevelEnded += count;

        var seconds = new double[levels];
        var cpuSeconds = new double[levels];
        var frames = new int[levels];
        long heapAfterFirst = 0;
        long largeAfterFirst = 0;
        var watch = new Stopwatch();
        var stuck = !Play(host, player, WarmUpCycles * cycle);
        won = 0;
        var played = player.LevelsCompleted;
        for (var level = 0; level < levels && !stuck; level++)
        {
            // Each level starts on a collected heap, so a full collection the last level's garbage left due does not land in a
            // random later level; a heap that grows still shows, in its own figure.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            watch.Restart();
            var cpuBefore = Environment.CpuUsage.TotalTime;
            var frame = 0;
            while (player.LevelsCompleted <= played + level)
            {
                host.RunFrames(1);
                if (++frame > MaxFramesPerLevel)
                {
                    stuck = true;
                    break;
                }
            }

            seconds[level] = watch.Elapsed.TotalSeconds;
            cpuSeconds[level] = (Environment.CpuUsage.TotalTime - cpuBefore).TotalSeconds;
            frames[level] = frame;
            if (level == Block - 1)
            {
                (heapAfterFirst, largeAfterFirst) = Heap();
            }

            if ((level + 1) % 50 == 0)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"soak: {level + 1} levels, last ten {Mean(cpuSeconds, level + 1 - Block, Block) * 1000:0} ms of processor time a level"));
            }
        }

        reports.LevelEnded -= count;
        var (heapAtEnd, largeAtEnd) = Heap();
        var first = Mean(cpuSeconds, 0, Block);
        var last = Mean(cpuSeconds, levels - Block, Block);
        var wallRatio = Mean(seconds, levels - Block, Block) / Mean(seconds, 0, Block);
        // How far the blocks of ten wander over the run: the noise any one ratio carries on this machine.
        var blocks = Enumerable.Range(0, levels / Block).Select(b => Mean(cpuSeconds, b * Block, Block)).ToArray();
        var firstFrames = frames.Take(Block).Average();
        var lastFrames = frames.Skip(levels - Block).Average();
        const double mb = 1024.0 * 1024.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"levels={levels} cycle={cycle} won={won} stuck={stuck} first_cpu_ms={first * 1000:0} last_cpu_ms={last * 1000:0} wall_ratio={wallRatio:0.000} blocks_cpu_ms={blocks.Min() * 1000:0}..{blocks.Max() * 1000:0} first_frames={firstFrames:0} last_frames={lastFrames:0} "
            + $"heap_mb={heapAfterFirst / mb:0.0}->{heapAtEnd / mb:0.0} loh_mb={largeAfterFirst / mb:0.0}->{largeAtEnd / mb:0.0} total_s={seconds.Sum():0}\n"
            + $"soak: ratio={last / first:0.000} alloc_growth_mb={(heapAtEnd - heapAfterFirst) / mb:0.00}");
    }

    // The warm-up: plays levels until the player has finished this many; false when one got stuck.
    private static bool Play(HeadlessHost host, Sandbox.AutoPlayer player, int levels)
    {
        for (var frame = 0; player.LevelsCompleted < levels; frame++)
        {
            if (frame > levels * MaxFramesPerLevel)
            {
                return false;
            }

            host.RunFrames(1);
        }

        return true;
    }

    private static double Mean(double[] values, int start, int count)
    {
        var sum = 0.0;
        for (var i = start; i < start + count; i++)
        {
            sum += values[i];
        }

        return sum / count;
    }

    // The managed heap and its large-object part after a full, compacting collection.
    private static (long Heap, long Large) Heap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return (GC.GetTotalMemory(false), info.GenerationInfo[3].SizeAfterBytes);
    }
}
