/*
 * Checks when animation events fire and which methods they reach. Each test builds a controller
 * whose clips carry events, attaches EventLog components beside the animator, runs frames and then
 * compares the recorded calls with the expected order or count. Failures are read from the rig's
 * log sink, since a broken receiver must not stop playback.
 */
using Fletch.Platform.Animation;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Platform.Animation;

public sealed class EventTests
{
    private static AnimatorController Looping(float length, float eventTime, bool looping)
    {
        var controller = new AnimatorController("Events");
        controller.AddState("Loop", new ClipBuilder("Loop", length, looping).Move("Arm", 0f, default).Event(eventTime, "Hit").Build());
        return controller;
    }

    /// <summary>
    /// Each row plays 2 s, whatever its frame length, so a 0.125 s loop runs 16 times and the count
    /// must not depend on the frame rate. The one-shots end at 0.5 s and hold for the remaining 1.5
    /// s without calling again.
    /// </summary>
    [Theory]
    [InlineData(0.125f, true, 0.0625f, 1f / 60f, 120, 16)] // ordinary frames: 2 s of 0.125 s loops
    [InlineData(0.125f, true, 0.0625f, 1f / 16f, 32, 16)] // every other frame lands exactly on the event
    [InlineData(0.125f, true, 0.0625f, 0.25f, 8, 16)] // each frame skips two whole loops
    [InlineData(0.125f, true, 0f, 1f / 16f, 32, 17)] // at the start: on entering, then once per loop
    [InlineData(0.125f, true, 0.125f, 1f / 16f, 32, 16)] // at the end: once per completed loop
    [InlineData(0.5f, false, 0.5f, 1f / 16f, 32, 1)] // a one-shot holding its last pose calls once
    [InlineData(0.5f, false, 0.25f, 0.25f, 8, 1)] // a one-shot landing exactly on it calls once
    public void EventFiresOncePerLoopItPasses(float length, bool looping, float eventTime, float frameDelta, int frames, int expected)
    {
        var log = new EventLog();
        using var rig = new AnimationRig(Looping(length, eventTime, looping), frameDelta, log);

        rig.Frames(frames);

        Assert.Equal(expected, log.Times("Hit"));
    }

    [Fact]
    public void ArgumentsReachTheOverloadThatTakesThemAndEveryReceiverIsCalled()
    {
        var controller = new AnimatorController("Args");
        controller.AddState("Once", new ClipBuilder("Once", 1f)
            .Move("Arm", 0f, default)
            .Event(0.1f, "Say", "hello")
            .Event(0.2f, "Power", 2.5f)
            .Event(0.3f, "Count", 3)
            .Event(0.4f, "Hit", 9)
            .Build());
        var first = new EventLog();
        var second = new DerivedLog();
        using var rig = new AnimationRig(controller, AnimationRig.Step, first, second);

        rig.Seconds(1f);

        // "Hit" has no int overload: the method without arguments is called. Private methods of a base class count.
        string[] expected = { "Say:hello", "Power:2.5", "Count:3", "Hit" };
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
    }

    [Fact]
    public void MissingOrThrowingReceiversAreLoggedAndPlaybackGoesOn()
    {
        var controller = new AnimatorController("Missing");
        controller.AddState("Loop", new ClipBuilder("Loop", 0.25f, true).Move("Arm", 0f, default).Move("Arm", 0.25f, new(0.25f, 0f, 0f))
            .Event(0.05f, "NoSuchMethod").Event(0.1f, "Fail").Event(0.15f, "Hit").Build());
        var log = new EventLog();
        using var rig = new AnimationRig(controller, AnimationRig.Step, log);
        using var other = new AnimationRig(controller, AnimationRig.Step, new EventLog());

        // The rigs share a controller but not a log. The missing method is reported once for both,
        // and since this rig plays first, the line lands in its sink. The exception is logged each
        // time: 1 s holds four 0.25 s loops, hence four errors, and "Hit" still follows "Fail" in
        // each.
        rig.Seconds(1f);
        other.Seconds(1f);

        Assert.Equal(4, log.Times("Hit"));
        Assert.Equal(1, rig.Warnings + other.Warnings);
        Assert.True(rig.Sink.Contains("NoSuchMethod", LogLevel.Warning));
        Assert.Equal(4, rig.Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Line.Contains("receiver broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void DuringACrossFadeOnlyTheIncomingStateFiresEvents()
    {
        var controller = new AnimatorController("Fade");
        controller.AddTrigger("Shoot");
        var aim = controller.AddState("Aim", new ClipBuilder("Aim", 0.25f, true).Move("Arm", 0f, default).Event(0.125f, "Say", "aim").Build());
        var fire = controller.AddState("Fire", new ClipBuilder("Fire", 0.25f, true).Move("Arm", 0f, default).Event(0.125f, "Say", "fire").Build());
        aim.AddTransition(fire, duration: 1f).WhenTriggered("Shoot");
        var log = new EventLog();
        using var rig = new AnimationRig(controller, AnimationRig.Step, log);

        // Aim passes its event at frame 2 and the fade starts on frame 4. The next eight frames,
        // 0.5 s, take Fire past 0.125 s and 0.375 s; Aim would pass its own event again in that
        // time, but as the outgoing state it stays silent.
        rig.Frames(3);
        rig.Animator.SetTrigger("Shoot");
        rig.Frames(1);
        Assert.True(rig.Animator.IsInTransition);
        rig.Frames(8);

        Assert.Equal(new[] { "Say:aim", "Say:fire", "Say:fire" }, log.Calls);
    }

    /// <summary>
    /// Adds nothing of its own: the receiving methods are private to EventLog, so they are found
    /// only if the search goes on into base types.
    /// </summary>
    private sealed class DerivedLog : EventLog
    {
    }
}
