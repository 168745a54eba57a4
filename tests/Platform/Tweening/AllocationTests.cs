/*
 * Checks that TweenRunner allocates nothing on the managed heap in two situations: a long steady
 * run once its pools are warm, and the first burst after Reserve on a new runner. Both tests step
 * the runner by hand with fixed time steps and let AllocationProbe do the measuring, expecting
 * zero bytes. They also check the active counts, so that a zero cannot come from a runner that did
 * no work.
 */
using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class AllocationTests
{
    /// <summary>
    /// Many tweens write these fields at once, so their values mean nothing; only _calls is
    /// checked, as proof that callbacks ran.
    /// </summary>
    private float _value;
    private Vector3 _vector;
    private Color _color;
    private int _calls;

    [Fact]
    public void RunningAndRecyclingAllocateNothingOnceWarm()
    {
        var runner = new TweenRunner(Log.Silent());
        var objects = new Transform[20];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject("prop " + i).Transform;
        }

        // Delegates are the caller's to cache; the runner must not add any of its own.
        Func<float> getFloat = () => _value;
        Action<float> setFloat = v => _value = v;
        Func<Vector3> getVector = () => _vector;
        Action<Vector3> setVector = v => _vector = v;
        Func<Color> getColor = () => _color;
        Action<Color> setColor = c => _color = c;
        Action count = () => _calls++;

        for (var i = 0; i < 200; i++)
        {
            var t = objects[i % objects.Length];
            // The test for 10 comes first, so i = 70, which divides by both, goes to Physics and
            // not Real.
            var mode = i % 10 == 0 ? UpdateMode.Physics : i % 7 == 0 ? UpdateMode.Real : UpdateMode.Game;
            var tween = (i % 8) switch
            {
                0 => runner.Float(getFloat, setFloat, 10f, 0.7f),
                1 => runner.Vector3(getVector, setVector, Vector3.One, 0.9f),
                2 => runner.Color(getColor, setColor, Color.White, 1.1f),
                3 => runner.MoveLocalY(t, 2f, 0.5f),
                4 => runner.RotateBy(t, new Vector3(0f, 90f, 0f), 0.6f),
                5 => runner.Rotate(t, new Vector3(0f, 0f, 45f), 0.8f),
                6 => runner.Scale(t, 1.5f, 0.4f),
                _ => runner.PunchScale(t, new Vector3(0.2f), 0.3f),
            };
            // A loop count of -1 keeps each tween alive for the whole run. The different
            // remainders pair up kinds, eases, loop types and clocks in many ways.
            tween.SetEase((Ease)(i % 31)).SetLoops(-1, (LoopType)(i % 3)).SetUpdate(mode).OnUpdate(count);
        }

        for (var i = 0; i < 10; i++)
        {
            runner.Sequence()
                .Append(runner.Float(0f, 1f, 0.25f, setFloat))
                .Join(runner.MoveLocalX(objects[i], 1f, 0.5f))
                .AppendInterval(0.1f)
                .AppendCallback(count)
                .Append(runner.Float(getFloat, setFloat, 3f, 0.3f).SetLoops(2, LoopType.Yoyo))
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
        }

        for (var i = 0; i < 5; i++)
        {
            // The delay is far longer than the run, about 38 s for 2300 frames of 1/60 s, so these
            // calls stay pending throughout.
            runner.DelayedCall(1000f, count);
        }

        void Frame()
        {
            // Steady churn: a short tween and a delayed call come and go every frame, reusing pooled objects.
            runner.Float(0f, 1f, 0.05f, setFloat);
            runner.DelayedCall(0f, count, ignoreTimeScale: false);
            runner.FixedUpdate(1f / 50f);
            // The first step is half the second, so tweens on game time and on real time advance
            // at different rates.
            runner.Update(1f / 60f * 0.5f, 1f / 60f);
        }

        // The warm-up lets the pools grow to the size the steady churn needs before anything is
        // measured.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var allocated = AllocationProbe.Count(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                Frame();
            }
        });

        // The upper bound leaves room for the 0.05 s tweens added each frame: each lasts about six
        // steps of 1/120 s, so around six overlap.
        Assert.Equal(0, allocated);
        // The 210 forever tweens and sequences, plus the few short ones still in flight.
        Assert.InRange(runner.ActiveCount, 210, 220);
        Assert.True(_calls > 0);
    }

    [Fact]
    public void AReservedRunnersFirstBurstAllocatesNothingAndReservingAgainAddsNothing()
    {
        Action count = () => _calls++;
        long again = -1;
        // Every attempt is a new runner: its first burst is the one that must find the pools ready.
        var burst = AllocationProbe.Repeat(() =>
        {
            var runner = new TweenRunner(Log.Silent());
            var objects = new Transform[40];
            for (var i = 0; i < objects.Length; i++)
            {
                objects[i] = new SceneObject("gem " + i).Transform;
            }

            // The burst below needs 160 tweens (a rotation and three sequence steps for each of 40
            // objects), 40 sequences and 150 delayed calls, so these totals cover it.
            runner.Reserve(tweens: 400, sequences: 40, delayedCalls: 150);
            // Totals, not additions: a level of the same size loaded again makes nothing more.
            var before = GC.GetAllocatedBytesForCurrentThread();
            runner.Reserve(tweens: 400, sequences: 40, delayedCalls: 150);
            runner.Reserve(tweens: 10, sequences: 1, delayedCalls: 10);
            again = GC.GetAllocatedBytesForCurrentThread() - before;

            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < objects.Length; i++)
            {
                var t = objects[i];
                runner.RotateBy(t, new Vector3(0f, 360f, 0f), 2f);
                runner.Sequence()
                    .Append(runner.MoveY(t, 3f, 0.5f))
                    .Append(runner.Scale(t, 1.4f, 0.2f))
                    .Append(runner.Scale(t, 0f, 0.2f))
                    .OnComplete(count);
            }

            for (var i = 0; i < 150; i++)
            {
                runner.DelayedCall(i % 2 == 0 ? 1f : 3f, count);
            }

            // 200 frames of 1/60 s are about 3.3 s, past the 3 s delayed calls and the 2 s
            // rotations, so finishing and recycling are measured too.
            for (var frame = 0; frame < 200; frame++)
            {
                runner.Update(1f / 60f, 1f / 60f);
            }

            // Taken before the assertions so that their own allocations stay out of the count.
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, runner.DelayedCallCount);
            Assert.Equal(0, runner.ActiveCount);
            return made;
        });

        Assert.Equal(0, again);
        Assert.Equal(0, burst);
    }
}
