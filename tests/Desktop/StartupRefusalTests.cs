/*
 * Checks what is refused before a run starts and what passes. Each test builds its own input in a
 * temporary folder, then calls DesktopApp, FontCheck, FontLocator or GameSetup directly and looks
 * at the returned text, path or flag. For the output checks null means acceptance, and any other
 * result is the message for the user. CorruptGlyphIndex supplies the subtlest bad font by editing
 * the bytes of a real one, so the font tests lean on the system font where it is installed.
 */
using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Desktop;

/// <summary>What the executable refuses before a run starts: fonts that are no fonts, outputs it cannot write, scenes the built-in player cannot play.</summary>
public sealed class StartupRefusalTests : IDisposable
{
    private const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder.
    /// The constructor creates it, which is why Dispose can delete it without first checking that
    /// it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-refusal-" + Guid.NewGuid().ToString("N"));

    public StartupRefusalTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Each row pairs a label with a function that turns the bytes of a sound font into a bad file.
    /// Rows that need no font ignore their argument.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFonts => new()
    {
        { "a text file", _ => "this is not a font\n"u8.ToArray() },
        { "the first kilobyte of a font", font => font[..1024] },
        { "a font cut in half", font => font[..(font.Length / 2)] },
        { "a font whose glyph index points past its glyphs", CorruptGlyphIndex },
        { "an OpenType header with no tables", _ => new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "an empty file", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void AFileThatIsNoSoundFontIsRefusedWithOneLine(string what, Func<byte[], byte[]> make)
    {
        // Without the system font 2048 zero bytes take its place, enough for the row that slices
        // off the first 1024. They hold no table records either, so CorruptGlyphIndex falls back
        // to its plain text for them.
        var font = File.Exists(SystemFont) ? File.ReadAllBytes(SystemFont) : new byte[2048];
        var path = Write("bad.ttf", make(font));

        var problem = DesktopApp.ProblemWithOutputs(new DesktopOptions { FontPath = path });

        Assert.NotNull(problem);
        Assert.StartsWith($"--font '{path}' cannot be used: ", problem);
        Assert.DoesNotContain('\n', problem);
        // The direct check must agree with the option check; the row's label is the failure
        // message, since the file name is the same for every row.
        Assert.True(FontCheck.ProblemWithFile(path) != null, what);
    }

    [Fact]
    public void ASoundFontPassesTheCheck()
    {
        // Where the font is not installed there is nothing to check, so the test ends early and
        // counts as passed.
        if (!File.Exists(SystemFont))
        {
            return;
        }

        Assert.Null(FontCheck.ProblemWithFile(SystemFont));
        Assert.Null(DesktopApp.ProblemWithOutputs(new DesktopOptions { FontPath = SystemFont }));
    }

    [Fact]
    public void ABadSystemFontIsPassedOverForTheNextOrTheGamesOwn()
    {
        if (!File.Exists(SystemFont))
        {
            return;
        }

        // The first 4096 bytes keep the start of the font but cut off what follows. The candidates
        // are tried in list order: a missing file, this one, then the sound one, which must win
        // while the warning names the broken path.
        var bad = Write("Broken-Bold.ttf", File.ReadAllBytes(SystemFont)[..4096]);
        var warnings = new List<string>();

        Assert.Equal(SystemFont, FontLocator.Find(null, warnings.Add, [Path.Combine(_folder, "missing.ttf"), bad, SystemFont]));
        Assert.Contains(warnings, w => w.Contains(bad, StringComparison.Ordinal));
        Assert.Null(FontLocator.Find(null, _ => { }, [bad]));
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsRefusedBeforeTheRunAndAWritableOneLeavesNoFile()
    {
        // A plain file stands where a directory would have to be, so the path beneath it cannot be
        // created whatever rights the test runs with.
        var blocker = Write("blocker", "a file"u8.ToArray());
        var refused = DesktopApp.ProblemWithOutputs(new DesktopOptions { ScreenshotPath = Path.Combine(blocker, "shot.png") });
        Assert.StartsWith("--screenshot ", refused);
        Assert.DoesNotContain("\n", refused!, StringComparison.Ordinal);
        // An existing directory is no place for a file either, so the folder itself must be
        // refused as the screenshot path.
        Assert.StartsWith("--screenshot ", DesktopApp.ProblemWithOutputs(new DesktopOptions { ScreenshotPath = _folder }));

        // The "shots" folder does not exist yet, so the check must accept a path whose parent is
        // missing, and must leave no picture behind.
        var fine = Path.Combine(_folder, "shots", "shot.png");
        Assert.Null(DesktopApp.ProblemWithOutputs(new DesktopOptions { ScreenshotPath = fine }));
        Assert.False(File.Exists(fine));
    }

    [Fact]
    public void TheDataFolderIsAbsoluteOrRefused()
    {
        // The path is given relative to the current directory and must come back as the absolute
        // one, with the folder already created.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_folder, "data"));
        var folder = DesktopApp.DataDirectory(new DesktopOptions { DataDirectory = relative }, out _);
        Assert.Equal(Path.Combine(_folder, "data"), folder);
        Assert.True(Directory.Exists(folder));

        var blocker = Write("blocker", "a file"u8.ToArray());
        Assert.Null(DesktopApp.DataDirectory(new DesktopOptions { DataDirectory = Path.Combine(blocker, "data") }, out var problem));
        Assert.StartsWith("Cannot use the data folder", problem);
    }

    [Theory]
    [InlineData("Demo", false)]
    [InlineData("Range", false)]
    [InlineData("Level 2", true)]
    [InlineData("Init", true)]
    public void TheBuiltInPlayerOnlyStartsOnALevel(string scene, bool started)
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var host = new HeadlessHost(new EngineOptions { Log = log, DataDirectory = _folder });

        Assert.Equal(started, GameSetup.Start(host.Engine, new DesktopOptions { Autoplay = true, Scene = scene }, log));
        // The error must be logged exactly when the start is refused: "Demo" gives false and the
        // message, "Level 2" gives true and no message.
        Assert.Equal(!started, sink.Contains("--autoplay plays the levels", LogLevel.Error));
    }

    // Makes the last entry of a short 'loca' table point far past the end of 'glyf'.
    private static byte[] CorruptGlyphIndex(byte[] font)
    {
        // Works on a clone, so the caller's bytes stay as they were.
        var copy = (byte[])font.Clone();
        if (copy.Length < 12)
        {
            return copy;
        }

        // The font's numbers are big-endian: bytes 4 and 5 hold the table count, so 0x00 0x13
        // means 19 tables.
        int tables = (copy[4] << 8) | copy[5];
        int head = -1;
        int loca = -1;
        // Table records of 16 bytes follow the 12-byte header. The length test stops the walk when
        // a record would run past the end of the data.
        for (var i = 0; i < tables && 12 + (i * 16) + 16 <= copy.Length; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(copy, record, 4);
            // A record holds the tag, a checksum, the table's offset and its length, 4 bytes each,
            // so the offset starts at byte 8.
            var offset = (copy[record + 8] << 24) | (copy[record + 9] << 16) | (copy[record + 10] << 8) | copy[record + 11];
            if (tag == "head")
            {
                head = offset;
            }
            else if (tag == "loca")
            {
                loca = offset;
            }
        }

        if (head < 0 || loca < 0)
        {
            return "no font"u8.ToArray();
        }

        // The low byte of the 'head' field that gives the 'loca' format: 1 means 4-byte offsets, 0
        // means 2-byte ones.
        var longOffsets = copy[head + 51] == 1;
        // Picks the entry at index 3: bytes 12 to 15 of 'loca' in the long format, 6 and 7 in the
        // short one. Filled with 0xFF it becomes the largest offset the format can express.
        var entry = loca + (longOffsets ? 4 * 3 : 2 * 3);
        for (var b = 0; b < (longOffsets ? 4 : 2); b++)
        {
            copy[entry + b] = 0xFF;
        }

        return copy;
    }
}
