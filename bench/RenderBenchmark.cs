/*
 * Measures how much longer a frame of the heavy demo scene takes than one of the empty scene. The
 * parent side launches this executable once per scene, one after the other, and reads a marked
 * mean frame time from each child's output. The child runs the desktop application for a set
 * number of frames and returns that mean, or a failure code in its place.
 */
using System.Diagnostics;
using System.Globalization;
using Fletch.Desktop;
using Fletch.Sandbox;

namespace Fletch.Bench;

/// <summary>
/// Frame time of the busy demo scene against the empty one, each drawn in a fresh process of this program (one window per
/// process keeps the two runs independent). With a DISPLAY (for example under xvfb-run) the window is used; without one,
/// the offscreen driver.
/// </summary>
public static class RenderBenchmark
{
    private const int Frames = 600;
    private const string ChildVerb = "render-child";

    public static string Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == ChildVerb)
        {
            return RunChild(args[1]);
        }

        var empty = Measure(DemoScene.EmptySceneName);
        var heavy = Measure(DemoScene.HeavySceneName);
        // An empty time of zero gives NaN instead of a division by zero; 6 ms against 2 ms gives
        // 3.00.
        var ratio = empty > 0 ? heavy / empty : double.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"render: ratio={ratio:0.00} frame_ms={heavy:0.000} empty_frame_ms={empty:0.000} fps={1000.0 / heavy:0} frames={Frames}");
    }

    private static double Measure(string scene)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "render", ChildVerb, scene })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        _ = process.StandardError.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            var at = line.IndexOf("child_frame_ms=", StringComparison.Ordinal);
            // The number starts right after the marker; a line that does not parse is passed over
            // and the search goes on.
            if (at >= 0 && double.TryParse(line[(at + "child_frame_ms=".Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
            {
                return ms;
            }
        }

        throw new InvalidOperationException($"The render run of '{scene}' printed no frame time:\n{output}");
    }

    private static string RunChild(string scene)
    {
        var offscreen = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var data = Path.Combine(Path.GetTempPath(), "fletch-bench-" + Environment.ProcessId);
        // The untimed frames come on top, so they do not eat into the 600 reported.
        var options = new DesktopOptions { Scene = scene, Frames = Frames + FletchGame.UntimedFrames, Offscreen = offscreen, DataDirectory = data };
        var code = DesktopApp.Run(options, out var meanFrameMilliseconds);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        // The failure text lacks the marker Measure looks for, so a non-zero code makes the parent
        // throw with this output in its message.
        return code == 0
            ? string.Create(CultureInfo.InvariantCulture, $"child_frame_ms={meanFrameMilliseconds:0.0000}")
            : $"child_failed={code}";
    }
}
