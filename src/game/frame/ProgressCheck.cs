using System.Text.Json;
using Data;

namespace Infrastructure.Services;

/// <summary>
/// What a stored progress record holds besides its values: members this game does not know or no longer finds, and values
/// out of their range. Everything found is said in the log; nothing is reset without a line.
/// </summary>
internal static class ProgressCheck
{
    private const int MaxNamesListed = 5;
    private const int MaxQuoted = 40;

    private static readonly string[] GameDataMembers =
    {
        nameof(GameData.Level), nameof(GameData.LevelNumber), nameof(GameData.GemsCount), nameof(GameData.CountBoosts),
        nameof(GameData.BoostForAd), nameof(GameData.PurchasedItems), nameof(GameData.CurrentItem), nameof(GameData.AdvertisementViewed),
    };

    /// <summary>A short, single-line excerpt of outside text for a log line.</summary>
    internal static string Excerpt(string? text, int max = MaxQuoted)
    {
        if (text == null)
        {
            return "null";
        }

        var shown = text.Length <= max ? text : text[..max] + "…";
        return shown.ReplaceLineEndings(" ");
    }

    /// <summary>Lists the unknown and missing members of a record the serializer could read; the log says what it found.</summary>
    internal static void ReportMembers(string json, Action<string> warn)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var unknown = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name != nameof(PlayerProgress.GameData))
                {
                    unknown.Add(member.Name);
                }
            }

            var missing = new List<string>();
            if (root.TryGetProperty(nameof(PlayerProgress.GameData), out var data) && data.ValueKind == JsonValueKind.Object)
            {
                foreach (var member in data.EnumerateObject())
                {
                    if (Array.IndexOf(GameDataMembers, member.Name) < 0)
                    {
                        unknown.Add(nameof(PlayerProgress.GameData) + "." + member.Name);
                    }
                }

                foreach (var name in GameDataMembers)
                {
                    if (!data.TryGetProperty(name, out _))
                    {
                        missing.Add(name);
                    }
                }
            }

            if (unknown.Count > 0)
            {
                warn($"Stored progress has members this game does not know ({Names(unknown)}); they are not kept at the next save.");
            }

            if (missing.Count > 0)
            {
                warn($"Stored progress lacks {Names(missing)}; a new progress's values stand in for them.");
            }
        }
        catch (JsonException)
        {
            // The serializer read it, so this cannot happen; the values are what matters.
        }
    }

    /// <summary>Brings every value into the range the game works with, saying in the log what was changed.</summary>
    internal static void Normalize(GameData data, Action<string> warn)
    {
        if (data.LevelNumber < 1)
        {
            warn($"Stored progress has LevelNumber {data.LevelNumber}; reading it as 1.");
            data.LevelNumber = 1;
        }

        if (data.GemsCount < 0)
        {
            warn($"Stored progress has GemsCount {data.GemsCount}; reading it as 0.");
            data.GemsCount = 0;
        }

        if (data.CountBoosts < 0)
        {
            warn($"Stored progress has CountBoosts {data.CountBoosts}; reading it as 0.");
            data.CountBoosts = 0;
        }

        if (data.PurchasedItems == null)
        {
            warn("Stored progress has no PurchasedItems; reading it as the plain bow only.");
            data.PurchasedItems = new List<int> { 1 };
        }

        if (data.AdvertisementViewed == null)
        {
            warn("Stored progress has no AdvertisementViewed; reading it as no ads watched.");
            data.AdvertisementViewed = new int[GameData.AdCounterCount];
        }
        else if (data.AdvertisementViewed.Length < GameData.AdCounterCount)
        {
            warn($"Stored progress has {data.AdvertisementViewed.Length} AdvertisementViewed counters instead of {GameData.AdCounterCount}; the missing ones read as 0.");
            var counters = data.AdvertisementViewed;
            Array.Resize(ref counters, GameData.AdCounterCount);
            data.AdvertisementViewed = counters;
        }

        for (var i = 0; i < data.AdvertisementViewed.Length; i++)
        {
            if (data.AdvertisementViewed[i] < 0)
            {
                warn($"Stored progress has AdvertisementViewed[{i}] = {data.AdvertisementViewed[i]}; reading it as 0.");
                data.AdvertisementViewed[i] = 0;
            }
        }
    }

    private static string Names(List<string> names)
    {
        var shown = names.Take(MaxNamesListed).Select(name => Excerpt(name));
        var more = names.Count > MaxNamesListed ? $" and {names.Count - MaxNamesListed} more" : string.Empty;
        return string.Join(", ", shown) + more;
    }
}
