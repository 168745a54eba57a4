/*
 * Feeds level events to a RateUsManager and records at which finished-level counts it asks for the
 * prompt. The manager is never handed the analytics object, so the events reach it through state
 * the toolkit shares; the rig, which also carries the setting for N, is therefore built first.
 */
using Brask.BraskToolKit.Runtime;

namespace Fletch.Tests.Game.Toolkit;

public sealed class RateUsTests : IDisposable
{
    /// <summary>
    /// Made inside each test because the theory needs its own settings, and nullable so that
    /// Dispose also works when no rig was made.
    /// </summary>
    private ToolkitRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// With N = 2 and FWWF, failures count like wins, so finishes 2 and 4 ask. N = 0 turns the
    /// prompt off.
    /// </summary>
    [Theory]
    // N, sequence of finished levels (W win, F fail) → finished-level counts at which the prompt was asked for
    [InlineData(1, "WWF", new[] { 1, 2, 3 })]
    [InlineData(0, "WWWWWWF", new int[0])]
    [InlineData(2, "FWWF", new[] { 2, 4 })]
    [InlineData(6, "WWWWWWWWWWWW", new[] { 6, 12 })]
    public void ThePromptIsAskedForAfterEveryNthFinishedLevel(int n, string endings, int[] asked)
    {
        _rig = new ToolkitRig(rateUs: new RateUsSettings { shouldShowRateUsEveryNLevels = n });
        var analytics = new AnalyticsServiceEvents();
        var prompt = new CountingRateUs();
        var manager = new RateUsManager(prompt);
        var seen = new List<int>();
        // Reads the counter from inside the prompt, so the manager must raise it before asking.
        prompt.Shown = () => seen.Add(manager.playedLvls);

        // A failed level retried counts once for the failure and once more when it ends again.
        foreach (var ending in endings)
        {
            analytics.SendLevelStartEvent(5, 1, 5, "Regular");
            if (ending == 'W')
            {
                analytics.SendLevelCompletedEvent();
            }
            else
            {
                analytics.SendLevelFailedEvent();
            }
        }

        Assert.Equal(asked, seen);
        // After Destroy a further finished level must leave the counter as it was.
        manager.Destroy();
        analytics.SendLevelCompletedEvent();
        Assert.Equal(endings.Length, manager.playedLvls);
    }

    [Fact]
    public void TheDefaultPromptOnlyLogs()
    {
        _rig = new ToolkitRig();
        new DummyRateUs().ShowRateUS();
        Assert.True(_rig.Lines.Contains("Tried to show Rate us via dummy"));
    }

    private sealed class CountingRateUs : IRateUs
    {
        public Action? Shown { get; set; }

        public void ShowRateUS() => Shown?.Invoke();
    }
}
