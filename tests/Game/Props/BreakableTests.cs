/*
 * Tests breakable props on a stage without a player: how they shatter, fall, stack, pay gems and
 * are drawn between physics steps. A test breaks a prop with Activate, or lets it go with
 * MakePhysics and leaves the rest to gravity and contacts. IsActive tells whether the prop is
 * still whole. RunSeconds counts real seconds, so under slow motion, at a fifth of the speed, a
 * game time has to be divided by 0.2. Links, gem settings and height checks are set before the
 * frames that depend on them run.
 */
using System.Numerics;
using Content;
using Data;
using Fletch.Platform.Physics;
using Infrastructure.Services;
using Level;
using UI;

namespace Fletch.Tests.Game.Props;

public sealed class BreakableTests
{
    [Theory]
    [InlineData("Crate")]
    [InlineData("Bottle")]
    [InlineData("Apple")]
    public void AShatteredPropSendsItsPiecesFlyingAndVanishesThreeRealSecondsLater(string model)
    {
        var stage = new PropStage();
        var prop = stage.Breakable(new Vector3(0f, 1f, -5f), model);
        var destroyed = new List<ObjectOfDestruction>();
        prop.ObjectHasBeenDestroyed += destroyed.Add;
        stage.Host.Step();
        // The starting places are read while the prop is whole, since Activate sends the pieces
        // off.
        var starts = prop.PartsRigidbodies.ConvertAll(b => b.Transform.Position);
        Assert.True(prop.PartsRigidbodies.Count >= 3, $"{model} breaks into {prop.PartsRigidbodies.Count} pieces");

        prop.Activate();
        stage.Host.RunSeconds(0.3f);

        Assert.Equal([prop], destroyed);
        // Once broken, the body of the whole prop stands still and the pieces take over the
        // movement.
        Assert.True(prop.GeneralRigidbody!.IsKinematic);
        Assert.All(prop.PartsRigidbodies, b => Assert.False(b.IsKinematic));
        var moved = 0;
        for (var i = 0; i < starts.Count; i++)
        {
            moved += Vector3.Distance(starts[i], prop.PartsRigidbodies[i].Transform.Position) > 0.2f ? 1 : 0;
        }

        // One piece may stay near its start, for instance when it is caught between the others or
        // the floor.
        Assert.True(moved >= starts.Count - 1, $"only {moved} of {starts.Count} pieces flew");
        // Slow motion does not hold the vanishing back: it counts real seconds.
        stage.SlowMo.EnableSlowMo();
        // This makes 0.3 + 2.5 = 2.8 real seconds since the break, just short of three, and the
        // next run makes 3.1. In game time the slowed 2.5 would count as only 0.5, and the prop
        // would still be there at the end.
        stage.Host.RunSeconds(2.5f);
        Assert.True(prop.SceneObject.ActiveSelf);
        stage.Host.RunSeconds(0.3f);
        Assert.False(prop.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two ways a prop moves: a piece falls freely under physics, while a platform is led along
    /// its waypoints. Both have to be smoothed for drawing.
    /// </summary>
    public enum DrawnProp
    {
        Piece,
        Platform,
    }

    // Frames come at 60 a second against physics steps at 50 (or 250 of game time a fifth as fast in slow motion): a prop drawn at
    // its last step's pose stood still in the frames that had no step, one in six.
    [Theory]
    [InlineData(DrawnProp.Piece, false)]
    [InlineData(DrawnProp.Piece, true)]
    [InlineData(DrawnProp.Platform, false)]
    [InlineData(DrawnProp.Platform, true)]
    public void AMovingPropIsDrawnSomewhereNewEveryFrameAndTheSimulationNeverSeesIt(DrawnProp kind, bool slowMotion)
    {
        var stage = new PropStage();
        Rigidbody body;
        if (kind == DrawnProp.Piece)
        {
            // High up, so that the pieces are still falling when the frames have been counted.
            var prop = stage.Breakable(new Vector3(0f, 8f, -5f));
            stage.Host.Step();
            prop.Activate();
            body = prop.PartsRigidbodies[0];
        }
        else
        {
            var platform = MovingPropTemplates.MovingPlatform("Platform", [new Vector3(0f, 1f, -8f), new Vector3(6f, 1f, -8f)], speed: 2f);
            stage.Scene.Add(platform);
            stage.Host.Step();
            body = platform.GetComponent<Rigidbody>()!;
        }

        if (slowMotion)
        {
            stage.SlowMo.EnableSlowMo();
        }

        var drawn = new List<Vector3>();
        // In 45 frames, 0.75 of a second, about 37 physics steps take place, so some 8 frames have
        // no step of their own. Slow motion gives the same number: 250 steps times 0.2 are again
        // 50 in a real second.
        for (var frame = 0; frame < 45; frame++)
        {
            stage.Host.Step();
            var simulated = body.Transform.Position;
            // Between BeginDraw and EndDraw the transform holds the pose to be drawn. It must be
            // read inside this pair, and EndDraw has to put the simulated pose back exactly, or
            // drawing would disturb the physics.
            stage.Host.Engine.BeginDraw();
            drawn.Add(body.Transform.Position);
            stage.Host.Engine.EndDraw();
            Assert.Equal(simulated, body.Transform.Position);
        }

        // Two steps are needed to draw between.
        for (var i = 3; i < drawn.Count; i++)
        {
            Assert.True(Vector3.Distance(drawn[i], drawn[i - 1]) > 1e-5f, $"frame {i}: drawn at {drawn[i]} as in the frame before");
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APropKnockedOutOfTheLevelShattersAndReportsItselfOnlyWithItsChecksOn(bool checks, bool shatters)
    {
        var stage = new PropStage();
        // Far beyond the floor's edge: nothing below.
        var prop = stage.Breakable(new Vector3(200f, 2f, 0f));
        var destroyed = new List<ObjectOfDestruction>();
        prop.ObjectHasBeenDestroyed += destroyed.Add;
        if (checks)
        {
            prop.ActivateCheckHeight();
        }

        prop.MakePhysics();
        // Long enough for a free fall of roughly 99 metres under ordinary gravity, far below the
        // -50 asked for next.
        stage.Host.RunSeconds(4.5f);

        // The depth matters only for the unchecked prop, which must really have fallen out and
        // still be whole. A shattered one passes here by the second half.
        Assert.True(prop.Transform.Position.Y < -50f || shatters);
        Assert.Equal(shatters, !prop.IsActive);
        Assert.Equal(shatters ? [prop] : [], destroyed);
    }

    /// <summary>
    /// The height has two uses: with the checks on it is the most the prop may reach, and with them
    /// off it is what the prop must exceed.
    /// </summary>
    [Theory]
    [InlineData(true, 15.5f)]
    [InlineData(false, 40f)]
    public void AFlightUpwardIsStoppedOnceAtFifteenMetresWhenTheChecksAreOn(bool checks, float highest)
    {
        var stage = new PropStage();
        var prop = stage.Breakable(new Vector3(0f, 2f, -5f), canStandOnFloor: true);
        if (checks)
        {
            prop.ActivateCheckHeight();
        }

        prop.MakePhysics();
        stage.Host.Step();
        // Thirty metres a second carry a free body about 46 metres up, so the unchecked prop
        // clears 40 and the checked one would pass 15 without being stopped.
        prop.GeneralRigidbody!.Velocity = new Vector3(0f, 30f, 0f);
        var top = 0f;
        // Eight seconds cover the whole flight, about three up and three down, so even the
        // unchecked prop has landed when the final height is read.
        for (var frame = 0; frame < 480; frame++)
        {
            stage.Host.Step();
            top = MathF.Max(top, prop.Transform.Position.Y);
        }

        if (checks)
        {
            Assert.InRange(top, 15f, highest);
        }
        else
        {
            Assert.True(top > highest, $"unchecked it should fly on, it rose to {top}");
        }

        // Stopped, it falls back under gravity and lands whole.
        Assert.True(prop.IsActive);
        Assert.True(prop.Transform.Position.Y < 1f, $"it should be down again, it is at {prop.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APropThatCanStandOnTheFloorLandsWholeOtherwiseItBreaksOnTheFloor(bool canStandOnFloor, bool breaks)
    {
        var stage = new PropStage();
        var prop = stage.Breakable(new Vector3(0f, 1.5f, -5f), canStandOnFloor: canStandOnFloor);
        prop.MakePhysics();
        stage.Host.RunSeconds(1.5f);

        Assert.Equal(breaks, !prop.IsActive);
        if (!breaks)
        {
            // A crate's centre rests about 0.4 above the floor, so this range means it is lying
            // there and has not sunk in.
            Assert.InRange(prop.Transform.Position.Y, 0.3f, 0.5f);
        }
    }

    [Fact]
    public void APropThatCanStandOnTheFloorStillBreaksOnACharacter()
    {
        var stage = new PropStage();
        var enemy = stage.Enemy(new Vector3(0f, 0f, -5f));
        // Since the melon may land whole on the floor, only the character beneath it can be what
        // breaks it.
        var prop = stage.Breakable(new Vector3(0f, 2.6f, -5f), "Melon", canStandOnFloor: true);
        var onCharacter = 0;
        prop.ObjectShatteredAgainstCharacter += () => onCharacter++;
        prop.MakePhysics();
        stage.Host.RunSeconds(1.5f);

        Assert.False(prop.IsActive);
        Assert.Equal(1, onCharacter);
        Assert.NotNull(enemy);
    }

    [Fact]
    public void AStackBreaksFromTheHitPropUpAndWhatIsBelowStaysPut()
    {
        var stage = new PropStage();
        var stack = new ObjectOfDestruction[3];
        for (var i = 0; i < stack.Length; i++)
        {
            var crate = PropTemplates.Breakable("Crate", canStandOnFloor: true);
            var prop = crate.GetComponent<ObjectOfDestruction>()!;
            // The stack is built from the bottom, as each crate needs the body of the one below.
            // The link runs both ways, so a break can reach the crate above.
            if (i > 0)
            {
                prop.LowerConnectBody = stack[i - 1].GeneralRigidbody;
                stack[i - 1].UpperObjectOfDestruction = prop;
                // An upper crate must be free to move, so that the joint alone holds it up and
                // losing the joint lets it fall.
                prop.GeneralRigidbody!.IsKinematic = false;
            }

            stack[i] = stage.Add<ObjectOfDestruction>(crate, new Vector3(0f, i * 0.8f, -5f), PropTemplates.BreakableLift("Crate"));
        }

        stage.Host.RunSeconds(1f);
        // Jointed, the upper crates hang on the one below and do not move.
        Assert.InRange(stack[2].Transform.Position.Y, 1.95f, 2.05f);
        // The lowest crate has nothing beneath it to be joined to, so this is null even before the
        // break.
        var bottomJoint = stack[0].FixedJoint;
        var topStart = stack[2].Transform.Position;

        stack[1].Activate();
        stage.Host.RunSeconds(1f);

        Assert.True(stack[0].IsActive);
        Assert.False(stack[1].IsActive);
        Assert.True(stack[2].IsActive);
        Assert.Null(stack[1].FixedJoint);
        // The top crate's joint led to the broken one. Were it left in place, the crate would go
        // on hanging in the air.
        Assert.Null(stack[2].FixedJoint);
        Assert.Null(bottomJoint);
        Assert.True(stack[2].Transform.Position.Y < topStart.Y - 0.5f, $"the top crate should fall, it is at {stack[2].Transform.Position}");
        Assert.InRange(stack[0].Transform.Position.Y, 0.39f, 0.41f);
    }

    [Fact]
    public void AGemPaysTenGemsOnceAboutNineTenthsOfAGameSecondAfterTheBreak()
    {
        var stage = new PropStage();
        var progress = new PersistentProgress { Progress = new PlayerProgress("Level 1") };
        progress.Progress.GameData.GemsCount = 40;
        var hud = stage.Host.Engine.Container.Instantiate<Hud>(ScreenTemplates.Hud());
        var prop = stage.Breakable(new Vector3(0f, 0f, -5f), hasGem: true);
        // The gem gets its progress and HUD by hand here, before the first frame, as it needs both
        // to pay out.
        prop.LevelGem!.Constructor(progress, hud);
        stage.Host.Step();
        Assert.True(prop.LevelGem.SceneObject.ActiveSelf);

        // Slow motion stretches the animation: it runs in game time.
        stage.SlowMo.EnableSlowMo();
        prop.Activate();
        // The second call checks that a prop already broken neither starts the gem again nor pays
        // twice.
        prop.Activate();
        var gem = prop.LevelGem;
        // Four real seconds are 0.8 of a game second, just before the payment. The prop itself
        // vanishes after three real seconds, so the gem has to go on rising without it.
        stage.Host.RunSeconds(0.8f / 0.2f);
        Assert.Equal(40, progress.Progress.GameData.GemsCount);
        Assert.True(gem.Transform.Position.Y > 2.5f, $"the gem should have risen, it is at {gem.Transform.Position}");
        // Another 0.75 real seconds bring the game time to 0.95, past the payment: 40 + 10 = 50.
        stage.Host.RunSeconds(0.15f / 0.2f);
        Assert.Equal(50, progress.Progress.GameData.GemsCount);
        Assert.False(gem.SceneObject.ActiveSelf);
        stage.Host.RunSeconds(3f);
        Assert.Equal(50, progress.Progress.GameData.GemsCount);
        var label = hud.Gems.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Label>(includeInactive: true).Single(l => l.Name == "Gems Count");
        Assert.Equal("50", label.Text);
    }

    [Fact]
    public void APropWithoutAGemForgetsTheGemItWasMadeWith()
    {
        var stage = new PropStage();
        var crate = PropTemplates.Breakable("Crate", hasGem: true);
        var prop = crate.GetComponent<ObjectOfDestruction>()!;
        // The flag is cleared before the crate enters the scene, because the prop acts on it once
        // it is there and its frames run.
        prop.HasGem = false;
        // Kept in a variable because the prop drops its own reference, and the gem must still be
        // checked for being switched off.
        var gem = prop.LevelGem!;
        stage.Add<ObjectOfDestruction>(crate, new Vector3(0f, 0f, -5f));
        stage.Host.Step();

        Assert.Null(prop.LevelGem);
        Assert.False(gem.SceneObject.ActiveSelf);
    }
}
