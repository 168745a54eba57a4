using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// The UI of one engine: the screen size, the live canvases, the text measurer, the event dispatch and the draw list.
/// <see cref="For"/> creates it on first use and binds it (and its <see cref="EventSystem"/>) in the engine's process-wide
/// container. It runs as a frame-start system: each frame, right after input and before any component's Update, it dispatches
/// pointer and keyboard events, so game code in Update sees this frame's <see cref="EventSystem.PressStartedOnUI"/>.
/// The window calls <see cref="SetScreenSize"/> on resize and reads <see cref="BuildDrawList"/> after each frame.
/// Main thread only.
/// </summary>
public sealed class UISystem : IFrameStartSystem
{
    /// <summary>Screen width until the window says otherwise (the headless host's window size).</summary>
    public const int DefaultScreenWidth = 1280;

    /// <summary>Screen height until the window says otherwise.</summary>
    public const int DefaultScreenHeight = 720;

    private readonly List<Canvas> _canvases = new();
    private readonly UIDrawList _drawList = new();
    private ITextMeasurer _measurer = DefaultMeasurer;
    private bool _orderDirty;
    private long _nextRegistration;

    private UISystem(Engine engine)
    {
        Engine = engine;
        Events = new EventSystem(this, engine);
    }

    /// <summary>The measurer used until the window sets its own.</summary>
    public static ITextMeasurer DefaultMeasurer { get; } = new FixedAdvanceTextMeasurer();

    /// <summary>The engine this UI belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The pointer and keyboard dispatcher.</summary>
    public EventSystem Events { get; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Bumped by every screen size change.</summary>
    public int ScreenVersion { get; private set; }

    /// <summary>Measures label text; setting it lays every label out again.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(_measurer, value))
            {
                _measurer = value;
                MeasurerVersion++;
            }
        }
    }

    /// <summary>Bumped when <see cref="TextMeasurer"/> changes.</summary>
    public int MeasurerVersion { get; private set; }

    /// <summary>The enabled canvases, lowest <see cref="Canvas.SortOrder"/> first (equal orders by enabling order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return _canvases;
        }
    }

    /// <summary>The UI of <paramref name="engine"/>, created and bound in its container on first use.</summary>
    public static UISystem For(Engine engine)
    {
        var existing = engine.Container.TryResolve<UISystem>();
        if (existing != null)
        {
            return existing;
        }

        var system = new UISystem(engine);
        engine.Container.BindInstance(system);
        engine.Container.BindInstance(system.Events);
        engine.AddFrameStartSystem(system);
        return system;
    }

    /// <summary>Sets the screen size in pixels (each at least 1); canvases rescale and layouts follow.</summary>
    public void SetScreenSize(int width, int height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        if (width != ScreenWidth || height != ScreenHeight)
        {
            ScreenWidth = width;
            ScreenHeight = height;
            ScreenVersion++;
        }
    }

    /// <summary>
    /// Lays out and collects everything to draw now into the reused <see cref="UIDrawList"/> and returns it. The window calls
    /// this once per frame after <see cref="Engine.RunFrame"/>; it allocates nothing once its buffers have grown.
    /// </summary>
    public UIDrawList BuildDrawList()
    {
        EnsureSorted();
        var list = _drawList;
        list.Begin(ScreenWidth, ScreenHeight);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.RectTransform.EnsureLayout();
            DrawNode(list, canvas.Transform, 1f, isCanvasRoot: true);
        }

        list.BuiltFrame = Engine.Time.FrameCount;
        return list;
    }

    /// <inheritdoc />
    public void FrameStart()
    {
        EnsureSorted();
        // Lay everything out before game code runs, so world positions of UI elements are current in Update.
        for (var i = 0; i < _canvases.Count; i++)
        {
            LayoutNode(_canvases[i].Transform, isCanvasRoot: true);
        }

        Events.Process();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        canvas.Registration = _nextRegistration++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    /// <summary>Canvases in drawing order (for the ray cast, which walks them backwards).</summary>
    internal List<Canvas> SortedCanvases()
    {
        EnsureSorted();
        return _canvases;
    }

    private static void DrawNode(UIDrawList list, Transform transform, float alpha, bool isCanvasRoot)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        var rect = obj.GetComponent<RectTransform>();
        var clipped = false;
        if (rect != null)
        {
            if (!isCanvasRoot && rect.CanvasOwner is { IsActiveAndEnabled: true })
            {
                return;
            }

            rect.EnsureLayout();
            var group = rect.Group;
            if (group != null)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            }

            if (alpha <= 0f)
            {
                return;
            }

            rect.Graphic?.Emit(list, alpha);
            if (rect.Mask != null)
            {
                list.PushClip(rect.ToScreen(rect.CurrentRect));
                clipped = true;
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(list, children[i], alpha, isCanvasRoot: false);
        }

        if (clipped)
        {
            list.PopClip();
        }
    }

    private static void LayoutNode(Transform transform, bool isCanvasRoot)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            if (!isCanvasRoot && rect.CanvasOwner is { IsActiveAndEnabled: true })
            {
                return;
            }

            rect.EnsureLayout();
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LayoutNode(children[i], isCanvasRoot: false);
        }
    }

    private void EnsureSorted()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is nearly sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : a.Registration.CompareTo(b.Registration);
    }
}
