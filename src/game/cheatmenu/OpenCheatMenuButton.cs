using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// Lets the open button be dragged out of the way. Pointer movement is in screen pixels and the button's position in canvas
/// units, hence the division by the canvas scale. While dragged the button is not interactable, so letting go never opens the panel.
/// </summary>
public sealed class OpenCheatMenuButton : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Canvas _canvas = null!;
    private Button _button = null!;
    private RectTransform _rectTransform = null!;

    public Canvas Canvas => _canvas;

    public Button Button => _button;

    public void OnBeginDrag(PointerEventData eventData) => _button.Interactable = false;

    public void OnDrag(PointerEventData eventData)
    {
        var scale = _canvas.ScaleFactor;
        _rectTransform.AnchoredPosition += eventData.Delta / scale;
    }

    public void OnEndDrag(PointerEventData eventData) => _button.Interactable = true;

    internal void Setup(Canvas canvas, Button button)
    {
        _canvas = canvas;
        _button = button;
    }

    protected override void Awake() => _rectTransform = RectTransform.GetOrAdd(SceneObject);
}
