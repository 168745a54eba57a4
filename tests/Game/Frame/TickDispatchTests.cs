/*
 * Pins down the order in which UpdateManager ticks enabled components, and what happens when that
 * list changes or a tick throws during the pass. Setup builds a host with one UpdateManager and a
 * row of tickers named A, B, C and so on. Each ticker writes its name into a shared list, which
 * the tests compare after stepping.
 */
using Fletch.Platform.Hosting;
using Infrastructure;

namespace Fletch.Tests.Game.Frame;

public sealed class TickDispatchTests
{
    /// <summary>
    /// Logs its name before running the action, so a ticker that disables itself still appears in
    /// that frame.
    /// </summary>
    private sealed class Ticker : MonoCache
    {
        public List<string>? Seen { get; set; }

        public Action<Ticker>? OnTickAction { get; set; }

        public override void OnTick()
        {
            Seen?.Add(Name);
            OnTickAction?.Invoke(this);
        }
    }

    private static (HeadlessHost Host, List<string> Log, Ticker[] Tickers) Setup(int count)
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("Updates").AddComponent<UpdateManager>();
        var log = new List<string>();
        var tickers = new Ticker[count];
        for (var i = 0; i < count; i++)
        {
            tickers[i] = host.Engine.CreateObject(((char)('A' + i)).ToString()).AddComponent(new Ticker { Seen = log });
        }

        return (host, log, tickers);
    }

    [Fact]
    public void EnabledComponentsTickOncePerFrameInEnablingOrder()
    {
        var (host, log, tickers) = Setup(3);
        using var hostLifetime = host;
        // Enabling again appends the ticker at the end, so A moves from first to last and is
        // listed once.
        tickers[0].Enabled = false;
        tickers[0].Enabled = true;
        host.Step();
        Assert.Equal(new[] { "B", "C", "A" }, log);
        Assert.Single(MonoCache.AllUpdate(host.Engine), t => t == tickers[0]);
    }

    [Theory]
    // B disables itself: C slides into B's slot and misses this frame.
    [InlineData("B disables B", "A B")]
    // B disables C, which comes later: C is skipped this frame.
    [InlineData("B disables C", "A B")]
    // B disables A, before it: C slides back into B's slot and misses this frame.
    [InlineData("B disables A", "A B")]
    // B enables a new ticker D: it is appended and ticks in the same pass.
    [InlineData("B enables D", "A B C D")]
    public void ChangesDuringThePassFollowTheIndexWalk(string change, string expected)
    {
        var (host, log, tickers) = Setup(4);
        using var hostLifetime = host;
        // D starts disabled, so the first three cases begin with A, B, C and the last one has a
        // ticker to enable.
        tickers[3].Enabled = false;
        // The last letter names the target: "B enables D" gives 'D' - 'A' = 3.
        var target = change[^1] - 'A';
        var enable = change.Contains("enables", StringComparison.Ordinal);
        tickers[1].OnTickAction = _ =>
        {
            tickers[target].Enabled = enable;
            tickers[1].OnTickAction = null;
        };
        host.Step();
        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void AnEmptyListDoesNothingAndAThrowingTickDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        host.Engine.CreateObject("Updates").AddComponent<UpdateManager>();
        host.Step();
        Assert.Empty(MonoCache.AllUpdate(host.Engine));

        var log = new List<string>();
        // Created before Good, so it throws first in both frames; Good must still tick twice.
        host.Engine.CreateObject("Bad").AddComponent(new Ticker { OnTickAction = _ => throw new InvalidOperationException("x") });
        host.Engine.CreateObject("Good").AddComponent(new Ticker { Seen = log });
        host.RunFrames(2);
        Assert.Equal(new[] { "Good", "Good" }, log);
    }
}
