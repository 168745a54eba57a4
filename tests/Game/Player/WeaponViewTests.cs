using System.Numerics;
using Content;
using UI.Shop;
using Weapon;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class WeaponViewTests
{
    [Fact]
    public void SelectingASkinSwitchesBowHandsAndArrowsTogether()
    {
        using var range = RangeFixture.Load();
        range.Rig.WeaponView.ActivateBow(BowType.Blue);
        range.Rig.Pool.SetArrowsView(BowType.Blue);

        var bows = range.Rig.WeaponView.PlayerBows;
        Assert.Equal([BowType.Blue], Array.FindAll(bows, b => b.Model.ActiveSelf).Select(b => b.BowType));
        var glove = Array.Find(PlayerRig.Gloves, g => g.BowType == BowType.Blue).Texture;
        Assert.All(range.Rig.HandsView.HandsRenderers, r => Assert.Same(glove, r.Material!.MainTexture));
        Assert.All(range.Rig.Pool.Arrows, a =>
            Assert.Equal([BowType.Blue], Array.FindAll(a.ArrowView!.ArrowType, v => v.Model.ActiveSelf).Select(v => v.BowType)));
    }

    [Fact]
    public void WithTheCrossbowNoBowIsShownWhateverTheSkin()
    {
        using var range = RangeFixture.Load(WeaponType.Crossbow);
        range.Rig.WeaponView.ActivateCrossbow();

        Assert.DoesNotContain(range.Rig.WeaponView.PlayerBows, b => b.Model.ActiveInHierarchy);
        Assert.True(range.Rig.WeaponView.Crossbow!.ActiveInHierarchy);
        Assert.False(range.Rig.WeaponView.BowHands!.ActiveSelf);
    }

    [Fact]
    public void TheDrawPullsTheStringBackOverHalfARealSecondInSlowMotion()
    {
        using var range = RangeFixture.Load();
        var nock = range.Rig.WeaponView.PlayerBows[0].Model.Transform.Find(BowModels.NockName)!;
        var rest = nock.LocalPosition.Z;

        range.Input.PressAt(RangeFixture.SceneCentre).Hold(14);
        range.Host.RunUntilInputIdle();
        Assert.Equal(0.2f, range.Host.Engine.Time.TimeScale);
        Assert.Equal(rest + PlayerRig.DrawLength * 0.5f, nock.LocalPosition.Z, 0.05f);

        range.Input.Hold(25);
        range.Host.RunUntilInputIdle();
        Assert.Equal(rest + PlayerRig.DrawLength, nock.LocalPosition.Z, 0.005f);

        range.Input.Release().Wait(10);
        range.Host.RunUntilInputIdle();
        Assert.Equal(rest, nock.LocalPosition.Z, 0.005f);
    }
}
