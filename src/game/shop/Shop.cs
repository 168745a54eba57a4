using Data;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure.Services;

namespace UI.Shop;

// Imported inside the namespace: the toolkit's namespace Brask would otherwise hide the class SDK.Brask.
using SDK;

/// <summary>
/// The weapon shop window, created once at start-up and kept for the whole run. The HUD's shop button opens it; its panels sell
/// and select the bows. <see cref="ItemSelected"/> tells the level and the preview which bow is now in hand.
/// </summary>
public sealed class Shop : Component
{
    private const string OpenShopPlacement = "open_shop";
    private const string RewardPlacement = "reward_shop_gems";

    private int _rewardCount = 500;
    private readonly Button _rewardButton;
    private readonly Button _xButton;
    private readonly SceneObject _panel;
    private readonly Template _itemShopPrefab;
    private ShopPanel[] _shops = [];
    private Image? _preview;
    private Label? _previewName;
    private Label? _gemsCount;
    private ItemShop? _currentItem;
    private DataShopItems _dataShopItems = null!;
    private ShopViewCamera _shopViewCamera = null!;
    private Hud _hud = null!;
    private PersistentProgress? _progress;
    private SaveLoad? _saveLoad;
    private readonly Action _endNotice;
    private Fletch.Platform.Tweening.DelayedCall _noticeEnds;
    private Fletch.Platform.Math.Color _nameColor;

    /// <summary>Raised after every selection, with the selected button; its <c>Item.BowType</c> is the bow now in hand.</summary>
    public event Action<ItemShop>? ItemSelected;

    /// <summary>The button of the selected bow; null until <see cref="Init"/> finds the saved one.</summary>
    public ItemShop? CurrentItem => _currentItem;

    /// <summary>Closes the window. The level adds its own listeners here, through its subscriptions, so they end with it.</summary>
    public Button XButton => _xButton;

    public Button RewardButton => _rewardButton;

    public IReadOnlyList<ShopPanel> Shops => _shops;

    /// <summary>Gems granted per finished rewarded ad of the reward button.</summary>
    public int RewardCount => _rewardCount;

    public bool IsInitialized => _progress != null;

    public bool IsOpen => _panel.ActiveSelf;

    /// <summary>
    /// Builds every panel's buttons from the live progress and shows the saved bow in the preview. Called once, when the first
    /// level of the run loads, after the progress is loaded; later calls change nothing.
    /// </summary>
    public void Init(PersistentProgress progress, SaveLoad saveLoad)
    {
        if (_progress != null)
        {
            return;
        }

        var data = progress.Progress?.GameData ?? throw new InvalidOperationException("The shop needs a loaded progress.");
        for (var i = 0; i < _shops.Length; i++)
        {
            _shops[i].Init(_dataShopItems, _itemShopPrefab, progress, this, saveLoad, _hud);
        }

        _shopViewCamera.Init((BowType)data.CurrentItem, this);
        _progress = progress;
        _saveLoad = saveLoad;
        RefreshGems();
    }

    /// <summary>The shop button's action: an interstitial if the ad rules allow one, then the window.</summary>
    public void ShowShop()
    {
        Brask.AdvertisingInterstitial(OpenShopPlacement);
        _panel.SetActive(true);
        _hud.HideShopButton();
        RefreshGems();
    }

    public void ShowAdAndGiveReward() => Brask.AdvertisingReward(RewardPlacement, GiveReward, null);

    /// <summary>Pays <see cref="RewardCount"/> gems and saves.</summary>
    public void GiveReward()
    {
        if (_progress?.Progress == null || _saveLoad == null)
        {
            return;
        }

        _progress.Progress.GameData.GemsCount = Saturating.Add(_progress.Progress.GameData.GemsCount, _rewardCount);
        _hud.Gems.UpdateGemsCount(_progress);
        _saveLoad.SaveProgress();
        RefreshGems();
    }

