using System.Diagnostics;
using System.Globalization;
using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;

namespace Fletch.Bench;

/// <summary>
/// The shipped levels played headless by the built-in player, twice in one process (each time from a fresh save): how many play
/// frames allocated anything (frames that load a scene, and the one after it, are left out; the garbage of each load is
/// collected before play, as a blocking collection outside the timed frames), how much slower the first
/// play-through of level 1 runs than the second (the cold start: JIT and first-use set-up), and the worst and mean frame.
/// Options: <c>--levels N</c> (every shipped level by default), <c>--verbose</c> lists every allocating play frame, <c>--top N</c> prints the N
/// frames that allocated most with their phases, hooks and systems, and a tally of every allocating play frame by phase and
/// type, <c>--slow N</c> the N slowest play frames with their phases, collections and the main thread's processor time and
/// context switches (<see cref="FrameTimingProbe"/>: the game or the machine), <c>--no-warm-up</c> opens the first level cold (the shipped game warms it up behind the loading screen).
/// </summary>
/// <remarks>
/// The cold ratio compares two windows of about 150 ms taken some 20 s apart on a shared machine, whose memory gets up to two to
/// four times slower for tens of milliseconds at a time while other programs run, and the game's frames slow with it. So the
/// line also prints <c>memory_ratio</c>: the time of a load from memory during the first play over the second, sampled between
/// their frames (<see cref="MemoryLatencyProbe"/>). A cold ratio well above 1 with a memory ratio as high is the machine, not a
/// cold start: over 24 runs at a load of 45-100 their logs correlated at 0.82 (cold ratio 0.68-1.64, memory ratio 0.43-2.10).
/// </remarks>
public static class LevelsBenchmark
{
    private const int Passes = 2;

