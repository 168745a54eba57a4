using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Delivers the primary pointer and the keyboard to UI widgets, once per frame at frame start (before components' Update):
/// hover enter/exit, pointer down, drag begin/drag/end, pointer up, click, wheel scroll and the selected widget's keyboard turn.
/// Each event goes to the nearest enabled component implementing its handler interface, on the topmost element under the
/// pointer or one of its ancestors. A click is a press and release on the same click handler with the pointer staying within
/// the drag threshold; moving past it cancels the click, and a drag starts when a drag handler is under the press.
/// The same ray cast answers the game's questions: <see cref="IsPointerOverUI(Vector2)"/>, <see cref="IsOverLayer"/> and
/// <see cref="PressStartedOnUI"/>, which holds from the frame a press goes down on a UI element through the frame of its release,
/// so a press that starts on a button never reaches the 3D scene. Only pointer button 0 is used (a touch backend reports its
/// primary finger as the pointer). A handler that throws is logged and dispatch goes on. Main thread only.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly Engine _engine;
    private readonly PointerEventData _data;
    private bool _pressing;
    private bool _releasedLastFrame;
    private IPointerDownHandler? _downHandler;
    private IPointerClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private Component? _hoverHandler;
    private Component? _selected;
    private UIHit _firstHit;

    internal EventSystem(UISystem ui, Engine engine)
    {
        _ui = ui;
        _engine = engine;
        _data = new PointerEventData(this, engine.Input);
    }

    /// <summary>
    /// Raised after a pointer click reached a click handler (a button, toggle, dropdown), with that handler; for effects that
    /// every click shares, such as its sound. Removed by whoever added it.
    /// </summary>
    public event Action<IPointerClickHandler>? Clicked;

    /// <summary>When false no events are delivered (ray casts still answer).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far (in pixels of a 720-pixel-high screen) the pointer may move before a press turns into a drag. 10 by default.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The drag threshold in screen pixels: <see cref="DragThreshold"/> scaled up on screens whose short side exceeds 720.</summary>
    public float DragThresholdPixels => DragThreshold * MathF.Max(1f, System.Math.Min(_ui.ScreenWidth, _ui.ScreenHeight) / 720f);

    /// <summary>
    /// True from the frame the current press went down on a UI element (any raycast target) through the frame of its release;
    /// false for a press on empty space and between presses. Game code ignores such presses.
    /// </summary>
    public bool PressStartedOnUI { get; private set; }

    /// <summary>True while the primary pointer is held after a press seen by the UI.</summary>
    public bool IsPressing => _pressing;

    /// <summary>The topmost element under the pointer when the current press went down (null on empty space or between presses).</summary>
    public SceneObject? PressedObject => _data.PressedObject;

    /// <summary>The topmost element under the pointer this frame, or null.</summary>
    public SceneObject? HoveredObject => _data.CurrentHit?.SceneObject;

    /// <summary>The object of the selected widget (the focused input field), or null.</summary>
    public SceneObject? SelectedObject => _selected?.SceneObject;

    /// <summary>The pointer data handed to handlers.</summary>
    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The pointer's event data; pointer here is the mouse or finger, not a memory pointer.")]
    public PointerEventData Pointer => _data;

    /// <summary>Makes <paramref name="handler"/> the selected widget (null clears): the old one is deselected, the new one selected.</summary>
    public void SetSelected(ISelectHandler? handler)
    {
        var next = handler as Component;
        if (ReferenceEquals(next, _selected))
        {
            return;
        }

        var previous = _selected;
        _selected = next;
        if (previous is IDeselectHandler deselect && !previous.IsDestroyed)
        {
            try
            {
                deselect.OnDeselect(_data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IDeselectHandler.OnDeselect), previous);
            }
        }

        if (handler != null && ReferenceEquals(_selected, next))
        {
            try
            {
                handler.OnSelect(_data);
            }
            catch (Exception e)
            {
                Report(e, nameof(ISelectHandler.OnSelect), next!);
            }
        }
    }

    /// <summary>The topmost UI element under a screen point: highest canvas first, then later siblings and deeper children.</summary>
    public bool TryRaycast(Vector2 screenPoint, out UIHit hit)
    {
        var canvases = _ui.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.RectTransform.EnsureLayout();
            if (RaycastNode(canvas, canvas.Transform, screenPoint, null, isCanvasRoot: true))
            {
                hit = _firstHit;
                _firstHit = default;
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>Every UI element under a screen point, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIHit> results)
    {
        results.Clear();
        var canvases = _ui.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.RectTransform.EnsureLayout();
            RaycastNode(canvas, canvas.Transform, screenPoint, results, isCanvasRoot: true);
        }
    }

    /// <summary>True when some UI element (a raycast target) is under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => TryRaycast(screenPoint, out _);

    /// <summary>True when some UI element is under the pointer's current position.</summary>
    public bool IsPointerOverUI() => TryRaycast(_engine.Input.PointerPosition, out _);

    /// <summary>True when the topmost UI element under the screen point is on layer <paramref name="layer"/> (see <see cref="Layers"/>).</summary>
    public bool IsOverLayer(Vector2 screenPoint, int layer) => TryRaycast(screenPoint, out var hit) && hit.SceneObject.Layer == layer;

    internal void Process()
    {
        var input = _engine.Input;
        var data = _data;
        if (_releasedLastFrame)
        {
            _releasedLastFrame = false;
            PressStartedOnUI = false;
            data.PressedObject = null;
        }

        var position = input.PointerPosition;
        data.Position = position;
        data.Delta = input.PointerDelta;
        data.ScrollDelta = input.ScrollDelta;
        data.CurrentHit = TryRaycast(position, out var hit) ? hit : null;
        if (!Enabled)
        {
            return;
        }

        var hovered = data.CurrentHit?.SceneObject;
        UpdateHover(hovered);
        if (input.GetPointerDown(0))
        {
            if (_pressing)
            {
                Release(hovered);
            }

            Press(hovered);
        }
        else if (_pressing && input.GetPointer(0))
        {
            Held();
        }

        if (_pressing && !input.GetPointer(0))
        {
            Release(hovered);
        }

        if (data.ScrollDelta != 0f && hovered != null)
        {
            var scroll = FindHandler<IScrollHandler>(hovered);
            if (scroll != null)
            {
                try
                {
                    scroll.OnScroll(data);
                }
                catch (Exception e)
                {
                    Report(e, nameof(IScrollHandler.OnScroll), scroll);
                }
            }
        }

        if (_selected != null)
        {
            if (!_selected.IsActiveAndEnabled)
            {
                SetSelected(null);
            }
            else if (_selected is IUpdateSelectedHandler update)
            {
                try
                {
                    update.OnUpdateSelected(data);
                }
                catch (Exception e)
                {
                    Report(e, nameof(IUpdateSelectedHandler.OnUpdateSelected), _selected);
                }
            }
        }
    }

    private void Press(SceneObject? hovered)
    {
        var data = _data;
        _pressing = true;
        PressStartedOnUI = hovered != null;
        data.PressedObject = hovered;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.EligibleForClick = true;
        data.UseDragThreshold = true;
        data.IsDragging = false;
        SetSelected(FindHandler<ISelectHandler>(hovered));
        _downHandler = FindHandler<IPointerDownHandler>(hovered);
        _clickHandler = FindHandler<IPointerClickHandler>(hovered);
        _dragHandler = FindHandler<IDragHandler>(hovered);
        if (_downHandler != null)
        {
            try
            {
                _downHandler.OnPointerDown(data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IPointerDownHandler.OnPointerDown), _downHandler);
            }
        }
    }

    private void Held()
    {
        var data = _data;
        if (!data.IsDragging)
        {
            var pastThreshold = Vector2.Distance(data.Position, data.PressPosition) >= DragThresholdPixels;
            if (pastThreshold)
            {
                data.EligibleForClick = false;
            }

            if (_dragHandler != null && Alive(_dragHandler) && (pastThreshold || (!data.UseDragThreshold && data.Delta != Vector2.Zero)))
            {
                BeginDrag();
            }
        }

        if (data.IsDragging && data.Delta != Vector2.Zero && _dragHandler != null && Alive(_dragHandler))
        {
            try
            {
                _dragHandler.OnDrag(data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IDragHandler.OnDrag), _dragHandler);
            }
        }
    }

    private void BeginDrag()
    {
        var data = _data;
        data.IsDragging = true;
        data.EligibleForClick = false;
        if (_dragHandler is IBeginDragHandler begin)
        {
            try
            {
                begin.OnBeginDrag(data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IBeginDragHandler.OnBeginDrag), begin);
            }
        }

        // The drag takes the press over: a button under a scrolling list lets go.
        if (_downHandler != null && !ReferenceEquals(_downHandler, _dragHandler))
        {
            SendUp(_downHandler);
            _downHandler = null;
        }
    }

    private void Release(SceneObject? hovered)
    {
        var data = _data;
        if (_downHandler != null)
        {
            SendUp(_downHandler);
        }

        if (data.EligibleForClick && _clickHandler != null && Alive(_clickHandler) && ReferenceEquals(FindHandler<IPointerClickHandler>(hovered), _clickHandler))
        {
            try
            {
                _clickHandler.OnPointerClick(data);
                Clicked?.Invoke(_clickHandler);
            }
            catch (Exception e)
            {
                Report(e, nameof(IPointerClickHandler.OnPointerClick), _clickHandler);
            }
        }

        if (data.IsDragging)
        {
            data.IsDragging = false;
            if (_dragHandler is IEndDragHandler end && Alive(_dragHandler))
            {
                try
                {
                    end.OnEndDrag(data);
                }
                catch (Exception e)
                {
                    Report(e, nameof(IEndDragHandler.OnEndDrag), end);
                }
            }
        }

        _pressing = false;
        _downHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _releasedLastFrame = true;
    }

    private void SendUp(IPointerDownHandler down)
    {
        if (down is IPointerUpHandler up && Alive(down))
        {
            try
            {
                up.OnPointerUp(_data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IPointerUpHandler.OnPointerUp), up);
            }
        }
    }

    private void UpdateHover(SceneObject? hovered)
    {
        var next = FindHandler<IPointerEnterHandler>(hovered) as Component;
        if (ReferenceEquals(next, _hoverHandler))
        {
            return;
        }

        var previous = _hoverHandler;
        _hoverHandler = next;
        if (previous is IPointerExitHandler exit && !previous.IsDestroyed)
        {
            try
            {
                exit.OnPointerExit(_data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IPointerExitHandler.OnPointerExit), previous);
            }
        }

        if (next is IPointerEnterHandler enter)
        {
            try
            {
                enter.OnPointerEnter(_data);
            }
            catch (Exception e)
            {
                Report(e, nameof(IPointerEnterHandler.OnPointerEnter), next);
            }
        }
    }

    private bool RaycastNode(Canvas canvas, Transform transform, Vector2 point, List<UIHit>? results, bool isCanvasRoot)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveSelf)
        {
            return false;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            if (!isCanvasRoot && rect.CanvasOwner is { IsActiveAndEnabled: true })
            {
                return false;
            }

            rect.EnsureLayout();
            if (rect.Group is { BlocksRaycasts: false })
            {
                return false;
            }

            if (rect.Mask != null && !rect.ToScreen(rect.CurrentRect).Contains(point))
            {
                return false;
            }
        }

        var children = transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (RaycastNode(canvas, children[i], point, results, isCanvasRoot: false))
            {
                return true;
            }
        }

        var graphic = rect?.Graphic;
        if (graphic != null && graphic.RaycastTarget && graphic.Raycast(point))
        {
            var hit = new UIHit(graphic, canvas);
            if (results == null)
            {
                _firstHit = hit;
                return true;
            }

            results.Add(hit);
        }

        return false;
    }

    private static T? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static bool Alive(object handler) => handler is Component { IsActiveAndEnabled: true };

    private void Report(Exception e, string hook, object handler) => _engine.Log.Error($"UI {hook} of {handler} threw", e);
}
