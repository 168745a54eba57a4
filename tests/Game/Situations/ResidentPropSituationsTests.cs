/*
 * Tests two stops in which a prop decides a resident's fate: a chest thrown at one, and a pane
 * that keeps a pair apart. Chest and Glass each build a ResidentStage with its prop and return
 * both, and the test takes over disposing of the stage. StartSituation begins the stop, the host
 * runs the clock, and the results are read from Resolutions, Outcome.Losses and the ragdolls.
 */
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;
using Anim = CharacterLevel.AnimationCharacterController;

namespace Fletch.Tests.Game.Situations;

public sealed class ResidentPropSituationsTests
{
    private static readonly Vector3 Thrower = new(-3f, 0f, -12f);

    // A chest over the thrower's head, as a level holds it (on the head bone), and the resident it is thrown at.
    private static (ResidentStage<ThrowChestOnResident> Stage, ObjectOfDestruction Chest) Chest(Vector3 resident)
    {
        ObjectOfDestruction? chest = null;
        var stage = new ResidentStage<ThrowChestOnResident>([Thrower], [resident], (e, r) =>
        {
            var prop = PropTemplates.Breakable("Chest");
            // With worldPositionStays false the chest takes the head as its frame, so the local
            // position set next is measured from the head bone.
            prop.Transform.SetParent(e[0].Transform.FindDeep("Head"), worldPositionStays: false);
            prop.Transform.LocalPosition = new Vector3(0f, 0.32f + PropTemplates.BreakableLift("Chest"), 0f);
            chest = prop.GetComponent<ObjectOfDestruction>()!;
            return new ThrowChestOnResident { Enemies = e, Residents = r, Chest = chest };
        });
        // Set after construction because the slow motion system belongs to the stage, which the
        // factory cannot reach while the stage is still being built.
        stage.Situation.SlowMoSystem = stage.SlowMo;
        return (stage, chest!);
    }

    private static (ResidentStage<ResidentBehindGlass> Stage, WallGlass Glass) Glass()
    {
        WallGlass? glass = null;
        // There are no enemies here. The residents stand 3 m apart at z = -12, and the pane is 2 m
        // in front of them at z = -10.
        var stage = new ResidentStage<ResidentBehindGlass>([], [new(-1.5f, 0f, -12f), new(1.5f, 0f, -12f)], (e, r) =>
        {
            var pane = PropTemplates.Glass(new Vector3(5f, 2.4f, 0.04f));
            pane.Transform.Position = new Vector3(0f, 1.2f, -10f);
            glass = pane.GetComponentInChildren<WallGlass>(includeInactive: true)!;
            var situation = new ResidentBehindGlass { Residents = r, WallGlass = glass };
            return situation;
        });
        // The pane hangs on nothing that is already in the scene, so its root is added here,
        // unlike the chest, which comes with the thrower's head. The step then runs a frame before
        // a test uses it.
        stage.Stage.Scene.Add(glass!.SceneObject.Transform.Root.SceneObject);
        stage.Stage.Host.Step();
        return (stage, glass);
    }

    // An arrow entering the pane, as the pane's trigger reports it.
    private static void ShootThrough(Scene scene, WallGlass glass)
    {
        var arrow = scene.CreateObject("Arrow");
        var collider = arrow.AddComponent(new Fletch.Platform.Physics.SphereCollider { Radius = 0.05f });
        arrow.AddComponent<global::Player.Arrow>();
        // The trigger is called directly, so the break does not depend on an arrow's flight or on
        // collision detection.
        glass.GlassTrigger!.GetComponent<global::Player.TriggerObserver>()!.OnTriggerEnter(collider);
    }

    [Fact]
    public void TheThrownChestComesDownOnTheResidentInLockedSlowMotionAndKillsIt()
    {
        var (s, chest) = Chest(new Vector3(3f, 0f, -7f));
        // A deconstructed tuple cannot be declared with using, so this second variable sees to it
        // that the stage is disposed.
        using var _ = s;
        Assert.True(s.Bool(s.Enemies[0], Anim.HoldChest));
        s.Situation.StartSituation(s.Paths);
        // The chest leaves the hands about one second after the start: not yet at 0.9 s, but gone
        // by 1.1 s.
        s.Stage.Host.RunSeconds(0.9f);
        Assert.False(s.Situation.IsThrown);

        s.Stage.Host.RunSeconds(0.2f);
        Assert.True(s.Situation.IsThrown);
        Assert.True(s.SlowMo.IsLocked);
        Assert.False(s.Bool(s.Enemies[0], Anim.HoldChest));
        // Released from the head bone, the chest no longer follows the thrower's movements.
        Assert.Null(chest.Transform.Parent);

        // The wait is capped at 900 frames, so a chest that misses fails the next assertion
        // instead of hanging the test.
        s.Stage.Host.RunUntil(() => s.Residents[0].Ragdoll.IsDied, maxFrames: 60 * 15);

        Assert.True(s.Residents[0].Ragdoll.IsDied);
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
        Assert.False(s.SlowMo.IsLocked);
    }

