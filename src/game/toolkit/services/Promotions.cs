using UI.Shop;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>What the house ads promote: the game's own bows and levels, as "bow:Red" and "level:7".</summary>
public static class Promotions
{
    public static string[] Build()
    {
        var bows = new[] { BowType.Red, BowType.Rainbow, BowType.Blue, BowType.Violet, BowType.Turquoise };
        var levels = new[] { 4, 7, 10 };
        var list = new List<string>();
        for (var i = 0; i < bows.Length; i++)
        {
            list.Add("bow:" + bows[i]);
            if (i % 2 == 1)
            {
                list.Add("level:" + levels[(i / 2) % levels.Length]);
            }
        }

        return list.ToArray();
    }

    /// <summary>The bow of a bow promotion.</summary>
    public static bool TryGetBow(string promotion, out BowType bow)
    {
        bow = default;
        return promotion.StartsWith("bow:", StringComparison.Ordinal) && Enum.TryParse(promotion.AsSpan(4), out bow);
    }

    /// <summary>The headline and the line under it.</summary>
    public static (string Title, string Line) Texts(string promotion)
    {
        if (TryGetBow(promotion, out var bow))
        {
            return ($"THE {bow.ToString().ToUpperInvariant()} BOW", $"Unlock the {bow} bow in the shop and shoot in style");
        }

        var level = promotion.StartsWith("level:", StringComparison.Ordinal) ? promotion[6..] : "?";
        return ($"LEVEL {level} AWAITS", $"Archers, hostages and exploding crates: can you clear level {level}?");
    }
}
