/*
 * Checks what the player sees of the weapon: which bow, glove, arrow and crossbow models are
 * switched on, and where the string runs while it is drawn. Skins are applied by calling the view
 * and the arrow pool directly, whereas the string is moved by scripted presses played through the
 * headless range. String positions are compared in local space with the pose read before the
 * press, so that rest pose has to be taken first.
 */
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
        // The arrows belong to the pool and take their skin by a call of their own, beside the one
        // for the bow.
        range.Rig.Pool.SetArrowsView(BowType.Blue);

        var bows = range.Rig.WeaponView.PlayerBows;
        // Comparing the whole list of active bows also catches a former skin left switched on
        // beside the blue one.
        Assert.Equal([BowType.Blue], Array.FindAll(bows, b => b.Model.ActiveSelf).Select(b => b.BowType));
        var glove = Array.Find(PlayerRig.Gloves, g => g.BowType == BowType.Blue).Texture;
        Assert.All(range.Rig.HandsView.HandsRenderers, r => Assert.Same(glove, r.Material!.MainTexture));
        Assert.All(range.Rig.Pool.Arrows, a =>
            Assert.Equal([BowType.Blue], Array.FindAll(a.ArrowView!.ArrowType, v => v.Model.ActiveSelf).Select(v => v.BowType)));
    }

    [Fact]
    public void ASkinLeavesTheHandsMaterialsAlone()
    {
        var range = RangeFixture.Load();
        var renderers = range.Rig.HandsView.HandsRenderers;
        // ToArray takes the values now. A lazy query would read the materials again at the
        // comparison and match itself whatever a skin had changed.
        var before = renderers.Select(r => (r.Material!.MainTexture, r.Material.Color)).ToArray();

        foreach (var skin in Enum.GetValues<BowType>())
        {
            range.Rig.WeaponView.ActivateBow(skin);
            Assert.Equal(before, renderers.Select(r => (r.Material!.MainTexture, r.Material.Color)).ToArray());
        }
    }

    [Fact]
    public void TheCrossbowStringRunsToTheArmsTipsAtRestAndCocked()
    {
        var range = RangeFixture.Load(WeaponType.Crossbow);
        var nock = range.Rig.WeaponView.BowstringCrossbow!.Transform;
        var left = nock.Find("Left")!;
        var right = nock.Find("Right")!;
        var atRest = (Tip(left, nock), Tip(right, nock));
        var nockAtRest = nock.LocalPosition;

        // Thirteen held frames stay below the 19 after which the crossbow fires, so the string is
        // caught on its way back.
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(12);
        range.Host.RunUntilInputIdle();

        Assert.True(Vector3.Distance(nock.LocalPosition, nockAtRest) > 0.05f, "the string should be pulled back");
        // The pull moves the nock, so both lengths have to turn and stretch for their far ends to
        // stay on the arms. Tip adds the nock's position but not its rotation or scale, and so
        // holds only while the nock has neither.
        Assert.True(Vector3.Distance(atRest.Item1, Tip(left, nock)) < 1e-3f);
        Assert.True(Vector3.Distance(atRest.Item2, Tip(right, nock)) < 1e-3f);
        // Each length starts at the nock: the string is never wider than the arms.
        Assert.True(Vector3.Distance(left.LocalPosition * 2f, Tip(left, nock) - nock.LocalPosition) < 1e-3f);
        // The tips mirror each other across the middle, so their X values cancel out.
        Assert.True(MathF.Abs(Tip(left, nock).X + Tip(right, nock).X) < 1e-4f);
    }

    // The far end of a length in the crossbow's space: its mesh is one metre along its X, stretched by its scale.
    private static Vector3 Tip(Fletch.Platform.Scene.Transform length, Fletch.Platform.Scene.Transform nock) =>
        nock.LocalPosition + length.LocalPosition + Vector3.Transform(new Vector3(length.LocalScale.X * 0.5f, 0f, 0f), length.LocalRotation);

    [Fact]
    public void WithTheCrossbowNoBowIsShownWhateverTheSkin()
    {
        using var range = RangeFixture.Load(WeaponType.Crossbow);
        range.Rig.WeaponView.ActivateCrossbow();

        // ActiveInHierarchy also counts the parents, so a bow whose own flag is on still passes
        // when something above it is off.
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
        // Fifteen frames are 0.25 of a real second, half of the draw. Run in game time they would
        // be 0.05 of a second and the string only a tenth of the way back.
        Assert.Equal(rest + PlayerRig.DrawLength * 0.5f, nock.LocalPosition.Z, 0.05f);

        range.Input.Hold(25);
        range.Host.RunUntilInputIdle();
        // Now 40 frames have passed, 0.67 of a second, and the string rests at its full length
        // instead of going further.
        Assert.Equal(rest + PlayerRig.DrawLength, nock.LocalPosition.Z, 0.005f);

        range.Input.Release().Wait(10);
        range.Host.RunUntilInputIdle();
        Assert.Equal(rest, nock.LocalPosition.Z, 0.005f);
    }
}
