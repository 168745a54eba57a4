using System.Text.Json.Serialization;

namespace Brask.BraskToolKit.Runtime;

/// <summary>One service key of the key list.</summary>
public sealed class KeyNamePair
{
    [JsonPropertyName("_keyName")]
    public string _keyName { get; set; } = string.Empty;

    [JsonPropertyName("_key")]
    public string _key { get; set; } = string.Empty;
}
