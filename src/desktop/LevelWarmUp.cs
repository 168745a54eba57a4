using System.Diagnostics;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;

namespace Fletch.Desktop;

/// <summary>
/// Plays the level the player is about to play (the stored one; the first level for anything else) once, start to final screen,
/// on a throwaway headless engine while the real game waits behind its first loading screen. The precompiled code of the game and its libraries runs slower than what the runtime compiles once a method
/// is hot, and every first call of a method costs its set-up: without this the first play-through of the first level ran about
/// three times slower than the next, with frames of 40–50 ms where the first shot, hit and final screen happened. The built-in
/// player plays it, so shots, hits, pins, ragdolls, breaks and the final screen all run here first; the runtime (with no delay
/// before it counts calls, see the desktop project) then has the hot methods compiled by the time the player's level opens.
/// </summary>
/// <remarks>
/// The throwaway game runs on a thread of its own, and the real game's thread waits for it, so nothing of the two runs at the same
/// time: the caches of meshes and materials they share are only ever filled by one. What is per game and process-wide lives per
/// thread (the running engine, the effects manager, the toolkit's doors, the level's static events, particle seeds), so the
/// throwaway leaves nothing of its own there. Its engine has its own random numbers (from a fixed seed, not drawn from the
/// process's), its own silent log, and a save folder of its own in the temporary folder that is deleted afterwards: the player's
/// save and analytics never see it, and the game's log gets one line on how long it took. The loading screen is drawn before it
/// starts; a host that draws nothing (headless) runs it at once, inside the frame the load starts in, so such a run keeps its
/// frames.
/// </remarks>
internal sealed class LevelWarmUp : Infrastructure.Services.ILoadingWarmUp
{
    // Compiled code belongs to the process: one warm-up serves every game started in it later (the benchmark's second pass).
    private static int _ranInProcess;

    // Enough for a level and its final screen (the first takes about 1,000 frames); a level that never ends stops here.
    private const int MaxFrames = 3000;

    // Frames played after the level end: the final screen shows and settles (the built-in player, done, answers nothing).
    private const int MaxFramesAfterEnd = 120;

    // The runtime compiles hot methods on a worker of its own; the level waits until it has gone quiet for this long, so that
    // the level runs the compiled code from its start, but never longer than the cap. The queue a first level leaves takes
    // 0.45–0.75 s to compile on a busy machine; with a shorter wait the first level still ran a quarter slower now and then.
    private static readonly TimeSpan CompilerQuiet = TimeSpan.FromMilliseconds(60);
    private static readonly TimeSpan SettleCap = TimeSpan.FromMilliseconds(800);

    // A slow machine keeps its loading screen no longer than this for the warm-up's play.
    private static readonly TimeSpan PlayCap = TimeSpan.FromSeconds(4);

    // The game's own stack needs are the main thread's; a new thread's default is smaller on some systems.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Engine _engine;
    private readonly bool _drawn;
    private readonly bool _noAds;
    private readonly Log _log;
    private readonly bool _oncePerProcess;
    private int _drawnWhenAsked = -1;
    private bool _done;

    /// <param name="engine">The real game's engine, whose drawn frames tell when the loading screen is on screen.</param>
    /// <param name="options">The real run's: headless runs the warm-up at the first call (nothing is drawn), and the throwaway
    /// shows ads when the game does (the banner runs every frame of a level).</param>
    /// <param name="log">The real game's log: it gets one line on how long the warm-up took, or why it stopped.</param>
    /// <param name="oncePerProcess">False for tests that warm up again in a process that already did.</param>
    public LevelWarmUp(Engine engine, DesktopOptions options, Log log, bool oncePerProcess = true)
    {
        _engine = engine;
        _drawn = !options.Headless;
        _noAds = options.NoAds;
        _log = log;
        _oncePerProcess = oncePerProcess;
    }

    public bool IsDone => _done || (_oncePerProcess && Volatile.Read(ref _ranInProcess) != 0);

    /// <summary>The folder the last warm-up of this process kept its throwaway save in (gone once it ended); for tests.</summary>
    internal static string? LastDataDirectory { get; private set; }

