/*
 * Plays the settings through the whole game: values changed in the pause menu, stored as JSON, and
 * read again by a later start. The tests that need a game call StartGame, which boots it headless
 * on a temporary data folder, and Store can put raw text into that folder beforehand. Two starts
 * within one test share the folder, so the second sees what the first one wrote. The parsing tests
 * skip the host and call SettingsService directly, looking at the values and at the log lines in a
 * MemorySink.
 */
using Data;
using Fletch.Platform;
using Fletch.Platform.Audio;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;
using Infrastructure;
using Infrastructure.Services;
using InputPlayer;
using UI;

namespace Fletch.Tests.Game.Frame;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these full game starts do not
/// overlap with the other classes that carry this collection name.
/// </summary>
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder
    /// name of its own and starts with nothing stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The parsing tests never create the folder, and deleting a missing directory would throw,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Only remembers the flag, so a test can read what the game asked of the window. It starts as
    /// false, which means windowed.
    /// </summary>
    private sealed class FakeWindow : Fletch.Platform.Hosting.IHostWindow
    {
        public bool IsFullScreen { get; set; }
    }

    /// <summary>
    /// Starts the game and returns once Level 1 is playable. The order matters: the log and the
    /// window are in place before Register, and the scenes are registered before the init scene
    /// loads. Text meant to be read at start-up must already be in the folder.
    /// </summary>
    private HeadlessHost StartGame(MemorySink? sink = null, Fletch.Platform.Hosting.IHostWindow? window = null, bool keepWindowMode = false, bool showFps = false)
    {
        var log = new Log();
        if (sink != null)
        {
            log.AddSink(sink);
        }

        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder, Log = log });
        host.Engine.HostWindow = window;
        Content.GameStartup.Register(host.Engine, showFps: showFps, keepWindowMode: keepWindowMode);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        var hud = host.Engine.Container.Resolve<Hud>();
        // The level becomes active before the loading screen goes away, so both are awaited, for
        // at most 120 frames. A result that is not above zero fails the test here instead of in a
        // later, less clear assertion.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1" && !hud.LoadingScreen.IsShown, 120) > 0);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Writes the text as it is, without checking it, so that damaged settings can be stored too.
    /// Call it before StartGame; the flush puts the text into the file that the engine's own store
    /// opens.
    /// </summary>
    private void Store(string json)
    {
        Directory.CreateDirectory(_folder);
        var store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), Log.Silent());
        store.SetString(SettingsService.SettingsKey, json);
        store.Flush();
    }

    /// <summary>
    /// Checks each change where it takes effect, in the audio buses, the camera and the overlay,
    /// and then starts a second game to see what was stored.
    /// </summary>
    [Fact]
    public void SettingsChangedInThePauseMenuApplyAtOnceAndComeBackAtTheNextStartWithTheProgressUntouched()
    {
        var host = StartGame();
        var engine = host.Engine;
        // Settings and progress live under different keys of one store; this copy shows later that
        // saving the one left the other as it was.
        var progressBefore = engine.Store!.GetString(SaveLoad.ProgressKey);
        var view = engine.Scenes.ActiveScene!.FindObjectOfType<CameraController>()!;
        var menu = engine.Container.Resolve<PauseMenu>();
        host.Input.TapKey(Fletch.Platform.Input.Key.Escape);
        host.RunFrames(2);
        menu.SettingsButton.OnClick.Invoke();
        Assert.True(menu.SettingsShown);

        menu.MasterSlider.Value = 0.5f;
        menu.EffectsSlider.Value = 0.25f;
        menu.AmbienceSlider.Value = 0f;
        // Deliberately off the grid: the sensitivity is expected in tenths, so 3.46 must arrive as
        // 3.5 in the camera and in the stored settings.
        menu.SensitivitySlider.Value = 3.46f;
        menu.InvertToggle.IsOn = true;
        menu.FpsToggle.IsOn = true;
        host.RunFrames(2);

        Assert.Equal(0.5f, engine.Audio.MasterVolume);
        Assert.Equal(0.25f, engine.Audio.GetBusVolume(AudioBus.Effects));
        Assert.Equal(0f, engine.Audio.GetBusVolume(AudioBus.Ambience));
        Assert.Equal(3.5f, view.Sensitivity, 4);
        Assert.True(view.InvertY);
        Assert.True(engine.Scenes.PersistentScene.FindObjectOfType<Fletch.Platform.UI.FpsOverlay>() is { } overlay && overlay.SceneObject.ActiveInHierarchy);
        Assert.Equal(progressBefore, engine.Store.GetString(SaveLoad.ProgressKey));

        // The first host has not been disposed, so the values must have reached the disk during
        // the frames above and not only at shutdown.
        var next = StartGame();
        var restored = next.Engine.Container.Resolve<SettingsService>().Current;
        Assert.Equal((0.5f, 0.25f, 0f, 3.5f, true, true), (restored.MasterVolume, restored.EffectsVolume, restored.AmbienceVolume, restored.Sensitivity, restored.InvertY, restored.ShowFps));
        Assert.Equal(0.5f, next.Engine.Audio.MasterVolume);
        Assert.True(next.Engine.Scenes.ActiveScene!.FindObjectOfType<CameraController>()!.InvertY);
        Assert.Equal(3.5f, next.Engine.Scenes.ActiveScene!.FindObjectOfType<CameraController>()!.Sensitivity, 4);
    }

    [Theory]
    // stored text → the field that falls back (or none), master volume and sensitivity read
    [InlineData("{\"masterVolume\":0.4,\"sensitivity\":3}", null, 0.4f, 3f)]
    [InlineData("{\"masterVolume\":1.5,\"sensitivity\":3}", "masterVolume", 1f, 3f)]
    [InlineData("{\"masterVolume\":-0.1}", "masterVolume", 1f, 2f)]
    [InlineData("{\"masterVolume\":\"loud\"}", "masterVolume", 1f, 2f)]
    [InlineData("{\"sensitivity\":0}", "sensitivity", 1f, 2f)]
    [InlineData("{\"sensitivity\":1e40}", "sensitivity", 1f, 2f)]
    [InlineData("{\"invertY\":1,\"masterVolume\":0.3}", "invertY", 0.3f, 2f)]
    [InlineData("{\"masterVolume\":0.4", "not valid JSON", 1f, 2f)]
    [InlineData("[1,2]", "not an object", 1f, 2f)]
    [InlineData("{}", null, 1f, 2f)]
    public void ADamagedOrOutOfRangeStoredValueFallsBackToItsDefaultWithALogLine(string stored, string? named, float master, float sensitivity)
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        // A bad field falls back alone: a master volume of 1.5 becomes 1 while the sensitivity of
        // 3 beside it is kept. Text that cannot be read as an object loses everything, so the 0.4
        // in the unclosed case also becomes 1. The value 1e40 is a valid JSON number but beyond
        // the range of a float.
        var settings = SettingsService.Parse(stored, log);

        Assert.Equal(master, settings.MasterVolume);
        Assert.Equal(sensitivity, settings.Sensitivity);
        // Holds for all cases, including the one that stores the number 1 where a boolean belongs.
        Assert.False(settings.InvertY);
        if (named == null)
        {
            Assert.Empty(sink.Lines);
        }
        else
        {
            // Exactly one line per damaged text, a warning that names the field or the problem.
            var entry = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Warning, entry.Level);
            Assert.Contains(named, entry.Line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void DamagedStoredSettingsStillStartTheGameWithTheDefaults()
    {
        // The closing brace is missing, so the effects volume of 0.5, fine in itself, is lost
        // together with the 7.
        Store("{\"masterVolume\":7,\"effectsVolume\":0.5");
        var sink = new MemorySink();
        var host = StartGame(sink);

        var settings = host.Engine.Container.Resolve<SettingsService>().Current;
        Assert.Equal(GameSettings.DefaultVolume, settings.MasterVolume);
        Assert.Equal(GameSettings.DefaultVolume, settings.EffectsVolume);
        Assert.Contains(sink.Lines, e => e.Line.Contains("Settings", StringComparison.Ordinal) && e.Level == LogLevel.Warning);
        Assert.Equal(2f, host.Engine.Scenes.ActiveScene!.FindObjectOfType<CameraController>()!.Sensitivity);
    }

    /// <summary>
    /// With keepWindowMode false the stored value decides and the window goes full screen; with
    /// true the window stays as it was, here windowed. The menu toggle has to show the real state
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void StoredFullScreenFillsTheScreenAtStartUpUnlessTheCommandLineChoseAndTheToggleSwitchesAtOnce(bool keepWindowMode, bool fullAtStart)
    {
        Store("{\"fullScreen\":true}");
        var window = new FakeWindow();
        var host = StartGame(window: window, keepWindowMode: keepWindowMode);
        Assert.Equal(fullAtStart, window.IsFullScreen);

        var menu = host.Engine.Container.Resolve<PauseMenu>();
        host.Input.TapKey(Fletch.Platform.Input.Key.Escape);
        host.RunFrames(2);
        menu.ShowSettings();
        Assert.Equal(fullAtStart, menu.FullScreenToggle.IsOn);
        menu.FullScreenToggle.IsOn = !fullAtStart;
        // No frame runs between the toggle and this check, so the switch has to happen within the
        // assignment.
        Assert.Equal(!fullAtStart, window.IsFullScreen);
    }

    [Fact]
    public void TheOverlayTheCommandLineAskedForShowsForTheRunAndTheToggleHidesThatOneWithoutASecond()
    {
        var host = StartGame(showFps: true);
        var persistent = host.Engine.Scenes.PersistentScene;
        var overlays = new List<Fletch.Platform.UI.FpsOverlay>();
        foreach (var root in persistent.RootObjects)
        {
            // Inactive objects are included so that a hidden second overlay would be counted as
            // well.
            overlays.AddRange(root.GetComponentsInChildren<Fletch.Platform.UI.FpsOverlay>(includeInactive: true));
        }

        var overlay = Assert.Single(overlays);
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        var menu = host.Engine.Container.Resolve<PauseMenu>();
        host.Input.TapKey(Fletch.Platform.Input.Key.Escape);
        host.RunFrames(2);
        menu.ShowSettings();
        // Switching on first makes the next line a real change from on to off, whatever the toggle
        // showed before, and gives a second overlay the chance to appear.
        menu.FpsToggle.IsOn = true;
        menu.FpsToggle.IsOn = false;

        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        // The overlay is hidden, not destroyed, so it is found only when inactive objects are
        // searched too.
        Assert.Same(overlay, persistent.FindObjectOfType<Fletch.Platform.UI.FpsOverlay>(includeInactive: true));
    }

    [Fact]
    public void TheStoredTextReadsBackAsTheSameSettings()
    {
        // The master and effects volumes, the sensitivity and InvertY differ from their defaults,
        // so a value dropped on the way would come back as its default and change the text
        // compared below.
        var settings = new GameSettings { MasterVolume = 0.3f, EffectsVolume = 0.9f, AmbienceVolume = 0.1f, Sensitivity = 4.2f, InvertY = true, FullScreen = true, ShowFps = true };
        var back = SettingsService.Parse(SettingsService.ToJson(settings), Log.Silent());

        Assert.Equal(SettingsService.ToJson(settings), SettingsService.ToJson(back));
    }
}
