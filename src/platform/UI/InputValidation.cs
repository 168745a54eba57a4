/*
 * Decides, one character at a time, what may be appended to a text for a given content type.
 * Validate first refuses control characters and surrogates, then applies the type's rule, with
 * names handed to ValidateName. No state is kept, so each verdict rests on the text passed in,
 * which must already hold the earlier accepted characters.
 */
namespace Fletch.Platform.UI;

/// <summary>Per-character rules of the input content types.</summary>
internal static class InputValidation
{
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>The character to append after <paramref name="text"/>, possibly changed (case, separator), or '\0' to refuse it.</summary>
    public static char Validate(ReadOnlySpan<char> text, char c, InputContentType type)
    {
        // Runs before the switch, so even the default case refuses these; '\0' is itself a control
        // character, so it can only mean refusal.
        if (char.IsControl(c) || char.IsSurrogate(c))
        {
            return '\0';
        }

        var previous = text.Length > 0 ? text[^1] : '\0';
        switch (type)
        {
            case InputContentType.IntegerNumber:
                return IsDigit(c) || (c == '-' && text.Length == 0) ? c : '\0';
            case InputContentType.DecimalNumber:
                if (IsDigit(c) || (c == '-' && text.Length == 0))
                {
                    return c;
                }

                // A comma is stored as '.', so looking for '.' alone finds either separator: after
                // "1,5" became "1.5", another ',' gives '\0'.
                return (c == '.' || c == ',') && !text.Contains('.') ? '.' : '\0';
            case InputContentType.Pin:
                return IsDigit(c) ? c : '\0';
            case InputContentType.Alphanumeric:
                return IsAsciiLetterOrDigit(c) ? c : '\0';
            case InputContentType.Name:
                return ValidateName(text, previous, c);
            case InputContentType.EmailAddress:
                if (IsAsciiLetterOrDigit(c) || EmailSpecials.Contains(c))
                {
                    return c;
                }

                if (c == '@')
                {
                    return text.Contains('@') ? '\0' : c;
                }

                return c == '.' && text.Length > 0 && previous != '.' ? c : '\0';
            default:
                return c;
        }
    }

    private static char ValidateName(ReadOnlySpan<char> text, char previous, char c)
    {
        if (char.IsLetter(c))
        {
            // Typing "anna LEE" yields "Anna Lee".
            var wordStart = text.Length == 0 || previous == ' ';
            if (wordStart)
            {
                return char.ToUpperInvariant(c);
            }

            // After an apostrophe a capital stays (O'Neil); elsewhere inside a word letters go lower case.
            return previous == '\'' ? c : char.ToLowerInvariant(c);
        }

        if (c == ' ')
        {
            return text.Length > 0 && previous != ' ' && previous != '\'' ? c : '\0';
        }

        if (c == '\'')
        {
            // One apostrophe is allowed in the whole text, not one per word.
            return text.Length > 0 && previous != ' ' && previous != '\'' && !text.Contains('\'') ? c : '\0';
        }

        return '\0';
    }

    /// <summary>
    /// Unlike char.IsDigit, this refuses non-ASCII Unicode digits.
    /// </summary>
    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private static bool IsAsciiLetterOrDigit(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';
}
