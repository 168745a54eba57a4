using Fletch.Desktop;

var options = DesktopOptions.Parse(args, out var exitCode);
if (options == null)
{
    return exitCode;
}

return DesktopApp.Run(options);
