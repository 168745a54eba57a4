using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure.Services;

namespace UI.Shop;

/// <summary>
/// One item button of a shop panel: its icon, price badge and selection look. It only shows state; the panel decides what a
/// click buys or selects, through <see cref="ButtonPressed"/>.
/// </summary>
public sealed class ItemShop : Component
{
    // Bows not yet owned are shown a little darker, so the owned ones stand out at a glance.
    private static readonly Color LockedTint = new(0.7f, 0.72f, 0.8f);

    private UISprite?[] _frames = new UISprite?[2];
    private UISprite?[] _backs = new UISprite?[2];
    private readonly Button _button;
    private readonly Image _icon;
    private readonly Image _frame;
    private readonly Image _back;
    private SceneObject[] _selectGroup = [];
    private SceneObject[] _adGroup = [];
    private SceneObject[] _gemGroup = [];
    private SceneObject[] _levelGroup = [];
    private readonly Label _adPrice;
    private readonly Label _gemPrice;
    private Label? _levelPrice;
    private Shop _shop = null!;
    private PersistentProgress _progress = null!;
    private DataShopItem _item = null!;
    private bool _purchasedItem;
    private bool _selected;

    /// <summary>Raised with this button when it is clicked.</summary>
    public event Action<ItemShop>? ButtonPressed;

    public DataShopItem Item => _item;

    public bool Purchased => _purchasedItem;

    /// <summary>Whether this button currently shows the selection look.</summary>
    public bool Selected => _selected;

    public Button Button => _button;

    /// <summary>The price text of an ad item, "{watched}/{needed}".</summary>
    public Label AdPrice => _adPrice;

    public Label GemPrice => _gemPrice;

    /// <summary>Whether the ad price badge is showing.</summary>
    public bool AdPriceShown => AnyActive(_adGroup);

    /// <summary>Whether the gem price badge is showing.</summary>
    public bool GemPriceShown => AnyActive(_gemGroup);

    public void Init(DataShopItem dataItem, PersistentProgress progress, Shop shop, TypeBack typeBack)
    {
        _progress = progress;
        _item = dataItem;
        _shop = shop;
        SetPrice(dataItem.Price, dataItem.PurchaseFor);
        SetIcon(dataItem.Icon);
        SetBack(typeBack);
        var data = progress.Progress?.GameData ?? throw new InvalidOperationException("The shop's items need a loaded progress.");
        if (data.PurchasedItems.Contains((int)dataItem.BowType))
        {
            PurchasedItem();
        }

        if (data.CurrentItem == (int)dataItem.BowType)
        {
            Select();
        }
    }

    public void SetPrice(int price, PurchaseFor purchaseFor)
    {
        ActivateGroup(_adGroup, false);
        ActivateGroup(_gemGroup, false);
        ActivateGroup(_levelGroup, false);
        _icon.Color = _purchasedItem ? Color.White : LockedTint;
        switch (purchaseFor)
        {
            case PurchaseFor.ForAd:
                ActivateGroup(_adGroup, true);
                UpdateAdPrice(price);
                break;
            case PurchaseFor.ForGems:
                ActivateGroup(_gemGroup, true);
                _gemPrice.SetFormat("{0}", price);
                break;
            case PurchaseFor.ForLevel:
                // Not a price the player can pay, only a promise: say when it comes.
                ActivateGroup(_levelGroup, true);
                _levelPrice?.SetFormat("LEVEL {0}", price);
                break;
        }
    }

    public void SetIcon(UISprite? icon)
    {
        if (icon != null)
        {
            _icon.Sprite = icon;
        }
    }

    public void SetBack(TypeBack typeBack)
    {
        var index = typeBack switch
        {
            TypeBack.Blue => 0,
            TypeBack.Pink => 1,
            _ => -1,
        };
        if (index < 0)
        {
            return;
        }

        _frame.Sprite = _frames[index];
        _back.Sprite = _backs[index];
    }

    public void PurchasedItem()
    {
        _purchasedItem = true;
        _icon.Color = Color.White;
        ActivateGroup(_adGroup, false);
        ActivateGroup(_gemGroup, false);
        ActivateGroup(_levelGroup, false);
    }

    public void Select()
    {
        ActivateGroup(_selectGroup, true);
        _shop.SetCurrentItem(this);
        _frame.SceneObject.SetActive(false);
        _selected = true;
    }

    public void Unselect()
    {
        ActivateGroup(_selectGroup, false);
        _frame.SceneObject.SetActive(true);
        _selected = false;
    }

    /// <summary>Shows how many of the <paramref name="price"/> ads this bow's counter has seen.</summary>
    public void UpdateAdPrice(int price)
    {
        var counters = _progress.Progress?.GameData.AdvertisementViewed ?? [];
        var index = (int)_item.BowType;
        var viewed = index >= 0 && index < counters.Length ? counters[index] : 0;
        _adPrice.SetFormat("{0}/{1}", viewed, price);
    }

    public static void ActivateGroup(SceneObject[] group, bool activate)
    {
        for (var i = 0; i < group.Length; i++)
        {
            group[i].SetActive(activate);
        }
    }

    public void ButtonPressedInvoke() => ButtonPressed?.Invoke(this);

    internal ItemShop(Button button, Image icon, Image frame, Image back, UISprite?[] frames, UISprite?[] backs, SceneObject[] selectGroup,
        SceneObject[] adGroup, SceneObject[] gemGroup, Label adPrice, Label gemPrice, SceneObject[] levelGroup, Label? levelPrice)
    {
        _button = button;
        _icon = icon;
        _frame = frame;
        _back = back;
        _frames = frames;
        _backs = backs;
        _selectGroup = selectGroup;
        _adGroup = adGroup;
        _gemGroup = gemGroup;
        _adPrice = adPrice;
        _gemPrice = gemPrice;
        _levelGroup = levelGroup;
        _levelPrice = levelPrice;
    }

    protected override void Awake() => Subscriptions.Listen(_button.OnClick, ButtonPressedInvoke);

    private static bool AnyActive(SceneObject[] group)
    {
        for (var i = 0; i < group.Length; i++)
        {
            if (group[i].ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }
}
