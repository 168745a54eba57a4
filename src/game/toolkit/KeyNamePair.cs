/*
 * Carries one name and value of the decrypted key list from the JSON reader to the code that
 * checks it and builds the lookup; a member absent from the JSON stays the empty string.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Brask.BraskToolKit.Runtime;

/// <summary>One service key of the key list.</summary>
public sealed class KeyNamePair
{
    [JsonPropertyName("_keyName")]
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The member of the key list's JSON, named as the maker's toolkit names it.")]
    public string _keyName { get; set; } = string.Empty;

    [JsonPropertyName("_key")]
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The member of the key list's JSON, named as the maker's toolkit names it.")]
    public string _key { get; set; } = string.Empty;
}
