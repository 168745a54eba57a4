/*
 * Turns a content's records into live widgets under one root and switches between two exclusive
 * states, open button or panel. Awake prepares the click handlers and starts in the closed state,
 * OnEnable and OnDisable attach and detach them, and Start supplies an event system when none can
 * be resolved. Initialize can run again for another content: it drops the earlier subscriptions
 * and widgets before building new ones.
 */
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// The cheat menu on screen: a small open button and, once it is pressed, the panel of widgets built from a content's records
/// (the close button hides the panel again). Created from the canvas template by <see cref="CheatsManager"/>.
/// </summary>
public sealed class CheatMenuCanvas(Template eventSystemPrefab, Button openButton, CanvasGroup openButtonCanvasGroup, Button closeButton,
    CanvasGroup cheatPanelCanvasGroup, SceneObject cheatPanelRoot, Transform widgetsRoot, WidgetsContainer widgetsContainer) : Component
{
    private readonly List<Widget> _widgets = new();
    private readonly Template _eventSystemPrefab = eventSystemPrefab;
    private readonly Button _openButton = openButton;
    private readonly CanvasGroup _openButtonCanvasGroup = openButtonCanvasGroup;
    private readonly Button _closeButton = closeButton;
    private readonly CanvasGroup _cheatPanelCanvasGroup = cheatPanelCanvasGroup;
    private readonly SceneObject _cheatPanelRoot = cheatPanelRoot;
    private readonly Transform _widgetsRoot = widgetsRoot;
    private readonly WidgetsContainer _widgetsContainer = widgetsContainer;
    private CheatContent? _cheatContent;
    private SceneObject? _createdEventSystem;
    private Subscription? _openButtonAlphaSubscription;
    private Subscription? _cheatPanelAlphaSubscription;
    /// <summary>
    /// Both delegates are stored so that OnDisable removes the same instances OnEnable added. Awake
    /// must fill them before OnEnable reads them, since neither use checks for null.
    /// </summary>
    private Action? _showCheatPanel;
    private Action? _hideCheatPanel;

    public Button OpenButton => _openButton;

    public CanvasGroup OpenButtonCanvasGroup => _openButtonCanvasGroup;

    public Button CloseButton => _closeButton;

    public CanvasGroup CheatPanelCanvasGroup => _cheatPanelCanvasGroup;

    public SceneObject CheatPanelRoot => _cheatPanelRoot;

    public Transform WidgetsRoot => _widgetsRoot;

    public WidgetsContainer WidgetsContainer => _widgetsContainer;

    /// <summary>The widgets built for the content, in its order (skipped records leave no gap).</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    public CheatContent? CheatContent => _cheatContent;

    /// <summary>The event system this canvas had to create, if the engine had none.</summary>
    public SceneObject? CreatedEventSystem => _createdEventSystem;

    public bool IsPanelShown => _cheatPanelRoot.ActiveSelf;

    /// <summary>Shows <paramref name="cheatContent"/>: builds its widgets (replacing those of an earlier content) and follows its opacity requests.</summary>
    public void Initialize(CheatContent cheatContent)
    {
        // Dropping the earlier handlers first keeps a replaced content from still changing this
        // canvas's opacity, and keeps a repeated call with the same content from subscribing
        // twice.
        _openButtonAlphaSubscription?.Remove();
        _cheatPanelAlphaSubscription?.Remove();
        _cheatContent = cheatContent;
        CreateWidgets();
        // The lambdas capture the parameter rather than the field, so a later removal reaches the
        // content that was subscribed to, whatever the field holds by then.
        _openButtonAlphaSubscription = Subscriptions.Add(h => cheatContent.OnShouldSetOpenButtonAlpha += h,
            h => cheatContent.OnShouldSetOpenButtonAlpha -= h, SetOpenButtonAlpha);
        _cheatPanelAlphaSubscription = Subscriptions.Add(h => cheatContent.OnShouldSetCheatPanelAlpha += h,
            h => cheatContent.OnShouldSetCheatPanelAlpha -= h, SetCheatPanelAlpha);
    }

    public void ShowCheatPanel()
    {
        _cheatPanelRoot.SetActive(true);
        _openButton.SceneObject.SetActive(false);
    }

    public void HideCheatPanel()
    {
        _cheatPanelRoot.SetActive(false);
        _openButton.SceneObject.SetActive(true);
    }

    public void SetOpenButtonAlpha(float alpha) => _openButtonCanvasGroup.Alpha = alpha;

    public void SetCheatPanelAlpha(float alpha) => _cheatPanelCanvasGroup.Alpha = alpha;

    protected override void Awake()
    {
        _showCheatPanel = ShowCheatPanel;
        _hideCheatPanel = HideCheatPanel;
        // Hiding the panel also activates the open button, so the canvas begins in a consistent
        // state whatever the template had active.
        HideCheatPanel();
    }

    // The buttons are listened to only while the canvas is enabled, so they go and come back with it.
    protected override void OnEnable()
    {
        _openButton.OnClick.AddListener(_showCheatPanel!);
        _closeButton.OnClick.AddListener(_hideCheatPanel!);
    }

    protected override void Start()
    {
        if (Engine.Container.TryResolve<EventSystem>() != null)
        {
            return;
        }

        // The new event system goes into the persistent scene and is kept through scene loads, so
        // input does not end with the current scene. This canvas owns it and destroys it in
        // OnDestroy.
        _createdEventSystem = Engine.Scenes.PersistentScene.Instantiate(_eventSystemPrefab);
        _createdEventSystem.SurviveSceneLoads();
        Log.Warning("[Module.CheatMenu] No EventSystem found on the scene. New EventSystem has been created");
    }

    protected override void OnDisable()
    {
        _openButton.OnClick.RemoveListener(_showCheatPanel!);
        _closeButton.OnClick.RemoveListener(_hideCheatPanel!);
    }

    protected override void OnDestroy()
    {
        DestroyWidgets();
        // The field is set only when Start created an event system, so one that was already
        // registered is left alone.
        _createdEventSystem?.Destroy();
        _createdEventSystem = null;
    }

    private void CreateWidgets()
    {
        DestroyWidgets();
        var records = _cheatContent!.Data;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var template = _widgetsContainer.GetWidget(record, Log);
            // A record without a template is skipped and the loop goes on: three records whose
            // second has no template give two widgets.
            if (template == null)
            {
                continue;
            }

            var copy = Engine.Instantiate(template, _widgetsRoot);
            var widget = copy.GetComponent<Widget>();
            if (widget == null)
            {
                Log.Warning($"[Module.CheatMenu] Template '{template.Name}' has no widget; data={record} skipped");
                // The copy already sits under the widgets root, so it has to be destroyed here;
                // DestroyWidgets only reaches what was added to the list.
                copy.Destroy();
                continue;
            }

            widget.Initialize(record!);
            _widgets.Add(widget);
        }
    }

    private void DestroyWidgets()
    {
        for (var i = 0; i < _widgets.Count; i++)
        {
            // A widget's object may already have been destroyed by other means, so only the
            // remaining ones are destroyed before the list is emptied.
            if (!_widgets[i].SceneObject.IsDestroyed)
            {
                _widgets[i].SceneObject.Destroy();
            }
        }

        _widgets.Clear();
    }
}
