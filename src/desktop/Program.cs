using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;

var options = CommandLineOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLineOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(CommandLineOptions.Usage);
    return 0;
}

var dataDirectory = options.DataDirectory ?? KeyValueStore.DefaultDataDirectory();
Directory.CreateDirectory(dataDirectory);
var log = Log.ToStandardError();
using var fileSink = new FileSink(Path.Combine(dataDirectory, "fletch.log"));
log.AddSink(fileSink);

// Until the window lands the game runs headless: the same engine and frame loop, driven by a manual clock.
var host = new HeadlessHost(new EngineOptions { Log = log, DataDirectory = dataDirectory });
if (options.Scene != null)
{
    if (!host.Engine.Scenes.IsRegistered(options.Scene))
    {
        Console.Error.WriteLine($"No scene named '{options.Scene}'. Scenes: {string.Join(", ", host.Engine.Scenes.RegisteredNames)}");
        return 2;
    }

    host.Engine.Scenes.LoadScene(options.Scene);
}

var frames = options.Frames ?? 600;
log.Info($"Fletch running headless for {frames} frames; data in {dataDirectory}");
host.RunFrames(frames);
log.Info($"Stopped after {host.Engine.Time.FrameCount} frames ({host.Engine.Time.RealTime:0.00} s of real time)");
return 0;
