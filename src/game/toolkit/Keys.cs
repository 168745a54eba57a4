using System.Text.Json.Serialization;

namespace Brask.BraskToolKit.Runtime;

/// <summary>The decrypted key list: {"keys": [{"_keyName": ..., "_key": ...}, ...]}.</summary>
public sealed class Keys
{
    [JsonPropertyName("keys")]
    public List<KeyNamePair> keys { get; set; } = new();
}
