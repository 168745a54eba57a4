using Data;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;
using Infrastructure.Services;

namespace Fletch.Tests.Game.Frame;

public sealed class ProgressTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-progress-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySink _sink = new();
    private readonly Log _log = new();

    public ProgressTests()
    {
        _log.AddSink(_sink);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private KeyValueStore NewStore() => new(Path.Combine(_folder, KeyValueStore.FileName), _log);

    [Fact]
    public void ANewProgressHasTheStartingValuesAndStoresInTheExactForm()
    {
        var progress = new PlayerProgress(GameData.FirstLevel);
        Assert.Equal(
            "{\"GameData\":{\"Level\":\"Level 1\",\"LevelNumber\":1,\"GemsCount\":0,\"CountBoosts\":0,\"BoostForAd\":false,\"PurchasedItems\":[1],\"CurrentItem\":1,\"AdvertisementViewed\":[0,0,0,0,0,0,0,0,0,0,0,0]}}",
            progress.ToJson());
    }

    [Fact]
    public void SavedProgressComesBackFieldForFieldThroughTheDisk()
    {
        var holder = new PersistentProgress { Progress = new PlayerProgress("Level 3") };
        var data = holder.Progress.GameData;
        data.LevelNumber = 7;
        data.GemsCount = 1234;
        data.CountBoosts = 2;
        data.BoostForAd = true;
        data.PurchasedItems = new List<int> { 1, 9, 4 };
        data.CurrentItem = 9;
        data.AdvertisementViewed[11] = 3;
        var store = NewStore();
        new SaveLoad(holder, store, _log).SaveProgress();
        store.Flush();

        var loaded = new SaveLoad(new PersistentProgress(), NewStore(), _log).LoadProgress();
        Assert.NotNull(loaded);
        Assert.Equal(holder.Progress.ToJson(), loaded.ToJson());
        Assert.Equal(new[] { 1, 9, 4 }, loaded.GameData.PurchasedItems);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"GameData\":")]
    [InlineData("[1,2,3]")]
    public void MissingOrUnreadableStoredTextGivesNoProgress(string stored)
    {
        var store = NewStore();
        store.SetString(SaveLoad.ProgressKey, stored);
        Assert.Null(new SaveLoad(new PersistentProgress(), store, _log).LoadProgress());
        if (stored.Length > 0)
        {
            Assert.True(_sink.Contains("starting a new progress", LogLevel.Warning));
        }
    }
}
