/*
 * Plays scripted pointer input through a headless engine and checks how the UI turns presses,
 * drags and releases into clicks, button states and drag callbacks. A test builds a UIRig, places
 * buttons on its canvas, queues input on rig.Host.Input and then runs frames. The input takes
 * effect as those frames run, so assertions come after Play, Click or RunUntilInputIdle.
 * PressProbe and DragToMove record what they see as letters, which lets a test compare order and
 * frame count as one string.
 */
using System.Numerics;
using System.Text;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class PointerDispatchTests
{
    public enum Gesture
    {
        Tap,
        TapInsideOneFrame,
        WobbleWithinThreshold,
        MovePastThresholdAndBack,
        ReleaseOnAnotherButton,
        PressOnEmptySpaceReleaseOnButton,
    }

    [Theory]
    [InlineData(Gesture.Tap, 1)]
    [InlineData(Gesture.TapInsideOneFrame, 1)]
    [InlineData(Gesture.WobbleWithinThreshold, 1)]
    [InlineData(Gesture.MovePastThresholdAndBack, 0)]
    [InlineData(Gesture.ReleaseOnAnotherButton, 0)]
    [InlineData(Gesture.PressOnEmptySpaceReleaseOnButton, 0)]
    public void ClickNeedsPressAndReleaseOnTheSameButtonWithoutADrag(Gesture gesture, int expectedClicks)
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        // Play covers x 100 to 300 and y 100 to 200; Other covers x 400 to 600 at the same height.
        // The points used below follow from this: (200, 150) is the middle of Play, (500, 150) the
        // middle of Other, and (200, 600) lies on neither.
        var button = UIRig.Button(canvas.Transform, "Play", 100f, 100f);
        var other = UIRig.Button(canvas.Transform, "Other", 400f, 100f);
        var clicks = 0;
        var otherClicks = 0;
        button.OnClick.AddListener(() => clicks++);
        other.OnClick.AddListener(() => otherClicks++);
        var on = new Vector2(200f, 150f);
        var input = rig.Host.Input;
        switch (gesture)
        {
            case Gesture.Tap:
                input.PressAt(on).Release();
                break;
            case Gesture.TapInsideOneFrame:
                input.MoveTo(on).TapAt(on);
                break;
            case Gesture.WobbleWithinThreshold:
                // The farthest point is about 7.8 pixels from the press (the root of 36 + 25) and
                // still counts as a tap. The 30 pixels of the next case do not, although that
                // pointer also returns to its start before the release: coming back does not
                // restore the click.
                input.PressAt(on).DragTo(on + new Vector2(6f, 5f), 3).DragTo(on, 3).Release();
                break;
            case Gesture.MovePastThresholdAndBack:
                input.PressAt(on).DragTo(on + new Vector2(30f, 0f), 3).DragTo(on, 3).Release();
                break;
            case Gesture.ReleaseOnAnotherButton:
                input.PressAt(on).MoveTo(new Vector2(500f, 150f)).Release();
                break;
            case Gesture.PressOnEmptySpaceReleaseOnButton:
                input.PressAt(new Vector2(200f, 600f)).MoveTo(on).Release();
                break;
        }

        rig.Play();

        Assert.Equal(expectedClicks, clicks);
        // Holds for all gestures: a release over Other must not click it when the press began on
        // Play.
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void ListenersChangedDuringAClickTakeEffectFromTheNextClick()
    {
        using var rig = new UIRig();
        var button = UIRig.Button(rig.Canvas().Transform, "Next", 0f, 0f);
        var trace = new StringBuilder();
        // The lambda below captures a in order to remove itself, and the compiler demands a value
        // first. The null is replaced before anything can invoke it.
        Action a = null!;
        Action c = () => trace.Append('C');
        a = () =>
        {
            trace.Append('A');
            button.OnClick.RemoveListener(a);
        };
        Action b = () =>
        {
            trace.Append('B');
            button.OnClick.RemoveListener(c);
        };
        Action e = () => trace.Append('E');
        var added = false;
        Action d = () =>
        {
            trace.Append('D');
            if (!added)
            {
                added = true;
                button.OnClick.AddListener(e);
            }
        };
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(b);
        button.OnClick.AddListener(c);
        button.OnClick.AddListener(d);

        rig.Click(UIRig.CenterOf(button.GetComponent<Image>()!));
        trace.Append('|');
        rig.Click(UIRig.CenterOf(button.GetComponent<Image>()!));

        // In the first click A removes itself and B removes C, yet C still runs, while E, added by
        // D, does not: a click works through the listeners it started with. The second click gives
        // BDE. The added flag stops D from registering E again, so b, d and e are the three that
        // remain.
        Assert.Equal("ABCD|BDE", trace.ToString());
        Assert.Equal(3, button.OnClick.ListenerCount);
    }

    [Fact]
    public void RemovingEveryListenerLeavesTheButtonSilentAndAThrowingListenerIsLogged()
    {
        using var rig = new UIRig();
        var button = UIRig.Button(rig.Canvas().Transform, "Retry", 0f, 0f);
        var calls = 0;
        // Registered ahead of the counting listener, so calls reaching 1 shows that an exception
        // does not stop the listeners after it. It ends as an error entry in the log and does not
        // escape from Click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken reward"));
        button.OnClick.AddListener(() => calls++);

        rig.Click(new Vector2(50f, 50f));
        Assert.Equal(1, calls);
        Assert.True(rig.Sink.Contains("broken reward", LogLevel.Error));

        button.OnClick.RemoveAllListeners();
        rig.Click(new Vector2(50f, 50f));
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(true, "DDDDD..")]
    [InlineData(false, ".......")]
    public void PressStartedOnUIHoldsFromPressThroughReleaseForGameCode(bool onButton, string expected)
    {
        using var rig = new UIRig();
        UIRig.Button(rig.Canvas().Transform, "Shop", 0f, 0f);
        var probe = rig.Scene.CreateObject("Bow").AddComponent(new PressProbe { Events = rig.Events });
        var point = onButton ? new Vector2(100f, 50f) : new Vector2(900f, 600f);

        // Dragging off the button does not change where the press started.
        rig.Host.Input.PressAt(point).Hold(2).MoveTo(new Vector2(900f, 900f)).Release().Wait(2);
        // Play would run one more frame and add an eighth character to both traces. The queue
        // alone gives seven: one press, two held, one move, one release and two waiting.
        rig.Host.RunUntilInputIdle();

        // The fifth D lines up with the R in Edges, so the flag still stands in the release frame
        // and game code acting on a release can also tell that the press belonged to the UI.
        Assert.Equal(expected, probe.Trace.ToString());
        Assert.Equal("PHHHR..", probe.Edges.ToString());
    }

    public enum Disabling
    {
        ButtonFlag,
        CanvasGroupAbove,
    }

    [Theory]
    [InlineData(Disabling.ButtonFlag)]
    [InlineData(Disabling.CanvasGroupAbove)]
    public void NonInteractableButtonsDoNotClickAndShowTheDisabledTint(Disabling how)
    {
        using var rig = new UIRig();
        var panel = UIRig.Box(rig.Canvas().Transform, "Panel", 0f, 0f, 600f, 600f);
        var button = UIRig.Button(panel.Transform, "Get", 0f, 0f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (how == Disabling.ButtonFlag)
        {
            button.Interactable = false;
        }
        else
        {
            // The group sits on the parent panel and the button's own flag stays untouched, so the
            // Disabled state asserted below has to come from the hierarchy above the button.
            panel.SceneObject.AddComponent(new CanvasGroup { Interactable = false });
        }

        rig.Click(new Vector2(50f, 50f));

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor.A, button.GetComponent<Image>()!.DrawColor().A);
    }

    [Fact]
    public void DraggingAButtonMovesItByPointerTravelOverScaleWithoutClicking()
    {
        // Half the reference size gives a scale of 0.5, so pixels and canvas units differ and a
        // missing conversion in OnDrag would show. The button covers 50 × 50 pixels, with (25, 25)
        // in its middle.
        using var rig = new UIRig(960, 540);
        var canvas = rig.Canvas();
        var button = UIRig.Button(canvas.Transform, "Cheats", 0f, 0f, 100f, 100f);
        var mover = button.SceneObject.AddComponent(new DragToMove());
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        rig.Host.Input.PressAt(new Vector2(25f, 25f)).DragTo(new Vector2(125f, 75f), 5).Release();
        rig.Play();

        Assert.Equal(0, clicks);
        // Five drag steps give five Ds, so the step that begins the drag also reports its own
        // movement. Were it swallowed, the button would lag behind the pointer.
        Assert.Equal("B" + new string('D', 5) + "E", mover.Trace.ToString());
        // 100 × 50 screen pixels at a scale of 0.5 is 200 × 100 canvas units.
        Assert.Equal(new Vector2(200f, 100f), button.RectTransform.AnchoredPosition);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void PressScaleShrinksWhileHeldAndComesBack()
    {
        using var rig = new UIRig();
        var button = UIRig.Button(rig.Canvas().Transform, "Boost", 0f, 0f);
        button.PressedScale = 0.9f;

        // The scale is read after 20 held frames, and again after 20 frames following the release,
        // so the test fixes the end values and not how fast they are reached. The pointer stays
        // down between the two runs because the first queue contains no release.
        rig.Host.Input.PressAt(new Vector2(100f, 50f)).Hold(20);
        rig.Host.RunUntilInputIdle();
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 3);
        Assert.Equal(SelectionState.Pressed, button.State);

        rig.Host.Input.Release().Wait(20);
        rig.Host.RunUntilInputIdle();
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Samples the pointer as game code would, from Update. Both builders grow by one character per
    /// call, so equal positions in Trace and Edges describe the same frame.
    /// </summary>
    private sealed class PressProbe : Component
    {
        public EventSystem Events { get; init; } = null!;

        public StringBuilder Trace { get; } = new();

        public StringBuilder Edges { get; } = new();

        protected internal override void Update()
        {
            Trace.Append(Events.PressStartedOnUI ? 'D' : '.');
            // The two edges are asked before the held state, so a frame in which the pointer is
            // both newly pressed and held reads as P, not H.
            Edges.Append(Input.GetPointerDown() ? 'P' : Input.GetPointerUp() ? 'R' : Input.GetPointer() ? 'H' : '.');
        }
    }

    /// <summary>Like the debug menu's open button: a drag moves it and must not click it.</summary>
    private sealed class DragToMove : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public StringBuilder Trace { get; } = new();

        public void OnBeginDrag(PointerEventData eventData)
        {
            Trace.Append('B');
            // The button stays non-interactable until OnEndDrag turns it back on. If the end
            // callback did not come, the button would remain disabled.
            GetComponent<Button>()!.Interactable = false;
        }

        public void OnDrag(PointerEventData eventData)
        {
            Trace.Append('D');
            var rect = GetComponent<RectTransform>()!;
            // The delta is in screen pixels and the anchored position in canvas units. A step of
            // 20 × 10 pixels at a scale of 0.5 adds 40 × 20 units.
            rect.AnchoredPosition += eventData.Delta / rect.Canvas!.ScaleFactor;
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            Trace.Append('E');
            GetComponent<Button>()!.Interactable = true;
        }
    }
}
