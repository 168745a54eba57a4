/*
 * Builds the progress JSON in two steps: a Utf8JsonWriter fills a byte buffer, then those bytes
 * are decoded into a char array and the filled part is returned. The writer and both buffers are
 * reused, so calls must not overlap. SaveLoad passes the text to the store, and its LoadProgress
 * later reads it back by the same member names.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Data;

namespace Infrastructure.Services;

/// <summary>
/// Writes the progress record as the text the game's JSON records give it (members in declaration order, no spaces, the
/// relaxed escaping of the saves), into buffers it keeps: a level's end saves on a play frame, and the reflection-based
/// serialiser allocates on every call. Reading stays with the serialiser.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The JSON writer writes into a buffer in memory and holds nothing to release; it lives as long as the save service.")]
internal sealed class ProgressWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly ArrayBufferWriter<byte> _bytes = new(1024);
    private readonly Utf8JsonWriter _json;
    private char[] _chars = new char[1024];

    public ProgressWriter()
    {
        _json = new Utf8JsonWriter(_bytes, Options);
    }

    /// <summary>The record's text; valid until the next call.</summary>
    public ReadOnlySpan<char> Write(PlayerProgress progress)
    {
        // Resetting the count keeps the buffer's capacity. The JSON writer needs its own reset as
        // well, because it still holds the state of the finished document.
        _bytes.ResetWrittenCount();
        _json.Reset(_bytes);
        var json = _json;
        json.WriteStartObject();
        // A null record is still written, as {"GameData":null}, which LoadProgress treats as
        // unreadable text.
        if (progress.GameData is not { } data)
        {
            json.WriteNull(nameof(PlayerProgress.GameData));
        }
        else
        {
            json.WriteStartObject(nameof(PlayerProgress.GameData));
            if (data.Level is null)
            {
                json.WriteNull(nameof(GameData.Level));
            }
            else
            {
                json.WriteString(nameof(GameData.Level), data.Level);
            }

            // Members are written by hand, so a field added to GameData is left out of saves until
            // it gets a line here.
            json.WriteNumber(nameof(GameData.LevelNumber), data.LevelNumber);
            json.WriteNumber(nameof(GameData.GemsCount), data.GemsCount);
            json.WriteNumber(nameof(GameData.CountBoosts), data.CountBoosts);
            json.WriteBoolean(nameof(GameData.BoostForAd), data.BoostForAd);
            if (data.PurchasedItems is not { } items)
            {
                json.WriteNull(nameof(GameData.PurchasedItems));
            }
            else
            {
                json.WriteStartArray(nameof(GameData.PurchasedItems));
                for (var i = 0; i < items.Count; i++)
                {
                    json.WriteNumberValue(items[i]);
                }

                json.WriteEndArray();
            }

            json.WriteNumber(nameof(GameData.CurrentItem), data.CurrentItem);
            if (data.AdvertisementViewed is not { } viewed)
            {
                json.WriteNull(nameof(GameData.AdvertisementViewed));
            }
            else
            {
                json.WriteStartArray(nameof(GameData.AdvertisementViewed));
                for (var i = 0; i < viewed.Length; i++)
                {
                    json.WriteNumberValue(viewed[i]);
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
        // The writer holds output back until it is flushed; reading WrittenSpan before this could
        // miss the end of the text.
        json.Flush();
        var bytes = _bytes.WrittenSpan;
        // Worst case for UTF-8 is one char per byte plus one: 1,024 bytes need 1,025 chars, which
        // outgrows the first array and makes a new one of 2,050. The old contents need no copying,
        // since the whole text is decoded again below.
        var needed = Encoding.UTF8.GetMaxCharCount(bytes.Length);
        if (_chars.Length < needed)
        {
            _chars = new char[needed * 2];
        }

        var count = Encoding.UTF8.GetChars(bytes, _chars);
        // Cut to the decoded length, as the rest of the array may hold the tail of a longer
        // earlier record.
        return _chars.AsSpan(0, count);
    }
}