    public static string Run(string[] args)
    {
        int? levels = null;
        var verbose = args.Contains("--verbose");
        var warmUp = !args.Contains("--no-warm-up");
        FrameAllocationProbe? probe = null;
        var slow = 0;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--levels")
            {
                levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--top")
            {
                probe = new FrameAllocationProbe(int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            }
            else if (args[i] == "--slow")
            {
                slow = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        var timing = slow > 0 ? new FrameTimingProbe(slow, probe) : null;

        var levelCount = levels ?? ShippedLevelCount();
        var allocFrames = 0;
        var worst = 0.0;
        var total = 0.0;
        var frames = 0;
        var firstLevelMean = new double[Passes];
        var firstLevelMemory = new double[Passes];
        var memory = new MemoryLatencyProbe();
        var worstAt = string.Empty;
        for (var pass = 0; pass < Passes; pass++)
        {
            var data = Path.Combine(Path.GetTempPath(), $"fletch-bench-levels-{Environment.ProcessId}-{pass}");
            var host = new HeadlessHost(new EngineOptions { DataDirectory = data, Log = Log.Silent() });
            // Warmed up as the shipped game is: the first pass's first load plays the first level once behind the loading screen.
            var options = new DesktopOptions { Headless = true, Autoplay = true, Levels = levelCount, DataDirectory = data, WarmUp = warmUp };
            host.Engine.FrameProbe = (IFrameProbe?)timing ?? probe;
            // As the shipped run: saves go to the disk on the store's writer thread.
            host.Engine.Store!.BackgroundWrites = true;
            using (var run = GameRun.Start(host.Engine, options, host.Engine.Log) ?? throw new InvalidOperationException("The run did not start."))
            {
                var scenes = host.Engine.Scenes;
                var watch = new Stopwatch();
                string? firstLevel = null;
                double firstLevelMs = 0;
                var firstLevelFrames = 0;
                var afterLoad = true;
                for (var frame = 0; frame < levelCount * 60 * 600 && !run.IsFinished && !host.HasQuit; frame++)
                {
                    var sceneBefore = scenes.ActiveScene;
                    var loading = scenes.IsLoading;
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    timing?.BeginFrame();
                    AllocProbeSource.Log.FrameStart(frame);
                    watch.Restart();
                    host.RunFrames(1);
                    watch.Stop();
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    var ms = watch.Elapsed.TotalMilliseconds;
                    var loaded = loading || scenes.IsLoading || !ReferenceEquals(sceneBefore, scenes.ActiveScene);
                    var play = !loaded && !afterLoad;
                    AllocProbeSource.Log.FrameEnd(play ? 1 : 0, bytes);
                    timing?.EndFrame(play, scenes.ActiveSceneName, host.Engine.Time.FrameCount, pass);
                    if (!play || bytes == 0)
                    {
                        probe?.Discard();
                    }

                    if (loaded)
                    {
                        afterLoad = true;
                        if (!scenes.IsLoading)
                        {
                            // The garbage of the load is collected before play, outside the timed frames. Left to a background
                            // collection, it ran into the play frames after it, and the collection's retiring of the main thread's
                            // allocation buffer counted the buffer's unused rest (0-8 KB) as allocated by whatever phase ran then:
                            // a frame or two of every second pass that allocated nothing. Play itself allocates nothing to set one off.
                            GC.Collect();
                        }

                        continue;
                    }

                    if (afterLoad)
                    {
                        // The frame after a load runs every new object's Start: set-up, not play.
                        afterLoad = false;
                        continue;
                    }

                    var name = scenes.ActiveSceneName;
                    if (firstLevel == null && name.StartsWith("Level", StringComparison.OrdinalIgnoreCase))
                    {
                        firstLevel = name;
                    }

                    if (firstLevel != null && name == firstLevel)
                    {
                        firstLevelMs += ms;
                        firstLevelFrames++;
                        memory.Sample();
                    }

                    if (bytes > 0)
                    {
                        allocFrames++;
                        probe?.Keep(string.Create(CultureInfo.InvariantCulture, $"pass {pass} frame {host.Engine.Time.FrameCount} {name}"), bytes);
                        if (verbose)
                        {
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  pass {pass} frame {host.Engine.Time.FrameCount} {name}: {bytes} B"));
                        }
                    }

                    if (ms > worst)
                    {
                        worst = ms;
                        worstAt = string.Create(CultureInfo.InvariantCulture, $"{name}#{host.Engine.Time.FrameCount}/pass{pass}");
                    }

                    total += ms;
                    frames++;
                }

                firstLevelMean[pass] = firstLevelFrames > 0 ? firstLevelMs / firstLevelFrames : double.NaN;
                firstLevelMemory[pass] = memory.NanosecondsPerLoad;
                memory.Reset();
                if (!run.IsFinished)
                {
                    throw new InvalidOperationException($"The built-in player did not finish {levelCount} levels.");
                }
            }

            host.Dispose();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        if (probe != null)
        {
            Console.Write(probe.Report());
        }

        if (timing != null)
        {
            Console.Write(timing.Report());
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"levels: alloc_frames={allocFrames} cold_ratio={firstLevelMean[0] / firstLevelMean[1]:0.00} worst_ms={worst:0.00} mean_ms={total / frames:0.000} first_level_ms={firstLevelMean[0]:0.000}/{firstLevelMean[1]:0.000} memory_ratio={firstLevelMemory[0] / firstLevelMemory[1]:0.00} memory_ns={firstLevelMemory[0]:0.0}/{firstLevelMemory[1]:0.0} worst_at={worstAt} frames={frames} levels={levelCount}");
    }

    // As many levels as the game registers: the shipped files that read cleanly, counted by the registry itself on an engine of its own.
    private static int ShippedLevelCount()
    {
        var data = Path.Combine(Path.GetTempPath(), $"fletch-bench-levels-{Environment.ProcessId}-count");
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = data, Log = Log.Silent() });
            return Content.LevelFiles.Register(host.Engine, _ => { });
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
