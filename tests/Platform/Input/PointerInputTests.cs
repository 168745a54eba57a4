/*
 * Checks what InputState reports frame by frame when a scripted source drives it: button edges,
 * positions and deltas, mouse axes, scroll, a change of source and allocation. A test queues steps
 * on the rig's script, then runs frames that play those steps into the state the asserts read.
 * Trace runs several frames and returns one character for each, so a whole sequence can be
 * compared as a string. One test uses a private source instead, which reports a single time and
 * then leaves the snapshot alone.
 */
using System.Numerics;
using Fletch.Platform.Input;

namespace Fletch.Tests.Platform.Input;

public class PointerInputTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PressHoldReleaseGivesOneFrameEdges(int button)
    {
        var rig = new InputRig();
        // The steps fill six frames: one for the press, three held, one for the release and one
        // idle. That is why the trace has D once, H three times, U once and a dot.
        rig.Script.PressAt(new Vector2(10, 20), button).Hold(3, button).Release(button).Wait(1);

        var trace = rig.Trace(6, s => InputRig.Edge(s.GetPointerDown(button), s.GetPointer(button), s.GetPointerUp(button)));

        Assert.Equal("DHHHU.", trace);
        Assert.True(rig.Script.IsIdle);
    }

    [Fact]
    public void ATapInsideOneFrameShowsItsPressAndReleaseTogetherAndItsTouchEndsNextFrame()
    {
        var rig = new InputRig();
        rig.Script.Wait(1).TapAt(new Vector2(40f, 30f)).Wait(1);

        // T needs both edges in the same frame with the button not held. Edge gives one letter per
        // frame, so the combined case has to be tested before falling back to it.
        var trace = rig.Trace(3, s => s.GetPointerDown() && s.GetPointerUp() && !s.GetPointer() ? 'T' : InputRig.Edge(s.GetPointerDown(), s.GetPointer(), s.GetPointerUp()));
        Assert.Equal(".T.", trace);

        var touches = new InputRig();
        touches.Script.TapAt(new Vector2(40f, 30f)).Wait(2);
        var phases = touches.Trace(3, s => s.TouchCount == 0 ? '.' : s.GetTouch(0).Phase == TouchPhase.Began ? 'B' : s.GetTouch(0).Phase == TouchPhase.Ended ? 'E' : '?');
        Assert.Equal("BE.", phases);
    }

    [Fact]
    public void OtherButtonsStayQuietWhileOneIsPressed()
    {
        var rig = new InputRig();
        rig.Script.PressAt(Vector2.Zero, 1).Release(1);

        var trace = rig.Trace(2, s => InputRig.Edge(s.GetPointerDown(), s.GetPointer(), s.GetPointerUp()));

        Assert.Equal("..", trace);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ButtonsOutsideTheRangeAreNeverPressed(int button)
    {
        var rig = new InputRig();
        // Valid buttons are 0 to 2, so -1 and 3 sit just past either end. Setting them and asking
        // about them must both be harmless: no exception, and false as the answer.
        rig.Script.SetButton(button, true);
        rig.Script.PressAt(Vector2.Zero);

        rig.Frame();

        Assert.False(rig.State.GetPointerDown(button));
        Assert.False(rig.State.GetPointer(button));
    }

    [Fact]
    public void DragMovesInEqualStepsAndAxesFollowScreenUp()
    {
        var rig = new InputRig();
        rig.Script.PressAt(new Vector2(100, 100)).DragTo(new Vector2(140, 60), 4);

        // The first frame plays the press. It has no earlier position to compare with, so the
        // delta is zero although the pointer is at (100, 100).
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.State.PointerDelta);

        for (var i = 1; i <= 4; i++)
        {
            rig.Frame();
            Assert.True(rig.State.GetPointer());
            // The drag covers (40, -40) in four steps, so each frame adds (10, -10). Screen y
            // grows downward, so a pixel delta of -10 turns into +1 on the vertical axis at a
            // scale of 0.1.
            Assert.Equal(new Vector2(100 + 10 * i, 100 - 10 * i), rig.State.PointerPosition);
            Assert.Equal(new Vector2(10, -10), rig.State.PointerDelta);
            // Right and up the screen are both positive.
            Assert.Equal(1f, rig.State.GetAxis("Mouse X"), 5);
            Assert.Equal(1f, rig.State.GetAxis("Mouse Y"), 5);
        }
    }

    [Theory]
    [InlineData(7f, 0f, 0.1f, 0.7f, 0f)]
    [InlineData(-7f, 0f, 0.1f, -0.7f, 0f)]
    [InlineData(0f, 5f, 0.1f, 0f, -0.5f)]
    [InlineData(0f, -5f, 1f, 0f, 5f)]
    public void MouseAxesScaleThePixelDelta(float dx, float dy, float scale, float expectedX, float expectedY)
    {
        var rig = new InputRig();
        rig.State.AxisScale = scale;
        // The first move only sets a starting position, because a first frame has no delta. The
        // second move makes the delta under test: dy = 5 at scale 0.1 gives -0.5, with the sign
        // flipped for y.
        rig.Script.MoveTo(new Vector2(50, 50)).MoveTo(new Vector2(50 + dx, 50 + dy));
        rig.Frame();

        rig.Frame();

        Assert.Equal(expectedX, rig.State.GetAxis(InputState.MouseXAxis), 5);
        Assert.Equal(expectedY, rig.State.GetAxis(InputState.MouseYAxis), 5);
    }

    [Theory]
    [InlineData("Horizontal")]
    [InlineData("mouse x")]
    [InlineData("")]
    public void UnknownAxesAreZero(string name)
    {
        var rig = new InputRig();
        rig.Script.MoveTo(Vector2.Zero).MoveTo(new Vector2(30, 30)).Scroll(2);
        // Trace serves only to run the three queued steps here, and its string is dropped. The
        // axis is then read on the scroll frame, so a name that matches no axis must give zero
        // rather than throw or return the scroll.
        rig.Trace(3, _ => ' ');

        Assert.Equal(0f, rig.State.GetAxis(name));
    }

    [Fact]
    public void FirstFrameHasNoDeltaWhereverThePointerStarts()
    {
        var rig = new InputRig();
        rig.Script.SetPointer(new Vector2(800, 600), false);

        rig.Frame();

        Assert.Equal(new Vector2(800, 600), rig.State.PointerPosition);
        Assert.Equal(Vector2.Zero, rig.State.PointerDelta);
    }

    [Fact]
    public void ScrollReportsPerFrameTravel()
    {
        var rig = new InputRig();
        // The three steps take a frame each. The idle one in the middle must read 0, which shows
        // that scroll is travel within a frame and is not held over like a button.
        rig.Script.Scroll(2).Wait(1).Scroll(-0.5f);

        var deltas = new float[3];
        for (var i = 0; i < deltas.Length; i++)
        {
            rig.Frame();
            deltas[i] = rig.State.ScrollDelta;
            Assert.Equal(deltas[i], rig.State.GetAxis(InputState.ScrollAxis));
        }

        Assert.Equal(new[] { 2f, 0f, -0.5f }, deltas);
    }

    [Fact]
    public void ChangingSourceReleasesWhatTheOldOneHeldWithoutAJump()
    {
        var rig = new InputRig();
        rig.Script.PressAt(new Vector2(10, 10)).KeyDown(Key.W);
        rig.Frame();
        rig.Frame();

        var other = new ScriptedInput();
        // The new source's pointer is 890 pixels right of the old one and holds nothing. The held
        // button and key must therefore get their up edges, while the difference in position must
        // not count as movement.
        other.SetPointer(new Vector2(900, 500), false);
        rig.State.Source = other;
        rig.Frame();

        Assert.True(rig.State.GetPointerUp());
        Assert.True(rig.State.GetKeyUp(Key.W));
        Assert.Equal(Vector2.Zero, rig.State.PointerDelta);
        Assert.Equal(0f, rig.State.GetAxis("Mouse X"));

        // With no source at all a frame can still run, and nothing is held afterwards.
        rig.State.Source = null;
        rig.Frame();
        Assert.False(rig.State.GetPointer());
        Assert.False(rig.State.GetKey(Key.W));
    }

    [Fact]
    public void SourceMayReportOnlyWhatChanged()
    {
        // The mouse would otherwise stand in as a finger once the reported one lifts.
        var state = new InputState { Source = new OneShotSource(), MouseActsAsTouch = false };

        state.BeginFrame(0.016f);
        Assert.True(state.GetPointerDown());
        Assert.True(state.GetKeyDown(Key.Space));
        Assert.Equal(1, state.TouchCount);

        state.BeginFrame(0.016f);
        // Held state carries over; touches and text must be reported again, so the finger lifts.
        Assert.True(state.GetPointer());
        Assert.False(state.GetPointerDown());
        Assert.True(state.GetKey(Key.Space));
        // The lifted finger stays in the list for one more frame, so index 0 is still valid here
        // and carries the Ended phase.
        Assert.Equal(TouchPhase.Ended, state.GetTouch(0).Phase);
        Assert.Equal(string.Empty, state.TextInput);
    }

    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        var rig = new InputRig();
        // The drag alone lasts 200 frames. The 20 warm-up frames and 150 measured ones stay within
        // it, so the pointer is still moving while allocations are counted.
        rig.Script.PressAt(new Vector2(5, 5)).KeyDown(Key.LeftShift).TouchBegin(4, new Vector2(1, 1))
            .DragTo(new Vector2(400, 300), 200).TouchMove(4, new Vector2(60, 60), 200);
        var busy = 0;
        for (var i = 0; i < 20; i++)
        {
            rig.Frame();
            busy += ReadEverything(rig.State);
        }

        // The delegate and the variables it captures are created before Count is called, so they
        // are not part of the measured work.
        var allocated = AllocationProbe.Count(() =>
        {
            for (var i = 0; i < 150; i++)
            {
                rig.Frame();
                busy += ReadEverything(rig.State);
            }
        });

        Assert.Equal(0, allocated);
        Assert.NotEqual(0, busy);
    }

    /// <summary>
    /// Reads values of several kinds, including an axis name that does not exist, and folds them
    /// into 1 or 0. The caller adds these up and asserts a total above zero, so the measured frames
    /// cannot pass by having nothing to report.
    /// </summary>
    private static int ReadEverything(InputState s)
    {
        var sum = s.GetAxis("Mouse X") + s.GetAxis("Mouse Y") + s.GetAxis("Nope") + s.ScrollDelta;
        var any = s.GetPointerDown() || s.GetPointer(1) || s.GetKeyDown(Key.LeftShift) || s.GetKeyUp(Key.A);
        for (var i = 0; i < s.TouchCount; i++)
        {
            sum += s.GetTouch(i).DeltaPosition.X;
        }

        return any || sum > 0f || s.TextInput.Length > 0 || s.TextInputChars.Length > 0 ? 1 : 0;
    }

    /// <summary>
    /// Fills the snapshot on the first poll and returns without touching it on later ones. Whatever
    /// is still held after that was carried over from the earlier frame, not reported again.
    /// </summary>
    private sealed class OneShotSource : IInputSource
    {
        private bool _reported;

        public void Poll(InputSnapshot snapshot, float realDelta)
        {
            if (_reported)
            {
                return;
            }

            _reported = true;
            snapshot.PointerPosition = new Vector2(3, 4);
            snapshot.SetButton(0, true);
            snapshot.SetKey(Key.Space, true);
            snapshot.AddTouch(9, new Vector2(3, 4));
            snapshot.AppendText("a");
        }
    }
}
