using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Player;
using UI.Shop;

namespace Fletch.Sandbox;

/// <summary>Starts the range's weapon and lets the tester flip through the bow skins and switch on triple shots.</summary>
public sealed class RangeControls : Component
{
    private Action? _nextSkin;
    private Action? _multiArrows;

    public PlayerShooting? Shooting { get; set; }

    public BowType Skin { get; set; } = BowType.Simple;

    public Button? NextSkinButton { get; set; }

    public Button? MultiArrowButton { get; set; }

    /// <summary>Selects the next of the twelve skins, as a shop selection would.</summary>
    public void NextSkin()
    {
        Skin = Skin >= BowType.White ? BowType.Simple : Skin + 1;
        if (Shooting?.Weapon is Weapon.Bow)
        {
            Shooting.WeaponView?.ActivateBow(Skin);
            Shooting.PoolArrows?.SetArrowsView(Skin);
        }
    }

    protected override void Awake()
    {
        _nextSkin = NextSkin;
        _multiArrows = EnableMultiArrows;
        NextSkinButton?.OnClick.AddListener(_nextSkin);
        MultiArrowButton?.OnClick.AddListener(_multiArrows);
    }

    protected override void Start() => Shooting?.Init(Skin);

    protected override void OnDestroy()
    {
        NextSkinButton?.OnClick.RemoveListener(_nextSkin!);
        MultiArrowButton?.OnClick.RemoveListener(_multiArrows!);
    }

    private void EnableMultiArrows()
    {
        if (Shooting is { IsMultiArrowMode: false })
        {
            Shooting.EnableMultiArrowMode();
        }
    }
}
