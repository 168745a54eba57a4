/*
 * Builds small levels in code and plays them through the game's real services. RegisterGame
 * registers the start-up scene and then a build callback for each level name; when a level loads,
 * Build lays out the scenery and canvas and adds this component last. Constructor receives the
 * services, then Awake finds the two buttons by path, attaches their handlers and shows the HUD
 * panel. Pressing Next advances and saves the progress before loading the next scene, while
 * Restart goes straight to the scene loader.
 */
using System.Numerics;
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure;
using Infrastructure.Services;
using StaticData;
using UI;

namespace Fletch.Tests.Game.Frame;

/// <summary>
/// A stand-in level for the tests of the game frame: ground, sky, a sign with the level's name, the HUD, and buttons that win
/// (go on to the next level, as a won level does) or restart, so that loading, restarting and the level cycle can be played
/// without the level files.
/// </summary>
public sealed class PlaceholderLevel : Component
{
    /// <summary>
    /// Chosen by level number and repeated in turn: levels 1 to 3 take them in order and level 4
    /// would start again with the first.
    /// </summary>
    private static readonly Color[] Skies = { new(0.55f, 0.76f, 0.96f), new(0.95f, 0.72f, 0.55f), new(0.6f, 0.85f, 0.75f) };
    /// <summary>
    /// The services stay null until Constructor has run, so the code below checks them before use.
    /// </summary>
    private SceneLoader? _sceneLoader;
    private PersistentProgress? _progress;
    private SaveLoad? _saveLoad;
    private Hud? _hud;
    private Button? _next;
    private Button? _restart;
    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the very delegates Awake added; a
    /// new lambda there would not match.
    /// </summary>
    private Action? _onNext;
    private Action? _onRestart;

    /// <summary>The level scene's slow motion, received from the scene's own container.</summary>
    public global::Level.SlowMoSystem? SlowMo { get; private set; }

    /// <summary>Levels in the cycle of stand-ins.</summary>
    public const int LevelCount = 3;

    /// <summary>Registers the start-up scene with the game's services and a cycle of <see cref="LevelCount"/> stand-in levels.</summary>
    public static GameStaticData RegisterGame(Engine engine)
    {
        // The returned data supplies the level names, so the registered scenes and the list the
        // game cycles through cannot differ.
        var staticData = GameStartup.RegisterInit(engine, new GameStaticData(LevelCount));
        foreach (var level in staticData.Levels)
        {
            Register(engine, level);
        }

        return staticData;
    }

    public static void Register(Engine engine, string levelName)
    {
        // Only the callback is stored here; the scene is built when the callback is run.
        engine.Scenes.Register(levelName, scene => Build(scene, levelName));
    }

    /// <summary>
    /// An ordinary method despite its name. It has to be called before Awake, which skips the HUD
    /// panel when the HUD or the progress is missing.
    /// </summary>
    public void Constructor(SceneLoader sceneLoader, PersistentProgress progress, SaveLoad saveLoad, Hud hud, global::Level.SlowMoSystem slowMo)
    {
        // Asking for the scene's slow motion proves the level container sees both its own bindings and the process-wide ones.
        SlowMo = slowMo;
        _sceneLoader = sceneLoader;
        _progress = progress;
        _saveLoad = saveLoad;
        _hud = hud;
    }

    protected internal override void Awake()
    {
        // The paths must match the object names given in Build. A button that is not found is
        // simply left without a handler.
        _next = SceneObject.Scene!.Find("Level UI/Next")?.GetComponent<Button>();
        _restart = SceneObject.Scene!.Find("Level UI/Restart")?.GetComponent<Button>();
        _onNext = GoToNextLevel;
        _onRestart = () => _sceneLoader?.RestartLevel();
        _next?.OnClick.AddListener(_onNext);
        _restart?.OnClick.AddListener(_onRestart);
        if (_hud != null && _progress?.Progress is { } progress)
        {
            _hud.ShowPanel(progress.GameData.LevelNumber, progress.GameData.GemsCount, false);
        }
    }

    protected internal override void OnDestroy()
    {
        // If a button was found, Awake also set its handler, so the handler is not null wherever
        // the call is made.
        _next?.OnClick.RemoveListener(_onNext!);
        _restart?.OnClick.RemoveListener(_onRestart!);
    }

    private void GoToNextLevel()
    {
        // Does nothing without progress or a scene loader, so no half-made change is saved.
        if (_progress?.Progress is not { } progress || _sceneLoader == null)
        {
            return;
        }

        // Number and name are both updated before the save, and the save comes before the load, so
        // the stored record already describes the level being entered.
        progress.GameData.LevelNumber++;
        progress.GameData.Level = _sceneLoader.GetNextLevel();
        _saveLoad?.SaveProgress();
        _sceneLoader.LoadNextScene();
    }

    private static void Build(Scene scene, string levelName)
    {
        // Takes what follows the last space: "Level 2" gives 2. A name without a space is parsed
        // whole, and one that gives no number counts as 1.
        var number = int.TryParse(levelName.AsSpan(levelName.LastIndexOf(' ') + 1), out var n) ? n : 1;
        var sky = Skies[(number - 1) % Skies.Length];
        // The fog has the colour of the sky, so the ground fades into the background between 20
        // and 80 units instead of ending at a hard edge.
        new SceneBackdrop
        {
            Sky = sky,
            Ambient = null,
            FogColor = sky,
            FogStart = 20f,
            FogEnd = 80f,
            SlowMotion = true,
            Effects = true,
            CameraPosition = new Vector3(0f, 2.2f, 6f),
            CameraLookAt = new Vector3(0f, 1.4f, 0f),
            SunAngles = new Vector3(-45f, 35f, 0f),
            SunColor = Color.White,
            Fill = false,
            Ground = new Material("Ground") { Color = new Color(0.45f, 0.68f, 0.36f) },
        }.Build(scene);
        var post = scene.CreateObject("Sign Post");
        post.Transform.Position = new Vector3(0f, 0.8f, -1f);
        post.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.12f, 1.6f, 0.12f)), SharedMaterial = new Material("Post") { Color = new Color(0.5f, 0.33f, 0.18f) } });
        var board = scene.CreateObject("Sign");
        board.Transform.Position = new Vector3(0f, 1.7f, -0.92f);
        board.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(2.2f, 0.8f, 0.08f)), SharedMaterial = new Material("Board") { Color = new Color(0.85f, 0.68f, 0.42f) }, CastShadow = false });

        // The canvas is assembled apart from the scene and added once its label and buttons are in
        // place.
        var canvasRoot = new SceneObject("Level UI") { Layer = Layers.UI };
        RectTransform.GetOrAdd(canvasRoot);
        canvasRoot.AddComponent(new Canvas { ReferenceResolution = new Vector2(1920f, 1080f), MatchWidthOrHeight = 0.5f, SortOrder = 10 });
        var title = UIFactory.CreateLabel(canvasRoot.Transform, "Title", levelName, 72f);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(800f, 100f));
        title.Color = new Color(0.25f, 0.16f, 0.08f);
        var next = UIFactory.CreateButton(canvasRoot.Transform, "Next", "Win level", new Vector2(320f, 90f));
        next.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-180f, -80f), new Vector2(320f, 90f));
        var restart = UIFactory.CreateButton(canvasRoot.Transform, "Restart", "Restart", new Vector2(320f, 90f));
        restart.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180f, -80f), new Vector2(320f, 90f));
        scene.Add(canvasRoot);

        // Added after the canvas, so both buttons can already be found when Awake looks for them.
        scene.CreateObject("Level").AddComponent<PlaceholderLevel>();
    }
}
