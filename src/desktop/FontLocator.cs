namespace Fletch.Desktop;

/// <summary>Finds a TrueType font on this machine: the one given with --font, else the first of a list of common paths per OS.</summary>
internal static class FontLocator
{
    private static readonly string[] LinuxFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-B.ttf",
    };

    private static readonly string[] WindowsFonts = { "arialbd.ttf", "segoeuib.ttf", "arial.ttf", "segoeui.ttf", "tahoma.ttf" };

    private static readonly string[] MacFonts =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    /// <summary>
    /// The font file to use, or null when none was found (the game then draws its own pixel font). Each file is checked with
    /// <see cref="FontCheck"/> first: one that is no sound font is passed over for the next, with a warning. (A font asked for
    /// with --font has been checked, and refused when bad, before the run starts.)
    /// </summary>
    public static string? Find(string? requested, Action<string> warn) => Find(requested, warn, Candidates());

    /// <summary>As <see cref="Find(string?, Action{string})"/>, over the given system font paths in order.</summary>
    internal static string? Find(string? requested, Action<string> warn, IEnumerable<string> candidates)
    {
        if (requested != null)
        {
            if (FontCheck.ProblemWithFile(requested) is not { } problem)
            {
                return requested;
            }

            warn($"The font '{requested}' cannot be used ({problem}); looking for a system font instead.");
        }

        foreach (var candidate in candidates)
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            if (FontCheck.ProblemWithFile(candidate) is { } problem)
            {
                warn($"The system font '{candidate}' cannot be used ({problem}); trying the next one.");
                continue;
            }

            return candidate;
        }

        return null;
    }

    private static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var name in WindowsFonts)
            {
                yield return Path.Combine(fonts, name);
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            foreach (var path in MacFonts)
            {
                yield return path;
            }
        }
        else
        {
            foreach (var path in LinuxFonts)
            {
                yield return path;
            }
        }
    }
}
