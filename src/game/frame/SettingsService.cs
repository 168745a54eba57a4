using System.Globalization;
using System.Text.Json;
using Data;
using Fletch.Platform;
using Fletch.Platform.Audio;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.Storage;
using Fletch.Platform.UI;

namespace Infrastructure.Services;

/// <summary>
/// Holds the live settings: reads them from the store at start-up (a damaged or out-of-range value falls back to its default,
/// with a log line naming it), applies every change at once (volumes to the mixer, the frame-rate overlay and full screen to the
/// window; the aim follows <see cref="Changed"/>) and writes them back under their own key, never touching the progress.
/// Process-wide: bound at start-up, lives for the whole run.
/// </summary>
public sealed class SettingsService
{
    public const string SettingsKey = "Settings";

    private readonly Engine _engine;
    private readonly KeyValueStore? _store;
    private readonly Log _log;
    private readonly Func<SceneObject>? _createFpsOverlay;
    private readonly bool _keepWindowMode;
    private readonly bool _forceFps;
    private SceneObject? _fpsOverlay;

    /// <param name="engine">The engine whose mixer and window the settings drive.</param>
    /// <param name="createFpsOverlay">Makes the frame-rate overlay the first time it is shown (in the persistent scene); none when null.</param>
    /// <param name="existingFpsOverlay">An overlay the command line already asked for: it stays on for the run.</param>
    /// <param name="keepWindowMode">The command line chose window or full screen: the stored choice waits for the next run.</param>
    public SettingsService(Engine engine, Func<SceneObject>? createFpsOverlay = null, SceneObject? existingFpsOverlay = null, bool keepWindowMode = false)
    {
        _engine = engine;
        _store = engine.Store;
        _log = engine.Log;
        _createFpsOverlay = createFpsOverlay;
        _fpsOverlay = existingFpsOverlay;
        _forceFps = existingFpsOverlay != null;
        _keepWindowMode = keepWindowMode;
        Current = Load();
        Apply(startUp: true);
    }

    /// <summary>The live settings. Set values on it, then <see cref="Commit"/> so that they apply and are saved.</summary>
    public GameSettings Current { get; private set; }

    /// <summary>Raised after every change has been applied, with the settings now in force.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Takes the values now on <see cref="Current"/>: they are clamped, applied, saved and announced.</summary>
    public void Commit()
    {
        Current.MasterVolume = Math.Clamp(Current.MasterVolume, 0f, 1f);
        Current.EffectsVolume = Math.Clamp(Current.EffectsVolume, 0f, 1f);
        Current.AmbienceVolume = Math.Clamp(Current.AmbienceVolume, 0f, 1f);
        Current.Sensitivity = Math.Clamp(Current.Sensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity);
        Apply(startUp: false);
        _store?.SetString(SettingsKey, ToJson(Current));
        Changed?.Invoke(Current);
    }

    /// <summary>The stored text of a settings record.</summary>
    public static string ToJson(GameSettings settings) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"masterVolume\":{settings.MasterVolume},\"effectsVolume\":{settings.EffectsVolume},\"ambienceVolume\":{settings.AmbienceVolume},\"sensitivity\":{settings.Sensitivity},\"invertY\":{(settings.InvertY ? "true" : "false")},\"fullScreen\":{(settings.FullScreen ? "true" : "false")},\"showFps\":{(settings.ShowFps ? "true" : "false")}}}");

    /// <summary>
    /// Reads stored settings text: each value that is missing takes its default quietly; one of the wrong kind or out of range
    /// takes its default with a warning naming the key and field; text that is not a JSON object gives all defaults and a warning.
    /// </summary>
    public static GameSettings Parse(string? json, Log log)
    {
        var settings = new GameSettings();
        if (string.IsNullOrWhiteSpace(json))
        {
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            log.Warning($"Stored settings under '{SettingsKey}' are not valid JSON ({e.Message}); using the defaults.");
            return settings;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Stored settings under '{SettingsKey}' are not an object; using the defaults.");
                return settings;
            }

            settings.MasterVolume = Number(root, "masterVolume", 0f, 1f, GameSettings.DefaultVolume, log);
            settings.EffectsVolume = Number(root, "effectsVolume", 0f, 1f, GameSettings.DefaultVolume, log);
            settings.AmbienceVolume = Number(root, "ambienceVolume", 0f, 1f, GameSettings.DefaultAmbienceVolume, log);
            settings.Sensitivity = Number(root, "sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, GameSettings.DefaultSensitivity, log);
            settings.InvertY = Flag(root, "invertY", log);
            settings.FullScreen = Flag(root, "fullScreen", log);
            settings.ShowFps = Flag(root, "showFps", log);
        }

        return settings;
    }

    private static float Number(JsonElement root, string field, float min, float max, float fallback, Log log)
    {
        if (!root.TryGetProperty(field, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number) && number >= min && number <= max)
        {
            return number;
        }

        log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Stored setting '{SettingsKey}.{field}' is {value.GetRawText()}, not a number from {min} to {max}; using {fallback}."));
        return fallback;
    }

    private static bool Flag(JsonElement root, string field, Log log)
    {
        if (!root.TryGetProperty(field, out var value))
        {
            return false;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        log.Warning($"Stored setting '{SettingsKey}.{field}' is {value.GetRawText()}, not true or false; using false.");
        return false;
    }

    private GameSettings Load() => Parse(_store?.GetString(SettingsKey), _log);

    private void Apply(bool startUp)
    {
        var mixer = _engine.Audio;
        mixer.MasterVolume = Current.MasterVolume;
        mixer.SetBusVolume(AudioBus.Effects, Current.EffectsVolume);
        mixer.SetBusVolume(AudioBus.Ambience, Current.AmbienceVolume);
        if (_engine.HostWindow is { } window && !(startUp && _keepWindowMode) && window.IsFullScreen != Current.FullScreen)
        {
            window.IsFullScreen = Current.FullScreen;
        }

        var showFps = Current.ShowFps || (startUp && _forceFps);
        if (showFps && _fpsOverlay == null && _createFpsOverlay != null)
        {
            _fpsOverlay = _createFpsOverlay();
        }

        if (_fpsOverlay != null && !_fpsOverlay.IsDestroyed && _fpsOverlay.ActiveSelf != showFps)
        {
            _fpsOverlay.SetActive(showFps);
        }
    }
}
