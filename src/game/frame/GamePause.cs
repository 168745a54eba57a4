using Fletch.Platform;
using Fletch.Platform.Input;
using UI;

namespace Infrastructure;

/// <summary>
/// Pauses a level on Escape or when the window loses the focus, and resumes it on Escape or "RESUME": the engine holds the game
/// still (<see cref="Engine.Paused"/>: no game time, physics, routines, tweens or ticks, so the view stops turning too) while the
/// pause screen answers. Only a level in play is paused: never the loading screen, a final screen, or a scene that is not a level.
/// Runs at the start of every frame, after the interface has had its input, so it works while everything else holds.
/// </summary>
public sealed class GamePause : IFrameStartSystem
{
    private readonly Engine _engine;
    private readonly PauseMenu _menu;
    private readonly FinalScreens _finalScreens;
    private readonly Hud _hud;
    private readonly SceneLoader _sceneLoader;
    private bool _hadFocus = true;
    private bool _cursorLocked;
    private bool _cursorVisible;

    public GamePause(Engine engine, PauseMenu menu, FinalScreens finalScreens, Hud hud, SceneLoader sceneLoader)
    {
        _engine = engine;
        _menu = menu;
        _finalScreens = finalScreens;
        _hud = hud;
        _sceneLoader = sceneLoader;
        menu.ResumeButton.OnClick.AddListener(Resume);
        menu.RestartButton.OnClick.AddListener(RestartLevel);
        menu.QuitButton.OnClick.AddListener(Quit);
        engine.AddFrameStartSystem(this);
    }

    /// <summary>True while the game is held by this pause.</summary>
    public bool IsPaused => _engine.Paused && _menu.IsShown;

    /// <summary>True when a level is in play and nothing that must not be paused over is on screen.</summary>
    public bool CanPause =>
        !_hud.LoadingScreen.IsShown
        && !_finalScreens.WinScreen.IsShown
        && !_finalScreens.FailScreen.IsShown
        && IsLevel(_engine.Scenes.ActiveSceneName);

    /// <summary>Holds the game and shows the pause screen; nothing happens when <see cref="CanPause"/> is false.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause)
        {
            return;
        }

        var input = _engine.Input;
        _cursorLocked = input.CursorLocked;
        _cursorVisible = input.CursorVisible;
        input.CursorLocked = false;
        input.CursorVisible = true;
        _engine.Paused = true;
        _menu.Show();
    }

    /// <summary>Hides the pause screen and lets the game go on exactly where it stopped.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        _menu.Hide();
        _engine.Paused = false;
        _engine.Input.CursorLocked = _cursorLocked;
        _engine.Input.CursorVisible = _cursorVisible;
    }

    public void FrameStart()
    {
        var input = _engine.Input;
        var focusLost = _hadFocus && !input.HasFocus;
        _hadFocus = input.HasFocus;
        if (IsPaused && !CanPause)
        {
            // The level went away under the pause (a load from elsewhere): nothing is left to resume into.
            Resume();
        }

        if (input.GetKeyDown(Key.Escape))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (focusLost)
        {
            Pause();
        }
    }

    // An index loop: this runs every frame, and a list behind an interface would hand out a boxed enumerator.
    private bool IsLevel(string scene)
    {
        var levels = _sceneLoader.GameStaticData.Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (string.Equals(levels[i], scene, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void RestartLevel()
    {
        Resume();
        _sceneLoader.RestartLevel();
    }

    private void Quit() => _engine.Quit();
}
