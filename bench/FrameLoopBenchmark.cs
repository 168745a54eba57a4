/*
 * Fills an engine's persistent scene with spinning objects, then starts tweens and routines on the
 * first of them, so some objects carry all three loads. Run steps the engine by a fixed delta,
 * first untimed to settle, then timed while the thread's allocation counter is read on either
 * side.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Fletch.Bench;

/// <summary>
/// The engine's steady-state frame: a level's worth of ticking components, live tweens and routines.
/// Reports the mean frame cost and the bytes allocated per frame, which must be zero.
/// </summary>
public static class FrameLoopBenchmark
{
    private const int Components = 1_000;
    private const int Tweens = 200;
    private const int Routines = 100;
    private const int WarmUpFrames = 2_000;
    private const int Frames = 10_000;

    public static string Run(string[] args)
    {
        using var engine = new Engine();
        var scene = engine.Scenes.PersistentScene;
        var spinners = new List<Spinner>(Components);
        for (var i = 0; i < Components; i++)
        {
            var obj = scene.CreateObject($"Spinner {i}");
            // Rows of 40 along x: i = 85 lands at x = 5, z = 2.
            obj.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            spinners.Add(obj.AddComponent<Spinner>());
        }

        for (var i = 0; i < Tweens; i++)
        {
            var target = spinners[i].Transform;
            // Endless loops keep the tween count constant throughout the run. Heights and
            // durations vary with i: i = 8 gives height 3 over 0.6 s.
            engine.Tweens.MoveLocalY(target, 1f + i % 3, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        for (var i = 0; i < Routines; i++)
        {
            spinners[i].StartRoutine(spinners[i].Pulse(i));
        }

        const float frameDelta = 1f / 60f;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            engine.RunFrame(frameDelta);
        }

        // Set-up and warm-up garbage is collected here, so that its cost stays out of the timed
        // frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // Created after the byte reading, so this one small object is counted, but spread over
        // 10,000 frames it rounds away.
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            engine.RunFrame(frameDelta);
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var meanMicroseconds = watch.Elapsed.TotalMilliseconds * 1000.0 / Frames;
        // Shows that the load was still whole at the end; a mismatch only prints ok=False.
        var check = engine.Tweens.ActiveCount == Tweens && engine.Routines.RunningCount == Routines && engine.TickingCount == Components;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-loop: mean_us={meanMicroseconds:0.0} alloc_per_frame={(double)bytes / Frames:0.##} components={engine.TickingCount} tweens={engine.Tweens.ActiveCount} routines={engine.Routines.RunningCount} ok={check}");
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        public int Pulses { get; private set; }

        public IEnumerator<Wait> Pulse(int seed)
        {
            // Periods run from 0.05 to 0.25 s, so routines wake on different frames; seed 7 gives
            // 0.15 s.
            var period = 0.05f + seed % 5 * 0.05f;
            while (true)
            {
                Pulses++;
                yield return Wait.Seconds(period);
                yield return Wait.NextFrame;
            }
        }

        protected internal override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            // One subtraction is enough, as a 1/60 s frame adds only 1.5 degrees.
            if (_angle > 360f)
            {
                _angle -= 360f;
            }

            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
        }
    }
}
