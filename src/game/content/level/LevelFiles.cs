using System.Globalization;
using System.Reflection;
using Fletch.Platform;

namespace Content;

/// <summary>
/// The level files shipped inside the game assembly (<c>levels/level-N.json</c>) and their registration as scenes. Every file
/// is checked in full when it is registered, so a broken file is reported at start-up rather than when a player reaches it.
/// </summary>
public static class LevelFiles
{
    private const string ResourcePrefix = "Fletch.Game.levels.level-";
    private const string ResourceSuffix = ".json";

    /// <summary>
    /// Registers every shipped level file that reads cleanly as "Level 1", "Level 2", … in file-number order. A broken file
    /// is skipped and each of its problems written to <paramref name="log"/> (the engine log, warnings, when null); the levels after
    /// it move up, so the names stay contiguous. Returns how many levels were registered. Call once, before loading levels.
    /// </summary>
    public static int Register(Engine engine, Action<string>? log = null) => Register(engine, Shipped(), log);

    /// <summary>The shipped files as (file name, JSON text), in file-number order.</summary>
    public static IReadOnlyList<(string File, string Json)> Shipped()
    {
        var assembly = typeof(LevelFiles).Assembly;
        var files = new List<(int Number, string File, string Json)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !resource.EndsWith(ResourceSuffix, StringComparison.Ordinal))
            {
                continue;
            }

            var digits = resource[ResourcePrefix.Length..^ResourceSuffix.Length];
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                continue;
            }

            files.Add((number, $"level-{digits}.json", Read(assembly, resource)));
        }

        files.Sort((a, b) => a.Number.CompareTo(b.Number));
        return files.ConvertAll(f => (f.File, f.Json));
    }

    /// <summary>
    /// Checks one file in full and returns nothing built; throws <see cref="LevelFileException"/> with every problem found.
    /// <paramref name="file"/> only names the file in the errors.
    /// </summary>
    public static void Validate(string file, string json) => LevelReader.Read(file, json);

    /// <summary>
    /// Registers the given files as "Level 1", "Level 2", … in the order given, skipping and logging broken ones as
    /// <see cref="Register(Engine, Action{string})"/> does; returns how many were registered.
    /// </summary>
    public static int Register(Engine engine, IReadOnlyList<(string File, string Json)> files, Action<string>? log)
    {
        ArgumentNullException.ThrowIfNull(engine);
        log ??= engine.Log.Error;
        var registered = 0;
        foreach (var (file, json) in files)
        {
            LevelData level;
            try
            {
                level = LevelReader.Read(file, json);
            }
            catch (LevelFileException e)
            {
                foreach (var error in e.Errors)
                {
                    log($"Level file skipped: {error}");
                }

                continue;
            }

            var number = ++registered;
            engine.Scenes.Register(string.Format(CultureInfo.InvariantCulture, "Level {0}", number), scene => LevelBuilder.Build(scene, level, number));
        }

        return registered;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The level resource '{resource}' is not in {assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
