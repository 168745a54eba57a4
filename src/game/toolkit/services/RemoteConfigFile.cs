using System.Text.Json;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// Reads remote-config.json: one JSON object whose members are configuration keys with text or whole-number values
/// ({"inters_cd": "45", "inters_uselvls": 0}). A file that breaks these rules is refused as a whole, with the file, the
/// member and the problem in the message.
/// </summary>
public static class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    /// <summary>The values of the file, or null with <paramref name="error"/> set.</summary>
    public static Dictionary<string, string>? Parse(string text, out string? error)
    {
        error = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = $"{FileName}: not valid JSON ({e.Message})";
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{FileName}: the file must hold one object of keys and values";
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out var number):
                        values[member.Name] = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    default:
                        error = $"{FileName}: field '{member.Name}': must be text or a whole number, not {member.Value.ValueKind}";
                        return null;
                }
            }

            return values;
        }
    }
}
