using System.Numerics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Weapon;

namespace UI.Shop;

/// <summary>
/// The shop's 3D preview: a camera drawing the selected bow, slowly turning, into <see cref="RenderTexture"/>, which the shop
/// window shows. It renders only while the shop window is open.
/// </summary>
public sealed class ShopViewCamera : Component
{
    private PlayerBow[] _playerBows = [];
    private Shop? _shop;
    private readonly Camera _camera;
    private readonly RenderTexture _renderTexture;
    private Transform? _turntable;
    private float _degreesPerSecond = 30f;
    private BowType _shown;
    private Subscription? _followSelection;

    /// <summary>What the camera draws; the same texture for the whole run.</summary>
    public RenderTexture RenderTexture => _renderTexture;

    public Camera Camera => _camera;

    /// <summary>The bow whose model is showing; <see cref="BowType.None"/> before <see cref="Init"/>.</summary>
    public BowType Shown => _shown;

    public IReadOnlyList<PlayerBow> PlayerBows => _playerBows;

    /// <summary>Shows <paramref name="bowType"/> and follows the shop's selections from now on.</summary>
    public void Init(BowType bowType, Shop shop)
    {
        _followSelection?.Remove();
        _shop = shop;
        SetBow(bowType);
        _followSelection = Subscriptions.Add<Action<ItemShop>>(h => shop.ItemSelected += h, h => shop.ItemSelected -= h, SetBow);
    }

    public void SetBow(BowType bowType)
    {
        _shown = bowType;
        for (var i = 0; i < _playerBows.Length; i++)
        {
            _playerBows[i].Model.SetActive(_playerBows[i].BowType == bowType);
        }
    }

    public void SetBow(ItemShop itemShop) => SetBow(itemShop.Item.BowType);

    internal ShopViewCamera(PlayerBow[] playerBows, Camera camera, RenderTexture renderTexture, Transform? turntable, float degreesPerSecond)
    {
        _playerBows = playerBows;
        _camera = camera;
        _renderTexture = renderTexture;
        _turntable = turntable;
        _degreesPerSecond = degreesPerSecond;
    }

    protected override void Awake() => _camera.Enabled = false;

    protected override void Update()
    {
        var open = _shop != null && _shop.IsOpen;
        if (_camera.Enabled != open)
        {
            _camera.Enabled = open;
        }

        if (open && _turntable != null)
        {
            // Real time: the shop can be opened while the level is in slow motion.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _degreesPerSecond * Time.UnscaledDeltaTime * (MathF.PI / 180f));
            _turntable.LocalRotation = Quaternion.Normalize(turn * _turntable.LocalRotation);
        }
    }
}
