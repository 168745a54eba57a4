/*
 * Reads the arguments in one pass from left to right into an options object that only Parse can
 * fill. TryValue fetches the value after an option and moves the shared index past it. The first
 * mistake ends the pass with null and a message, so callers must test the result before using it;
 * a repeated option keeps its last value.
 */
using System.Globalization;

namespace Fletch.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class CommandLineOptions
{
    public string? DataDirectory { get; private set; }

    public string? Scene { get; private set; }

    public int? Frames { get; private set; }

    public bool ShowHelp { get; private set; }

    public const string Usage = """
        Usage: fletch [options]
          --data-dir DIR   keep the save file and the log in DIR (default: the user's data folder)
          --scene NAME     start in the named scene
          --frames N       run N frames, then exit
          --help           show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new CommandLineOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    // Only sets a flag and reads on, so a mistake after --help still makes the
                    // whole parse fail.
                    options.ShowHelp = true;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out var dir, out error))
                    {
                        return null;
                    }

                    options.DataDirectory = dir;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, arg, out var scene, out error))
                    {
                        return null;
                    }

                    options.Scene = scene;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var text, out error))
                    {
                        return null;
                    }

                    // Integer style lets through a sign and surrounding spaces: "+5" gives 5,
                    // while "0" and "-3" parse but fail the range test, and "1.5" or a number too
                    // big for int does not parse.
                    if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{text}'.";
                        return null;
                    }

                    options.Frames = frames;
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }

        return options;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string value, out string? error)
    {
        // A following option is not taken as a value, so "--scene --help" reports that --scene
        // needs one. A single dash does pass: "--data-dir -h" takes "-h" as the folder.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{name} needs a value.";
            return false;
        }

        // Stepping i here keeps the loop from reading the value as an option: for "--frames 10" at
        // i = 0 it returns args[1], and the loop goes on at 2.
        value = args[++i];
        error = null;
        return true;
    }
}
