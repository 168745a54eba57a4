using System.Diagnostics.CodeAnalysis;

namespace Fletch.Platform.Addresses;

/// <summary>Which addresses may be handed to the system: absolute http and https ones only.</summary>
public static class WebAddress
{
    /// <summary>
    /// True when <paramref name="address"/> is an absolute http or https address with a host and no blanks or control
    /// characters; <paramref name="uri"/> is then the parsed address. Anything else (files, other schemes, relative paths,
    /// option-like text such as "--help") is refused.
    /// </summary>
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048)
        {
            return false;
        }

        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
