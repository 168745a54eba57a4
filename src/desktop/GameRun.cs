using Fletch.Platform;
using Fletch.Platform.Logging;

namespace Fletch.Desktop;

/// <summary>
/// One run of the game as the command line set it up: the scenes, and when asked for, the built-in player and the level
/// report. Shared by every host mode; the host asks <see cref="IsFinished"/> after each frame and disposes the run at the end.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly Sandbox.AutoPlayer? _player;
    private readonly Sandbox.LevelReportWriter? _report;
    private readonly int? _levels;
    private readonly Engine _engine;

    private GameRun(Engine engine, Sandbox.AutoPlayer? player, Sandbox.LevelReportWriter? report, int? levels)
    {
        _engine = engine;
        _player = player;
        _report = report;
        _levels = levels;
    }

    /// <summary>True once the built-in player has finished the number of levels the run asked for.</summary>
    public bool IsFinished => _player != null && _levels is { } levels && _player.LevelsCompleted >= levels;

    /// <summary>Starts the run; null (after printing why) when the command line names something that does not exist or a file that cannot be written.</summary>
    public static GameRun? Start(Engine engine, DesktopOptions options, Log log)
    {
        Sandbox.LevelReportWriter? report = null;
        if (options.ReportPath != null)
        {
            try
            {
                report = new Sandbox.LevelReportWriter(options.ReportPath, engine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Cannot write the report to '{options.ReportPath}': {e.Message}");
                return null;
            }
        }

        if (!GameSetup.Start(engine, options, log))
        {
            report?.Dispose();
            return null;
        }

        var player = options.Autoplay ? Sandbox.AutoPlayer.Install(engine) : null;
        if (player != null)
        {
            log.Info(options.Levels is { } n ? $"The built-in player plays {n} levels" : "The built-in player plays");
        }

        return new GameRun(engine, player, report, options.Levels);
    }

    public void Dispose()
    {
        _report?.Dispose();
        // The analytics lines still queued reach the disk before the process ends.
        _engine.Container.TryResolve<Brask.BraskToolKit.Runtime.Local.ToolkitPlatform>()?.Dispose();
    }
}
