/*
 * Checks that the overlay refreshes at intervals of real time, unaffected by the time scale.
 */
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class FpsOverlayTests
{
    [Fact]
    public void ShowsTheRealFrameRateEveryIntervalEvenInSlowMotion()
    {
        using var rig = new UIRig();
        var overlay = UIFactory.CreateFpsOverlay(rig.Scene);
        rig.Host.Engine.Time.TimeScale = 0.2f;

        // At 60 frames a second, 20 frames last 0.33 seconds, short of one interval; 35 last 0.58
        // and pass it.
        rig.Host.RunFrames(20);
        Assert.Equal(string.Empty, overlay.Target!.Text);

        rig.Host.RunFrames(15);
        Assert.Equal("60 FPS", overlay.Target.Text);

        rig.Host.FrameDelta = 1f / 30f;
        rig.Host.RunFrames(30);
        Assert.Equal("30 FPS", overlay.Target.Text);
    }
}
