using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Player;
using UI.Shop;

namespace Fletch.Sandbox;

/// <summary>Starts the range's weapon and lets the tester flip through the bow skins and switch on triple shots.</summary>
public sealed class RangeControls : Component
{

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
        if (NextSkinButton != null)
        {
            Subscriptions.Listen(NextSkinButton.OnClick, NextSkin);
        }

        if (MultiArrowButton != null)
        {
            Subscriptions.Listen(MultiArrowButton.OnClick, EnableMultiArrows);
        }
    }

    protected override void Start() => Shooting?.Init(Skin);

    private void EnableMultiArrows()
    {
        if (Shooting is { IsMultiArrowMode: false })
        {
            Shooting.EnableMultiArrowMode();
        }
    }
}
