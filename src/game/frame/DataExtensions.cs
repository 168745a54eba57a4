using Fletch.Platform.Serialization;

namespace Data;

/// <summary>The stored-text conversions of the progress record.</summary>
public static class DataExtensions
{
    /// <summary>Compact JSON of a plain record, members in declaration order.</summary>
    public static string ToJson(this object obj) => JsonRecords.ToJson(obj);

    /// <summary>The record read from JSON text; null for empty text and for text that is not such a record.</summary>
    public static T? ToDeserialized<T>(this string json) where T : class => JsonRecords.FromJson<T>(json);
}
