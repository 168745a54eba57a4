using System.Buffers.Binary;

namespace Fletch.Desktop;

/// <summary>
/// Checks that a file is a TrueType or OpenType font whose tables lie inside the file, before the font parser sees it: the
/// parser trusts the offsets it reads, and a file that is no font can make it read outside its buffer, which .NET cannot
/// catch. Looks only at the header and the few tables the parser reads first; a font that passes may still draw badly.
/// </summary>
internal static class FontCheck
{
    /// <summary>Larger than any font the game needs; a bigger file is not read.</summary>
    public const int MaxFontBytes = 64 * 1024 * 1024;

    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"
    private const uint HeadMagic = 0x5F0F3CF5;
    private const int TableRecordSize = 16;
    private const int MaxTables = 256;

    /// <summary>Null when the file at <paramref name="path"/> looks like a usable font; otherwise what is wrong, in a few words.</summary>
    public static string? ProblemWithFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "no such file";
            }

            if (info.Length > MaxFontBytes)
            {
                return $"{info.Length} bytes is too large for a font";
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }

        return Problem(bytes);
    }

    /// <summary>Null when <paramref name="font"/> looks like a usable font; otherwise what is wrong, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "too short to be a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (TrueTypeVersion or AppleTrueType or OpenTypeCff))
        {
            return "not a TrueType or OpenType font (its first bytes say otherwise)";
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tableCount == 0 || tableCount > MaxTables || 12 + (tableCount * TableRecordSize) > font.Length)
        {
            return "its table directory is damaged";
        }

        Span<(int Offset, int Length)> found = stackalloc (int, int)[Wanted.Length];
        found.Fill((-1, 0));
        for (var i = 0; i < tableCount; i++)
        {
            var record = font.Slice(12 + (i * TableRecordSize), TableRecordSize);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
            {
                return $"its table '{TagText(tag)}' lies outside the file";
            }

            var index = Array.IndexOf(Wanted, tag);
            if (index >= 0)
            {
                found[index] = ((int)offset, (int)length);
            }
        }

        for (var i = 0; i < Required.Length; i++)
        {
            if (found[i].Offset < 0)
            {
                return $"it has no '{TagText(Wanted[i])}' table";
            }
        }

        var head = Table(font, found, Head);
        var maxp = Table(font, found, Maxp);
        var hhea = Table(font, found, Hhea);
        var cmap = Table(font, found, Cmap);
        var hmtx = Table(font, found, Hmtx);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != HeadMagic)
        {
            return "its 'head' table is damaged";
        }

        if (maxp.Length < 6 || hhea.Length < 36 || cmap.Length < 4)
        {
            return "its 'maxp', 'hhea' or 'cmap' table is too short";
        }

        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs || hmtx.Length < (metrics * 4) + ((glyphs - metrics) * 2))
        {
            return "its glyph counts and metrics do not agree";
        }

        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (subtables == 0 || cmap.Length < 4 + (subtables * 8))
        {
            return "its 'cmap' table is damaged";
        }

        for (var i = 0; i < subtables; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + (i * 8) + 4)..]);
            if (offset > (uint)cmap.Length - 4)
            {
                return "its 'cmap' table points outside itself";
            }
        }

        if (version == OpenTypeCff)
        {
            return found[Array.IndexOf(Wanted, Cff)].Offset < 0 ? "it has no 'CFF ' table" : null;
        }

        var loca = Table(font, found, Loca);
        var glyf = Table(font, found, Glyf);
        if (found[Array.IndexOf(Wanted, Loca)].Offset < 0 || found[Array.IndexOf(Wanted, Glyf)].Offset < 0)
        {
            return "it has no 'loca' or 'glyf' table";
        }

        int locaFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (locaFormat is not (0 or 1) || loca.Length < (glyphs + 1) * (locaFormat == 0 ? 2 : 4))
        {
            return "its 'loca' table is damaged";
        }

        // Every glyph must lie inside 'glyf': the parser follows these offsets without looking.
        for (var i = 0; i <= glyphs; i++)
        {
            var offset = locaFormat == 0 ? BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]) * 2u : BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..]);
            if (offset > (uint)glyf.Length)
            {
                return "its 'loca' table points outside 'glyf'";
            }
        }

        return null;
    }

    private static readonly uint[] Wanted = { Tag("head"), Tag("maxp"), Tag("hhea"), Tag("hmtx"), Tag("cmap"), Tag("loca"), Tag("glyf"), Tag("CFF ") };

    private static readonly uint[] Required = { Tag("head"), Tag("maxp"), Tag("hhea"), Tag("hmtx"), Tag("cmap") };

    private static uint Head => Wanted[0];

    private static uint Maxp => Wanted[1];

    private static uint Hhea => Wanted[2];

    private static uint Hmtx => Wanted[3];

    private static uint Cmap => Wanted[4];

    private static uint Loca => Wanted[5];

    private static uint Glyf => Wanted[6];

    private static uint Cff => Wanted[7];

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, ReadOnlySpan<(int Offset, int Length)> found, uint tag)
    {
        var (offset, length) = found[Array.IndexOf(Wanted, tag)];
        return offset < 0 ? ReadOnlySpan<byte>.Empty : font.Slice(offset, length);
    }

    private static uint Tag(string text) => ((uint)text[0] << 24) | ((uint)text[1] << 16) | ((uint)text[2] << 8) | text[3];

    private static string TagText(uint tag) =>
        new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) }.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
}
