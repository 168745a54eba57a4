/*
 * Checks how picking a bow in the shop reaches the save, the shop's current item, the item buttons
 * and the preview. A ShopRig builds the shop from save data that a test may edit first, then Open
 * and Tap drive it as a player would. Where saving matters, MarkStore is called just before the
 * tap, so that Stored speaks for what the tap itself wrote.
 */
using UI.Shop;

namespace Fletch.Tests.Game.Shop;

public sealed class ShopSelectionTests
{
    [Fact]
    public void SelectingAnOwnedBowStoresItRaisesItemSelectedOnceAndSwitchesThePreview()
    {
        // Blue has to be among the purchased items before the shop is built, so that the tap
        // selects a bow already owned.
        using var rig = new ShopRig(data => data.PurchasedItems.Add((int)BowType.Blue));
        rig.Open();
        rig.MarkStore();

        rig.Tap(BowType.Blue);

        Assert.Equal([BowType.Blue], rig.Selections);
        Assert.Equal((int)BowType.Blue, rig.Stored()!.CurrentItem);
        Assert.Same(rig.Item(BowType.Blue), rig.Shop.CurrentItem);
        Assert.True(rig.Item(BowType.Blue).Selected);
        Assert.False(rig.Item(BowType.Simple).Selected);
        Assert.Equal(BowType.Blue, rig.Preview.Shown);
        Assert.All(rig.Preview.PlayerBows, bow => Assert.Equal(bow.BowType == BowType.Blue, bow.Model.ActiveSelf));
    }

    [Fact]
    public void ClickingTheSelectedBowDoesNothingNotEvenASave()
    {
        using var rig = new ShopRig();
        rig.Open();
        rig.MarkStore();

        rig.Tap(BowType.Simple);

        Assert.Empty(rig.Selections);
        // Null here means that nothing was written after MarkStore.
        Assert.Null(rig.Stored());
        Assert.True(rig.Item(BowType.Simple).Selected);
    }

    [Fact]
    public void TheSavedBowIsSelectedWhenTheShopIsBuilt()
    {
        using var rig = new ShopRig(data =>
        {
            data.PurchasedItems.Add((int)BowType.Violet);
            data.CurrentItem = (int)BowType.Violet;
            data.AdvertisementViewed[(int)BowType.Brown] = 2;
        });

        Assert.Same(rig.Item(BowType.Violet), rig.Shop.CurrentItem);
        Assert.Equal(BowType.Violet, rig.Preview.Shown);
        Assert.False(rig.Item(BowType.Simple).Selected);
        Assert.Equal("2/4", rig.Item(BowType.Brown).AdPrice.Text);
    }

    [Fact]
    public void ABowThePanelsListButTheCatalogueLacksIsNamedWhenTheShopIsBuilt()
    {
        // The panels still list Red, so building the shop fails inside the rig's constructor, and
        // the message has to name the bow.
        var catalogue = new DataShopItems(ShopRig.TestCatalogue().Items.Where(item => item.BowType != BowType.Red));

        var error = Assert.Throws<InvalidOperationException>(() => new ShopRig(catalogue: catalogue));

        Assert.Contains("Red", error.Message);
    }

    [Fact]
    public void TheSecondTabOpensItsPanelAndDropsIntoPlace()
    {
        using var rig = new ShopRig();
        rig.Open();
        var tabs = rig.Shop.SceneObject.GetComponentsInChildren<ShopPanelButton>(includeInactive: true);
        // Both heights are read before the tap because the two tabs trade places: the second must
        // end at firstY and the first at secondY.
        var firstY = tabs[0].SceneObject.Transform.Position.Y;
        var secondY = tabs[1].SceneObject.Transform.Position.Y;

        rig.Tap(tabs[1].SceneObject.GetComponent<Fletch.Platform.UI.Button>()!);

        Assert.False(rig.Shop.Shops[0].SceneObject.ActiveSelf);
        Assert.True(rig.Shop.Shops[1].SceneObject.ActiveSelf);
        Assert.True(tabs[1].IsSelected);
        Assert.False(tabs[0].IsSelected);
        Assert.Equal(firstY, tabs[1].SceneObject.Transform.Position.Y, 3);
        Assert.Equal(secondY, tabs[0].SceneObject.Transform.Position.Y, 3);
    }
}
