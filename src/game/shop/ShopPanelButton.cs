using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace UI.Shop;

/// <summary>
/// A tab button over the shop's panels. The selected tab sits <c>2 × yPosition</c> further along y than the others (UI y grows
/// downwards, so it drops onto the panel it opens). A click selects this tab, shows its panel and unselects its siblings.
/// </summary>
public sealed class ShopPanelButton : Component
{
    private readonly SceneObject _textButton;
    private bool _selected;
    private float _yPosition = 10f;
    private Button? _button;
    private static readonly Color Dimmed = new(0.82f, 0.8f, 0.86f);
    private SceneObject? _panel;
    private ShopPanelButton[] _group = [];

    public bool IsSelected => _selected;

    public void Select()
    {
        if (_selected)
        {
            return;
        }

        _selected = true;
        MovePosition(2f * _yPosition);
        ShowState();
    }

    public void Unselect()
    {
        if (!_selected)
        {
            return;
        }

        _selected = false;
        MovePosition(-2f * _yPosition);
        ShowState();
    }

    /// <summary>Moves the tab along local y only.</summary>
    public void MovePosition(float offset)
    {
        // Before the first layout pass a UI element's transform does not know its place yet; its anchored position does.
        if (SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            var anchored = rect.AnchoredPosition;
            rect.AnchoredPosition = new Vector2(anchored.X, anchored.Y + offset);
            return;
        }

        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, position.Y + offset, position.Z);
    }

    internal ShopPanelButton(SceneObject textButton, bool selected, float yPosition, Button? button, SceneObject? panel, ShopPanelButton[] group)
    {
        _textButton = textButton;
        _selected = selected;
        _yPosition = yPosition;
        _button = button;
        _panel = panel;
        _group = group;
    }

    protected override void Awake()
    {
        MovePosition(_selected ? _yPosition : -_yPosition);
        ShowState();
        if (_button != null)
        {
            Subscriptions.Listen(_button.OnClick, Open);
        }
    }

    private void ShowState()
    {
        _textButton.Transform.LocalScale = _selected ? new Vector3(1.1f) : Vector3.One;
        if (_button != null)
        {
            _button.NormalColor = _selected ? Color.White : Dimmed;
        }
    }

    private void Open()
    {
        for (var i = 0; i < _group.Length; i++)
        {
            var tab = _group[i];
            if (tab == this)
            {
                continue;
            }

            tab.Unselect();
            tab._panel?.SetActive(false);
        }

        Select();
        _panel?.SetActive(true);
    }
}
