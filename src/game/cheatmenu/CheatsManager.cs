using Fletch.Platform.Resources;
using Fletch.Platform.Scene;

namespace Module.CheatMenu;

/// <summary>
/// Turns the cheat menu on for a content and off again. Nothing shows until a game hands a content to <see cref="Initialize"/>.
/// The canvas comes from the resource path <see cref="CanvasPath"/>: the menu's own template unless the game registered one there.
/// One menu per process; main thread only.
/// </summary>
public static class CheatsManager
{
    public const string CanvasPath = "CheatMenuCanvas";

    private static ResourceAsset<Template>? _canvasTemplate;
    private static ResourceRegistry? _canvasResources;

    /// <summary>The content shown, or null while the menu is off.</summary>
    public static CheatContent? Content { get; private set; }

    /// <summary>The canvas created for <see cref="Content"/>, or null.</summary>
    public static CheatMenuCanvas? CheatPanel { get; private set; }

    /// <summary>
    /// Creates the menu's canvas in the persistent scene of the content's engine and builds the content's widgets. A menu already
    /// shown is taken down first, so there is never a second open button.
    /// </summary>
    public static void Initialize(CheatContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (CheatPanel != null || Content != null)
        {
            Deinitialize();
        }

        var engine = content.Engine;
        Content = content;
        if (!engine.Resources.Contains(CanvasPath))
        {
            engine.Resources.Register(CanvasPath, CheatMenuTemplates.Canvas);
        }

        if (_canvasTemplate == null || !ReferenceEquals(_canvasResources, engine.Resources))
        {
            _canvasTemplate = new ResourceAsset<Template>(engine.Resources, CanvasPath);
            _canvasResources = engine.Resources;
        }

        var template = _canvasTemplate.Value;
        var copy = template == null ? null : engine.Scenes.PersistentScene.Instantiate(template);
        var canvas = copy?.GetComponent<CheatMenuCanvas>();
        if (canvas == null)
        {
            copy?.Destroy();
            engine.Log.Error($"[Module.CheatMenu] The resource '{CanvasPath}' is not a canvas template with a {nameof(CheatMenuCanvas)}; no menu.");
            return;
        }

        CheatPanel = canvas;
        CheatPanel.Initialize(content);
    }

    /// <summary>Destroys the canvas (at the end of the frame) and forgets the content.</summary>
    public static void Deinitialize()
    {
        if (CheatPanel != null && !CheatPanel.SceneObject.IsDestroyed)
        {
            CheatPanel.SceneObject.Destroy();
        }

        CheatPanel = null;
        Content = null;
    }
}