    public bool TryRun(string sceneName)
    {
        if (IsDone)
        {
            return true;
        }

        // The loading screen was shown in the frame of the first call; it is on screen once a later draw has ended.
        if (_drawn)
        {
            if (_drawnWhenAsked < 0)
            {
                _drawnWhenAsked = _engine.DrawnFrames;
            }

            if (_engine.DrawnFrames <= _drawnWhenAsked)
            {
                return false;
            }
        }

        _done = true;
        if (_oncePerProcess && Interlocked.Exchange(ref _ranInProcess, 1) != 0)
        {
            return true;
        }

        var clock = Stopwatch.StartNew();
        Exception? failure = null;
        var frames = 0;
        var settling = TimeSpan.Zero;
        var played = sceneName;
        var thread = new Thread(() =>
        {
            try
            {
                (frames, settling, played) = Play(sceneName, _noAds);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, StackBytes)
        {
            Name = "Warm-up",
            IsBackground = true,
        };
        thread.Start();
        thread.Join();
        if (failure != null)
        {
            // The game goes on cold: a warm-up is only ever a speed-up.
            _log.Warning($"The warm-up stopped after {clock.ElapsedMilliseconds} ms: {failure.GetType().Name}: {failure.Message}");
        }
        else
        {
            _log.Info($"Warmed up behind the loading screen in {clock.ElapsedMilliseconds} ms ({frames} frames of '{played}', then {settling.TotalMilliseconds:0} ms for the compiler)");
        }

        return true;
    }

    private static (int Frames, TimeSpan Settling, string Level) Play(string sceneName, bool noAds)
    {
        var data = Path.Combine(Path.GetTempPath(), $"fletch-warm-up-{Environment.ProcessId}-{Guid.NewGuid():N}");
        LastDataDirectory = data;
        try
        {
            // The level the player is about to play; one that is no shipped level (a level maker's file) gives way to the first.
            var level = sceneName;
            var frames = PlayOnce(data, level, noAds);
            if (frames == null)
            {
                level = "the first level";
                frames = PlayOnce(data, null, noAds) ?? throw new InvalidOperationException("The throwaway game did not start.");
            }

            return (frames.Value, WaitForCompiler(), level);
        }
        finally
        {
            try
            {
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder in the temporary folder that could not be removed is no harm to the game.
            }
        }
    }

    private static int? PlayOnce(string data, string? level, bool noAds)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = data, Log = Log.Silent(), RandomSeed = 1 });
        // Saved as the game saves, on the store's writer thread (drained when the host is disposed), so that path is warm too.
        host.Engine.Store!.BackgroundWrites = true;
        var options = new DesktopOptions { Headless = true, Autoplay = true, Levels = 1, Level = level, NoAds = noAds, DataDirectory = data };
        using var run = GameRun.Start(host.Engine, options, host.Engine.Log);
        return run != null ? PlayLevel(host, run) : null;
    }

    private static int PlayLevel(HeadlessHost host, GameRun run)
    {
        var clock = Stopwatch.StartNew();
        var scenes = host.Engine.Scenes;
        var afterEnd = -1;
        var frame = 0;
        for (; frame < MaxFrames && !host.HasQuit && clock.Elapsed < PlayCap; frame++)
        {
            host.RunFrames(1);
            if (run.IsFinished && afterEnd < 0)
            {
                afterEnd = 0;
            }
            else if (afterEnd >= 0 && (scenes.IsLoading || ++afterEnd >= MaxFramesAfterEnd))
            {
                // The final screen has been shown and answered: the next level is not the first one's any more.
                break;
            }
        }

        return frame;
    }

    private static TimeSpan WaitForCompiler()
    {
        var clock = Stopwatch.StartNew();
        var count = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = clock.Elapsed;
        while (clock.Elapsed < SettleCap && clock.Elapsed - quietSince < CompilerQuiet)
        {
            Thread.Sleep(5);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != count)
            {
                count = now;
                quietSince = clock.Elapsed;
            }
        }

        return clock.Elapsed;
    }
}
