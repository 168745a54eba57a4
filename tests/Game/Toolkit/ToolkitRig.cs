using Brask.BraskToolKit.Runtime;
using Brask.BraskToolKit.Runtime.Local;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Game.Toolkit;

/// <summary>
/// A headless game with the toolkit's local services over a temporary data folder, a clock moved by hand, the toolkit's log
/// kept in memory, and the game's own settings file (or settings given by the test).
/// </summary>
internal sealed class ToolkitRig : IDisposable
{
    public ToolkitRig(AdsSettings? ads = null, RateUsSettings? rateUs = null, bool noAds = false, string? folder = null, ManualClock? clock = null,
        Dictionary<string, string>? environment = null, bool watchRemoteConfig = false, bool toolkitLog = true)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "fletch-toolkit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Clock = clock ?? new ManualClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        Log = new Log { MinimumLevel = LogLevel.Info };
        Log.AddSink(Lines);
        // Each file watcher takes one of the few inotify instances the machine's user has: only the test of the watching asks for one.
        Host = new HeadlessHost(new EngineOptions { DataDirectory = Folder, Log = Log });
        Platform = ToolkitPlatform.Install(Host.Engine, new ToolkitOptions
        {
            NoAds = noAds,
            ToolkitLog = toolkitLog ? Log : null,
            Clock = Clock,
            Environment = name => environment?.GetValueOrDefault(name),
            AddressOpener = Opener,
            WatchRemoteConfig = watchRemoteConfig,
        });
        Content.ToolkitContent.Register(Host.Engine);
        if (ads != null || rateUs != null)
        {
            var shipped = SDKSettings.Instance!;
            SDKSettings.Instance = null;
            Host.Engine.Resources.RegisterInstance(SDKSettings.ResourcePath, new SDKSettings(shipped.textKeys, shipped.EncryptionKey, shipped.EncryptionIv,
                ads ?? new AdsSettings(), shipped.userConcentSettings, rateUs ?? new RateUsSettings()));
        }
    }

    public string Folder { get; }

    public ManualClock Clock { get; }

    public Log Log { get; }

    public MemorySink Lines { get; } = new();

    public RecordingOpener Opener { get; } = new();

    public HeadlessHost Host { get; }

    public ToolkitPlatform Platform { get; }

    public HouseAdService Ads => Platform.Ads!;

    public EventsObserver Bus => EventsObserver.Instance;

    /// <summary>The lines of analytics.jsonl, once everything handed over is on disk.</summary>
    public string[] AnalyticsLines()
    {
        Platform.Flush();
        var path = Path.Combine(Folder, LocalAnalyticsService.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>Runs frames until the house ads are up and their first ads loaded.</summary>
    public void RunUntilAdsReady() =>
        Assert.True(Host.RunUntil(() => Ads.IsInitialized && Ads.IsRewardedAdReady("house-rewarded") && Ads.IsInterstitialReady("house-interstitial"), 600) < 600);

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of wall time have passed (for work of other threads).</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(5);
        }

        return true;
    }

    public void Dispose()
    {
        Platform.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
