using System.Numerics;
using static Fletch.Platform.Animation.HumanoidBones;

namespace Fletch.Platform.Animation;

/// <summary>
/// Procedural humanoid clips for the <see cref="HumanoidBones"/> rig, written with <see cref="ClipBuilder"/>: a pattern to
/// copy for the game's own clips. Each call builds a new clip; build once at load and share it.
/// </summary>
public static class SampleClips
{
    /// <summary>
    /// A one-second walk cycle (two steps): thighs swing ±25° in opposite phase, knees bend most as the leg swings through,
    /// arms counter-swing against the legs, the pelvis bobs twice per cycle (lowest with the legs spread) and twists a little
    /// with the chest countering it.
    /// </summary>
    public static AnimationClip Walk() => new ClipBuilder("Walk", 1f, looping: true)
        .Oscillate(ThighL, Vector3.Zero, new Vector3(25f, 0f, 0f), cycles: 1f)
        .Oscillate(ThighR, Vector3.Zero, new Vector3(25f, 0f, 0f), cycles: 1f, phase: 0.5f)
        .Oscillate(ShinL, new Vector3(-20f, 0f, 0f), new Vector3(-20f, 0f, 0f), cycles: 1f, phase: 0.125f)
        .Oscillate(ShinR, new Vector3(-20f, 0f, 0f), new Vector3(-20f, 0f, 0f), cycles: 1f, phase: 0.625f)
        .Oscillate(UpperArmL, Vector3.Zero, new Vector3(20f, 0f, 0f), cycles: 1f, phase: 0.5f)
        .Oscillate(UpperArmR, Vector3.Zero, new Vector3(20f, 0f, 0f), cycles: 1f)
        .Rotate(ForearmL, 0f, new Vector3(15f, 0f, 0f))
        .Rotate(ForearmR, 0f, new Vector3(15f, 0f, 0f))
        .OscillateMove(Pelvis, RestPosition(Pelvis), new Vector3(0f, 0.03f, 0f), cycles: 2f, phase: 0.75f)
        .Oscillate(Pelvis, Vector3.Zero, new Vector3(0f, 5f, 0f), cycles: 1f)
        .Oscillate(Chest, Vector3.Zero, new Vector3(0f, -7f, 0f), cycles: 1f)
        .Build();

    /// <summary>
    /// A two-second taunt: the right arm raised overhead waves its forearm three times, the left hand rests on the hip, the
    /// chest leans back and the head wags.
    /// </summary>
    public static AnimationClip Taunt() => new ClipBuilder("Taunt", 2f, looping: true)
        .Rotate(UpperArmR, 0f, new Vector3(0f, 0f, 150f))
        .Oscillate(ForearmR, Vector3.Zero, new Vector3(0f, 0f, 30f), cycles: 3f)
        .Rotate(UpperArmL, 0f, new Vector3(0f, 0f, -40f))
        .Rotate(ForearmL, 0f, new Vector3(0f, 0f, 90f))
        .Rotate(Chest, 0f, new Vector3(-8f, 0f, 0f))
        .Oscillate(Head, new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 12f), cycles: 2f)
        .Build();

    /// <summary>
    /// A two-second dance: the hips sway side to side twice while bobbing on every beat, both arms pump overhead in turn,
    /// the knees bend with the bob, the chest twists and the head nods to the beat.
    /// </summary>
    public static AnimationClip Dance() => new ClipBuilder("Dance", 2f, looping: true)
        .MoveWith(Pelvis, 64, t => RestPosition(Pelvis) + new Vector3(
            0.08f * MathF.Sin(2f * MathF.PI * t),
            -0.05f + 0.05f * MathF.Cos(4f * MathF.PI * t),
            0f))
        .Oscillate(UpperArmL, new Vector3(0f, 0f, -150f), new Vector3(0f, 0f, 20f), cycles: 2f)
        .Oscillate(UpperArmR, new Vector3(0f, 0f, 150f), new Vector3(0f, 0f, 20f), cycles: 2f)
        .Oscillate(ForearmL, new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 20f), cycles: 2f, phase: 0.25f)
        .Oscillate(ForearmR, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 20f), cycles: 2f, phase: 0.75f)
        .Oscillate(ThighL, new Vector3(15f, 0f, 0f), new Vector3(-15f, 0f, 0f), cycles: 2f, phase: 0.25f)
        .Oscillate(ThighR, new Vector3(15f, 0f, 0f), new Vector3(-15f, 0f, 0f), cycles: 2f, phase: 0.25f)
        .Oscillate(ShinL, new Vector3(-25f, 0f, 0f), new Vector3(25f, 0f, 0f), cycles: 2f, phase: 0.25f)
        .Oscillate(ShinR, new Vector3(-25f, 0f, 0f), new Vector3(25f, 0f, 0f), cycles: 2f, phase: 0.25f)
        .Oscillate(Chest, Vector3.Zero, new Vector3(0f, 15f, 0f), cycles: 1f)
        .Oscillate(Head, Vector3.Zero, new Vector3(10f, 0f, 0f), cycles: 4f)
        .Build();
}
