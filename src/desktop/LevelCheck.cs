using Content;

namespace Fletch.Desktop;

/// <summary>Level files from disk: checking them for the command line, and reading one to play.</summary>
public static class LevelCheck
{
    /// <summary>
    /// Checks every file, printing each problem as "file place: problem" to <paramref name="output"/>. Returns 0 when all are
    /// valid, 1 when any has a problem, 2 when any could not be read (told on <paramref name="error"/>); every readable file is
    /// checked either way.
    /// </summary>
    public static int Run(IReadOnlyList<string> paths, TextWriter output, TextWriter error)
    {
        var exit = 0;
        foreach (var path in paths)
        {
            if (!TryRead(path, error, out var json))
            {
                exit = 2;
                continue;
            }

            try
            {
                LevelFiles.Validate(path, json);
            }
            catch (LevelFileException e)
            {
                foreach (var problem in e.Errors)
                {
                    output.WriteLine(problem.ToString());
                }

                exit = Math.Max(exit, 1);
            }
        }

        return exit;
    }

    /// <summary>Reads a level file's text; false (after saying why on <paramref name="error"/>) when it is missing or unreadable.</summary>
    public static bool TryRead(string path, TextWriter error, out string json)
    {
        json = string.Empty;
        if (Directory.Exists(path))
        {
            error.WriteLine($"Cannot read level file '{path}': it is a folder.");
            return false;
        }

        if (!File.Exists(path))
        {
            error.WriteLine($"Cannot read level file '{path}': no such file.");
            return false;
        }

        try
        {
            json = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot read level file '{path}': {e.Message}");
            return false;
        }
    }
}
