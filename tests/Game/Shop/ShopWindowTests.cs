/*
 * Covers opening and closing the shop window: what the HUD and the preview camera show, whether
 * listeners pile up, and whether an open shop allocates. Visit runs one full round, from opening
 * through both tabs to closing, and Counts takes a snapshot of listener counts to compare before
 * and after many rounds.
 */
using Fletch.Platform.UI;
using UI.Shop;

namespace Fletch.Tests.Game.Shop;

public sealed class ShopWindowTests
{
    [Fact]
    public void TheShopButtonOpensTheWindowAndTheCloseButtonBringsTheHudBack()
    {
        using var rig = new ShopRig();
        Assert.False(rig.Shop.IsOpen);
        Assert.False(rig.Preview.Camera.Enabled);

        rig.Open();

        Assert.True(rig.Shop.IsOpen);
        Assert.False(rig.Hud.ShopButton.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.LevelText.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Preview.Camera.Enabled);

        rig.Tap(rig.Shop.XButton);

        Assert.False(rig.Shop.IsOpen);
        Assert.True(rig.Hud.ShopButton.SceneObject.ActiveSelf);
        Assert.True(rig.Hud.LevelText.SceneObject.ActiveInHierarchy);
        // The camera is checked after one more frame, so the click itself need not have switched
        // it off.
        rig.Host.Step();
        Assert.False(rig.Preview.Camera.Enabled);
    }

    [Fact]
    public void OpeningAndClosingFiftyTimesAddsNoListenersAndDestroyingRemovesExactlyTheShops()
    {
        using var rig = new ShopRig(data => data.GemsCount = 0);
        // Item buttons wake (and start listening to their clicks) the first time their tab shows.
        Visit(rig);
        var counts = Counts(rig);
        // Guards against a hollow pass: buttons that nobody listens to would keep equal counts
        // too.
        Assert.All(counts, count => Assert.True(count > 0));
        for (var i = 0; i < 50; i++)
        {
            Visit(rig);
        }

        Assert.Equal(counts, Counts(rig));
        Assert.Empty(rig.Selections);

        var hudButtonBefore = rig.Hud.ShopButton.OnClick.ListenerCount;
        var xButton = rig.Shop.XButton;
        // ToArray gathers the items now; left lazy, the query would walk the shop after it was
        // destroyed.
        var items = rig.Shop.Shops.SelectMany(p => p.ItemsShop).ToArray();
        rig.Shop.SceneObject.Destroy();
        rig.Host.Step();

        // Two of the HUD button's listeners belong to the shop. Any others must survive, hence a
        // difference and not zero.
        Assert.Equal(hudButtonBefore - 2, rig.Hud.ShopButton.OnClick.ListenerCount);
        Assert.Equal(0, xButton.OnClick.ListenerCount);
        Assert.All(items, item => Assert.Equal(0, item.Button.OnClick.ListenerCount));
    }

    [Fact]
    public void AnOpenShopWithItsTurningPreviewAllocatesNothingPerFrame()
    {
        using var rig = new ShopRig();
        rig.Open();
        var ui = UISystem.For(rig.Host.Engine);
        var turntable = rig.Preview.SceneObject.Transform.Find("Turntable")!;
        var start = turntable.LocalRotation;
        // Sixty frames of warm-up let one-time allocations happen before the counting starts.
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            ui.BuildDrawList();
        }

        var allocated = AllocationProbe.Count(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                rig.Host.Step();
                ui.BuildDrawList();
            }
        });

        Assert.Equal(0, allocated);
        // Shows that the preview really turned, so the zero was not measured on an idle scene.
        Assert.NotEqual(start, turntable.LocalRotation);
    }

    private static void Visit(ShopRig rig)
    {
        rig.Open();
        rig.Tap(Tabs(rig)[1]);
        rig.Tap(Tabs(rig)[0]);
        rig.Tap(rig.Shop.XButton);
    }

    private static Button[] Tabs(ShopRig rig) =>
        rig.Shop.SceneObject.GetComponentsInChildren<ShopPanelButton>(includeInactive: true).Select(t => t.SceneObject.GetComponent<Button>()!).ToArray();

    /// <summary>
    /// The buttons are listed in the same order on each call, so two results can be compared
    /// position by position.
    /// </summary>
    private static int[] Counts(ShopRig rig)
    {
        var buttons = new List<Button> { rig.Hud.ShopButton, rig.Shop.XButton, rig.Shop.RewardButton };
        buttons.AddRange(Tabs(rig));
        buttons.AddRange(rig.Shop.Shops.SelectMany(p => p.ItemsShop).Select(i => i.Button));
        return buttons.Select(b => b.OnClick.ListenerCount).ToArray();
    }
}
