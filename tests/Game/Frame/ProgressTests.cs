/*
 * Checks how player progress is written, read back and repaired by SaveLoad, and how counts are
 * added without wrapping. Most tests put a PersistentProgress holder and a KeyValueStore in a
 * temporary folder behind a SaveLoad, then compare the record, the stored text and the log lines
 * caught by a MemorySink. A store keeps values in memory until Flush, so tests about the disk
 * flush one store and open another on the same file. LoadProgress returns the record or null; the
 * caller puts it into the holder before saving.
 */
using Data;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;
using Infrastructure.Services;

namespace Fletch.Tests.Game.Frame;

public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// Folder, sink and log are new for each test, since xUnit creates an instance per test; log
    /// lines counted in one never include those of another.
    /// </summary>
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

    /// <summary>
    /// Each call opens the same file again, so a new store sees only what an earlier one has
    /// flushed.
    /// </summary>
    private KeyValueStore NewStore() => new(Path.Combine(_folder, KeyValueStore.FileName), _log);

    [Fact]
    public void ANewProgressHasTheStartingValuesAndStoresInTheExactForm()
    {
        // The literal pins member names, order and starting values. A renamed member would no
        // longer match the records players already have.
        var progress = new PlayerProgress(GameData.FirstLevel);
        Assert.Equal(
            "{\"GameData\":{\"Level\":\"Level 1\",\"LevelNumber\":1,\"GemsCount\":0,\"CountBoosts\":0,\"BoostForAd\":false,\"PurchasedItems\":[1],\"CurrentItem\":1,\"AdvertisementViewed\":[0,0,0,0,0,0,0,0,0,0,0,0]}}",
            progress.ToJson());
    }

    // The save is written by hand, not by the serialiser that reads it back: the two must agree on every shape of record.
    [Theory]
    [InlineData("Level 3", 7, 1234, true, new[] { 1, 9, 4 })]
    [InlineData("Level \"Ten\" é \\ / <b>", int.MaxValue, int.MinValue, false, new int[0])]
    [InlineData(null, 0, -5, false, null)]
    public void TheSavedTextIsTheTextTheRecordsSerialiserWrites(string? level, int number, int gems, bool boostForAd, int[]? items)
    {
        var holder = new PersistentProgress { Progress = new PlayerProgress("Level 1") };
        var data = holder.Progress.GameData;
        data.Level = level!;
        data.LevelNumber = number;
        data.GemsCount = gems;
        data.BoostForAd = boostForAd;
        // The null list is put into the record on purpose: the hand-written save has to cope with
        // it just as the serialiser does.
        data.PurchasedItems = items == null ? null! : new List<int>(items);
        // One counter other than zero, so the array is not written correctly by chance.
        data.AdvertisementViewed[3] = 42;
        var store = NewStore();
        var saveLoad = new SaveLoad(holder, store, _log);

        saveLoad.SaveProgress();
        Assert.Equal(holder.Progress.ToJson(), store.GetString(SaveLoad.ProgressKey));
        // Saved again after a change, into the same buffers: the text follows the record.
        data.GemsCount = 3;
        saveLoad.SaveProgress();
        Assert.Equal(holder.Progress.ToJson(), store.GetString(SaveLoad.ProgressKey));
    }

    [Fact]
    public void SavedProgressComesBackFieldForFieldThroughTheDisk()
    {
        // Every field differs from its starting value, so one that is lost on the way cannot pass
        // as a default.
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
        // Only text that is present but unreadable is expected to bring a warning.
        if (stored.Length > 0)
        {
            Assert.True(_sink.Contains("starting a new progress", LogLevel.Warning));
        }
    }

    /// <summary>
    /// The replacements below search for exact text such as "GemsCount":320. If this record or its
    /// form changes, they find nothing and the cases turn into valid records.
    /// </summary>
    private static string ValidRecord => new PlayerProgress("Level 4") { GameData = { LevelNumber = 14, GemsCount = 320 } }.ToJson();

    /// <summary>
    /// The first value describes the damage and is shown when the log assertion fails; the second
    /// is the stored text.
    /// </summary>
    public static TheoryData<string, string> UnreadableRecords => new()
    {
        { "a number written as text", ValidRecord.Replace("\"GemsCount\":320", "\"GemsCount\":\"320\"", StringComparison.Ordinal) },
        { "a truncated record", ValidRecord[..(ValidRecord.Length / 2)] },
        { "no game data", "{\"GameData\":null}" },
        { "a list in place of a number", ValidRecord.Replace("\"CountBoosts\":0", "\"CountBoosts\":[0]", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void AnUnreadableRecordIsKeptAsideBeforeTheNewProgressOverwritesIt(string what, string stored)
    {
        var store = NewStore();
        store.SetString(SaveLoad.ProgressKey, stored);
        store.Flush();
        var holder = new PersistentProgress();
        // Reads through a newly opened store, so the damaged record comes from the disk as it
        // would at a launch.
        var saveLoad = new SaveLoad(holder, NewStore(), _log);

        Assert.Null(saveLoad.LoadProgress());

        // The end of the name varies, hence the pattern; exactly one copy may exist.
        var copies = Directory.GetFiles(_folder, KeyValueStore.FileName + ".Progress.damaged-*");
        var copy = Assert.Single(copies);
        Assert.Equal(stored, File.ReadAllText(copy));
        Assert.True(_sink.Contains(copy, LogLevel.Warning), what);
        // Saving stays allowed because the damaged text is preserved. The save that follows
        // replaces the record and must leave the copy as it is.
        Assert.True(saveLoad.CanSave);
        holder.Progress = new PlayerProgress(GameData.FirstLevel);
        saveLoad.SaveProgress();
        Assert.Equal(stored, File.ReadAllText(copy));
    }

    [Fact]
    public void AnUnreadableRecordThatCannotBeCopiedAsideIsNeverOverwritten()
    {
        var stored = "{\"GameData\":null}";
        var store = NewStore();
        store.SetString(SaveLoad.ProgressKey, stored);
        store.Flush();
        // The copy's name needs the clock; a clock that fails stands for a copy that cannot be written.
        var reopened = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), _log, () => throw new IOException("disk gone"));
        var holder = new PersistentProgress();
        var saveLoad = new SaveLoad(holder, reopened, _log);

        Assert.Null(saveLoad.LoadProgress());
        holder.Progress = new PlayerProgress(GameData.FirstLevel);
        // Two attempts, because the refusal must hold each time while the error is logged just
        // once, as the last assertion checks.
        saveLoad.SaveProgress();
        saveLoad.SaveProgress();
        // Flushed so that a wrongly replaced record would reach the file, where the new store
        // below would find it.
        reopened.Flush();

        Assert.Equal(stored, NewStore().GetString(SaveLoad.ProgressKey));
        Assert.False(saveLoad.CanSave);
        Assert.Single(_sink.Lines, line => line.Level == LogLevel.Error && line.Line.Contains("not saved in this run", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownAndMissingMembersAreReportedAndTheReadValuesKept()
    {
        // Readable, but with two members the game does not know, one at each depth, and five known
        // ones missing.
        var stored = "{\"GameData\":{\"Level\":\"Level 2\",\"LevelNumber\":12,\"GemsCount\":75,\"Stars\":3},\"Version\":2}";
        var store = NewStore();
        store.SetString(SaveLoad.ProgressKey, stored);

        var loaded = new SaveLoad(new PersistentProgress(), store, _log).LoadProgress()!;

        Assert.Equal(("Level 2", 12, 75), (loaded.GameData.Level, loaded.GameData.LevelNumber, loaded.GameData.GemsCount));
        // Missing members take the values of a new progress: item 1 owned and a full set of
        // counters.
        Assert.Equal(new[] { 1 }, loaded.GameData.PurchasedItems);
        Assert.Equal(GameData.AdCounterCount, loaded.GameData.AdvertisementViewed.Length);
        Assert.True(_sink.Contains("Version, GameData.Stars", LogLevel.Warning));
        Assert.True(_sink.Contains("lacks CountBoosts, BoostForAd, PurchasedItems, CurrentItem, AdvertisementViewed", LogLevel.Warning));
        // A record that could be read is not copied aside. The folder is checked first because
        // GetFiles throws when it does not exist.
        Assert.Empty(Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.damaged-*") : []);
    }

    [Fact]
    public void NegativeCountsReadAsZeroAndMissingCountersAsNone()
    {
        var stored = "{\"GameData\":{\"Level\":\"Level 2\",\"LevelNumber\":-4,\"GemsCount\":-50,\"CountBoosts\":-1,\"BoostForAd\":true,"
            + "\"PurchasedItems\":null,\"CurrentItem\":1,\"AdvertisementViewed\":[2,-3]}}";
        var store = NewStore();
        store.SetString(SaveLoad.ProgressKey, stored);

        var data = new SaveLoad(new PersistentProgress(), store, _log).LoadProgress()!.GameData;

        // A level number below 1 becomes 1, not 0, while gems and boosts stop at 0.
        Assert.Equal((1, 0, 0), (data.LevelNumber, data.GemsCount, data.CountBoosts));
        Assert.Equal(new[] { 1 }, data.PurchasedItems);
        // The valid 2 is kept, -3 becomes 0 and the list is filled with zeros up to twelve.
        Assert.Equal(new[] { 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, data.AdvertisementViewed);
        // The record departs from a good one in six ways: three negative numbers, a null list, a
        // negative counter and too few counters. A change in what is reported changes this count.
        Assert.Equal(6, _sink.Lines.Count(line => line.Level == LogLevel.Warning && line.Line.Contains("Stored progress", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheLogQuotesOnlyAShortExcerptOfABadValue()
    {
        // Used both as the level name and as the name of an unknown member, so each kind of
        // warning is given something huge to quote.
        var longName = new string('x', 100_000);
        var stored = "{\"GameData\":{\"Level\":\"" + longName + "\",\"LevelNumber\":2,\"" + longName + "\":1}}";
        var store = NewStore();
        store.SetString(SaveLoad.ProgressKey, stored);
        var saveLoad = new SaveLoad(new PersistentProgress(), store, _log);
        var data = saveLoad.LoadProgress()!.GameData;

        // True means the name was replaced: it is not on the list, so level number 2 decides.
        Assert.True(saveLoad.KeepLevelOnList(data, new StaticData.GameStaticData(10)));

        Assert.Equal("Level 2", data.Level);
        Assert.All(_sink.Lines, line => Assert.InRange(line.Line.Length, 1, 400));
    }

    /// <summary>
    /// A listed name is kept. Otherwise the number picks the level, wrapping round the list: with
    /// ten levels, 12 gives (12 - 1) % 10 + 1 = 2 and 30 gives 10.
    /// </summary>
    [Theory]
    // stored name, level number, levels in the list → level started
    [InlineData("Level 4", 4, 10, "Level 4")]
    [InlineData("Level 12", 12, 10, "Level 2")]
    [InlineData("Level 12", 30, 10, "Level 10")]
    [InlineData("Demo", 3, 10, "Level 3")]
    [InlineData("Init", 1, 10, "Level 1")]
    [InlineData("", 7, 5, "Level 2")]
    public void AStoredNameIsOnlyEverALevelOfTheList(string stored, int number, int levels, string started)
    {
        var data = new GameData(stored) { LevelNumber = number };
        // Corrects the record it is given in place and returns whether it had to.
        var changed = new SaveLoad(new PersistentProgress(), NewStore(), _log).KeepLevelOnList(data, new StaticData.GameStaticData(levels));

        Assert.Equal(started, data.Level);
        Assert.Equal(stored != started, changed);
        // The warning appears exactly when the name was replaced, so a good record leaves the log
        // quiet.
        Assert.Equal(changed, _sink.Contains("is not a level of this game", LogLevel.Warning));
    }

    /// <summary>
    /// Adding 100 to a value 50 below the maximum stops at the maximum, and the minimum holds in
    /// the same way. Ordinary sums may be negative: 5 - 10 stays -5.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -10, -5)]
    public void CountsSaturateInsteadOfWrapping(int value, int amount, int sum) => Assert.Equal(sum, Saturating.Add(value, amount));
}
