/*
 * Splits a format string once into literal runs and holes, then replays that list on each write.
 * Parse scans the string and hands each hole to ParseHole; both record offsets into Source rather
 * than substrings, so the parts mean nothing without that exact string. TryWrite walks the parts
 * in order, copying literals and letting the arguments format themselves into the remaining space,
 * with Align padding each result. Nothing changes after construction, so one instance can be
 * written repeatedly.
 */
using System.Globalization;

namespace Fletch.Platform.UI;

/// <summary>
/// A composite format string ("Loading {0:0}%", "{0}/{1}") parsed once and written into a caller's buffer with values that
/// format themselves, so a label rewritten every frame boxes nothing. Holes: {index[,alignment][:format]}; "{{" and "}}" are braces.
/// </summary>
internal sealed class FormatTemplate
{
    /// <summary>
    /// In output order. A literal's range is its text; a hole's range is only the format after the
    /// colon.
    /// </summary>
    private readonly Part[] _parts;

    private FormatTemplate(string source, Part[] parts)
    {
        Source = source;
        _parts = parts;
    }

    public string Source { get; }

    /// <exception cref="FormatException">A hole is malformed or a brace is unmatched.</exception>
    public static FormatTemplate Parse(string format)
    {
        var parts = new List<Part>();
        var literalStart = 0;
        var i = 0;
        while (i < format.Length)
        {
            var c = format[i];
            if (c != '{' && c != '}')
            {
                i++;
                continue;
            }

            AddLiteral(parts, literalStart, i - literalStart);
            // Tested before the unmatched and hole cases, so a doubled brace wins: "{{0}}" becomes
            // the literals "{", "0" and "}", and prints {0}.
            if (i + 1 < format.Length && format[i + 1] == c)
            {
                // An escaped brace: keep one of the two as literal text.
                AddLiteral(parts, i, 1);
                i += 2;
                literalStart = i;
                continue;
            }

            if (c == '}')
            {
                throw new FormatException($"Unmatched '}}' at {i} in \"{format}\".");
            }

            i = ParseHole(format, i + 1, parts);
            literalStart = i;
        }

        AddLiteral(parts, literalStart, format.Length - literalStart);
        return new FormatTemplate(format, parts.ToArray());
    }

    /// <summary>Writes the text; false when <paramref name="destination"/> is too small.</summary>
    /// <exception cref="FormatException">A hole refers to an argument beyond <paramref name="argumentCount"/>.</exception>
    public bool TryWrite<T0, T1>(Span<char> destination, int argumentCount, T0 arg0, T1 arg1, out int written)
        where T0 : ISpanFormattable
        where T1 : ISpanFormattable
    {
        // Grows part by part, so after a false return it counts only the parts completed, and the
        // buffer may hold text beyond them.
        written = 0;
        var source = Source.AsSpan();
        for (var p = 0; p < _parts.Length; p++)
        {
            var part = _parts[p];
            if (part.Argument < 0)
            {
                if (!source.Slice(part.Start, part.Length).TryCopyTo(destination[written..]))
                {
                    return false;
                }

                written += part.Length;
                continue;
            }

            // Parse cannot know the argument count, so this is checked here: "{1}" written with a
            // count of 1 throws instead of printing arg1.
            if (part.Argument >= argumentCount)
            {
                throw new FormatException($"\"{Source}\" refers to argument {part.Argument}, but {argumentCount} were given.");
            }

            var format = source.Slice(part.Start, part.Length);
            var target = destination[written..];
            int length;
            // Calls through the constrained type parameters avoid boxing structs; the invariant
            // culture keeps separators the same on every machine.
            var ok = part.Argument == 0
                ? arg0.TryFormat(target, out length, format, CultureInfo.InvariantCulture)
                : arg1.TryFormat(target, out length, format, CultureInfo.InvariantCulture);
            if (!ok || !Align(target, ref length, part.Alignment))
            {
                return false;
            }

            written += length;
        }

        return true;
    }

    /// <summary>
    /// Takes the index just after '{' and returns the one just after '}'. "{0,-6:0.0}" gives
    /// argument 0, alignment -6 and format "0.0".
    /// </summary>
    private static int ParseHole(string format, int i, List<Part> parts)
    {
        var index = 0;
        // Tells a missing index, as in "{}", from a real 0.
        var digits = 0;
        while (i < format.Length && char.IsAsciiDigit(format[i]))
        {
            index = index * 10 + (format[i] - '0');
            digits++;
            i++;
        }

        var alignment = 0;
        if (i < format.Length && format[i] == ',')
        {
            i++;
            var negative = i < format.Length && format[i] == '-';
            if (negative)
            {
                i++;
            }

            while (i < format.Length && char.IsAsciiDigit(format[i]))
            {
                alignment = alignment * 10 + (format[i] - '0');
                i++;
            }

            alignment = negative ? -alignment : alignment;
        }

        // Without a colon the length stays 0, and the empty format selects the value's default
        // formatting.
        var formatStart = i;
        var formatLength = 0;
        if (i < format.Length && format[i] == ':')
        {
            formatStart = ++i;
            while (i < format.Length && format[i] != '}')
            {
                i++;
            }

            formatLength = i - formatStart;
        }

        if (digits == 0 || i >= format.Length || format[i] != '}')
        {
            throw new FormatException($"Malformed hole in \"{format}\".");
        }

        parts.Add(new Part(formatStart, formatLength, index, alignment));
        return i + 1;
    }

    /// <summary>
    /// Pads to the absolute width and never truncates: "42" becomes "   42" at 5 and "42   " at -5.
    /// </summary>
    private static bool Align(Span<char> target, ref int length, int alignment)
    {
        var width = System.Math.Abs(alignment);
        if (width <= length)
        {
            return true;
        }

        if (target.Length < width)
        {
            return false;
        }

        var pad = width - length;
        if (alignment > 0)
        {
            // The text must move right before the spaces overwrite its old place; CopyTo handles
            // the overlap.
            target[..length].CopyTo(target[pad..]);
            target[..pad].Fill(' ');
        }
        else
        {
            target.Slice(length, pad).Fill(' ');
        }

        length = width;
        return true;
    }

    /// <summary>
    /// Drops empty runs, such as the one between adjacent holes. Argument -1 marks a literal.
    /// </summary>
    private static void AddLiteral(List<Part> parts, int start, int length)
    {
        if (length > 0)
        {
            parts.Add(new Part(start, length, -1, 0));
        }
    }

    private readonly record struct Part(int Start, int Length, int Argument, int Alignment);
}
