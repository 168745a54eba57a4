using System.Diagnostics.CodeAnalysis;

namespace Data;

/// <summary>Every value of the player's progress. Public fields in this order are the stored JSON members, in this order.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The public fields, in this order, are the members of the saved progress JSON; properties would change what the serialiser writes and reads.")]
public sealed class GameData
{
    public const string FirstLevel = "Level 1";
    public const int AdCounterCount = 12;

    public string Level;
    public int LevelNumber;
    public int GemsCount;
    public int CountBoosts;
    public bool BoostForAd;
    public List<int> PurchasedItems;
    public int CurrentItem;
    public int[] AdvertisementViewed;

    public GameData(string initialLevel)
    {
        Level = initialLevel;
        LevelNumber = 1;
        GemsCount = 0;
        CountBoosts = 0;
        BoostForAd = false;
        PurchasedItems = new List<int> { 1 };
        CurrentItem = 1;
        AdvertisementViewed = new int[AdCounterCount];
    }

    // The serializer needs a way in when a stored record is read; the stored values then replace these.
    private GameData()
        : this(FirstLevel)
    {
    }
}
