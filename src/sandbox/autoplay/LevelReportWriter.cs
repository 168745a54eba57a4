using System.Text.Json;
using Level;

namespace Fletch.Sandbox;

/// <summary>
/// Appends one JSON object per line to a file for every level end the game reports, flushed at once so a run that is cut
/// short still leaves every line it got to. Dispose it to stop listening and close the file.
/// </summary>
public sealed class LevelReportWriter : IDisposable
{
    private static readonly JsonSerializerOptions LineOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    private readonly StreamWriter _writer;
    private readonly Action<LevelEndReport> _write;
    private readonly LevelEndReports _reports;

    /// <summary>Creates (or empties) <paramref name="path"/> and its folder, and starts listening to the level ends of <paramref name="engine"/>.</summary>
    public LevelReportWriter(string path, Fletch.Platform.Engine engine)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: false);
        _write = Write;
        _reports = LevelEndReports.For(engine);
        _reports.LevelEnded += _write;
    }

    /// <summary>Level ends written so far.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// The line written for <paramref name="report"/>: a single JSON object, the loss type by name or null, who died in a lost
    /// level ("resident" or "player", null when won) and the kinds of the level's stops.
    /// </summary>
    public static string ToLine(LevelEndReport report) => JsonSerializer.Serialize(new
    {
        level = report.LevelName,
        levelNumber = report.LevelNumber,
        result = report.Result,
        lossType = report.LossType?.ToString(),
        died = report.LossType switch { LossType.ResidentDied => "resident", LossType.PlayerDied => "player", _ => null },
        situations = report.Situations ?? [],
        shots = report.ShotsFired,
        gameSeconds = Math.Round(report.GameSeconds, 3),
        realSeconds = Math.Round(report.RealSeconds, 3),
    }, LineOptions);

    public void Dispose()
    {
        _reports.LevelEnded -= _write;
        _writer.Dispose();
    }

    private void Write(LevelEndReport report)
    {
        _writer.WriteLine(ToLine(report));
        _writer.Flush();
        Count++;
    }
}
