using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Animation;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Animation;

/// <summary>
/// A character with an "Arm" and a "Leg" bone played by an animator, in a headless host stepping 1/16 s (exact in binary, so
/// exit times and events land on whole frames). Fixture clips put their playback time into the arm's local X, so a test
/// reads where playback is straight off the pose.
/// </summary>
internal sealed class AnimationRig : IDisposable
{
    public const float Step = 1f / 16f;

    public AnimationRig(AnimatorController controller, float frameDelta = Step, params Component[] receivers)
    {
        Host = new HeadlessHost(new EngineOptions { Log = Log }, frameDelta);
        Host.Engine.Log.AddSink(Sink);
        Character = Host.Engine.CreateObject("Character");
        Arm = Character.AddChild("Body").AddChild("Arm").Transform;
        Leg = Character.AddChild("Leg").Transform;
        foreach (var receiver in receivers)
        {
            Character.AddComponent(receiver);
        }

        Animator = Character.AddComponent(new Animator { Controller = controller });
    }

    public Log Log { get; } = new();

    public MemorySink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public SceneObject Character { get; }

    public Animator Animator { get; }

    public Transform Arm { get; }

    public Transform Leg { get; }

    public float ArmX => Arm.LocalPosition.X;

    public float ArmAngle => Arm.LocalEulerAngles.Z;

    public string State => Animator.GetCurrentStateInfo().Name;

    public int Warnings => Sink.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>Arm X = playback time in seconds (wrapped when looping).</summary>
    public static AnimationClip Clock(string name, float length = 1f, bool looping = true) =>
        new ClipBuilder(name, length, looping).Move("Arm", 0f, Vector3.Zero).Move("Arm", length, new Vector3(length, 0f, 0f)).Build();

    /// <summary>A held pose: arm at X = <paramref name="x"/>, rolled by <paramref name="angle"/> degrees.</summary>
    public static AnimationClip Hold(string name, float x, float angle = 0f, float length = 1f, bool looping = true) =>
        new ClipBuilder(name, length, looping).Move("Arm", 0f, new Vector3(x, 0f, 0f)).Rotate("Arm", 0f, new Vector3(0f, 0f, angle)).Build();

    public void Frames(int count) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Host.FrameDelta));

    public void Dispose() => Host.Dispose();
}
