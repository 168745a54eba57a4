using Data;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure.Services;

namespace UI;

/// <summary>
/// The pause screen: a card with "RESUME", "RESTART LEVEL", "SETTINGS" and "QUIT", and the settings card it opens (volumes,
/// aim sensitivity, inverted aim, full screen, frame rate), whose controls change the settings as they move. A persistent
/// screen drawn over everything but the loading screen; <see cref="Infrastructure.GamePause"/> decides when it shows.
/// </summary>
public sealed class PauseMenu : Component
{
    private SceneObject _root = null!;
    private SceneObject _main = null!;
    private SceneObject _settingsCard = null!;
    private SettingsService? _settings;
    private Label[] _values = [];
    private bool _wired;

    public Button ResumeButton { get; private set; } = null!;

    public Button RestartButton { get; private set; } = null!;

    public Button SettingsButton { get; private set; } = null!;

    public Button QuitButton { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public Slider MasterSlider { get; private set; } = null!;

    public Slider EffectsSlider { get; private set; } = null!;

    public Slider AmbienceSlider { get; private set; } = null!;

    public Slider SensitivitySlider { get; private set; } = null!;

    public Toggle InvertToggle { get; private set; } = null!;

    public Toggle FullScreenToggle { get; private set; } = null!;

    public Toggle FpsToggle { get; private set; } = null!;

    /// <summary>True while the pause screen (either card) is up.</summary>
    public bool IsShown => _root.ActiveSelf;

    /// <summary>True while the settings card is up.</summary>
    public bool SettingsShown => IsShown && _settingsCard.ActiveSelf;

    public void Construct(SettingsService settings) => _settings = settings;

    /// <summary>Shows the pause card.</summary>
    public void Show()
    {
        _root.SetActive(true);
        ShowMain();
    }

    /// <summary>Hides both cards.</summary>
    public void Hide() => _root.SetActive(false);

    /// <summary>Back from the settings to the pause card.</summary>
    public void ShowMain()
    {
        _settingsCard.SetActive(false);
        _main.SetActive(true);
    }

    /// <summary>Opens the settings card with the controls showing the settings in force.</summary>
    public void ShowSettings()
    {
        WireSettings();
        if (_settings != null)
        {
            var current = _settings.Current;
            MasterSlider.SetValueWithoutNotify(current.MasterVolume);
            EffectsSlider.SetValueWithoutNotify(current.EffectsVolume);
            AmbienceSlider.SetValueWithoutNotify(current.AmbienceVolume);
            SensitivitySlider.SetValueWithoutNotify(current.Sensitivity);
            InvertToggle.SetIsOnWithoutNotify(current.InvertY);
            // F11 switches the window without going through the settings: the box shows what the window is.
            FullScreenToggle.SetIsOnWithoutNotify(Engine.HostWindow?.IsFullScreen ?? current.FullScreen);
            FpsToggle.SetIsOnWithoutNotify(current.ShowFps);
            ShowValues();
        }

        _main.SetActive(false);
        _settingsCard.SetActive(true);
    }

    internal void Setup(SceneObject root, SceneObject main, SceneObject settingsCard, Button resume, Button restart, Button settings, Button quit,
        Button back, Slider[] sliders, Toggle[] toggles, Label[] values)
    {
        _root = root;
        _main = main;
        _settingsCard = settingsCard;
        ResumeButton = resume;
        RestartButton = restart;
        SettingsButton = settings;
        QuitButton = quit;
        BackButton = back;
        MasterSlider = sliders[0];
        EffectsSlider = sliders[1];
        AmbienceSlider = sliders[2];
        SensitivitySlider = sliders[3];
        InvertToggle = toggles[0];
        FullScreenToggle = toggles[1];
        FpsToggle = toggles[2];
        _values = values;
    }

    protected override void Awake()
    {
        SettingsButton.OnClick.AddListener(ShowSettings);
        BackButton.OnClick.AddListener(ShowMain);
    }

    // The screen lives for the whole run, so its own controls are wired once and never unwired.
    private void WireSettings()
    {
        if (_wired || _settings == null)
        {
            return;
        }

        _wired = true;
        var settings = _settings;
        MasterSlider.OnValueChanged.AddListener(v =>
        {
            settings.Current.MasterVolume = v;
            Commit();
        });
        EffectsSlider.OnValueChanged.AddListener(v =>
        {
            settings.Current.EffectsVolume = v;
            Commit();
        });
        AmbienceSlider.OnValueChanged.AddListener(v =>
        {
            settings.Current.AmbienceVolume = v;
            Commit();
        });
        SensitivitySlider.OnValueChanged.AddListener(v =>
        {
            // Steps of a tenth, as the debug panel counts them.
            var rounded = MathF.Round(v * 10f) / 10f;
            settings.Current.Sensitivity = rounded;
            Commit();
        });
        InvertToggle.OnValueChanged.AddListener(on => { settings.Current.InvertY = on; settings.Commit(); });
        FullScreenToggle.OnValueChanged.AddListener(on => { settings.Current.FullScreen = on; settings.Commit(); });
        FpsToggle.OnValueChanged.AddListener(on => { settings.Current.ShowFps = on; settings.Commit(); });
    }

    private void Commit()
    {
        _settings!.Commit();
        ShowValues();
    }

    private void ShowValues()
    {
        var current = _settings!.Current;
        _values[0].SetFormat("{0:0}%", current.MasterVolume * 100f);
        _values[1].SetFormat("{0:0}%", current.EffectsVolume * 100f);
        _values[2].SetFormat("{0:0}%", current.AmbienceVolume * 100f);
        _values[3].SetFormat("{0:0.0}", current.Sensitivity);
    }
}
