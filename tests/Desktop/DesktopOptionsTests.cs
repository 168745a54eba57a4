/*
 * Pins down how the desktop command line is read: which mistakes are refused and in what words,
 * what the help lists, and which values and defaults come out. Nearly all tests hand arguments to
 * DesktopOptions.Parse, which returns null with an exit code when the game is not to start (2 for
 * a mistake, 0 for help) and the options otherwise. Messages go to writers passed in, so the tests
 * can read them without touching the console. One test goes further and runs DesktopApp with the
 * export option, and the last checks the built-in font.
 */
using Fletch.Desktop;

namespace Fletch.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// The cases fall into groups: values out of range or not whole numbers, options that exclude
    /// each other (--headless with --offscreen, --level with --scene), options that need another
    /// (--levels without --autoplay), options whose value is missing or blank, and an unknown name.
    /// The seed 2147483648 is one more than int.MaxValue, so it must be refused with a message and
    /// not overflow.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "lots")]
    [InlineData("--headless", "--offscreen")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--size", "10x10")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--autoplay", "--levels", "0")]
    [InlineData("--levels", "3")]
    [InlineData("--level", "Level 2", "--scene", "Demo")]
    [InlineData("--level-file", "a.json", "--scene", "Demo")]
    [InlineData("--level-file", "a.json", "--level", "Level 2")]
    [InlineData("--check-level")]
    [InlineData("--check-level", "a.json", "--headless")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "-3")]
    [InlineData("--autoplay", "--levels", "many")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--seed")]
    public void MistakesPrintAMessageAndExitWithTwo(params string[] args)
    {
        var error = new StringWriter();
        // Help and errors have separate writers. Only the error writer is kept, so a message sent
        // to the normal output would fail the test.
        var options = DesktopOptions.Parse(args, out var exitCode, new StringWriter(), error);
        Assert.Null(options);
        Assert.Equal(2, exitCode);
        Assert.NotEmpty(error.ToString().Trim());
        // Said in the player's words: no .NET type names.
        Assert.DoesNotContain("System.", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The whole text is compared, not a part of it. A second line or an added usage text would
    /// fail, and so would a message that does not quote the bad value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc", "--frames needs a whole number of at least 1, not 'abc'.")]
    [InlineData("--data-dir", "", "--data-dir needs a folder, not an empty name.")]
    [InlineData("--seed", "lucky", "--seed needs a whole number from 0 to 2147483647, not 'lucky'.")]
    public void AMistakeIsOneClearLine(string option, string value, string line)
    {
        var error = new StringWriter();
        DesktopOptions.Parse(new[] { option, value }, out _, new StringWriter(), error);
        Assert.Equal(line, error.ToString().Trim());
    }

    [Fact]
    public void HelpListsTheOptionsAndExitsWithZero()
    {
        var output = new StringWriter();
        // Null means "do not start the game" and not "failed": only the exit code tells help (0)
        // from a mistake (2).
        Assert.Null(DesktopOptions.Parse(new[] { "--help" }, out var exitCode, output, new StringWriter()));
        Assert.Equal(0, exitCode);
        // A new option does not fail this test by itself; its name has to be added here for the
        // help text to be held to it.
        foreach (var option in new[] { "--data-dir", "--headless", "--offscreen", "--frames", "--screenshot", "--windowed", "--fullscreen", "--fps", "--autoplay", "--levels", "--level", "--report", "--level-file", "--check-level", "--mute", "--export-sounds", "--cheats", "--no-ads", "--toolkit-log", "--seed", "--deterministic-physics" })
        {
            Assert.Contains(option, output.ToString());
        }
    }

    [Fact]
    public void ValuesAreRead()
    {
        // No writers are passed here, since these arguments are valid and nothing has to be read
        // back.
        var options = DesktopOptions.Parse(
            new[] { "--offscreen", "--frames", "120", "--screenshot", "shot.png", "--data-dir", "/tmp/x", "--size", "800x600", "--fps" },
            out var exitCode);
        Assert.NotNull(options);
        Assert.Equal(0, exitCode);
        Assert.True(options.Offscreen);
        Assert.Equal(120, options.Frames);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal("/tmp/x", options.DataDirectory);
        // "800x600" is split into width first, then height; comparing the pair catches a swap.
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.True(options.ShowFps);
        Assert.False(options.Headless);
    }

    [Fact]
    public void ExportSoundsWritesOneWavPerSoundAndExitsWithoutStartingTheGame()
    {
        // A fresh name for each run, so files left by another run cannot be counted below. The
        // folder is not created here: the export has to do that.
        var folder = Path.Combine(Path.GetTempPath(), "fletch-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = DesktopOptions.Parse(new[] { "--export-sounds", folder }, out _)!;
            Assert.Equal(0, DesktopApp.Run(options));
            // The expected number comes from the enum, so a sound added to GameSound without a
            // file of its own fails here.
            Assert.Equal(Enum.GetValues<Sound.GameSound>().Length, Directory.GetFiles(folder, "*.wav").Length);
            Assert.True(File.Exists(Path.Combine(folder, "bow-release.wav")));
        }
        finally
        {
            // If parsing or the run failed early the folder may not exist. Deleting it regardless
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void SoundOptionsAreReadAndOffByDefault()
    {
        var options = DesktopOptions.Parse(new[] { "--mute", "--export-sounds", "/tmp/sounds", "--windowed" }, out var exitCode);
        Assert.NotNull(options);
        Assert.Equal(0, exitCode);
        Assert.Equal((true, "/tmp/sounds", true), (options.Mute, options.ExportSoundsPath, options.Windowed));

        // An empty command line is valid, hence the "!": it gives options with everything at its
        // default.
        var plain = DesktopOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((false, null, false), (plain.Mute, plain.ExportSoundsPath, plain.Windowed));
    }

    [Fact]
    public void AutoplayOptionsAreReadAndOffByDefault()
    {
        var options = DesktopOptions.Parse(
            new[] { "--headless", "--autoplay", "--levels", "3", "--level", "Level 2", "--report", "/tmp/r.json" }, out var exitCode);
        Assert.NotNull(options);
        Assert.Equal(0, exitCode);
        Assert.Equal((true, 3, "Level 2", "/tmp/r.json"), (options.Autoplay, options.Levels, options.Level, options.ReportPath));

        var plain = DesktopOptions.Parse(Array.Empty<string>(), out _)!;
        // Levels is null, not 0 or 1, when it was not given, so "no limit named" can be told from
        // a number.
        Assert.Equal((false, null, null, null), (plain.Autoplay, plain.Levels, plain.Level, plain.ReportPath));
        Assert.Equal((false, false), (plain.NoAds, plain.ToolkitLog));
        var toolkit = DesktopOptions.Parse(new[] { "--no-ads", "--toolkit-log" }, out _)!;
        Assert.Equal((true, true), (toolkit.NoAds, toolkit.ToolkitLog));
        Assert.False(plain.Cheats);
        Assert.True(DesktopOptions.Parse(new[] { "--cheats" }, out _)!.Cheats);
        // The game run from the command line warms its first level up; options made in code (tests) do not.
        Assert.True(plain.WarmUp);
        Assert.False(DesktopOptions.Parse(new[] { "--no-warm-up" }, out _)!.WarmUp);
        Assert.False(new DesktopOptions().WarmUp);
    }

    /// <summary>
    /// Both ends of the allowed range are covered, and 0 is a real seed: it must come back as 0 and
    /// not as null, which means that no seed was given.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--seed", "0" }, 0)]
    [InlineData(new[] { "--seed", "2147483647" }, int.MaxValue)]
    public void TheSeedIsReadAndNoneByDefault(string[] args, int? seed)
    {
        var options = DesktopOptions.Parse(args, out var exitCode);
        Assert.Equal(0, exitCode);
        Assert.Equal(seed, options!.Seed);
        Assert.False(options.DeterministicPhysics);
        // The same arguments with one more at the end: the physics switch works with and without a
        // seed, and a seed alone does not turn it on.
        Assert.True(DesktopOptions.Parse([.. args, "--deterministic-physics"], out _)!.DeterministicPhysics);
    }

    [Fact]
    public void TheBuiltInFontHasEveryPrintableGlyph()
    {
        // From '!' (33) to '~' (126), 94 characters. The space just before '!' is left out because
        // its glyph is rightly blank.
        for (var c = '!'; c <= '~'; c++)
        {
            var any = false;
            // One set pixel is enough, and "!any" in both loop conditions ends the search there. A
            // glyph fails only when its whole grid is empty.
            for (var x = 0; x < FallbackFont.GlyphWidth && !any; x++)
            {
                for (var y = 0; y < FallbackFont.GlyphHeight && !any; y++)
                {
                    any = FallbackFont.IsSet(c, x, y);
                }
            }

            Assert.True(any, $"glyph '{c}' is empty");
        }
    }
}
