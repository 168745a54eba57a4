using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Content;

/// <summary>
/// Puts the shop window's blocks side by side on a landscape screen and stacks them on a portrait one. Checked every frame
/// (the window can be turned or resized any time); it only moves things when the orientation flips.
/// </summary>
internal sealed class ShopLayout : Component
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly Canvas _canvas;
    private readonly RectTransform _frame;
    private readonly RectTransform _gems;
    private readonly RectTransform _preview;
    private readonly RectTransform _previewName;
    private readonly RectTransform _reward;
    private readonly RectTransform _tabs;
    private readonly RectTransform _panels;
    private int _orientation = -1;

    public bool Portrait => _orientation == 1;

    internal ShopLayout(Canvas canvas, RectTransform frame, RectTransform gems, RectTransform preview, RectTransform previewName, RectTransform reward,
        RectTransform tabs, RectTransform panels)
    {
        _canvas = canvas;
        _frame = frame;
        _gems = gems;
        _preview = preview;
        _previewName = previewName;
        _reward = reward;
        _tabs = tabs;
        _panels = panels;
    }

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var size = _canvas.Size;
        var orientation = size.Y > size.X ? 1 : 0;
        if (orientation == _orientation)
        {
            return;
        }

        _orientation = orientation;
        if (orientation == 1)
        {
            // Narrower than the screen by enough to keep the close button, which overhangs the corner, on it.
            _frame.Place(Centre, new Vector2(0f, 10f), new Vector2(664f, 1190f));
            _gems.Place(TopLeft, new Vector2(10f, 100f), new Vector2(136f, 52f));
            _preview.Place(TopLeft, new Vector2(152f, 96f), new Vector2(360f, 360f));
            _previewName.Place(TopLeft, new Vector2(152f, 460f), new Vector2(360f, 46f));
            _reward.Place(TopLeft, new Vector2(162f, 512f), new Vector2(340f, 76f));
            _tabs.Place(TopLeft, new Vector2(16f, 616f), new Vector2(632f, 66f));
            _panels.Place(TopLeft, new Vector2(16f, 700f), new Vector2(632f, 444f));
        }
        else
        {
            _frame.Place(Centre, new Vector2(0f, 16f), new Vector2(1180f, 650f));
            _gems.Place(TopLeft, new Vector2(36f, 26f), new Vector2(200f, 56f));
            _preview.Place(TopLeft, new Vector2(40f, 100f), new Vector2(400f, 400f));
            _previewName.Place(TopLeft, new Vector2(40f, 504f), new Vector2(400f, 46f));
            _reward.Place(TopLeft, new Vector2(70f, 556f), new Vector2(340f, 74f));
            _tabs.Place(TopLeft, new Vector2(500f, 92f), new Vector2(632f, 66f));
            _panels.Place(TopLeft, new Vector2(500f, 176f), new Vector2(632f, 444f));
        }
    }
}
