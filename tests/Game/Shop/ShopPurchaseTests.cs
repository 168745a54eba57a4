/*
 * Checks how bows are obtained in the shop: for gems, for watched ads and for reaching a level,
 * together with the reward button. Each test builds a ShopRig, whose optional callback edits the
 * progress before the shop reads it, then taps buttons or calls the shop directly. Results are
 * compared in three places: the item buttons, the progress in memory and the progress on disk.
 * MarkStore overwrites the saved entry with a marker, so a later Stored returns null unless
 * something was saved in between.
 */
using UI.Shop;

namespace Fletch.Tests.Game.Shop;

public sealed class ShopPurchaseTests
{
    /// <summary>
    /// Only Simple starts out owned. The others show what they cost according to how they are
    /// obtained: gems for Blue, an ad count for Green, and neither label for Grey, which comes with
    /// a level.
    /// </summary>
    [Fact]
    public void AFreshProgressShowsSimpleOwnedAndSelectedAndEveryOtherItemItsPrice()
    {
        using var rig = new ShopRig();

        Assert.Same(rig.Item(BowType.Simple), rig.Shop.CurrentItem);
        Assert.True(rig.Item(BowType.Simple).Purchased);
        Assert.True(rig.Item(BowType.Simple).Selected);
        Assert.Equal(BowType.Simple, rig.Preview.Shown);
        var blue = rig.Item(BowType.Blue);
        Assert.True(blue.GemPriceShown);
        Assert.False(blue.AdPriceShown);
        Assert.Equal("300", blue.GemPrice.Text);
        var green = rig.Item(BowType.Green);
        Assert.True(green.AdPriceShown);
        Assert.Equal("0/3", green.AdPrice.Text);
        var grey = rig.Item(BowType.Grey);
        Assert.False(grey.AdPriceShown || grey.GemPriceShown);
        // Goes through the items of every tab, so a wrongly owned bow in the second tab is caught
        // too.
        Assert.All(rig.Shop.Shops.SelectMany(p => p.ItemsShop).Where(i => i.Item.BowType != BowType.Simple), i => Assert.False(i.Purchased || i.Selected));
    }

    [Theory]
    [InlineData(300, true, 0, false)] // exactly the price: bought, nothing else affordable
    [InlineData(299, false, 299, false)] // one gem short: nothing changes
    [InlineData(1100, true, 800, true)] // the 800-gem bow is still in reach, so the shop button keeps pulsing
    public void BuyingForGemsPaysOwnsSelectsAndSavesOnlyWhenAffordable(int gems, bool bought, int gemsAfter, bool pulseAfter)
    {
        using var rig = new ShopRig(data => data.GemsCount = gems);
        rig.Open();
        // Marked after opening, so that only a save made by the purchase itself can replace the
        // marker.
        rig.MarkStore();

        rig.Tap(BowType.Blue);

        var blue = rig.Item(BowType.Blue);
        Assert.Equal(gemsAfter, rig.Data.GemsCount);
        Assert.Equal(bought, blue.Purchased);
        // A refused purchase must leave Simple in hand, and a successful one selects the bow
        // without a second tap.
        Assert.Equal(bought ? blue : rig.Item(BowType.Simple), rig.Shop.CurrentItem);
        Assert.Equal(bought ? [BowType.Blue] : [], rig.Selections);
        var stored = rig.Stored();
        if (bought)
        {
            Assert.NotNull(stored);
            Assert.Equal(gemsAfter, stored.GemsCount);
            // Purchases are appended in order: 1 is Simple, owned from the start, and 2 is the
            // Blue just bought.
            Assert.Equal([1, 2], stored.PurchasedItems);
            Assert.Equal((int)BowType.Blue, stored.CurrentItem);
            Assert.False(blue.GemPriceShown);
            Assert.Equal(pulseAfter, rig.Hud.ShopButtonAnimationEnabled);
        }
        else
        {
            // Null means the marker is still there, so the refused purchase wrote nothing.
            Assert.Null(stored);
            Assert.True(blue.GemPriceShown);
        }
    }

    [Fact]
    public void EachFinishedAdCountsAndSavesAndTheOneReachingThePriceOwnsAndSelects()
    {
        using var rig = new ShopRig();
        rig.Open();
        var green = rig.Item(BowType.Green);

        for (var watched = 1; watched <= 2; watched++)
        {
            // Marked again on each pass, so the reads below succeed only if this very ad was
            // saved, not merely an earlier one.
            rig.MarkStore();
            rig.Tap(BowType.Green);
            Assert.Equal($"{watched}/3", green.AdPrice.Text);
            Assert.Equal(watched, rig.Stored()!.AdvertisementViewed[(int)BowType.Green]);
            Assert.False(green.Purchased);
            Assert.Equal((int)BowType.Simple, rig.Stored()!.CurrentItem);
        }

        Assert.Empty(rig.Selections);
        // The third ad reaches the price of 3. No new marker is needed, since the last save held 2
        // and a stored 3 can only come from this tap.
        rig.Tap(BowType.Green);

        var stored = rig.Stored()!;
        Assert.Equal(3, stored.AdvertisementViewed[(int)BowType.Green]);
        Assert.Contains((int)BowType.Green, stored.PurchasedItems);
        Assert.Equal((int)BowType.Green, stored.CurrentItem);
        Assert.True(green.Purchased && green.Selected);
        Assert.False(green.AdPriceShown || green.GemPriceShown);
        Assert.False(rig.Item(BowType.Simple).Selected);
        Assert.Equal([BowType.Green], rig.Selections);

        // Owned now: another click is a plain selection question, not a fourth ad.
        rig.Tap(BowType.Green);
        Assert.Equal(3, rig.Data.AdvertisementViewed[(int)BowType.Green]);
    }

