/*
 * Poses humanoid characters entirely from code: private factory methods describe bone rotations
 * and pelvis moves through ClipBuilder, and Build wires the resulting clips into one animator
 * state machine. The three public name arrays drive that wiring, and a name in them serves at once
 * as parameter, state and key into ClipFor, so a new name needs a matching arm there. Reading
 * Controller for the first time runs Build; later reads return the same object. ClipFor can also
 * be called on its own, and then makes a fresh clip outside the controller. Sampled clips such as
 * Backflip and SquatWithBarbell get their timing from small curve functions that several bones
 * share, which keeps the limbs in step.
 */
using System.Numerics;
using Fletch.Platform.Animation;
using static Fletch.Platform.Animation.HumanoidBones;

namespace Content;

/// <summary>
/// The clips and the one controller every character plays. Bool parameters hold looping states (the first one set in
/// <see cref="BoolStates"/> order wins, so a run started before a walk keeps running); triggers start poses and one-shots,
/// and one-shots fall back to idle when played out. Built once and shared: controllers are assets.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>Bool parameters with their states, highest priority first.</summary>
    public static readonly string[] BoolStates =
    {
        "Fear", "HoldChest", "Run", "WeirdWalking", "Walking", "Backflip", "Pesters", "Taunt", "Dancing",
    };

    /// <summary>Trigger parameters whose state loops until another animation takes over.</summary>
    public static readonly string[] LoopingTriggers =
    {
        "Victory", "Hug", "Victim", "Threaten", "HoldBarbellIdle", "SquatWithBarbell", "BottlePose1", "BottlePose2",
        "StrangeDance", "Apple", "SoccerBall",
    };

    /// <summary>Trigger parameters whose state plays once and returns to idle.</summary>
    public static readonly string[] OneShotTriggers = { "AttackKnife", "Shot", "Jump", "LookBack" };

    /// <summary>
    /// Nothing is built until the first read of Value. With this constructor Lazy lets a single
    /// thread run Build while others wait, and an exception from Build is cached and thrown again
    /// on later reads, so one name without a clip makes the controller unavailable for the rest of
    /// the run.
    /// </summary>
    private static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>The shared controller.</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>The clip a parameter's state plays (idle for "Idle"); a new clip each call.</summary>
    public static AnimationClip ClipFor(string parameter) => parameter switch
    {
        "Idle" => Idle(),
        "Walking" => SampleClips.Walk(),
        "Run" => Run(),
        "WeirdWalking" => WeirdWalk(),
        "Taunt" => SampleClips.Taunt(),
        "Dancing" => SampleClips.Dance(),
        "StrangeDance" => StrangeDance(),
        "Backflip" => Backflip(),
        "Fear" => Fear(),
        "Pesters" => Pesters(),
        "HoldChest" => HoldChest(),
        "Victim" => Victim(),
        "Threaten" => Threaten(),
        "LookBack" => LookBack(),
        "Hug" => Hug(),
        "Victory" => Victory(),
        "Jump" => JumpClip(),
        "AttackKnife" => AttackKnife(),
        "Shot" => Shot(),
        "Apple" => Apple(),
        "SoccerBall" => SoccerBall(),
        "BottlePose1" => BottlePose1(),
        "BottlePose2" => BottlePose2(),
        "HoldBarbellIdle" => HoldBarbell(),
        "SquatWithBarbell" => SquatWithBarbell(),
        _ => throw new ArgumentOutOfRangeException(nameof(parameter), parameter, "No clip for this parameter."),
    };

    /// <summary>
    /// Works in a fixed order: the idle state, then the parameters, then the states with their
    /// transitions. The order in which the any-state transitions are added is part of the
    /// behaviour, because it ranks one-shots above looping triggers and those above bools. Moving
    /// one of the loops changes which animation wins when several parameters are set together.
    /// </summary>
    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Character");
        // Kept in a local because one-shot and bool states return to it. Idle has no parameter of
        // its own and no any-state transition leads here, so a caller gets back to it by clearing
        // a bool or letting a one-shot finish, not by asking for "Idle".
        var idle = controller.AddState("Idle", Idle());
        // Parameters of all three groups are declared before any transition is made, so each
        // condition below refers to a name the controller already knows. The kind matters too:
        // bools stay set until cleared, while triggers are consumed by the transition they fire.
        foreach (var name in BoolStates)
        {
            controller.AddBool(name);
        }

        foreach (var name in LoopingTriggers)
        {
            controller.AddTrigger(name);
        }

        foreach (var name in OneShotTriggers)
        {
            controller.AddTrigger(name);
        }

        // Triggers are tested before the bools: a strike or a shot must play even while a pose is held.
        foreach (var name in OneShotTriggers)
        {
            // The state takes the parameter's name, and ClipFor throws ArgumentOutOfRangeException
            // for a name it has no arm for. A misspelt array entry therefore fails while the
            // controller is being built, not later when the animation is asked for.
            var state = controller.AddState(name, ClipFor(name));
            // The self transition lets a repeated trigger restart the clip: a second "AttackKnife"
            // 0.4 s into the 0.8 s strike begins a new wind-up instead of being ignored. The 0.1 s
            // blend is the shortest used here, because the knife blow and the shot come only 0.35
            // s and 0.3 s into their clips.
            controller.AddAnyStateTransition(state, 0.1f).WhenTriggered(name).AllowTransitionToSelf();
            // An exit time of 1 means the full clip length, so LookBack starts its 0.25 s blend to
            // idle after 1.6 s and AttackKnife after 0.8 s. No parameter has to be cleared for
            // this.
            state.AddTransition(idle, 0.25f).AfterExitTime(1f);
        }

        foreach (var name in LoopingTriggers)
        {
            var state = controller.AddState(name, ClipFor(name));
            // There is no way back to idle from these states: the pose loops until another
            // any-state transition takes over. Self transitions are not allowed here, unlike for
            // the one-shots, so firing the same trigger again does not restart the loop.
            controller.AddAnyStateTransition(state, 0.25f).WhenTriggered(name);
        }

        // Counts by index because the position in BoolStates is the priority: the inner loop needs
        // the names that stand before this one. Reordering the array changes which state wins
        // without any other edit.
        for (var i = 0; i < BoolStates.Length; i++)
        {
            var name = BoolStates[i];
            var state = controller.AddState(name, ClipFor(name));
            // The condition on the state's own bool is only the start; the inner loop narrows it.
            // "Fear" at index 0 gets no further condition, while "Dancing" at index 8 also needs
            // the eight bools before it to be false.
            var enter = controller.AddAnyStateTransition(state, 0.2f).WhenTrue(name);

            // Without this a lower bool would steal the state back every other frame while a higher one is also set.
            for (var j = 0; j < i; j++)
            {
                // For "Walking", index 4, this requires Fear, HoldChest, Run and WeirdWalking to
                // be false. With Run and Walking both set, only Run's transition can fire, and
                // Walking gets its turn once Run is cleared.
                enter.WhenFalse(BoolStates[j]);
            }

            // Looks only at the state's own bool. If Run is cleared while Walking is still set,
            // Walking's any-state condition now holds, so the character ends up walking and does
            // not stay in idle.
            state.AddTransition(idle, 0.2f).WhenFalse(name);
        }

        return controller;
    }

    /// <summary>
    /// Oscillate takes a centre and a swing around it, so the left upper arm moves between -4 and
    /// -8 degrees. Cycle counts are whole numbers so that the last pose meets the first when the
    /// clip loops. Left and right limbs mirror each other by keeping X and negating Y and Z, and a
    /// single key at time 0 holds its angle for the whole clip.
    /// </summary>
    private static AnimationClip Idle() => new ClipBuilder("Idle", 3f, looping: true)
        .OscillateMove(Pelvis, RestPosition(Pelvis), new Vector3(0f, 0.008f, 0f), cycles: 1f)
        .Oscillate(Chest, Vector3.Zero, new Vector3(2f, 0f, 0f), cycles: 1f)
        .Oscillate(UpperArmL, new Vector3(0f, 0f, -6f), new Vector3(0f, 0f, -2f), cycles: 1f)
        .Oscillate(UpperArmR, new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 2f), cycles: 1f)
        .Rotate(ForearmL, 0f, new Vector3(10f, 0f, 0f))
        .Rotate(ForearmR, 0f, new Vector3(10f, 0f, 0f))
        .Oscillate(Head, Vector3.Zero, new Vector3(0f, 8f, 0f), cycles: 1f, phase: 0.25f)
        .Build();

    /// <summary>
    /// The legs run half a cycle apart, and each arm shares the phase of the opposite thigh, which
    /// gives the natural cross swing. Thighs swing from -35 to 55 degrees and shins from -90 to
    /// -10, so the knees never bend the wrong way. The pelvis makes two cycles per loop, one bounce
    /// for each 0.3 s step.
    /// </summary>
    private static AnimationClip Run() => new ClipBuilder("Run", 0.6f, looping: true)
        .Oscillate(ThighL, new Vector3(10f, 0f, 0f), new Vector3(45f, 0f, 0f), cycles: 1f)
        .Oscillate(ThighR, new Vector3(10f, 0f, 0f), new Vector3(45f, 0f, 0f), cycles: 1f, phase: 0.5f)
        .Oscillate(ShinL, new Vector3(-50f, 0f, 0f), new Vector3(-40f, 0f, 0f), cycles: 1f, phase: 0.125f)
        .Oscillate(ShinR, new Vector3(-50f, 0f, 0f), new Vector3(-40f, 0f, 0f), cycles: 1f, phase: 0.625f)
        .Oscillate(UpperArmL, Vector3.Zero, new Vector3(45f, 0f, 0f), cycles: 1f, phase: 0.5f)
        .Oscillate(UpperArmR, Vector3.Zero, new Vector3(45f, 0f, 0f), cycles: 1f)
        .Rotate(ForearmL, 0f, new Vector3(80f, 0f, 0f))
        .Rotate(ForearmR, 0f, new Vector3(80f, 0f, 0f))
        .Rotate(Spine, 0f, new Vector3(-12f, 0f, 0f))
        .OscillateMove(Pelvis, RestPosition(Pelvis) + new Vector3(0f, -0.03f, 0f), new Vector3(0f, 0.05f, 0f), cycles: 2f, phase: 0.75f)
        .Build();

    // Knees high, arms flapping out sideways and the body rocking from side to side.
    private static AnimationClip WeirdWalk() => new ClipBuilder("WeirdWalking", 1.2f, looping: true)
        .Oscillate(ThighL, new Vector3(25f, 0f, -10f), new Vector3(35f, 0f, 0f), cycles: 1f)
        .Oscillate(ThighR, new Vector3(25f, 0f, 10f), new Vector3(35f, 0f, 0f), cycles: 1f, phase: 0.5f)
        .Oscillate(ShinL, new Vector3(-45f, 0f, 0f), new Vector3(-35f, 0f, 0f), cycles: 1f, phase: 0.25f)
        .Oscillate(ShinR, new Vector3(-45f, 0f, 0f), new Vector3(-35f, 0f, 0f), cycles: 1f, phase: 0.75f)
        .Oscillate(UpperArmL, new Vector3(0f, 0f, -70f), new Vector3(0f, 0f, -25f), cycles: 2f)
        .Oscillate(UpperArmR, new Vector3(0f, 0f, 70f), new Vector3(0f, 0f, 25f), cycles: 2f)
        .Oscillate(ForearmL, new Vector3(0f, 0f, -40f), new Vector3(0f, 0f, 30f), cycles: 2f, phase: 0.25f)
        .Oscillate(ForearmR, new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, -30f), cycles: 2f, phase: 0.25f)
        .Oscillate(Spine, Vector3.Zero, new Vector3(0f, 0f, 12f), cycles: 1f)
        .Oscillate(Head, Vector3.Zero, new Vector3(0f, 0f, -15f), cycles: 1f)
        .OscillateMove(Pelvis, RestPosition(Pelvis) + new Vector3(0f, -0.05f, 0f), new Vector3(0f, 0.05f, 0f), cycles: 2f, phase: 0.75f)
        .Build();

    /// <summary>
    /// The pelvis path is sampled because its height uses the absolute value of a sine, which a
    /// plain oscillation cannot give: one sideways sway of 0.15 each way carries two rises, at 0.4
    /// s and 1.2 s. The height stays between 0.08 and 0.02 below rest, in keeping with the
    /// permanently bent knees. The chest tilts against the pelvis, -25 degrees to its 15.
    /// </summary>
    private static AnimationClip StrangeDance() => new ClipBuilder("StrangeDance", 1.6f, looping: true)
        .MoveWith(Pelvis, 48, t => RestPosition(Pelvis) + new Vector3(
            0.15f * MathF.Sin(2f * MathF.PI * t / 1.6f),
            -0.08f + 0.06f * MathF.Abs(MathF.Sin(2f * MathF.PI * t / 1.6f)),
            0f))
        .Oscillate(Pelvis, Vector3.Zero, new Vector3(0f, 0f, 15f), cycles: 1f)
        .Oscillate(Chest, Vector3.Zero, new Vector3(0f, 0f, -25f), cycles: 1f)
        .Oscillate(UpperArmL, new Vector3(90f, 0f, -30f), new Vector3(60f, 0f, 0f), cycles: 2f)
        .Oscillate(UpperArmR, new Vector3(90f, 0f, 30f), new Vector3(60f, 0f, 0f), cycles: 2f, phase: 0.5f)
        .Oscillate(ForearmL, new Vector3(40f, 0f, 0f), new Vector3(40f, 0f, 0f), cycles: 4f)
        .Oscillate(ForearmR, new Vector3(40f, 0f, 0f), new Vector3(40f, 0f, 0f), cycles: 4f, phase: 0.5f)
        .Oscillate(ThighL, new Vector3(20f, 0f, -15f), new Vector3(20f, 0f, 0f), cycles: 2f)
        .Oscillate(ThighR, new Vector3(20f, 0f, 15f), new Vector3(20f, 0f, 0f), cycles: 2f, phase: 0.5f)
        .Rotate(ShinL, 0f, new Vector3(-35f, 0f, 0f))
        .Rotate(ShinR, 0f, new Vector3(-35f, 0f, 0f))
        .Oscillate(Head, Vector3.Zero, new Vector3(0f, 30f, 20f), cycles: 2f)
        .Build();

    // The whole body turns over the pelvis: one full turn per loop, legs tucked at the top.
    private static AnimationClip Backflip() => new ClipBuilder("Backflip", 1.4f, looping: true)
        .MoveWith(Pelvis, 28, t =>
        {
            // The sampler passes seconds, so dividing by the clip length gives the share of the
            // loop already played. The 1.4 here and in the tracks below must match the length
            // given to ClipBuilder, or the jump would no longer close at the seam.
            var s = t / 1.4f;
            // A half sine over the flight from 0.2 to 0.8: zero at take-off and landing and 1 at
            // 0.5, which is 0.7 s into the clip.
            var air = s is > 0.2f and < 0.8f ? MathF.Sin((s - 0.2f) / 0.6f * MathF.PI) : 0f;
            // Two dips, one before take-off and one after landing, deepest at 0.1 and 0.9. Both
            // are zero during the flight and at the loop's ends, so crouch and air never overlap.
            // The curve equals Crouch below, which bends the legs, and the two have to change
            // together.
            var crouch = s < 0.2f ? MathF.Sin(s / 0.2f * MathF.PI) : s > 0.8f ? MathF.Sin((s - 0.8f) / 0.2f * MathF.PI) : 0f;
            // The pelvis peaks 0.9 above rest at mid-flight and drops 0.25 below it in the
            // crouches. At 0.3 of the loop, air is sin(30 degrees) = 0.5, which gives a height of
            // 0.45.
            return RestPosition(Pelvis) + new Vector3(0f, 0.9f * air - 0.25f * crouch, 0f);
        })
        .RotateWith(Pelvis, 28, t =>
        {
            var s = t / 1.4f;
            // The turn is spread evenly over the same 0.2 to 0.8 window as the flight, so the body
            // rotates only while off the ground and is upside down, at 180 degrees, at the highest
            // point. Ending on 360 is the same pose as 0, so the loop restarts without a visible
            // jump.
            var turn = s <= 0.2f ? 0f : s >= 0.8f ? 360f : (s - 0.2f) / 0.6f * 360f;
            // Positive X tips the body backwards; the forward leans in Run and Pesters use
            // negative X on the spine.
            return new Vector3(turn, 0f, 0f);
        })
        .RotateWith(ThighL, 28, t => new Vector3(Tuck(t / 1.4f) * 100f + Crouch(t / 1.4f) * 50f, 0f, 0f))
        .RotateWith(ThighR, 28, t => new Vector3(Tuck(t / 1.4f) * 100f + Crouch(t / 1.4f) * 50f, 0f, 0f))
        .RotateWith(ShinL, 28, t => new Vector3(-(Tuck(t / 1.4f) * 120f + Crouch(t / 1.4f) * 90f), 0f, 0f))
        .RotateWith(ShinR, 28, t => new Vector3(-(Tuck(t / 1.4f) * 120f + Crouch(t / 1.4f) * 90f), 0f, 0f))
        .RotateWith(UpperArmL, 28, t => new Vector3(0f, 0f, -160f * Tuck(t / 1.4f) - 20f))
        .RotateWith(UpperArmR, 28, t => new Vector3(0f, 0f, 160f * Tuck(t / 1.4f) + 20f))
        .Build();

    /// <summary>
    /// The trembling comes from small swings at eight cycles in a one-second loop: 0.01 sideways on
    /// the pelvis and 4 degrees on the upper arms, which shake half a cycle apart. The pelvis sits
    /// 0.12 low to go with the bent legs, so those values should be changed together.
    /// </summary>
    private static AnimationClip Fear() => new ClipBuilder("Fear", 1f, looping: true)
        .OscillateMove(Pelvis, RestPosition(Pelvis) + new Vector3(0f, -0.12f, 0f), new Vector3(0.01f, 0f, 0f), cycles: 8f)
        .Rotate(ThighL, 0f, new Vector3(30f, 0f, -5f))
        .Rotate(ThighR, 0f, new Vector3(30f, 0f, 5f))
        .Rotate(ShinL, 0f, new Vector3(-45f, 0f, 0f))
        .Rotate(ShinR, 0f, new Vector3(-45f, 0f, 0f))
        .Rotate(Spine, 0f, new Vector3(-15f, 0f, 0f))
        .Oscillate(UpperArmL, new Vector3(120f, 0f, 15f), new Vector3(4f, 0f, 0f), cycles: 8f)
        .Oscillate(UpperArmR, new Vector3(120f, 0f, -15f), new Vector3(4f, 0f, 0f), cycles: 8f, phase: 0.5f)
        .Rotate(ForearmL, 0f, new Vector3(100f, 0f, 0f))
        .Rotate(ForearmR, 0f, new Vector3(100f, 0f, 0f))
        .Oscillate(Head, new Vector3(-20f, 0f, 0f), new Vector3(0f, 10f, 0f), cycles: 4f)
        .Build();

    // Leaning in and jabbing a finger at someone's face.
    private static AnimationClip Pesters() => new ClipBuilder("Pesters", 1.2f, looping: true)
        .Rotate(Spine, 0f, new Vector3(-15f, 0f, 0f))
        .Oscillate(UpperArmR, new Vector3(70f, 0f, 0f), new Vector3(15f, 0f, 0f), cycles: 3f)
        .Oscillate(ForearmR, new Vector3(40f, 0f, 0f), new Vector3(-35f, 0f, 0f), cycles: 3f)
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -35f))
        .Rotate(ForearmL, 0f, new Vector3(0f, 0f, 100f))
        .Oscillate(Head, new Vector3(-10f, 0f, 0f), new Vector3(8f, 0f, 0f), cycles: 3f)
        .Build();

    /// <summary>
    /// Both arms are held almost straight up at 170 degrees. The forearms swing in the same phase,
    /// between 15 and 25 degrees, so the hands rise and sink together as if under one load.
    /// </summary>
    private static AnimationClip HoldChest() => new ClipBuilder("HoldChest", 2f, looping: true)
        .Rotate(UpperArmL, 0f, new Vector3(170f, 0f, 15f))
        .Rotate(UpperArmR, 0f, new Vector3(170f, 0f, -15f))
        .Oscillate(ForearmL, new Vector3(20f, 0f, 0f), new Vector3(5f, 0f, 0f), cycles: 1f)
        .Oscillate(ForearmR, new Vector3(20f, 0f, 0f), new Vector3(5f, 0f, 0f), cycles: 1f)
        .Rotate(Chest, 0f, new Vector3(8f, 0f, 0f))
        .OscillateMove(Pelvis, RestPosition(Pelvis) + new Vector3(0f, -0.04f, 0f), new Vector3(0f, 0.02f, 0f), cycles: 1f)
        .Build();

    // Hands behind the back, head hung, trembling.
    private static AnimationClip Victim() => new ClipBuilder("Victim", 1f, looping: true)
        .Rotate(UpperArmL, 0f, new Vector3(-35f, 0f, -10f))
        .Rotate(UpperArmR, 0f, new Vector3(-35f, 0f, 10f))
        .Rotate(ForearmL, 0f, new Vector3(20f, 0f, 60f))
        .Rotate(ForearmR, 0f, new Vector3(20f, 0f, -60f))
        .Oscillate(Head, new Vector3(-25f, 0f, 0f), new Vector3(0f, 0f, 3f), cycles: 6f)
        .Oscillate(Chest, new Vector3(-5f, 0f, 0f), new Vector3(0f, 2f, 0f), cycles: 6f)
        .Build();

    // One hand grips the hostage's shoulder, the other holds the blade towards them.
    private static AnimationClip Threaten() => new ClipBuilder("Threaten", 2f, looping: true)
        .Rotate(UpperArmL, 0f, new Vector3(60f, 0f, 10f))
        .Rotate(ForearmL, 0f, new Vector3(30f, 0f, 0f))
        .Oscillate(UpperArmR, new Vector3(55f, 0f, -20f), new Vector3(8f, 0f, 0f), cycles: 2f)
        .Rotate(ForearmR, 0f, new Vector3(50f, 0f, 0f))
        .Oscillate(Head, new Vector3(-5f, 0f, 0f), new Vector3(0f, 15f, 0f), cycles: 1f)
        .Build();

    /// <summary>
    /// Turns until 0.5 s, holds until 1.1 s and is back at rest at 1.6 s, where the exit to idle
    /// begins. The head's 60 degrees add to the chest's 45, so the face ends up about 105 degrees
    /// from the front.
    /// </summary>
    private static AnimationClip LookBack() => new ClipBuilder("LookBack", 1.6f)
        .Rotate(Chest, 0f, Vector3.Zero)
        .Rotate(Chest, 0.5f, new Vector3(0f, 45f, 0f))
        .Rotate(Chest, 1.1f, new Vector3(0f, 45f, 0f))
        .Rotate(Chest, 1.6f, Vector3.Zero)
        .Rotate(Head, 0f, Vector3.Zero)
        .Rotate(Head, 0.5f, new Vector3(0f, 60f, 0f))
        .Rotate(Head, 1.1f, new Vector3(5f, 60f, 0f))
        .Rotate(Head, 1.6f, Vector3.Zero)
        .Build();

    /// <summary>
    /// The arms stay fixed while the chest rocks 6 degrees to either side. The head swings between
    /// 6 and 14 degrees, so it remains tilted to one side throughout.
    /// </summary>
    private static AnimationClip Hug() => new ClipBuilder("Hug", 2f, looping: true)
        .Rotate(UpperArmL, 0f, new Vector3(80f, -30f, 20f))
        .Rotate(UpperArmR, 0f, new Vector3(80f, 30f, -20f))
        .Rotate(ForearmL, 0f, new Vector3(0f, 0f, -70f))
        .Rotate(ForearmR, 0f, new Vector3(0f, 0f, 70f))
        .Oscillate(Chest, Vector3.Zero, new Vector3(0f, 0f, 6f), cycles: 1f)
        .Oscillate(Head, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 4f), cycles: 1f)
        .Build();

    /// <summary>
    /// Half a sine period per loop gives one hop: the pelvis is at rest height at 0 and 0.8 s and
    /// 0.18 higher at 0.4 s. The arms swing between 145 and 175 degrees, stopping short of straight
    /// up so that they do not cross over the head.
    /// </summary>
    private static AnimationClip Victory() => new ClipBuilder("Victory", 0.8f, looping: true)
        .MoveWith(Pelvis, 16, t => RestPosition(Pelvis) + new Vector3(0f, 0.18f * MathF.Abs(MathF.Sin(MathF.PI * t / 0.8f)), 0f))
        .Oscillate(UpperArmL, new Vector3(0f, 0f, -160f), new Vector3(0f, 0f, -15f), cycles: 1f)
        .Oscillate(UpperArmR, new Vector3(0f, 0f, 160f), new Vector3(0f, 0f, 15f), cycles: 1f)
        .Oscillate(ForearmL, Vector3.Zero, new Vector3(0f, 0f, -20f), cycles: 2f)
        .Oscillate(ForearmR, Vector3.Zero, new Vector3(0f, 0f, 20f), cycles: 2f)
        .Rotate(Head, 0f, new Vector3(15f, 0f, 0f))
        .Build();

    // A hop: the crouch lasts as long as the mover waits before it starts the 0.6 s ground track.
    private static AnimationClip JumpClip() => new ClipBuilder("Jump", 1.6f)
        .Move(Pelvis, 0f, RestPosition(Pelvis))
        .Move(Pelvis, 0.7f, RestPosition(Pelvis) + new Vector3(0f, -0.2f, 0f))
        .Move(Pelvis, 1.1f, RestPosition(Pelvis) + new Vector3(0f, 0.6f, 0f))
        .Move(Pelvis, 1.4f, RestPosition(Pelvis) + new Vector3(0f, -0.12f, 0f))
        .Move(Pelvis, 1.6f, RestPosition(Pelvis))
        .Rotate(ThighL, 0f, Vector3.Zero).Rotate(ThighL, 0.7f, new Vector3(45f, 0f, 0f)).Rotate(ThighL, 1.1f, new Vector3(20f, 0f, 0f)).Rotate(ThighL, 1.4f, new Vector3(30f, 0f, 0f)).Rotate(ThighL, 1.6f, Vector3.Zero)
        .Rotate(ThighR, 0f, Vector3.Zero).Rotate(ThighR, 0.7f, new Vector3(45f, 0f, 0f)).Rotate(ThighR, 1.1f, new Vector3(20f, 0f, 0f)).Rotate(ThighR, 1.4f, new Vector3(30f, 0f, 0f)).Rotate(ThighR, 1.6f, Vector3.Zero)
        .Rotate(ShinL, 0f, Vector3.Zero).Rotate(ShinL, 0.7f, new Vector3(-80f, 0f, 0f)).Rotate(ShinL, 1.1f, new Vector3(-30f, 0f, 0f)).Rotate(ShinL, 1.4f, new Vector3(-55f, 0f, 0f)).Rotate(ShinL, 1.6f, Vector3.Zero)
        .Rotate(ShinR, 0f, Vector3.Zero).Rotate(ShinR, 0.7f, new Vector3(-80f, 0f, 0f)).Rotate(ShinR, 1.1f, new Vector3(-30f, 0f, 0f)).Rotate(ShinR, 1.4f, new Vector3(-55f, 0f, 0f)).Rotate(ShinR, 1.6f, Vector3.Zero)
        // The arms swing back in the crouch and forward and up through the air: raised sideways they passed through a T-pose.
        .Rotate(UpperArmL, 0f, Vector3.Zero).Rotate(UpperArmL, 0.7f, new Vector3(-40f, 0f, -8f)).Rotate(UpperArmL, 1.1f, new Vector3(115f, 0f, -14f)).Rotate(UpperArmL, 1.4f, new Vector3(45f, 0f, -10f)).Rotate(UpperArmL, 1.6f, Vector3.Zero)
        .Rotate(UpperArmR, 0f, Vector3.Zero).Rotate(UpperArmR, 0.7f, new Vector3(-40f, 0f, 8f)).Rotate(UpperArmR, 1.1f, new Vector3(115f, 0f, 14f)).Rotate(UpperArmR, 1.4f, new Vector3(45f, 0f, 10f)).Rotate(UpperArmR, 1.6f, Vector3.Zero)
        .Rotate(ForearmL, 0f, Vector3.Zero).Rotate(ForearmL, 1.1f, new Vector3(35f, 0f, 0f)).Rotate(ForearmL, 1.6f, Vector3.Zero)
        .Rotate(ForearmR, 0f, Vector3.Zero).Rotate(ForearmR, 1.1f, new Vector3(35f, 0f, 0f)).Rotate(ForearmR, 1.6f, Vector3.Zero)
        .Build();

    // Overhead wind-up, the blow lands at 0.35 s.
    private static AnimationClip AttackKnife() => new ClipBuilder("AttackKnife", 0.8f)
        .Rotate(UpperArmR, 0f, Vector3.Zero)
        .Rotate(UpperArmR, 0.2f, new Vector3(170f, 0f, -10f))
        .Rotate(UpperArmR, 0.35f, new Vector3(60f, 0f, -20f))
        .Rotate(UpperArmR, 0.8f, Vector3.Zero)
        .Rotate(ForearmR, 0f, Vector3.Zero)
        .Rotate(ForearmR, 0.2f, new Vector3(60f, 0f, 0f))
        .Rotate(ForearmR, 0.35f, new Vector3(10f, 0f, 0f))
        .Rotate(ForearmR, 0.8f, Vector3.Zero)
        .Rotate(Spine, 0f, Vector3.Zero)
        .Rotate(Spine, 0.2f, new Vector3(10f, 0f, 0f))
        .Rotate(Spine, 0.35f, new Vector3(-20f, 0f, 0f))
        .Rotate(Spine, 0.8f, Vector3.Zero)
        .Event(0.35f, "AttackEvent")
        .Build();

    // Arm up and aimed, the shot at 0.3 s, then the recoil kicks the forearm up.
    private static AnimationClip Shot() => new ClipBuilder("Shot", 0.9f)
        .Rotate(UpperArmR, 0f, new Vector3(20f, 0f, 0f))
        .Rotate(UpperArmR, 0.25f, new Vector3(90f, 0f, -5f))
        .Rotate(UpperArmR, 0.6f, new Vector3(90f, 0f, -5f))
        .Rotate(UpperArmR, 0.9f, new Vector3(20f, 0f, 0f))
        .Rotate(ForearmR, 0f, Vector3.Zero)
        .Rotate(ForearmR, 0.3f, Vector3.Zero)
        .Rotate(ForearmR, 0.38f, new Vector3(25f, 0f, 0f))
        .Rotate(ForearmR, 0.55f, Vector3.Zero)
        .Rotate(ForearmR, 0.9f, Vector3.Zero)
        .Event(0.3f, "ShotEvent")
        .Build();

    // Standing stiff as a post so the apple stays put; only a nervous tremble.
    private static AnimationClip Apple() => new ClipBuilder("Apple", 1f, looping: true)
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -3f))
        .Rotate(UpperArmR, 0f, new Vector3(0f, 0f, 3f))
        .Oscillate(ForearmL, Vector3.Zero, new Vector3(0f, 0f, 2f), cycles: 10f)
        .Oscillate(ForearmR, Vector3.Zero, new Vector3(0f, 0f, -2f), cycles: 10f)
        .Build();

    /// <summary>
    /// Cutting the sine off at zero makes the right leg kick in the first half of the loop, with
    /// its peak at 0.2 s, thigh 50 and shin -30 degrees, and rest for the remaining 0.4 s. The left
    /// leg has no track, and the head is bowed towards the feet.
    /// </summary>
    private static AnimationClip SoccerBall() => new ClipBuilder("SoccerBall", 0.8f, looping: true)
        .RotateWith(ThighR, 16, t => new Vector3(50f * MathF.Max(0f, MathF.Sin(2f * MathF.PI * t / 0.8f)), 0f, 0f))
        .RotateWith(ShinR, 16, t => new Vector3(-30f * MathF.Max(0f, MathF.Sin(2f * MathF.PI * t / 0.8f)), 0f, 0f))
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -35f))
        .Rotate(UpperArmR, 0f, new Vector3(0f, 0f, 35f))
        .Rotate(Head, 0f, new Vector3(-25f, 0f, 0f))
        .Build();

    /// <summary>
    /// The right arm is held level to the side with a slight sway of the forearm, from 7 to 13
    /// degrees. On the left the forearm turns opposite to its upper arm, which folds the hand back
    /// towards the body.
    /// </summary>
    private static AnimationClip BottlePose1() => new ClipBuilder("BottlePose1", 2f, looping: true)
        .Rotate(UpperArmR, 0f, new Vector3(0f, 0f, 90f))
        .Oscillate(ForearmR, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 3f), cycles: 1f)
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -40f))
        .Rotate(ForearmL, 0f, new Vector3(0f, 0f, 100f))
        .Oscillate(Head, new Vector3(0f, -10f, 0f), new Vector3(0f, 0f, 3f), cycles: 1f)
        .Build();

    /// <summary>
    /// Both arms are level to the sides. Centre and swing of each forearm are equal, so they move
    /// between straight and 6 degrees and never bend past straight; the opposite signs make both
    /// hands rise together.
    /// </summary>
    private static AnimationClip BottlePose2() => new ClipBuilder("BottlePose2", 2f, looping: true)
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -90f))
        .Rotate(UpperArmR, 0f, new Vector3(0f, 0f, 90f))
        .Oscillate(ForearmL, new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, -3f), cycles: 1f)
        .Oscillate(ForearmR, new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 3f), cycles: 1f)
        .Rotate(Head, 0f, new Vector3(10f, 0f, 0f))
        .Build();

    // The bar rests on the shoulders, held with both hands.
    private static ClipBuilder BarbellArms(ClipBuilder clip) => clip
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -85f))
        .Rotate(UpperArmR, 0f, new Vector3(0f, 0f, 85f))
        .Rotate(ForearmL, 0f, new Vector3(0f, 0f, -110f))
        .Rotate(ForearmR, 0f, new Vector3(0f, 0f, 110f));

    /// <summary>
    /// BarbellArms puts the arm tracks on the builder first and hands it back for the rest of the
    /// chain. Only the pelvis and chest move here, so the grip keeps its shape while the body
    /// sways.
    /// </summary>
    private static AnimationClip HoldBarbell() => BarbellArms(new ClipBuilder("HoldBarbellIdle", 2f, looping: true))
        .OscillateMove(Pelvis, RestPosition(Pelvis) + new Vector3(0f, -0.02f, 0f), new Vector3(0f, 0.015f, 0f), cycles: 1f)
        .Oscillate(Chest, Vector3.Zero, new Vector3(0f, 0f, 2f), cycles: 1f)
        .Build();

    /// <summary>
    /// Legs, spine and pelvis are scaled by the same Squat value, so they reach the bottom together
    /// at 1 s: thighs 80, shins -95, spine -25 degrees and the pelvis 0.38 down. The pelvis drop
    /// has to fit the bend of the legs; changing one without the other lifts the feet or sinks them
    /// into the floor.
    /// </summary>
    private static AnimationClip SquatWithBarbell() => BarbellArms(new ClipBuilder("SquatWithBarbell", 2f, looping: true))
        .RotateWith(ThighL, 24, t => new Vector3(80f * Squat(t), 0f, -8f * Squat(t)))
        .RotateWith(ThighR, 24, t => new Vector3(80f * Squat(t), 0f, 8f * Squat(t)))
        .RotateWith(ShinL, 24, t => new Vector3(-95f * Squat(t), 0f, 0f))
        .RotateWith(ShinR, 24, t => new Vector3(-95f * Squat(t), 0f, 0f))
        .RotateWith(Spine, 24, t => new Vector3(-25f * Squat(t), 0f, 0f))
        .MoveWith(Pelvis, 24, t => RestPosition(Pelvis) + new Vector3(0f, -0.38f * Squat(t), 0.12f * Squat(t)))
        .Build();

    /// <summary>
    /// Takes seconds and rises from 0 to 1 and back: 0 at 0 s, 0.5 at 0.5 s, 1 at 1 s and 0 again
    /// at 2 s. The cosine is flat at the top and bottom, so the movement eases in and out and loops
    /// smoothly. The final divisor is the length of the squat clip and has to follow it.
    /// </summary>
    private static float Squat(float t) => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / 2f);

    /// <summary>
    /// Takes the share of the loop, not seconds. The legs fold from 0.3 to 0.7, inside the flight,
    /// so they are straight again 0.14 s before landing; at 0.4 the value is about 0.71 and at 0.5
    /// it is 1. In Backflip it also drives the upper arms from 20 to 180 degrees.
    /// </summary>
    private static float Tuck(float s) => s is > 0.3f and < 0.7f ? MathF.Sin((s - 0.3f) / 0.4f * MathF.PI) : 0f;

    /// <summary>
    /// Also takes the share of the loop, and reaches 1 at 0.1 and 0.9. It is zero wherever Tuck is
    /// not, so the sums in Backflip's leg tracks never add up: the thigh peaks at 50 degrees in a
    /// crouch and at 100 in the air.
    /// </summary>
    private static float Crouch(float s) => s < 0.2f ? MathF.Sin(s / 0.2f * MathF.PI) : s > 0.8f ? MathF.Sin((s - 0.8f) / 0.2f * MathF.PI) : 0f;
}
