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
                foreach (var error in e.Errors)
                {
                    Console.Error.WriteLine(error.ToString());
                }

                return 1;
            }
        }

        var dataDirectory = DataDirectory(options, out var folderProblem);
        if (dataDirectory == null)
        {
            // No folder, so no log file yet: standard error is all there is.
            Console.Error.WriteLine(folderProblem);
            return 2;
        }

        var log = Log.ToStandardError();
        using var fileSink = new FileSink(Path.Combine(dataDirectory, "fletch.log"));
        log.AddSink(fileSink);
        if (ProblemWithOutputs(options) is { } problem)
        {
            log.Error(problem);
            return 2;
        }

        var engineOptions = new EngineOptions { Log = log, DataDirectory = dataDirectory, RandomSeed = options.Seed };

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

    /// <summary>The data folder as an absolute path, created; null with the reason when there is none to use.</summary>
    internal static string? DataDirectory(DesktopOptions options, out string problem)
    {
        problem = string.Empty;
        // A level maker's file plays on a fresh progress of its own, so trying it never moves the player's saved level.
        var folder = options.DataDirectory
            ?? (options.LevelFile != null ? Path.Combine(Path.GetTempPath(), "fletch-level-file-" + Environment.ProcessId) : KeyValueStore.DefaultDataDirectory());
        if (folder == null)
        {
            problem = "Cannot tell where to keep the save file: the home folder is not known as an absolute path (is HOME set?). Give one with --data-dir DIR.";
            return null;
        }

        // A home folder that is not there is a broken environment, not a place to create one.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (options.DataDirectory == null && !string.IsNullOrEmpty(home) && folder.StartsWith(home, StringComparison.Ordinal) && !Directory.Exists(home))
        {
            problem = $"Cannot keep the save file under the home folder '{home}': it does not exist. Give a data folder with --data-dir DIR.";
            return null;
        }

        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot use the data folder '{folder}': {e.Message}";
            return null;
        }
    }

    /// <summary>What stops the run before it starts: a font given that is no sound font, or a screenshot that cannot be written.</summary>
    internal static string? ProblemWithOutputs(DesktopOptions options)
    {
        if (options.FontPath != null && FontCheck.ProblemWithFile(options.FontPath) is { } fontProblem)
        {
            return $"--font '{options.FontPath}' cannot be used: {fontProblem}.";
        }

        if (options.ScreenshotPath != null && ProblemWriting(options.ScreenshotPath) is { } shotProblem)
        {
            return $"--screenshot '{options.ScreenshotPath}' cannot be written: {shotProblem}";
        }

        return null;
    }

    // Tries the file now, so a long run does not end in a failure it could have told at the start; leaves no file behind.
    private static string? ProblemWriting(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return "it is a folder.";
            }

            var existed = File.Exists(full);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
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
        // As in the window: saves are written on a thread of their own, drained when the host is disposed.
        if (host.Engine.Store != null)
        {
            host.Engine.Store.BackgroundWrites = true;
        }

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
