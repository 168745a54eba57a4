/*
 * Checks how a ResourceRegistry builds, caches, unloads and replaces assets by path. xUnit creates
 * a new instance of this class for each test case, so the registry, the log sink and the load
 * counter start fresh. Tests register CountingLoader, request assets, and then use _loads to see
 * how often building happened and Asset.Disposed to see whether the registry released the result.
 * Failures come back as null and are looked up in the sink.
 */
using Fletch.Platform.Logging;
using Fletch.Platform.Resources;

namespace Fletch.Tests.Platform.Resources;

public class ResourceRegistryTests
{
    private readonly MemorySink _sink = new();
    private readonly ResourceRegistry _registry;
    private int _loads;

    public ResourceRegistryTests()
    {
        var log = Log.Silent();
        // The registry writes to this log, so the sink is what lets the failure tests read its
        // errors.
        log.AddSink(_sink);
        _registry = new ResourceRegistry(log);
    }

    [Fact]
    public void LoaderRunsOnFirstLoadAndIsCached()
    {
        // Registering passes the loader as a delegate without running it, which is why the path is
        // contained but not loaded and _loads is still 0.
        _registry.Register("BraskGames/SdkKeySettings", CountingLoader);

        Assert.True(_registry.Contains("BraskGames/SdkKeySettings"));
        Assert.False(_registry.IsLoaded("BraskGames/SdkKeySettings"));
        Assert.Equal(0, _loads);

        var first = _registry.Load<Asset>("BraskGames/SdkKeySettings");
        var second = _registry.Load<Asset>("BraskGames/SdkKeySettings");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, _loads);
        Assert.True(_registry.IsLoaded("BraskGames/SdkKeySettings"));
    }

    [Fact]
    public void UnloadDisposesAndTheNextLoadBuildsAgain()
    {
        _registry.Register("Levels/Meadow", CountingLoader);
        var first = _registry.Load<Asset>("Levels/Meadow")!;

        _registry.Unload("Levels/Meadow");
        Assert.True(first.Disposed);
        Assert.False(_registry.IsLoaded("Levels/Meadow"));
        // Unloading drops the built asset and keeps the registration, so the next Load can run the
        // loader again.
        Assert.True(_registry.Contains("Levels/Meadow"));

        var second = _registry.Load<Asset>("Levels/Meadow");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, _loads);
    }

    [Fact]
    public void UnloadAllDisposesBuiltAssetsButNotCallerInstances()
    {
        // The registry disposes what its loaders built. An instance handed in belongs to the
        // caller, so unloading neither disposes it nor makes it unavailable.
        var owned = new Asset();
        _registry.RegisterInstance("Ui/Font", owned);
        _registry.Register("Levels/A", CountingLoader);
        _registry.Register("Levels/B", CountingLoader);
        _registry.Register("Levels/Unused", CountingLoader);
        var a = _registry.Load<Asset>("Levels/A")!;
        var b = _registry.Load<Asset>("Levels/B")!;

        _registry.UnloadAll();
        _registry.Unload("Ui/Font");

        Assert.True(a.Disposed && b.Disposed);
        Assert.False(owned.Disposed);
        Assert.Same(owned, _registry.Load<Asset>("Ui/Font"));
        // Three loaders were registered but two were requested; a count of 3 would mean UnloadAll
        // had built the unused one.
        Assert.Equal(2, _loads);
    }

    [Fact]
    public void MissingOrMistypedAssetsGiveNull()
    {
        _registry.RegisterInstance("Ui/Title", "Fletch");
        _registry.Register("Levels/Meadow", CountingLoader);

        Assert.Null(_registry.Load<Asset>("Ui/Nothing"));
        Assert.Null(_registry.Load<Asset>("Ui/Title"));
        Assert.Null(_registry.Load<string>("Levels/Meadow"));
        Assert.False(_registry.Contains("Ui/Nothing"));

        // Asking with the wrong type does not spoil the right one.
        Assert.NotNull(_registry.Load<Asset>("Levels/Meadow"));
        // A base type is accepted as well as the exact one, and the same cached asset serves both
        // requests.
        Assert.NotNull(_registry.Load<object>("Levels/Meadow"));
        Assert.Equal("Fletch", _registry.Load<string>("Ui/Title"));
        Assert.Equal(1, _loads);
    }

    [Fact]
    public void ThrowingLoaderGivesNullIsLoggedAndIsRetried()
    {
        var attempts = 0;
        _registry.Register("Audio/Twang", () =>
        {
            attempts++;
            // The first attempt throws and the second succeeds, so a cached failure would show up
            // as a null on the second Load.
            return attempts == 1 ? throw new IOException("disk gone") : new Asset();
        });

        Assert.Null(_registry.Load<Asset>("Audio/Twang"));
        Assert.True(_sink.Contains("disk gone", LogLevel.Error));
        Assert.False(_registry.IsLoaded("Audio/Twang"));

        Assert.NotNull(_registry.Load<Asset>("Audio/Twang"));
        Assert.Equal(2, attempts);
    }

    [Fact]
    public void LoaderThatNeedsItselfGivesNullInsteadOfRecursingForever()
    {
        // The inner Load runs while the outer one is still building and gets null, so the fallback
        // creates the asset and the outer Load can finish.
        _registry.Register<Asset>("Loops/Self", () => _registry.Load<Asset>("Loops/Self") ?? new Asset());

        var asset = _registry.Load<Asset>("Loops/Self");

        Assert.NotNull(asset);
        Assert.True(_sink.Contains("Loops/Self", LogLevel.Error));
    }

    [Theory]
    [InlineData("BraskGames/SdkKeySettings", true)]
    [InlineData("/BraskGames/SdkKeySettings", true)]
    [InlineData("//BraskGames/SdkKeySettings", true)]
    [InlineData("BraskGames\\SdkKeySettings", true)]
    [InlineData("\\BraskGames\\SdkKeySettings", true)]
    [InlineData("braskgames/sdkkeysettings", false)]
    [InlineData("BraskGames/SdkKeySettings/", false)]
    [InlineData("", false)]
    public void PathsAreNormalisedAndCompareOrdinally(string asked, bool found)
    {
        // Registered with backslashes and a leading one, the path is stored under its plain form.
        // Leading separators and slash direction don't matter when asking; letter case and a
        // trailing slash do.
        _registry.Register("\\BraskGames\\SdkKeySettings", CountingLoader);

        Assert.Equal(found, _registry.Contains(asked));
        Assert.Equal(found, _registry.Load<Asset>(asked) is not null);
    }

    [Fact]
    public void RegisteringAgainReplacesAndUnloadsTheOldAsset()
    {
        _registry.Register("Ui/Logo", CountingLoader);
        var old = _registry.Load<Asset>("Ui/Logo")!;
        var replacement = new Asset();

        // The leading slash normalises away, so this hits the existing entry and disposes the
        // asset its loader had built.
        _registry.RegisterInstance("/Ui/Logo", replacement);

        Assert.True(old.Disposed);
        Assert.Same(replacement, _registry.Load<Asset>("Ui/Logo"));
        Assert.True(_registry.Remove("Ui/Logo"));
        // Remove follows the same ownership rule: the caller's instance leaves the registry
        // undisposed.
        Assert.False(replacement.Disposed);
        Assert.False(_registry.Contains("Ui/Logo"));
        Assert.False(_registry.Remove("Ui/Logo"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("\\\\")]
    public void RegisteringWithoutANameThrows(string path)
    {
        // These paths have nothing left once leading separators are stripped. Assert.Throws wants
        // exactly ArgumentException, so a derived type would fail.
        Assert.Throws<ArgumentException>(() => _registry.Register(path, CountingLoader));
        Assert.Throws<ArgumentException>(() => _registry.RegisterInstance(path, new Asset()));
    }

    private Asset CountingLoader()
    {
        // Counting here and returning a new object per call lets tests tell a cached asset from a
        // rebuilt one.
        _loads++;
        return new Asset();
    }

    private sealed class Asset : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