    /// <summary>Whether any panel has an unowned gem item costing at most <paramref name="gemsCount"/>.</summary>
    public bool HaveMoneyToBuy(int gemsCount)
    {
        for (var i = 0; i < _shops.Length; i++)
        {
            if (_shops[i].HaveMoneyToBuy(gemsCount))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Raises <see cref="ItemSelected"/>, then lets the shop button pulse only while something is affordable.</summary>
    public void ItemSelectedInvoke(ItemShop itemShop)
    {
        ItemSelected?.Invoke(itemShop);
        var gems = _progress?.Progress?.GameData.GemsCount ?? 0;
        _hud.ActivateShopButtonAnimation(HaveMoneyToBuy(gems));
    }

    /// <summary>Grants and selects the first panel's level item for <paramref name="level"/> not owned yet; null when there is none.</summary>
    public ItemShop? CheckPurchaseForLevel(int level) => _shops.Length == 0 ? null : _shops[0].BuyAndSelectForLevel(level);

    /// <summary>The bow <see cref="CheckPurchaseForLevel"/> would grant for <paramref name="level"/>, left ungranted; null when none.</summary>
    public ItemShop? ItemForLevel(int level) => _shops.Length == 0 ? null : _shops[0].ItemForLevel(level);

    public void SetCurrentItem(ItemShop itemShop)
    {
        _currentItem = itemShop;
        _noticeEnds.Kill();
        if (_previewName != null)
        {
            _previewName.Color = _nameColor;
            _previewName.Text = BowNames.Of(itemShop.Item.BowType);
        }
    }

    internal void RefreshGems()
    {
        if (_gemsCount != null && _progress?.Progress != null)
        {
            _gemsCount.SetFormat("{0}", _progress.Progress.GameData.GemsCount);
        }
    }

    internal Shop(SceneObject panel, Button xButton, Button rewardButton, Template itemShopPrefab, ShopPanel[] shops, int rewardCount,
        Image? preview, Label? previewName, Label? gemsCount)
    {
        _panel = panel;
        _xButton = xButton;
        _rewardButton = rewardButton;
        _itemShopPrefab = itemShopPrefab;
        _shops = shops;
        _rewardCount = rewardCount;
        _preview = preview;
        _previewName = previewName;
        _gemsCount = gemsCount;
        _nameColor = previewName?.Color ?? Fletch.Platform.Math.Color.White;
        _endNotice = EndNotice;
    }

    /// <summary>Seconds a notice stays in place of the bow's name.</summary>
    public const float NoticeSeconds = 1.8f;

    /// <summary>The text under the preview: the selected bow's name, or for a moment why a bow cannot be had.</summary>
    public string PreviewText => _previewName?.Text ?? string.Empty;

    /// <summary>
    /// Says for a moment, in place of the bow's name, why the pressed bow cannot be had (a press that did nothing read as a
    /// broken button); the name comes back after <see cref="NoticeSeconds"/> of real time.
    /// </summary>
    public void ShowNotice(string text)
    {
        if (_previewName == null)
        {
            return;
        }

        _previewName.Text = text;
        _previewName.Color = NoticeColor;
        _noticeEnds.Kill();
        _noticeEnds = Tweens.DelayedCall(NoticeSeconds, _endNotice);
    }

    private static readonly Fletch.Platform.Math.Color NoticeColor = new(0.85f, 0.2f, 0.2f);

    private void EndNotice()
    {
        if (_previewName == null)
        {
            return;
        }

        _previewName.Color = _nameColor;
        _previewName.Text = _currentItem != null ? BowNames.Of(_currentItem.Item.BowType) : string.Empty;
    }

    /// <summary>Injection, before <c>Awake</c>: the HUD, the catalogue and the preview are process-wide services.</summary>
    public void Constructor(Hud hud, DataShopItems dataShopItems, ShopViewCamera shopViewCamera)
    {
        _hud = hud;
        _dataShopItems = dataShopItems;
        _shopViewCamera = shopViewCamera;
    }

    // The HUD lives as long as the shop; the listeners still go with the shop, so a rebuilt shop never doubles them.
    protected override void Awake()
    {
        // The shop button shows an interstitial on a play frame: what its first show makes is made now.
        Brask.PrepareInterstitial(OpenShopPlacement);
        Subscriptions.Listen(_hud.ShopButton.OnClick, ShowShop);
        Subscriptions.Listen(_hud.ShopButton.OnClick, _hud.HideLevelText);
        Subscriptions.Listen(_xButton.OnClick, _hud.ShowShopButton);
        Subscriptions.Listen(_xButton.OnClick, _hud.ShowLevelText);
        Subscriptions.Listen(_rewardButton.OnClick, ShowAdAndGiveReward);
        Subscriptions.Listen(_xButton.OnClick, CloseShop);
        if (_preview != null)
        {
            _preview.Sprite = new UISprite(_shopViewCamera.RenderTexture);
        }
    }

    // The window is first opened on a play frame: its panels and items wake (their listeners, their subscriptions) here, behind
    // the loading screen, instead.
    protected override void Start()
    {
        if (!_panel.ActiveSelf)
        {
            _panel.SetActive(true);
            _panel.SetActive(false);
        }
    }

    private void CloseShop() => _panel.SetActive(false);
}
