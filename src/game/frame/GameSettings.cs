namespace Data;

/// <summary>
/// The player's settings, stored apart from the progress under <see cref="Infrastructure.Services.SettingsService.SettingsKey"/>.
/// Volumes are 0..1; the aim sensitivity multiplies the view's turning and lies within <see cref="MinSensitivity"/>..<see cref="MaxSensitivity"/>.
/// </summary>
public sealed class GameSettings
{
    public const float DefaultVolume = 1f;
    public const float DefaultAmbienceVolume = 0.7f;
    public const float DefaultSensitivity = 2f;
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 6f;

    public float MasterVolume { get; set; } = DefaultVolume;

    public float EffectsVolume { get; set; } = DefaultVolume;

    public float AmbienceVolume { get; set; } = DefaultAmbienceVolume;

    public float Sensitivity { get; set; } = DefaultSensitivity;

    public bool InvertY { get; set; }

    public bool FullScreen { get; set; }

    public bool ShowFps { get; set; }

    /// <summary>A copy, so a caller can keep a snapshot that later changes do not touch.</summary>
    public GameSettings Clone() => (GameSettings)MemberwiseClone();
}