    [Fact]
    public void ShootingTheChestInTheAirEndsTheSlowMotionWithoutResolving()
    {
        var (s, chest) = Chest(new Vector3(3f, 0f, -7f));
        using var _ = s;
        s.Situation.StartSituation(s.Paths);
        s.Stage.Host.RunUntil(() => s.Situation.IsThrown, maxFrames: 120);
        // Thirty frames on, the chest is in the air and has not yet reached the resident.
        s.Stage.Host.RunFrames(30);

        // What an arrow does to a breakable it meets.
        chest.Activate();

        Assert.False(s.SlowMo.IsLocked);
        Assert.Equal(1f, s.TimeScale);
        // Long enough for a chest still in flight to have come down on the resident.
        s.Stage.Host.RunSeconds(4f);
        Assert.Equal(0, s.Resolutions);
        Assert.False(s.Residents[0].Ragdoll.IsDied);

        // The stop stayed open after the chest was broken; killing the thrower is what resolves
        // it.
        s.KillEnemies();
        Assert.Equal(1, s.Resolutions);
    }

    [Fact]
    public void KillingTheThrowerWhileTheChestFliesRemovesItAndResolves()
    {
        var (s, chest) = Chest(new Vector3(3f, 0f, -7f));
        using var _ = s;
        s.Situation.StartSituation(s.Paths);
        s.Stage.Host.RunUntil(() => s.Situation.IsThrown, maxFrames: 120);
        s.Stage.Host.RunFrames(30);

        s.KillEnemies();

        Assert.False(chest.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Resolutions);
        Assert.False(s.SlowMo.IsLocked);
        s.Stage.Host.RunSeconds(4f);
        Assert.False(s.Residents[0].Ragdoll.IsDied);
        Assert.Empty(s.Outcome.Losses);
        // With the threat gone, the resident must not be left in its fear animation.
        Assert.False(s.Bool(s.Residents[0], Anim.Fear));
    }

    [Fact]
    public void AChestDroppedOnItsThrowerDoesNothing()
    {
        // The resident stands 15 m away, so the falling chest can meet nobody but the thrower.
        var (s, chest) = Chest(new Vector3(12f, 0f, -12f));
        using var _ = s;
        s.Stage.Host.RunFrames(2);
        // Let go straight down through the thrower's own body.
        chest.Transform.SetParent(null, worldPositionStays: true);
        chest.MakePhysics();
        s.Stage.Host.RunSeconds(2f);

        Assert.True(chest.IsActive);
        Assert.False(s.Residents[0].Ragdoll.IsDied);
        Assert.False(s.Enemies[0].Ragdoll.IsDied);
        Assert.Empty(s.Outcome.Losses);
    }

    [Fact]
    public void BreakingTheGlassReunitesThePairAndWinsFiveSecondsLater()
    {
        var (s, glass) = Glass();
        using var _ = s;
        s.Situation.StartSituation(s.Paths);
        Assert.Equal(0, s.Resolutions);

        ShootThrough(s.Stage.Scene, glass);
        Assert.True(glass.IsBroken);
        // The hug has happened by 4.5 s, but the win waits for the full five seconds, which the
        // further 0.6 s passes.
        s.Stage.Host.RunSeconds(4.5f);
        Assert.True(s.Situation.HasHugged);
        Assert.Equal(0, s.Resolutions);
        s.Stage.Host.RunSeconds(0.6f);
        Assert.Equal(1, s.Resolutions);
    }

    [Fact]
    public void AResidentKilledBehindBrokenGlassCallsOffTheReunionAndFails()
    {
        var (s, glass) = Glass();
        using var _ = s;
        ShootThrough(s.Stage.Scene, glass);
        s.Stage.Host.RunSeconds(1f);
        // One second after the break the win is still pending, so this death has to cancel it.
        s.Residents[0].Ragdoll.MakeRagdoll();
        // Seven seconds after the break, the win would have come if it had not been called off.
        s.Stage.Host.RunSeconds(6f);

        Assert.Equal(0, s.Resolutions);
        Assert.Equal([LossType.ResidentDied], s.Outcome.Losses);
    }
}
