/*
 * Checks what the analytics producers leave behind: JSON lines in the rig's analytics file, events
 * on the bus and log text. Each test builds a producer on the shared rig, sends something and
 * reads the file back through Lines. The level producers declare the level-flow events when
 * constructed, so a test registers its handler after that. Level endings take no arguments and
 * rely on the level start sent before them. The dummy takes the same calls but writes no lines.
 */
using System.Text.Json;
using Brask.BraskToolKit.Runtime;

namespace Fletch.Tests.Game.Toolkit;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ToolkitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Parses the whole file again on each call, in the order the lines were written. The elements
    /// read from their JsonDocument, so disposing it here would break every caller.
    /// </summary>
    private JsonElement[] Lines() => _rig.AnalyticsLines().Select(line => JsonDocument.Parse(line).RootElement).ToArray();

    [Fact]
    public void ALevelStartFiresStartAndSendsAProgressionWithTheStartFields()
    {
        var analytics = new AnalyticsServiceEvents();
        var starts = new List<string>();
        _rig.Bus.RegisterAction("Start", (label, parameter) => starts.Add(label + " " + parameter));

        analytics.SendLevelStartEvent(7, 2, 3, "Regular");

        // The handler gets a label and the level number; the cycle, position and type travel in
        // the analytics line and the log.
        Assert.Equal(["LevelStart 7"], starts);
        var line = Assert.Single(Lines());
        Assert.Equal("progression", line.GetProperty("type").GetString());
        Assert.Equal("start", line.GetProperty("status").GetString());
        Assert.Equal(["World", "7", "Phase"], line.GetProperty("names").EnumerateArray().Select(n => n.GetString()!).ToArray());
        var fields = line.GetProperty("fields");
        // Names are compared as a sequence, so reordering the fields fails this test just as a
        // missing one does.
        Assert.Equal(["level_cycle_number", "level_number", "level_position", "level_type"], fields.EnumerateObject().Select(f => f.Name).ToArray());
        Assert.Equal(2, fields.GetProperty("level_cycle_number").GetInt32());
        Assert.Equal(7, fields.GetProperty("level_number").GetInt32());
        Assert.Equal(3, fields.GetProperty("level_position").GetInt32());
        Assert.Equal("Regular", fields.GetProperty("level_type").GetString());
        // The rig's clock starts at a fixed instant and nothing has advanced it, so the timestamp
        // can be compared exactly.
        Assert.Equal("2026-01-01T12:00:00.000Z", line.GetProperty("timestamp").GetString());
        Assert.True(_rig.Lines.Contains("[ANL] LevelStart event with level = 7 levelcycle = 2 levelIndex = 3 LevelType = Regular"));
    }

    /// <summary>
    /// An ending repeats the level, cycle and position remembered from the start and adds the time
    /// since then in whole seconds, so 95.8 becomes 95. The level type appears in the log text but
    /// not among the fields of the line.
    /// </summary>
    [Theory]
    // ending → bus event, its label, status, log
    [InlineData(true, "Win", "LevelComplete", "complete", "[ANL] LevelComplete event with level = 7 levelTime = 95 levelcycle = 2 levelIndex = 3 LevelType = Regular")]
    [InlineData(false, "Fail", "LevelFail", "fail", "[ANL] LevelFail event with level = 7 levelTime = 95 levelcycle = 2 levelIndex = 3 LevelType = Regular")]
    public void AnEndingAfterNinetyFivePointEightSecondsSendsLevelTimeNinetyFive(bool won, string eventName, string label, string status, string log)
    {
        var analytics = new AnalyticsServiceEvents();
        var fired = new List<string>();
        _rig.Bus.RegisterAction(eventName, (l, p) => fired.Add(l + " " + p));
        analytics.SendLevelStartEvent(7, 2, 3, "Regular");
        _rig.Clock.Advance(95.8);

        if (won)
        {
            analytics.SendLevelCompletedEvent();
        }
        else
        {
            analytics.SendLevelFailedEvent();
        }

        Assert.Equal([label + " 7"], fired);
        var end = Lines()[1];
        Assert.Equal(status, end.GetProperty("status").GetString());
        var fields = end.GetProperty("fields");
        Assert.Equal(["level_cycle_number", "level_number", "level_position", "level_time"], fields.EnumerateObject().Select(f => f.Name).ToArray());
        Assert.Equal(95, fields.GetProperty("level_time").GetInt32());
        Assert.True(_rig.Lines.Contains(log));
    }

    [Fact]
    public void ADesignEventCarriesExactlyItsValues()
    {
        var analytics = new AnalyticsServiceEvents();
        analytics.SendDesignEvent("shop_open", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" });

        var line = Assert.Single(Lines());
        Assert.Equal("design", line.GetProperty("type").GetString());
        Assert.Equal("shop_open", line.GetProperty("id").GetString());
        // Values stay text in the file: GetString would throw if 1 had been written as a JSON
        // number.
        Assert.Equal(["a=1", "b=2"], line.GetProperty("fields").EnumerateObject().Select(f => f.Name + "=" + f.Value.GetString()).ToArray());
    }

    /// <summary>
    /// The code sent is looked up for each type and is not the enum's own number. The cast 9
    /// matches no named member, which shows that an unknown type is sent as 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(AdTypes.Interstitial, 4)]
    [InlineData(AdTypes.Rewarded, 2)]
    [InlineData(AdTypes.Banner, 6)]
    [InlineData((AdTypes)9, 0)]
    public void AdEventsCarryTheServicesAdTypeCodes(AdTypes type, int code)
    {
        new AnalyticsServiceAdEvents().SendAdEvent(AdActionsEnum.Clicked, type, "House", "open_shop");

        var line = Assert.Single(Lines());
        Assert.Equal("ad", line.GetProperty("type").GetString());
        Assert.Equal(code, line.GetProperty("adType").GetInt32());
        Assert.Equal(1, line.GetProperty("action").GetInt32());
        Assert.Equal("open_shop", line.GetProperty("placement").GetString());
        // Decode must agree with the line just sent, so a change to the mapping has to show up in
        // both.
        Assert.Equal(code, AnalyticsServiceAdEvents.Decode(type));
    }

    [Fact]
    public void AttributionStartsAndItsEventsGoToTheSameFile()
    {
        new AttributionServiceInit().Initilize();
        new AttributionServiceDesignEvents().SendDesignEvent("tutorial_done", new Dictionary<string, string> { ["step"] = "3" });

        var lines = Lines();
        Assert.Equal(["attribution", "attribution"], lines.Select(l => l.GetProperty("type").GetString()!).ToArray());
        // Both lines carry the type attribution; the start is told apart by its event field, the
        // later one by its own fields.
        Assert.Equal("start", lines[0].GetProperty("event").GetString());
        Assert.Equal("3", lines[1].GetProperty("fields").GetProperty("step").GetString());
        Assert.True(_rig.Platform.Attribution.IsDebug);
    }

    [Fact]
    public void AStandInLogsAndFiresTheLevelFlowWithoutSending()
    {
        var dummy = new DummyAnalytics();
        var wins = new List<object?>();
        _rig.Bus.RegisterAction("Win", (label, parameter) => wins.Add(label + " " + parameter));
        dummy.SendLevelStartEvent(4, 1, 4, "Regular");
        dummy.SendLevelCompletedEvent();
        dummy.SendDesignEvent("x", new Dictionary<string, string> { ["k"] = "v" });

        // The dummy also remembers the level from the start, hence the 4. Its label is LevelWin,
        // where AnalyticsServiceEvents fires LevelComplete, so a handler must not depend on the
        // label to recognise a win.
        Assert.Equal(["LevelWin 4"], wins);
        Assert.Empty(Lines());
        Assert.True(_rig.Lines.Contains("[DummyDesignEvent] LevelComplete with level = 4 cycleNumber = 1 levelIndex = 4 LevelType = Regular"));
        Assert.True(_rig.Lines.Contains("[DummyDesignEvent] event name = x + values = key = k value = v "));
        // Only one producer of the level-flow events may exist.
        Assert.Null(_rig.Bus.AddEvent("Win"));
    }
}
