/*
 * Fixes the JSON text that JsonRecords writes and the way it reads text back, including blank,
 * incomplete and invalid input. The small types at the end are the data: some have their exact
 * output compared, others go through a round trip. Their member order, initial values and
 * constructors are therefore part of what is tested, and changing them changes the expected
 * strings. TryFromJson reports whether and why reading failed, while FromJson gives only the value
 * or the default.
 */
using Fletch.Platform.Serialization;

namespace Fletch.Tests.Platform.Serialization;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// Must match the initial values and the declaration order in GameData, down to the twelve
    /// zeros of AdvertisementViewed.
    /// </summary>
    private const string FreshProgressJson =
        "{\"GameData\":{\"Level\":\"Level 1\",\"LevelNumber\":1,\"GemsCount\":0,\"CountBoosts\":0,\"BoostForAd\":false,"
        + "\"PurchasedItems\":[1],\"CurrentItem\":1,\"AdvertisementViewed\":[0,0,0,0,0,0,0,0,0,0,0,0]}}";

    /// <summary>
    /// The values have gaps, so writing an enum by its position would not give the expected number:
    /// Carbon is written as 5.
    /// </summary>
    public enum Finish
    {
        Wood = 1,
        Carbon = 5,
    }

    [Fact]
    public void FreshPlayerProgressHasTheSavedFormat()
    {
        Assert.Equal(FreshProgressJson, JsonRecords.ToJson(new PlayerProgress()));
    }

    [Fact]
    public void PlayerProgressRoundTrips()
    {
        var saved = "{\"GameData\":{\"Level\":\"Level 7\",\"LevelNumber\":7,\"GemsCount\":120,\"CountBoosts\":2,\"BoostForAd\":true,"
            + "\"PurchasedItems\":[1,4,9],\"CurrentItem\":4,\"AdvertisementViewed\":[1,0,0,0,0,0,0,0,0,0,0,3]}}";

        var progress = JsonRecords.FromJson<PlayerProgress>(saved)!;

        Assert.Equal("Level 7", progress.GameData.Level);
        Assert.Equal(new List<int> { 1, 4, 9 }, progress.GameData.PurchasedItems);
        Assert.Equal(3, progress.GameData.AdvertisementViewed[11]);
        // Writing the value again must give the same text, which also covers the members not
        // checked one by one above.
        Assert.Equal(saved, JsonRecords.ToJson(progress));
    }

    [Fact]
    public void MembersFollowDeclarationOrderBaseClassFirst()
    {
        var value = new Mixed { BaseField = 1, BaseProperty = "b", First = 2, Second = "s", Third = 3.5, Fourth = true, Fifth = 4f };

        // Computed and Last have no setter but are written too: First is 2, which gives 3 and
        // "2s". Whole floating-point values appear without a decimal part, as in "Fifth":4.
        Assert.Equal(
            "{\"BaseField\":1,\"BaseProperty\":\"b\",\"First\":2,\"Second\":\"s\",\"Third\":3.5,\"Computed\":3,\"Fourth\":true,\"Fifth\":4,\"Last\":\"2s\"}",
            JsonRecords.ToJson(value));
    }

    public static TheoryData<float, double> EdgeNumbers => new()
    {
        { 0f, 0d },
        { -0f, -0d },
        { float.Epsilon, double.Epsilon },
        { float.MaxValue, double.MaxValue },
        { float.MinValue, double.MinValue },
        { 0.1f, 0.1d },
        { 1f / 3f, 1d / 3d },
        { float.PositiveInfinity, double.NegativeInfinity },
        { float.NaN, double.NaN },
    };

    [Theory]
    [MemberData(nameof(EdgeNumbers))]
    public void NumbersRoundTripBitForBit(float single, double number)
    {
        var value = new Numbers { Single = single, Double = number, Int = int.MinValue, Long = long.MaxValue };

        var json = JsonRecords.ToJson(value);
        Assert.True(JsonRecords.TryFromJson<Numbers>(json, out var read, out var error), error);

        // Compares bits because 0 and −0 are equal as numbers, so a lost sign would otherwise go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(single), BitConverter.SingleToInt32Bits(read!.Single));
        Assert.Equal(BitConverter.DoubleToInt64Bits(number), BitConverter.DoubleToInt64Bits(read.Double));
        Assert.Equal(int.MinValue, read.Int);
        Assert.Equal(long.MaxValue, read.Long);
    }

    [Fact]
    public void NestedRecordsListsArraysAndEnumsRoundTrip()
    {
        var value = new Quiver
        {
            Owner = "Ada \"the\" archer ✓\n",
            Arrows = [new Arrow { Finish = Finish.Carbon, Weight = 0.25f }, new Arrow { Finish = Finish.Wood, Weight = 1e-3f }],
            Scores = [[10, 9], []],
        };

        var json = JsonRecords.ToJson(value);
        var read = JsonRecords.FromJson<Quiver>(json)!;

        Assert.Contains("\"Finish\":5", json);
        Assert.Equal(value.Owner, read.Owner);
        Assert.Equal(Finish.Wood, read.Arrows[1].Finish);
        Assert.Equal(1e-3f, read.Arrows[1].Weight);
        Assert.Equal(value.Scores, read.Scores);
        Assert.Equal(json, JsonRecords.ToJson(read));
    }

    [Fact]
    public void PrivateConstructorRunsAndMissingMembersKeepItsValues()
    {
        // "Unknown" has no matching member and is skipped together with its array. Tag is missing
        // from the text, so it keeps what the constructor assigned.
        var read = JsonRecords.FromJson<Hidden>("{\"Value\":3,\"Unknown\":[1,2]}")!;

        Assert.Equal(3, read.Value);
        Assert.Equal("made", read.Tag);
    }

    [Fact]
    public void ConstructorParameterRecordsRoundTrip()
    {
        var shot = new Shot(0.5f, 3, "gold");

        var json = JsonRecords.ToJson(shot);

        Assert.Equal("{\"Power\":0.5,\"Target\":3,\"Name\":\"gold\"}", json);
        // Records compare by value, so this checks all three members at once. Shot has no
        // parameterless constructor, so the values have to be passed as constructor arguments.
        Assert.Equal(shot, JsonRecords.FromJson<Shot>(json));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \r\n\t")]
    public void BlankTextReadsAsDefault(string? json)
    {
        Assert.Null(JsonRecords.FromJson<PlayerProgress>(json));
        Assert.Equal(0, JsonRecords.FromJson<int>(json));
        // Blank text counts as success with a default value and no error, unlike the invalid texts
        // in the next test, which return false with a reason.
        Assert.True(JsonRecords.TryFromJson<PlayerProgress>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Null(error);
    }

    /// <summary>
    /// In order: text cut short, an array where an object is expected, a string and then a fraction
    /// for an int, a trailing comma, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"GameData\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"GameData\":{\"LevelNumber\":\"one\"}}")]
    [InlineData("{\"GameData\":{\"LevelNumber\":1.5}}")]
    [InlineData("{\"GameData\":{},}")]
    [InlineData("not json")]
    public void InvalidTextReadsAsDefaultAndReportsWhy(string json)
    {
        Assert.Null(JsonRecords.FromJson<PlayerProgress>(json));
        Assert.False(JsonRecords.TryFromJson<PlayerProgress>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void NullWritesAsJsonNull()
    {
        Assert.Equal("null", JsonRecords.ToJson(null));
    }

    public sealed class PlayerProgress
    {
        public GameData GameData = new();
    }

    public sealed class GameData
    {
        public string Level = "Level 1";
        public int LevelNumber = 1;
        public int GemsCount;
        public int CountBoosts;
        public bool BoostForAd;
        public List<int> PurchasedItems = [1];
        public int CurrentItem = 1;
        public int[] AdvertisementViewed = new int[12];
    }

    public class Shape
    {
        public int BaseField;

        public string BaseProperty { get; set; } = "";
    }

    /// <summary>
    /// Fields and properties alternate here, so a writer that put all fields before all properties
    /// would fail the order test.
    /// </summary>
    public sealed class Mixed : Shape
    {
        public int First;

        public string Second { get; set; } = "";

        public double Third;

        public int Computed => First + 1;

        public bool Fourth { get; set; }

        public float Fifth;

        public string Last => First + Second;
    }

    public sealed class Numbers
    {
        public float Single;
        public double Double;
        public int Int;
        public long Long;
    }

    public sealed class Arrow
    {
        public Finish Finish;
        public float Weight;
    }

    public sealed class Quiver
    {
        public string Owner = "";
        public List<Arrow> Arrows = [];
        public int[][] Scores = [];
    }

    public sealed class Hidden
    {
        public int Value;
        public string Tag;

        /// <summary>
        /// The only constructor, and private, so reading has to call it without public access.
        /// </summary>
        private Hidden()
        {
            Tag = "made";
        }
    }

    public sealed record Shot(float Power, int Target, string Name);
}
