using System.CommandLine;

namespace Fletch.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDirectory { get; init; }

    public string? Scene { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? FontPath { get; init; }

    public bool Headless { get; init; }

    public bool Offscreen { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>--windowed was given: the window stays a window whatever the stored settings say.</summary>
    public bool Windowed { get; init; }

    public bool ShowFps { get; init; }

    /// <summary>The built-in player plays instead of the person at the keyboard.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: quit once this many levels have ended and the following scene has loaded.</summary>
    public int? Levels { get; init; }

    /// <summary>Open this level instead of the stored one for this run.</summary>
    public string? Level { get; init; }

    /// <summary>Play this level file from disk as the only level of the run.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Check these level files, print their problems and quit (no game runs).</summary>
    public IReadOnlyList<string>? CheckLevels { get; init; }

    /// <summary>Use the toolkit's stand-in ads: nothing is shown and every ad-gated reward pays at once.</summary>
    public bool NoAds { get; init; }

    /// <summary>Forward the toolkit's own log lines to the game log.</summary>
    public bool ToolkitLog { get; init; }

    /// <summary>Append one JSON line per level end to this file.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Start with the sound muted.</summary>
    public bool Mute { get; init; }

    /// <summary>Write every sound as a WAV file into this folder and quit.</summary>
    public string? ExportSoundsPath { get; init; }

    /// <summary>Show the development cheat menu.</summary>
    public bool Cheats { get; init; }

    /// <summary>
    /// Play the level about to open once on a throwaway game behind the first loading screen, so that the player's first level runs
    /// as smoothly as later ones (see <see cref="LevelWarmUp"/>). On from the command line unless <c>--no-warm-up</c>; off
    /// by default for runs set up in code (tests), which the benchmarks turn on to measure what ships.
    /// </summary>
    public bool WarmUp { get; init; }

    /// <summary>
    /// Seed of the game's random numbers (looks, delays, emotions, spins, gems): with the fixed frame delta of a headless run the
    /// same seed gives the same choices. Null: a different seed each run, which the log names.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Solve the physics in the engine's deterministic mode: with <see cref="Seed"/> and the headless fixed frame delta a run then
    /// repeats step for step. Off by default: the regular solver is what ships and what the speed figures are for.
    /// </summary>
    public bool DeterministicPhysics { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// Parses the arguments. Returns the options, or null with <paramref name="exitCode"/> set: 0 after --help (the text is
    /// already printed), 2 after a mistake (the message is already printed to standard error).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, out int exitCode, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var dataDir = new Option<string>("--data-dir") { Description = "Keep the save file and the log in DIR (default: the user's data folder)", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "No window and no drawing at all, a fixed frame delta: the fast mode for automation" };
        var offscreen = new Option<bool>("--offscreen") { Description = "Draw everything but show no window (for machines without a display)" };
        var frames = new Option<string>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last drawn frame as PNG before quitting", HelpName = "PATH" };
        var windowed = new Option<bool>("--windowed") { Description = "Run in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Run full screen" };
        var fps = new Option<bool>("--fps") { Description = "Show the frame-rate overlay" };
        var scene = new Option<string>("--scene") { Description = "Start in the named scene", HelpName = "NAME" };
        var font = new Option<string>("--font") { Description = "Draw text with this TrueType font", HelpName = "PATH" };
        var size = new Option<string>("--size") { Description = "Window size as WIDTHxHEIGHT (default 1280x720)", HelpName = "WxH" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play: aim, shoot and answer the final screens" };
        var levels = new Option<string>("--levels") { Description = "With --autoplay: quit after N level ends", HelpName = "N" };
        var level = new Option<string>("--level") { Description = "Open the named level instead of the stored one for this run", HelpName = "NAME" };
        var report = new Option<string>("--report") { Description = "Write one JSON line per level end to FILE", HelpName = "FILE" };
        var levelFile = new Option<string>("--level-file") { Description = "Play the level file PATH from disk as the only level (with a fresh progress unless --data-dir is given)", HelpName = "PATH" };
        var checkLevel = new Option<string[]>("--check-level")
        {
            Description = "Check level files, print every problem as 'file place: problem' and quit: exit 0 when all are valid, 1 otherwise, 2 when one cannot be read",
            HelpName = "PATH",
            AllowMultipleArgumentsPerToken = true,
            Arity = ArgumentArity.OneOrMore,
        };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no ads: every ad-gated reward pays at once" };
        var toolkitLog = new Option<bool>("--toolkit-log") { Description = "Write the ad and analytics toolkit's own log lines to the game log" };
        var cheats = new Option<bool>("--cheats") { Description = "Show the cheat menu (development): bows, levels, gems, boosts, time scale, aim, sky" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound muted" };
        var noWarmUp = new Option<bool>("--no-warm-up") { Description = "Open the first level of the run without playing it once behind the loading screen first (a colder, shorter first load)" };
        var seed = new Option<string>("--seed")
        {
            Description = "Seed the game's random numbers with N (0 to 2147483647; the log names each run's seed) to repeat a run's looks, delays and choices. "
                + "The physics is not repeated exactly: its solver may order contacts differently from run to run, so bodies can still land a little differently (see --deterministic-physics)",
            HelpName = "N",
        };
        var deterministicPhysics = new Option<bool>("--deterministic-physics")
        {
            Description = "Solve the physics deterministically (for finding faults): with --seed N and --headless a run then repeats step for step. "
                + "Not the shipped solver, so a rare fault of the regular one may not show (or show elsewhere)",
        };
        var exportSounds = new Option<string>("--export-sounds") { Description = "Write every sound as a 16-bit WAV file into DIR and quit", HelpName = "DIR" };
        var root = new RootCommand("Fletch: a 3D archery game.")
        {
            dataDir, headless, offscreen, frames, screenshot, windowed, fullscreen, fps, scene, font, size, autoplay, levels, level, report, levelFile, checkLevel, mute, exportSounds, cheats, noAds, toolkitLog, noWarmUp, seed, deterministicPhysics,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var parseError in result.Errors)
            {
                error.WriteLine(parseError.Message);
            }

            error.WriteLine("Run 'fletch --help' for the options.");
            exitCode = 2;
            return null;
        }

        if (IsHelp(args))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            exitCode = 0;
            return null;
        }

        string? problem = null;
        var frameCount = WholeNumber(result.GetValue(frames), "--frames", ref problem);
        var levelCount = WholeNumber(result.GetValue(levels), "--levels", ref problem);
        var seedValue = SeedNumber(result.GetValue(seed), ref problem);
        if (problem != null)
        {
        }
        else if (result.GetValue(dataDir) is { } folder && string.IsNullOrWhiteSpace(folder))
        {
            problem = "--data-dir needs a folder, not an empty name.";
        }
        else if (result.GetValue(headless) && result.GetValue(offscreen))
        {
            problem = "--headless and --offscreen cannot be used together.";
        }
        else if (result.GetValue(windowed) && result.GetValue(fullscreen))
        {
            problem = "--windowed and --fullscreen cannot be used together.";
        }
        else if (levelCount != null && !result.GetValue(autoplay))
        {
            problem = "--levels counts the built-in player's levels: use it with --autoplay.";
        }
        else if (result.GetValue(level) != null && result.GetValue(scene) != null)
        {
            problem = "--level opens a level through the start-up scene: it cannot be used with --scene.";
        }
        else if (result.GetValue(levelFile) != null && (result.GetValue(level) != null || result.GetValue(scene) != null))
        {
            problem = "--level-file plays that one file: it cannot be used with --level or --scene.";
        }
        else if (result.GetValue(checkLevel) is { Length: > 0 } && args.Count(a => a.StartsWith("--", StringComparison.Ordinal)) > 1)
        {
            problem = "--check-level only checks files: use it on its own.";
        }
        else if (result.GetValue(headless) && result.GetValue(screenshot) != null)
        {
            problem = "--screenshot needs drawing: use it without --headless (with --offscreen on a machine without a display).";
        }

        var width = 1280;
        var height = 720;
        var sizeText = result.GetValue(size);
        if (problem == null && sizeText != null && !TryParseSize(sizeText, out width, out height))
        {
            problem = $"--size needs WIDTHxHEIGHT with each between 64 and 8192, not '{sizeText}'.";
        }

        if (problem != null)
        {
            error.WriteLine(problem);
            exitCode = 2;
            return null;
        }

        exitCode = 0;
        return new DesktopOptions
        {
            DataDirectory = result.GetValue(dataDir),
            Headless = result.GetValue(headless),
            Offscreen = result.GetValue(offscreen),
            Frames = frameCount,
            ScreenshotPath = result.GetValue(screenshot),
            Fullscreen = result.GetValue(fullscreen),
            Windowed = result.GetValue(windowed),
            ShowFps = result.GetValue(fps),
            Scene = result.GetValue(scene),
            FontPath = result.GetValue(font),
            Autoplay = result.GetValue(autoplay),
            Levels = levelCount,
            Level = result.GetValue(level),
            ReportPath = result.GetValue(report),
            LevelFile = result.GetValue(levelFile),
            CheckLevels = result.GetValue(checkLevel),
            Mute = result.GetValue(mute),
            ExportSoundsPath = result.GetValue(exportSounds),
            NoAds = result.GetValue(noAds),
            ToolkitLog = result.GetValue(toolkitLog),
            Cheats = result.GetValue(cheats),
            WarmUp = !result.GetValue(noWarmUp),
            Seed = seedValue,
            DeterministicPhysics = result.GetValue(deterministicPhysics),
            Width = width,
            Height = height,
        };
    }

    /// <summary>The number given to <paramref name="option"/>, null when not given; a text that is no whole number of at least 1 sets <paramref name="problem"/>.</summary>
    private static int? WholeNumber(string? text, string option, ref string? problem)
    {
        if (text == null)
        {
            return null;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) && value >= 1)
        {
            return value;
        }

        problem ??= $"{option} needs a whole number of at least 1, not '{(text.Length <= 20 ? text : text[..20] + "…")}'.";
        return null;
    }

    /// <summary>The seed given to --seed, null when not given; a text that is no whole number from 0 up sets <paramref name="problem"/>.</summary>
    private static int? SeedNumber(string? text, ref string? problem)
    {
        if (text == null)
        {
            return null;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        problem ??= $"--seed needs a whole number from 0 to {int.MaxValue}, not '{(text.Length <= 20 ? text : text[..20] + "…")}'.";
        return null;
    }

    private static bool IsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "--version");

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
