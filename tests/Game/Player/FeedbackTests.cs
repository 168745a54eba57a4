/*
 * Checks what the player sees of a shot: the burst, flash, hit marker and view kick after a hit,
 * the draw gauge, and the vignette of slow motion. The tests drive the range with scripted input
 * and read the state of HitFeedback and AimOverlay rather than rendered pixels. Much of this state
 * is short-lived, so a test stops the host on the frame where the effect appears, checks it, and
 * then runs on to see it fade.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class FeedbackTests
{
    [Theory]
    [InlineData(TypePartOfBody.Head)]
    [InlineData(TypePartOfBody.Spine)]
    public void ABodyHitBurstsInTheCharactersColoursFlashesThePartAndMarksTheAim(TypePartOfBody zone)
    {
        using var range = RangeFixture.Load();
        var enemy = Ragdoll(range, "Enemy Knife");
        var part = Zone(enemy, zone);
        var renderer = part.SceneObject.GetComponent<Renderer>()!;
        var palette = renderer.SharedMaterial!.MainTexture!;
        var colours = new[] { palette.GetPixel(Content.CharacterSkins.ShirtCell, 0), palette.GetPixel(Content.CharacterSkins.SkinCell, 0) };
        var view = range.Rig.Shooting.Transform;
        // Taken before the shot, since both the kick and its return are measured against this
        // pose.
        var viewRest = view.LocalPosition;
        range.AimAt(Centre(part));

        range.Draw(40);
        var arrow = range.FlyingArrows().Single();
        var feedback = range.Rig.HitFeedback;
        var kicked = false;
        // BodyHits rises for a head as well, so one condition serves both cases and HeadHits tells
        // them apart. Stopping on the frame of the hit matters because the marker and the flash
        // are gone within the next 30 frames.
        range.Host.RunUntil(() => feedback.BodyHits > 0, maxFrames: 60);

        var head = zone == TypePartOfBody.Head;
        Assert.Equal(head ? 1 : 0, feedback.HeadHits);
        Assert.True(range.Rig.AimOverlay.HitMarkerShown);
        Assert.Equal(head, range.Rig.AimOverlay.HitMarkerForHead);
        Assert.True(feedback.IsFlashing(renderer));
        var burst = feedback.BodyBurst;
        Assert.True(burst.ParticleCount > 0);
        for (var i = 0; i < burst.ParticleCount; i++)
        {
            var c = burst.Particles[i].StartColor;
            // Particles may have the shirt colour, the skin colour or a mix, so red must lie
            // between the two. If the reds were 0.2 and 0.8, anything from 0.199 to 0.801 would
            // pass.
            Assert.InRange(c.R, MathF.Min(colours[0].R, colours[1].R) - 1e-3f, MathF.Max(colours[0].R, colours[1].R) + 1e-3f);
        }

        for (var frame = 0; frame < 30; frame++)
        {
            range.Host.Step();
            // Collected over all the frames, because the kick has come and gone by the end of the
            // loop and a single look there would miss it.
            kicked |= Vector3.Distance(view.LocalPosition, viewRest) > 0.01f;
        }

        // The flash and the marker are short; the view's kick belongs to heads only, and it comes back.
        Assert.False(feedback.IsFlashing(renderer));
        // The flash must hand back the shared material, not a copy that looks the same, so the
        // part is compared by reference with another part of the same body.
        Assert.Same(renderer.SharedMaterial, Array.Find(enemy.GetPartsOfBody(), p => p != part && p.TypePartOfBody != TypePartOfBody.Head)!
            .SceneObject.GetComponent<Renderer>()!.SharedMaterial);
        Assert.False(range.Rig.AimOverlay.HitMarkerShown);
        Assert.Equal(head, kicked);
        Assert.Equal(viewRest, view.LocalPosition);
        Assert.NotNull(arrow);
    }

    [Fact]
    public void ArmourSparksAndAWallSplinters()
    {
        using var range = RangeFixture.Load();
        var knight = range.Scene.Find("Enemy Knight")!;
        var plate = knight.GetComponentsInChildren<Armor>().First(a => a.Name == "ChestPlate");
        range.AimAt(plate.Transform.Position);
        range.Draw(40);
        range.Host.RunUntil(() => range.Rig.HitFeedback.ArmourHits > 0, maxFrames: 60);
        // A plate stops the arrow without the hit also counting as one on the body.
        Assert.Equal(0, range.Rig.HitFeedback.BodyHits);

        range.AimAt(new Vector3(5f, 3.3f, -16f));
        range.Draw(40);
        range.Host.RunUntil(() => range.Rig.HitFeedback.SurfaceHits > 0, maxFrames: 90);
        // The count covers both shots, so it also shows that the arrow turned aside by the plate
        // has not been counted as a surface hit.
        Assert.Equal(1, range.Rig.HitFeedback.SurfaceHits);
    }

    [Fact]
    public void AShortPressShowsTheDrawFillingAndLeavesItStandingAFullOneDoesNot()
    {
        using var range = RangeFixture.Load();
        var overlay = range.Rig.AimOverlay;
        // No release is queued yet, so the gauge is read while the string is still held.
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(12);
        range.Host.RunUntilInputIdle();
        Assert.True(overlay.GaugeShown);
        // Twelve frames fill between 0.35 and 0.5 of the gauge. At an even rate that makes a full
        // draw of roughly 24 to 34 frames, which is why the 40 used elsewhere is enough.
        Assert.InRange(overlay.GaugeFill, 0.35f, 0.5f);

        range.Input.Release();
        range.Host.RunUntilInputIdle();
        Assert.Equal(0, range.Shots);
        Assert.True(overlay.ShowsShortDraw);
        Assert.True(overlay.GaugeShown);
        range.Host.RunSeconds(0.7f);
        Assert.False(overlay.GaugeShown);

        // A full draw straight after the short one shows that the failed attempt leaves nothing
        // behind that blocks the next shot.
        range.Draw(40);
        Assert.Equal(1, range.Shots);
        Assert.False(overlay.ShowsShortDraw);
    }

    [Fact]
    public void TheSlowMotionLookEasesInWithTheDrawAndOutAfterIt()
    {
        using var range = RangeFixture.Load();
        var overlay = range.Rig.AimOverlay;
        Assert.Equal(0f, overlay.VignetteOpacity);

        range.Input.PressAt(RangeFixture.SceneCentre).Hold(3);
        range.Host.RunUntilInputIdle();
        var early = overlay.SlowMotionAmount;
        // The press continues from the three frames above, making 60 frames held in all.
        range.Input.Hold(57);
        range.Host.RunUntilInputIdle();
        // Above zero the look has begun to ease in; below 0.6 it has not jumped to its full
        // strength.
        Assert.InRange(early, 0.01f, 0.6f);
        Assert.True(overlay.SlowMotionAmount > 0.95f, $"amount {overlay.SlowMotionAmount}");
        Assert.True(overlay.VignetteOpacity > 0.5f);

        range.Input.Release();
        range.Host.RunSeconds(2f);
        Assert.Equal(0f, overlay.SlowMotionAmount);
        Assert.Equal(0f, overlay.VignetteOpacity);
    }

    private static CharacterRagdoll Ragdoll(RangeFixture range, string name) =>
        range.Scene.Find(name)!.GetComponentInChildren<CharacterRagdoll>()!;

    /// <summary>
    /// The collider's centre is an offset in the part's own space, so it is turned into a world
    /// point before anything aims at it.
    /// </summary>
    private static Vector3 Centre(PartOfBody zone) => zone.Transform.TransformPoint(zone.Collider!.Center);

    private static PartOfBody Zone(CharacterRagdoll ragdoll, TypePartOfBody type) =>
        Array.Find(ragdoll.GetPartsOfBody(), p => p.TypePartOfBody == type)!;
}
