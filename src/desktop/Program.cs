/*
 * Parses the arguments, then checks the listed level files or runs the game.
 */
using Fletch.Desktop;

var options = DesktopOptions.Parse(args, out var exitCode);
if (options == null)
{
    return exitCode;
}

if (options.CheckLevels is { Count: > 0 } files)
{
    return LevelCheck.Run(files, Console.Out, Console.Error);
}

return DesktopApp.Run(options);
