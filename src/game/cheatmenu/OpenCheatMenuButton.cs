using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// Lets the open button be dragged out of the way. Pointer movement is in screen pixels and the button's position in canvas
/// units, hence the division by the canvas scale. While dragged the button is not interactable, so letting go never opens the panel.
/// </summary>
public sealed class OpenCheatMenuButton(Canvas canvas, Button button) : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Canvas _canvas = canvas;
    private readonly Button _button = button;
    private RectTransform? _rectTransform;

    public Canvas Canvas => _canvas;

    public Button Button => _button;

    public void OnBeginDrag(PointerEventData eventData) => _button.Interactable = false;

    public void OnDrag(PointerEventData eventData)
    {
        var rect = _rectTransform ??= RectTransform.GetOrAdd(SceneObject);
        rect.AnchoredPosition += eventData.Delta / _canvas.ScaleFactor;
    }

    public void OnEndDrag(PointerEventData eventData) => _button.Interactable = true;

    protected override void Awake() => _rectTransform = RectTransform.GetOrAdd(SceneObject);
}