    /// <summary>
    /// With 10,000 gems in hand, a lack of money cannot be the reason for the refusal: a level item
    /// is simply not for sale.
    /// </summary>
    [Fact]
    public void ClickingANotOwnedLevelItemDoesNothing()
    {
        using var rig = new ShopRig(data => data.GemsCount = 10_000);
        rig.Open();
        rig.MarkStore();

        rig.Tap(BowType.Grey);

        Assert.False(rig.Item(BowType.Grey).Purchased);
        Assert.Equal(10_000, rig.Data.GemsCount);
        Assert.Empty(rig.Selections);
        Assert.Null(rig.Stored());
    }

    /// <summary>
    /// The gem notice gives the shortfall, 300 − 120 = 180, and the level notice repeats the item's
    /// price, which for such items is the level.
    /// </summary>
    [Theory]
    [InlineData(BowType.Blue, 120, "Not enough gems: 180 more")]
    [InlineData(BowType.Grey, 10_000, "Unlocks at level 5")]
    public void ABowThatCannotBeHadSaysWhyThenTheNameComesBack(BowType bow, int gems, string notice)
    {
        using var rig = new ShopRig(data => data.GemsCount = gems);
        rig.Open();
        // Read before the tap, as the text that must return once the notice has run out.
        var name = rig.Shop.PreviewText;

        rig.Tap(bow);
        Assert.Equal(notice, rig.Shop.PreviewText);

        // Waits just past the notice's duration. The full name is used because plain Shop in this
        // namespace means the namespace, not the class.
        rig.Host.RunSeconds(global::UI.Shop.Shop.NoticeSeconds + 0.1f);
        Assert.Equal(name, rig.Shop.PreviewText);
        Assert.False(rig.Item(bow).Purchased);
    }

    /// <summary>
    /// None in the second column means that nothing is granted. Level 9 does have an item in the
    /// catalogue, Orange, which tells a wrong tab apart from a missing item.
    /// </summary>
    [Theory]
    [InlineData(5, BowType.Grey)]
    [InlineData(15, BowType.Turquoise)]
    [InlineData(7, BowType.None)] // no item for that level
    [InlineData(9, BowType.None)] // the second tab's level item is never granted
    public void LevelGrantsGiveAndSelectTheFirstTabsItemForThatLevel(int level, BowType granted)
    {
        using var rig = new ShopRig();
        rig.MarkStore();

        // Called without opening the shop, so a grant must work while its screen is closed.
        var button = rig.Shop.CheckPurchaseForLevel(level);

        if (granted == BowType.None)
        {
            Assert.Null(button);
            Assert.Equal([1], rig.Data.PurchasedItems);
            Assert.Empty(rig.Selections);
            Assert.Null(rig.Stored());
            return;
        }

        Assert.Same(rig.Item(granted), button);
        Assert.True(button!.Purchased && button.Selected);
        Assert.Same(button, rig.Shop.CurrentItem);
        Assert.Equal([granted], rig.Selections);
        // A frame passes before the disk is read, just as Tap and MarkStore end with one.
        rig.Host.Step();
        var stored = rig.Stored()!;
        Assert.Equal([1, (int)granted], stored.PurchasedItems);
        Assert.Equal((int)granted, stored.CurrentItem);
    }

    [Fact]
    public void ALevelItemAlreadyOwnedIsNotGrantedAgainNorTakenBackIntoHand()
    {
        // Grey is owned from the start but not selected, so a repeated grant would show up as a
        // duplicate entry or a changed current item.
        using var rig = new ShopRig(data => data.PurchasedItems.Add((int)BowType.Grey));
        rig.MarkStore();

        Assert.Null(rig.Shop.ItemForLevel(5));
        Assert.Null(rig.Shop.CheckPurchaseForLevel(5));

        Assert.Equal([1, (int)BowType.Grey], rig.Data.PurchasedItems);
        Assert.Equal((int)BowType.Simple, rig.Data.CurrentItem);
        Assert.Empty(rig.Selections);
        Assert.Null(rig.Stored());
    }

    [Fact]
    public void TheRewardButtonPaysItsGemsPerFinishedAdAndSaves()
    {
        using var rig = new ShopRig(data => data.GemsCount = 40);
        rig.Open();

        rig.Tap(rig.Shop.RewardButton);
        Assert.Equal(540, rig.Stored()!.GemsCount);
        rig.Tap(rig.Shop.RewardButton);

        // Each ad pays RewardCount, here 500: 40 becomes 540 and then 1040. The literal amounts in
        // this test must change along with that count.
        Assert.Equal(40 + (2 * rig.Shop.RewardCount), rig.Data.GemsCount);
        Assert.Equal(1040, rig.Stored()!.GemsCount);
        Assert.Empty(rig.Selections);
    }
}
