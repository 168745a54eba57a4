/*
 * Runs the game headless with the toolkit platform installed, lets the built-in player win three
 * levels, then reads the analytics file the run left in a temporary folder. The checks work on
 * that file rather than on live objects, so the platform has to be flushed before the lines are
 * read. Each test instance has a folder of its own, and Dispose closes the platform before
 * deleting it.
 */
using System.Text.Json;
using Brask.BraskToolKit.Runtime.Local;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Sandbox;
using Infrastructure;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerAdsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-autoplay-ads-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null when the test fails before Install returns, which is why Dispose uses a
    /// null-conditional call.
    /// </summary>
    private ToolkitPlatform? _platform;

    public void Dispose()
    {
        _platform?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void WithHouseAdsOnThreeLevelsReportTheirProgressionsAndTheFirstInterstitialWaitsForTheLevelGate()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        _platform = ToolkitPlatform.Install(host.Engine, new ToolkitOptions { WatchRemoteConfig = false });
        GameStartup.Register(host.Engine);
        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        var player = AutoPlayer.Install(host.Engine);
        Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 3, 60 * 240), 1, 60 * 240);
        _platform.Flush();

        var lines = File.ReadAllLines(Path.Combine(_folder, LocalAnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        for (var level = 1; level <= 3; level++)
        {
            var levelText = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The level is matched as text, hence the invariant formatting above. "names" is read
            // only after type and status have matched, because GetProperty throws on a line that
            // has no such property.
            bool Of(JsonElement line, string status) => line.GetProperty("type").GetString() == "progression" && line.GetProperty("status").GetString() == status
                && line.GetProperty("names")[1].GetString() == levelText;
            // Single fails on a duplicate as well as on a missing line, so a level reported twice
            // does not pass.
            var start = Assert.Single(lines, line => Of(line, "start")).GetProperty("fields");
            var complete = Assert.Single(lines, line => Of(line, "complete")).GetProperty("fields");
            Assert.Equal((1, level, level, "Regular"), (start.GetProperty("level_cycle_number").GetInt32(), start.GetProperty("level_number").GetInt32(),
                start.GetProperty("level_position").GetInt32(), start.GetProperty("level_type").GetString()));
            Assert.True(complete.GetProperty("level_time").GetInt32() > 0);
        }

        // Level 1 is under the level gate: the first "between_levels" interstitial is the one on level 2's victory screen.
        var firstInterstitial = lines.FindIndex(line => line.GetProperty("type").GetString() == "ad" && line.GetProperty("adType").GetInt32() == 4);
        // FindIndex gives -1 when nothing matches, and the check below fails for either search: a
        // missing win is not above 0, and a missing interstitial (-1) is not beyond the win.
        var secondComplete = lines.FindIndex(line => line.GetProperty("type").GetString() == "progression" && line.GetProperty("status").GetString() == "complete"
            && line.GetProperty("names")[1].GetString() == "2");
        Assert.True(secondComplete > 0 && firstInterstitial > secondComplete, $"interstitial at line {firstInterstitial}, level 2 won at line {secondComplete}");
        Assert.Equal("between_levels", lines[firstInterstitial].GetProperty("placement").GetString());
        Assert.False(_platform.Ads!.IsShowing);
    }
}
