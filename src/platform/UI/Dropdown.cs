using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen option; a click opens a list of the options below the
/// dropdown (above it when there is no room) on a canvas drawn over everything else. Clicking an option chooses it and closes
/// the list; a click anywhere outside the list closes it without a choice (and reaches nothing else). <see cref="OnValueChanged"/>
/// is raised with the new index when the choice changes. The list is built when opened and destroyed when closed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sort order of the canvas holding an open list: above ordinary canvases.</summary>
    public const int ListSortOrder = 30000;

    private readonly List<Button> _items = new();
    private int _value;
    private SceneObject? _list;

    /// <summary>The option texts in display order. After changing the list directly, call <see cref="RefreshShownValue"/>.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Raised with the new index when the choice changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The label showing the chosen option.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Height of one list item in canvas units.</summary>
    public float ItemHeight { get; set; } = 60f;

    /// <summary>Items visible at once; longer lists scroll.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Text size of the list items.</summary>
    public float ItemFontSize { get; set; } = 28f;

    /// <summary>Background of the list.</summary>
    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.96f);

    /// <summary>Background of an item.</summary>
    public Color ItemColor { get; set; } = new(0.25f, 0.25f, 0.3f);

    /// <summary>Background of the item of the current choice.</summary>
    public Color ChosenItemColor { get; set; } = new(0.35f, 0.5f, 0.85f);

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list != null;

    /// <summary>The item buttons of the open list, in option order (empty while closed).</summary>
    public IReadOnlyList<Button> Items => _items;

    /// <summary>Appends options.</summary>
    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the choice becomes 0.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Changes the choice without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Writes the chosen option into the caption (after the options changed).</summary>
    public void RefreshShownValue()
    {
        _value = Options.Count == 0 ? 0 : System.Math.Clamp(_value, 0, Options.Count - 1);
        if (CaptionText != null)
        {
            CaptionText.Text = Options.Count == 0 ? string.Empty : Options[_value];
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the list (nothing when already open, inactive or without options).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0)
        {
            return;
        }

        var owner = RectTransform.Canvas;
        var root = SceneObject.Scene!.CreateObject(Name + " List");
        root.Layer = SceneObject.Layer;
        var canvas = root.AddComponent(new Canvas
        {
            ReferenceResolution = owner?.ReferenceResolution ?? new Vector2(1920f, 1080f),
            ScaleMode = owner?.ScaleMode ?? CanvasScaleMode.ScaleWithScreenSize,
            MatchWidthOrHeight = owner?.MatchWidthOrHeight ?? 0.5f,
            ConstantScale = owner?.ConstantScale ?? 1f,
            SortOrder = ListSortOrder,
        });
        _list = root;

        var blocker = UIFactory.CreatePanel(root.Transform, "Blocker", Color.Clear);
        blocker.SceneObject.AddComponent(new DropdownBlocker { Owner = this });

        var scale = canvas.ScaleFactor;
        var mine = RectTransform.ScreenRect;
        var visible = System.Math.Min(Options.Count, System.Math.Max(1, MaxVisibleItems));
        var size = new Vector2(mine.Width / scale, visible * ItemHeight);
        var top = mine.YMax / scale;
        if (top + size.Y > canvas.Size.Y && mine.Y / scale - size.Y >= 0f)
        {
            top = mine.Y / scale - size.Y;
        }

        var scroll = UIFactory.CreateScrollView(root.Transform, "List", size, ListColor);
        scroll.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(mine.X / scale, top), size);
        var content = scroll.Content!;
        for (var i = 0; i < Options.Count; i++)
        {
            var item = UIFactory.CreateButton(content.Transform, "Item " + i, Options[i], new Vector2(size.X, ItemHeight));
            item.GetComponent<Image>()!.Color = i == _value ? ChosenItemColor : ItemColor;
            item.GetComponentInChildren<Label>()!.FontSize = ItemFontSize;
            var index = i;
            item.OnClick.AddListener(() => Choose(index));
            _items.Add(item);
        }

        // Open with the current choice in view.
        var range = scroll.ScrollRange();
        if (range.Y > 0f)
        {
            scroll.NormalizedPosition = new Vector2(0f, System.Math.Clamp(_value * ItemHeight / range.Y, 0f, 1f));
        }
    }

    /// <summary>Closes the list without a choice.</summary>
    public void Hide()
    {
        if (_list == null)
        {
            return;
        }

        var list = _list;
        _list = null;
        _items.Clear();
        list.SetActive(false);
        list.Destroy();
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Log;
        OnValueChanged.Owner = this;
        RefreshShownValue();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    private void Set(int value, bool notify)
    {
        var next = Options.Count == 0 ? 0 : System.Math.Clamp(value, 0, Options.Count - 1);
        if (next == _value)
        {
            return;
        }

        _value = next;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }
}
