using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;

namespace Fletch.Desktop;

/// <summary>Starts the game in the mode the command line asked for: a window, offscreen drawing, or headless.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options) => Run(options, out _);

    /// <summary>
    /// Runs the game as <see cref="Run(DesktopOptions)"/> does and hands back the run's mean frame time (see
    /// <see cref="FletchGame.MeanFrameMilliseconds"/>; 0 for a headless run or one that did not start).
    /// </summary>
    public static int Run(DesktopOptions options, out double meanFrameMilliseconds)
    {
        meanFrameMilliseconds = 0;
        if (options.ExportSoundsPath != null)
        {
            return ExportSounds(options.ExportSoundsPath);
        }

        if (options.LevelFile is { } levelFile)
        {
            // A broken file is told before anything starts, with every problem; one that cannot be read at all is a usage error.
            if (!LevelCheck.TryRead(levelFile, Console.Error, out var json))
            {
                return 2;
            }

            try
            {
                Content.LevelFiles.Validate(levelFile, json);
            }
            catch (Content.LevelFileException e)
            {
                foreach (var problem in e.Errors)
                {
                    Console.Error.WriteLine(problem.ToString());
                }

                return 1;
            }
        }

        // A level maker's file plays on a fresh progress of its own, so trying it never moves the player's saved level.
        var dataDirectory = options.DataDirectory
            ?? (options.LevelFile != null ? Path.Combine(Path.GetTempPath(), "fletch-level-file-" + Environment.ProcessId) : KeyValueStore.DefaultDataDirectory());
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{dataDirectory}': {e.Message}");
            return 2;
        }

        var log = Log.ToStandardError();
        using var fileSink = new FileSink(Path.Combine(dataDirectory, "fletch.log"));
        log.AddSink(fileSink);
        var engineOptions = new EngineOptions { Log = log, DataDirectory = dataDirectory };

        if (options.Headless)
        {
            return RunHeadless(options, engineOptions, log);
        }

        if (options.Offscreen)
        {
            // SDL reads this before the window is created; EGL then draws through Mesa without any display. Mesa's software
            // rasteriser, on its threaded path under EGL, drops pieces of triangles when the machine is busy (holes of clear colour
            // in one screenshot out of three with eight runs at once); one rasteriser thread draws every frame whole.
            NativeEnvironment.SetIfUnset("SDL_VIDEODRIVER", "offscreen");
            NativeEnvironment.SetIfUnset("LP_NUM_THREADS", "1");
        }

        using var game = new FletchGame(options, engineOptions);
        game.Run();
        meanFrameMilliseconds = game.MeanFrameMilliseconds;
        return game.ExitCode;
    }

    private static int ExportSounds(string folder)
    {
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var paths = Sound.SoundCatalogue.Export(folder);
            Console.WriteLine($"Wrote {paths.Count} sounds to {Path.GetFullPath(folder)} in {clock.ElapsedMilliseconds} ms");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the sounds to '{folder}': {e.Message}");
            return 2;
        }
    }

    private static int RunHeadless(DesktopOptions options, EngineOptions engineOptions, Log log)
    {
        using var host = new HeadlessHost(engineOptions);
        using var run = GameRun.Start(host.Engine, options, log);
        if (run == null)
        {
            return 2;
        }

        // A counted autoplay run goes until its levels are done unless --frames says otherwise; ten game minutes a level is plenty.
        var frames = options.Frames ?? (options.Levels is { } levels ? levels * 60 * 600 : 600);
        log.Info($"Running headless for at most {frames} frames");
        for (var i = 0; i < frames && !run.IsFinished && !host.HasQuit; i++)
        {
            host.RunFrames(1);
        }

        if (options.Levels != null && !run.IsFinished)
        {
            log.Error($"The built-in player did not finish {options.Levels} levels in {frames} frames");
            return 1;
        }

        log.Info($"Stopped after {host.Engine.Time.FrameCount} frames ({host.Engine.Time.RealTime:0.00} s of real time) in '{host.Engine.Scenes.ActiveSceneName}'");
        return 0;
    }
}
