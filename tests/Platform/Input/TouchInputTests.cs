/*
 * Checks how InputState turns touch reports into phases, and when the mouse stands in as a finger.
 * The tests queue touch or pointer steps on the rig's script, run frames one at a time and read
 * the touches of the current frame. A finger that ends or is canceled stays listed for the frame
 * that says so and is gone in the next, so the number of frames run before an assert matters.
 * PhasesById turns the current touches into a sorted string for the tests that compare ids with
 * phases.
 */
using System.Numerics;
using Fletch.Platform.Input;

namespace Fletch.Tests.Platform.Input;

public class TouchInputTests
{
    [Fact]
    public void FingerGoesThroughItsPhases()
    {
        var rig = new InputRig();
        // Five steps give five frames. The loop reads the four in which the finger is listed, and
        // the frame after it finds the list empty.
        rig.Script.TouchBegin(1, new Vector2(10, 10)).TouchMove(1, new Vector2(20, 5)).Wait(1).TouchEnd(1).Wait(1);

        var touches = new List<Touch>();
        for (var i = 0; i < 4; i++)
        {
            rig.Frame();
            Assert.Equal(1, rig.State.TouchCount);
            touches.Add(rig.State.GetTouch(0));
        }

        rig.Frame();

        // The Moved delta is the new position minus the last one: (20, 5) - (10, 10) = (10, -5).
        // The frames without movement go back to a zero delta but keep the position.
        Assert.Equal(
            new[]
            {
                new Touch(1, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began),
                new Touch(1, new Vector2(20, 5), new Vector2(10, -5), TouchPhase.Moved),
                new Touch(1, new Vector2(20, 5), Vector2.Zero, TouchPhase.Stationary),
                new Touch(1, new Vector2(20, 5), Vector2.Zero, TouchPhase.Ended),
            },
            touches);
        Assert.Equal(0, rig.State.TouchCount);
    }

    [Fact]
    public void FingersAreTrackedSeparately()
    {
        var rig = new InputRig();
        // One step plays per frame, so finger 2 begins while finger 1 rests, finger 1 ends in the
        // third frame, and finger 2 moves alone in the fourth.
        rig.Script.TouchBegin(1, new Vector2(1, 1)).TouchBegin(2, new Vector2(50, 50)).TouchEnd(1).TouchMove(2, new Vector2(60, 50));

        rig.Frame();
        rig.Frame();
        Assert.Equal("1:Stationary 2:Began", PhasesById(rig.State));

        rig.Frame();
        Assert.Equal("1:Ended 2:Stationary", PhasesById(rig.State));

        rig.Frame();
        Assert.Equal("2:Moved", PhasesById(rig.State));
    }

    [Fact]
    public void CanceledFingerIsReportedOnceAndDoesNotEnd()
    {
        var rig = new InputRig();
        rig.Script.TouchBegin(3, new Vector2(5, 5)).TouchCancel(3).Wait(1);

        rig.Frame();
        rig.Frame();
        Assert.Equal("3:Canceled", PhasesById(rig.State));

        // A canceled finger must not pass through Ended on its way out, so the very next frame has
        // no touches.
        rig.Frame();
        Assert.Equal(0, rig.State.TouchCount);
    }

    [Fact]
    public void MouseStandsInForTouchZero()
    {
        var rig = new InputRig();
        rig.Script.PressAt(new Vector2(100, 100)).DragTo(new Vector2(130, 100), 1).Hold(1).Release().Wait(1);

        // The first letters of the phase names seen here differ, so one character per frame is
        // enough: Began, Moved, Stationary, Ended, then a dot for no touch.
        var trace = rig.Trace(5, s => s.TouchCount == 0 ? '.' : s.GetTouch(0).Phase.ToString()[0]);

        Assert.Equal("BMSE.", trace);
        rig.Script.PressAt(new Vector2(7, 8));
        rig.Frame();
        // The pointer jumped from (130, 100) to (7, 8), yet the delta is zero: a new press starts
        // a new touch and does not continue the old one.
        Assert.Equal(new Touch(InputState.MouseFingerId, new Vector2(7, 8), Vector2.Zero, TouchPhase.Began), rig.State.GetTouch(0));
    }

    [Fact]
    public void MouseDoesNotStandInWhenDisabled()
    {
        var rig = new InputRig();
        rig.State.MouseActsAsTouch = false;
        rig.Script.PressAt(Vector2.Zero);

        rig.Frame();

        Assert.True(rig.State.GetPointerDown());
        Assert.Equal(0, rig.State.TouchCount);
    }

    [Fact]
    public void RealFingersTakePrecedenceOverTheMouse()
    {
        var rig = new InputRig();
        // The pointer is held down in the same frame as the real finger, so the mouse would have
        // shown up as a second touch if both were reported.
        rig.Script.SetPointer(new Vector2(300, 300), true);
        rig.Script.TouchBegin(5, new Vector2(40, 40));

        rig.Frame();

        Assert.Equal("5:Began", PhasesById(rig.State));
    }

    [Fact]
    public void TouchIndexOutsideTheFrameThrows()
    {
        var rig = new InputRig();
        // Nothing is scripted, so the frame has no touches and index 0 is already out of range.
        rig.Frame();

        Assert.Throws<ArgumentOutOfRangeException>(() => rig.State.GetTouch(0));
    }

    private static string PhasesById(InputState state)
    {
        var parts = new List<string>();
        for (var i = 0; i < state.TouchCount; i++)
        {
            var touch = state.GetTouch(i);
            parts.Add($"{touch.FingerId}:{touch.Phase}");
        }

        // Sorting makes the result independent of the order in which touches are stored. The order
        // is by text, which matches the numeric order only for ids of one digit, as used here.
        parts.Sort(StringComparer.Ordinal);
        return string.Join(' ', parts);
    }
}
