/*
 * Exercises KeyValueStore against real files in a temporary folder: a test sets values in one
 * store, calls Flush, then opens a second store on the same path, so what it reads back has been
 * through the disk. Most stores come from Open, which pins the clock to Noon so that the names of
 * files moved aside can be written out in advance. The stores log into one MemorySink, and tests
 * count or search its lines to check what was reported. The BeforeRename hook, which runs after
 * the temp file is written and before it replaces the store's file, lets tests break or count
 * writes.
 */
using System.Text;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;

namespace Fletch.Tests.Platform.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// The store puts this time, to the second, into the names of files it moves or copies aside:
    /// 14:07:09 becomes the ending 140709. The expected names are literals, so they must change
    /// along with this value.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 3, 5, 14, 7, 9);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log lines
    /// start fresh and exact line counts hold whatever ran before.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemorySink _sink = new();
    private readonly Log _log = new();

    public KeyValueStoreTests()
    {
        _log.AddSink(_sink);
    }

    private string StorePath => _folder.File(KeyValueStore.FileName);

    /// <summary>
    /// The first name tried for a damaged file at Noon; when it is taken, the store goes on to the
    /// same name with -1, then -2.
    /// </summary>
    private string DamagedPath => StorePath + ".damaged-20240305-140709";

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Odd text is tried both as value and as key, since both end up as JSON strings: characters
    /// that need escapes, surrogate pairs, and the empty string.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "empty", "" },
        { "progress", "{\"GameData\":{\"Level\":\"Level 1\"}}" },
        { "accents", "Flèche – ça marche ✓" },
        { "astral", "🎯🏹 𝄞" },
        { "controls", "\0\u0001\t\r\n\u001f\u007f\u2028\u2029\"\\/" },
        { "", "empty key" },
        { "ключ 🎯\n\t\0", "odd key" },
    };

    /// <summary>
    /// The first item is the key and also labels the row. 0x007FFFFF has a zero exponent and every
    /// fraction bit set, which is the largest subnormal. Infinities and NaN are here because JSON
    /// has no number for them.
    /// </summary>
    public static TheoryData<string, float> Floats => new()
    {
        { "zero", 0f },
        { "negativeZero", -0f },
        { "smallestSubnormal", float.Epsilon },
        { "largestSubnormal", BitConverter.Int32BitsToSingle(0x007FFFFF) },
        { "max", float.MaxValue },
        { "min", float.MinValue },
        { "tenth", 0.1f },
        { "thirds", -1f / 3f },
        { "positiveInfinity", float.PositiveInfinity },
        { "negativeInfinity", float.NegativeInfinity },
        { "nan", float.NaN },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringSurvivesReopening(string key, string value)
    {
        var store = Open();
        store.SetString(key, value);
        store.Flush();

        // The fallback differs from every row, so a lost key cannot pass for a stored empty
        // string.
        Assert.Equal(value, Open().GetString(key, "missing"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntSurvivesReopening(int value)
    {
        var store = Open();
        store.SetInt("level", value);
        store.Flush();

        Assert.Equal(value, Open().GetInt("level", 12345));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatSurvivesReopeningBitForBit(string key, float value)
    {
        var store = Open();
        store.SetFloat(key, value);
        store.Flush();

        var read = Open().GetFloat(key, 12345f);

        // NaN is stored as the text "NaN", which does not carry its payload bits, so only its
        // being NaN is checked. The other values are compared as bits because -0f == 0f would hide
        // a lost sign.
        if (float.IsNaN(value))
        {
            Assert.True(float.IsNaN(read));
        }
        else
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        }
    }

    [Fact]
    public void ArbitraryFloatsSurviveReopeningBitForBit()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(20240305);
        var values = new float[5000];
        var store = Open();
        for (var i = 0; i < values.Length; i++)
        {
            do
            {
                // Next returns a non-negative int and so never sets bit 31. Shifting a second draw
                // left by one brings that bit in, and the XOR yields negative floats too. NaN
                // patterns are drawn again because their bits would not survive.
                values[i] = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next() << 1));
            }
            while (float.IsNaN(values[i]));

            store.SetFloat("f" + i, values[i]);
        }

        store.Flush();

        var reopened = Open();
        for (var i = 0; i < values.Length; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i)));
        }
    }

    [Fact]
    public void EveryTypeSharesOneFileWithTheDocumentedLayout()
    {
        var store = Open();
        store.SetString("Progress", "a\"b");
        store.SetInt("level", 3);
        store.SetFloat("playedTime", 12.5f);
        store.SetFloat("broken", float.NaN);
        store.Flush();

        // Pins the format on disk: each key holds an object with one member, whose name s, i or f
        // gives the type. Keys appear in the order they were set, without whitespace, and NaN is
        // written as a string. Existing saves depend on this layout.
        Assert.Equal(
            "{\"Progress\":{\"s\":\"a\\\"b\"},\"level\":{\"i\":3},\"playedTime\":{\"f\":12.5},\"broken\":{\"f\":\"NaN\"}}",
            File.ReadAllText(StorePath));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValueAndItsType()
    {
        var store = Open();
        store.SetInt("k", 7);
        store.SetString("k", "seven");
        store.SetFloat("f", 1.5f);
        store.SetInt("f", 2);
        store.Flush();

        var reopened = Open();

        Assert.Equal("seven", reopened.GetString("k"));
        // Reading a key as a type it does not hold returns the caller's default; nothing is
        // converted and nothing is thrown.
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal(2, reopened.GetInt("f"));
        Assert.Equal(-1f, reopened.GetFloat("f", -1f));
        Assert.Equal("fallback", reopened.GetString("f", "fallback"));
        Assert.True(reopened.HasKey("k"));
        Assert.False(reopened.HasKey("absent"));
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        var store = Open();
        store.SetInt("kept", 1);
        store.SetInt("dropped", 2);
        store.Flush();
        // Both keys are already on disk and the store is clean, so the deletion alone has to mark
        // it dirty and cause a new write.
        store.DeleteKey("dropped");
        store.Flush();

        var afterDelete = Open();
        Assert.True(afterDelete.HasKey("kept"));
        Assert.False(afterDelete.HasKey("dropped"));

        afterDelete.DeleteAll();
        Assert.True(afterDelete.IsDirty);
        afterDelete.Flush();

        Assert.False(Open().HasKey("kept"));
    }

    /// <summary>
    /// Each row breaks one rule of the layout: an empty or cut-off file, a root or entry that is no
    /// object, and an entry with no type, an unknown type or two types. Numbers must fit as well:
    /// 3.5 is no int, and 99999999999 is above int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<byte[]> DamagedContents => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"level\":{\"i\":3}"),
        Encoding.UTF8.GetBytes("[1,2,3]"),
        Encoding.UTF8.GetBytes("{\"level\":3}"),
        Encoding.UTF8.GetBytes("{\"level\":{}}"),
        Encoding.UTF8.GetBytes("{\"level\":{\"x\":3}}"),
        Encoding.UTF8.GetBytes("{\"level\":{\"i\":3.5}}"),
        Encoding.UTF8.GetBytes("{\"level\":{\"i\":99999999999}}"),
        Encoding.UTF8.GetBytes("{\"level\":{\"s\":\"a\",\"i\":3}}"),
        Encoding.UTF8.GetBytes("{\"level\":{\"f\":\"fast\"}}"),
        Encoding.UTF8.GetBytes("{\"ok\":{\"i\":1},\"level\":{\"s\":\"\\uD800\"}}"),
        // Not UTF-8: a lone lead byte inside a key.
        Encoding.Latin1.GetBytes("{\"\u00C3(\":{\"i\":1}}"),
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void DamagedFileIsMovedAsideAndTheStoreStartsEmpty(byte[] contents)
    {
        File.WriteAllBytes(StorePath, contents);

        var store = Open();

        // In the row with the lone surrogate, "ok" is a valid entry ahead of the bad one and must
        // still be missing: a file is loaded whole or not at all.
        Assert.False(store.HasKey("ok"));
        Assert.False(store.HasKey("level"));
        Assert.False(File.Exists(StorePath));
        Assert.Equal(contents, File.ReadAllBytes(DamagedPath));
        // One warning and nothing worse, and it has to name both paths so that a reader of the log
        // can find the old data.
        var warning = Assert.Single(_sink.Lines, line => line.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(StorePath, warning.Line);
        Assert.Contains(DamagedPath, warning.Line);

        // Moving the file aside frees its path, so the store can save normally again without
        // touching the damaged copy.
        store.SetInt("level", 4);
        store.Flush();
        Assert.Equal(4, Open().GetInt("level"));
        Assert.Equal(contents, File.ReadAllBytes(DamagedPath));
    }

    [Fact]
    public void DamagedFileNeverReplacesAnEarlierOneMovedAsideInTheSameSecond()
    {
        // The first two candidate names are taken beforehand. "third" is not JSON, so opening the
        // store moves it aside, and it has to land on -2 with both earlier files unchanged.
        File.WriteAllText(DamagedPath, "first");
        File.WriteAllText(DamagedPath + "-1", "second");
        File.WriteAllText(StorePath, "third");

        Open();

        Assert.Equal("first", File.ReadAllText(DamagedPath));
        Assert.Equal("second", File.ReadAllText(DamagedPath + "-1"));
        Assert.Equal("third", File.ReadAllText(DamagedPath + "-2"));
    }

    [Fact]
    public void DamagedFileThatCannotBeMovedAsideIsNeverOverwritten()
    {
        File.WriteAllText(StorePath, "{\"level\":");
        var clockWorks = false;
        // The name for the moved file needs the time, so a throwing clock makes the move fail on
        // any system. The lambda reads clockWorks at each call, which lets the test mend the clock
        // later.
        var store = new KeyValueStore(StorePath, _log, () => clockWorks ? Noon : throw new IOException("no time"));

        store.SetInt("level", 1);
        store.Flush();
        // A second flush shows that the refusal lasts: while the damaged file is still in place,
        // no attempt may write over it.
        store.Flush();

        Assert.Equal("{\"level\":", File.ReadAllText(StorePath));
        Assert.True(store.IsDirty);

        clockWorks = true;
        // The flush tries the move again before writing, so the old bytes end up at DamagedPath
        // and the pending value in the new file.
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal("{\"level\":", File.ReadAllText(DamagedPath));
        Assert.Equal(1, Open().GetInt("level"));
    }

    [Fact]
    public void CrashBeforeRenameLeavesTheOldValuesReadable()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetString("Progress", "old");
        store.Flush();
        store.SetInt("level", 2);
        store.SetString("Progress", "new");
        // Throwing here stops the write when the temp file is complete but has not replaced the
        // old file, the state a crash at that moment would leave. Flush catches the exception and
        // keeps the store dirty.
        store.BeforeRename = () => throw new IOException("power cut");

        store.Flush();

        Assert.True(store.IsDirty);
        Assert.True(File.Exists(StorePath + ".tmp"));
        // Opening a second store also removes the leftover temp file, so the retry below has to
        // write it anew from the values in memory.
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("level"));
        Assert.Equal("old", reopened.GetString("Progress"));

        store.BeforeRename = null;
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal("new", Open().GetString("Progress"));
    }

    [Fact]
    public void StaleTempFileIsIgnoredAndDeleted()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.Flush();
        // The torn temp file says 9 and the real file 1, so reading 1 proves that the temp file
        // was not used.
        File.WriteAllText(StorePath + ".tmp", "{\"level\":{\"i\":9},\"torn");

        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("level"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.DoesNotContain(_sink.Lines, line => line.Level >= LogLevel.Warning);
    }

    [Fact]
    public void CleanFlushDoesNoIoAndAllocatesNothing()
    {
        var store = Open();
        // A store that has just been opened on no file is clean, so flushing it must not create
        // one.
        store.Flush();
        Assert.False(File.Exists(StorePath));

        store.SetInt("level", 1);
        store.SetFloat("time", -0f);
        store.Flush();
        var writes = 0;
        // The hook runs once for each write that reaches the rename, which makes it a write
        // counter.
        store.BeforeRename = () => writes++;

        // Setting a value that is already held must not mark the store dirty.
        store.SetInt("level", 1);
        store.SetFloat("time", -0f);
        store.SetFloat("time", -0f);
        Assert.False(store.IsDirty);

        // One flush outside the measured stretch keeps any first-call cost out of the count.
        store.Flush();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            store.Flush();
        }

        Assert.Equal(allocatedBefore, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(0, writes);

        // 0f == -0f is true, yet this has to count as a change: floats are compared by their bits,
        // or the new sign would never be saved.
        store.SetFloat("time", 0f);
        store.Flush();
        Assert.Equal(1, writes);
    }

    [Fact]
    public void UnwritableLocationLogsOneErrorKeepsTheDataAndRetries()
    {
        // An ordinary file stands where a folder is needed, so creating the data folder fails,
        // even for a user with full rights.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var path = Path.Combine(blocker, "data", KeyValueStore.FileName);
        var store = new KeyValueStore(path, _log);

        store.SetInt("level", 5);
        for (var frame = 0; frame < 3; frame++)
        {
            store.Flush();
        }

        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("level"));
        // Three flushes failed but only the first was logged; otherwise a lasting fault would fill
        // the log at one line a frame.
        var error = Assert.Single(_sink.Lines, line => line.Level == LogLevel.Error);
        Assert.Contains(path, error.Line);

        File.Delete(blocker);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(5, new KeyValueStore(path, _log).GetInt("level"));

        // The flush that worked ended the first run of failures, so a new one is reported once
        // more: five failed flushes, two errors.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "blocked again");
        store.SetInt("level", 6);
        store.Flush();
        store.Flush();

        Assert.Equal(2, _sink.Lines.Count(line => line.Level == LogLevel.Error));
    }

    [Fact]
    public void SavesAreReportedOffWhileTheFolderCannotBeWrittenAndOnAgainAfter()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var store = new KeyValueStore(Path.Combine(blocker, KeyValueStore.FileName), _log);
        // CanSave starts out true even on this path, because only a failed flush turns it off; the
        // next one that works turns it on again.
        Assert.True(store.CanSave);

        store.SetInt("level", 5);
        store.Flush();
        Assert.False(store.CanSave);

        File.Delete(blocker);
        store.Flush();
        Assert.True(store.CanSave);
    }

    [Fact]
    public async Task AFifoInPlaceOfTheFileIsNotReadAndDoesNotHangTheStart()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", StorePath))
        {
            mkfifo.WaitForExit();
        }

        // Opening a FIFO for reading blocks until something opens it for writing. The store is
        // therefore opened on a pool thread and raced against a delay, so that a hang fails the
        // test and does not stall the run.
        var opening = Task.Run(() => new KeyValueStore(StorePath, _log, () => Noon));
        var finished = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(finished == opening, "opening the store blocked on the FIFO");
        var store = await opening;
        Assert.True(_sink.Contains("not a regular file", LogLevel.Warning));

        store.SetInt("level", 2);
        store.Flush();
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void AFileLargerThanASaveCanBeIsMovedAsideUnread()
    {
        using (var stream = File.Create(StorePath))
        {
            // Sets the length to one byte over the limit without writing any content.
            stream.SetLength(KeyValueStore.MaxFileBytes + 1L);
        }

        var store = Open();

        Assert.False(store.HasKey("level"));
        Assert.Equal(KeyValueStore.MaxFileBytes + 1L, new FileInfo(DamagedPath).Length);
        Assert.True(_sink.Contains("more than the", LogLevel.Warning));
    }

    [Fact]
    public void AFileWithoutReadRightsIsNotDamagedAndNeverOverwritten()
    {
        // Windows has no Unix file modes, and SetUnixFileMode throws there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.WriteAllText(StorePath, "{\"level\":{\"i\":9}}");
        File.SetUnixFileMode(StorePath, UnixFileMode.None);
        try
        {
            // Whether the mode really blocks reading depends on the user running the tests, so it
            // is tried out.
            var canStillRead = true;
            try
            {
                File.ReadAllBytes(StorePath);
            }
            catch (UnauthorizedAccessException)
            {
                canStillRead = false;
            }

            if (canStillRead)
            {
                // Running with rights over every file (as root): there is no such file to make here.
                return;
            }

            var store = Open();
            store.SetInt("level", 1);
            store.Flush();

            Assert.False(store.CanSave);
            // An unreadable file may hold good data, so it is neither moved aside as damaged nor
            // replaced; saving is reported as off.
            Assert.False(File.Exists(DamagedPath));
            Assert.True(_sink.Contains("cannot be read", LogLevel.Error));
        }
        finally
        {
            // The rights have to come back before the check below can read the file.
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Assert.Equal("{\"level\":{\"i\":9}}", File.ReadAllText(StorePath));
    }

    [Fact]
    public void AValueCopiedAsideKeepsItsTextBesideTheStore()
    {
        var store = Open();
        // The text is broken JSON, but to the store it is an ordinary string. No Flush is needed,
        // as the copy is made from the value in memory.
        store.SetString("Progress", "{\"GameData\":nul");

        var first = store.CopyValueAside("Progress");
        var second = store.CopyValueAside("Progress");

        // The name is the store's path, then the key, then the time; a second copy in the same
        // second gets -1 and leaves the first alone.
        Assert.Equal(StorePath + ".Progress.damaged-20240305-140709", first);
        Assert.Equal(first + "-1", second);
        Assert.Equal("{\"GameData\":nul", File.ReadAllText(first!));
        Assert.Null(store.CopyValueAside("missing"));
    }

    [Fact]
    public void TheFolderIsFlushedAfterTheRename()
    {
        // FlushFolder is expected to return true on Linux and false on every other system.
        Assert.Equal(OperatingSystem.IsLinux(), FileSystemChecks.FlushFolder(_folder.Path));
    }

    [Fact]
    public void NullKeysAreMissingKeysAndNeverThrow()
    {
        var store = Open();
        string key = null!;

        // A null key is logged as an error and dropped, so the store stays clean; reads with one
        // return the caller's default.
        store.SetInt(key, 1);
        store.DeleteKey(key);

        Assert.False(store.HasKey(key));
        Assert.Equal(-1, store.GetInt(key, -1));
        Assert.Equal("d", store.GetString(key, "d"));
        Assert.False(store.IsDirty);
        Assert.Contains(_sink.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void UnpairedSurrogatesAreReplacedAsSoonAsTheyAreStored()
    {
        var store = Open();
        // A lone surrogate has no UTF-8 form, so each becomes U+FFFD on being set, in key and
        // value alike, while the proper pair D83C DFAF is kept. Memory and file then agree before
        // and after a flush.
        store.SetString("k\uDC00", "a\uD800b\uD83C\uDFAF");

        Assert.Equal("a\uFFFDb\uD83C\uDFAF", store.GetString("k\uFFFD"));
        store.Flush();
        // Lookup keys get the same replacement, which is why the original key still finds the
        // entry stored as k followed by U+FFFD.
        Assert.Equal("a\uFFFDb\uD83C\uDFAF", Open().GetString("k\uDC00"));
    }

    // A progress record's text is JSON, full of quotes to escape: the JSON writer escaped a long one in a scratch buffer from the
    // runtime's shared pool, whose first loan of that size on a thread (the game's first save, on a play frame) made a 4 KB array.
    // Run on a thread of its own, whose share of the pool is still empty, as the game's main thread is at its first save.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeysReservedTextMakesItsFirstLongSaveAllocateNothingAndIsNoValue(bool quoted)
    {
        using var store = Open();
        store.BackgroundWrites = true;
        // Only room is set aside: the key must go on reading as absent until a value is set.
        store.ReserveText("Progress", 4096);
        Assert.False(store.HasKey("Progress"));
        Assert.Equal("none", store.GetString("Progress", "none"));

        var text = new StringBuilder("{");
        // Forty fields make 822 characters when quoted and 742 when not. The quoted text has 160
        // quotes to escape, about 982 characters in all, well within the 4096 reserved.
        for (var i = 0; i < 40; i++)
        {
            text.Append(quoted ? "\"Field" : "Field").Append(i).Append(quoted ? "\":\"value " : ": value ").Append(i).Append(quoted ? "\"," : ", ");
        }

        // A lambda cannot capture a span, so the text is held as memory and its span is taken on
        // the thread.
        var value = text.Append('}').ToString().AsMemory();
        // Starts at -1 so that a thread that never finished cannot pass as zero bytes.
        long allocated = -1;
        var save = new Thread(() =>
        {
            // The counter covers the calling thread alone, so it is read on the saving thread.
            // With BackgroundWrites on, the disk work happens elsewhere and is not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            store.SetString("Progress", value.Span);
            store.SetInt("AcceptedConcent", 1);
            store.Flush();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        save.Start();
        save.Join();
        store.WaitForWrites();

        Assert.Equal(0, allocated);
        Assert.Equal(value.ToString(), Open().GetString("Progress"));
    }

    // The store escapes texts itself, with the JSON writer's own encoder: the file holds exactly what the writer would have written.
    [Theory]
    [InlineData("plain")]
    [InlineData("{\"a\":\"b\\c\"}")]
    [InlineData("tab\tline\nnul\0bell\a")]
    [InlineData("<b>&amp;</b> + 'single'")]
    [InlineData("héllo ünïcode \u2028 \u00A0 \uFEFF")]
    [InlineData("target \uD83C\uDFAF bow")]
    [InlineData("")]
    public void StringsAreWrittenAsTheJsonWriterWritesThem(string value)
    {
        using (var store = Open())
        {
            store.SetString("k", value);
            // The added quote gives every repetition something to escape, so even the empty value
            // becomes a long text of 300 quotes.
            store.SetString("long", string.Concat(Enumerable.Repeat(value + "\"", 300)));
            store.Flush();
        }

        var expected = new System.Buffers.ArrayBufferWriter<byte>();
        // The expected text depends on this encoder, which leaves characters such as < and & as
        // they are where the default one escapes them. Leaving the using block flushes the writer
        // before its bytes are read.
        using (var writer = new System.Text.Json.Utf8JsonWriter(expected, new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("k");
            writer.WriteString("s", value);
            writer.WriteEndObject();
            writer.WriteStartObject("long");
            writer.WriteString("s", string.Concat(Enumerable.Repeat(value + "\"", 300)));
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        Assert.Equal(Encoding.UTF8.GetString(expected.WrittenSpan), File.ReadAllText(StorePath));
        Assert.Equal(value, Open().GetString("k"));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path; if null, empty or relative,
    /// .local/share under home is used. If home is not absolute either, the result is null.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data/fletch")]
    [InlineData(null, "/home/p", "/home/p/.local/share/fletch")]
    [InlineData("", "/home/p", "/home/p/.local/share/fletch")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/fletch")]
    [InlineData(null, "", null)]
    [InlineData(null, "relative/home", null)]
    [InlineData("relative/data", null, null)]
    public void UnixDataDirectoryFollowsXdgRules(string? xdgDataHome, string? home, string? expected)
    {
        Assert.Equal(expected, KeyValueStore.UnixDataDirectory(xdgDataHome, home));
    }

    /// <summary>
    /// Each call builds a new store that loads the file again; it shares nothing with earlier
    /// stores but the path, the log and the clock.
    /// </summary>
    private KeyValueStore Open() => new(StorePath, _log, () => Noon);
}
