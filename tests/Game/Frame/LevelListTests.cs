/*
 * Checks GameStaticData's generated level list and cycle arithmetic, and the percentage text of
 * the loading screen.
 */
using Infrastructure;
using StaticData;

namespace Fletch.Tests.Game.Frame;

public sealed class LevelListTests
{
    [Fact]
    public void TheListIsGeneratedFromTheCountAndKeptWhenTheCountIsNotPositive()
    {
        var data = new GameStaticData(3);
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3" }, data.Levels);
        Assert.Equal(2, data.GetLevelNumber("Level 2"));
        // A name that is not on the list gives 0, so real level numbers start at 1.
        Assert.Equal(0, data.GetLevelNumber("Init"));
        data.SetLevelCount(0);
        Assert.Equal(3, data.GetCountLevels());
        Assert.False(data.InitSceneLoaded);
        // Asking for the start-up scene is what sets InitSceneLoaded.
        Assert.Equal("Init", data.GetInitScene());
        Assert.True(data.InitSceneLoaded);
    }

    /// <summary>
    /// With three levels the cycle is (number - 1) / 3 + 1 in whole numbers: 3 gives 1, 4 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    public void CycleNumbersCountWholeRoundsOfTheList(int levelNumber, int cycle) =>
        Assert.Equal(cycle, new GameStaticData(3).GetCycleNumber(levelNumber));

    /// <summary>
    /// 0.45 / 0.9 is 50%, and 0.3 / 0.9 is cut to 33%. Results outside 0 to 100 are clamped, as for
    /// -0.3 and 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "Loading 50%")]
    [InlineData(0f, "Loading 0%")]
    [InlineData(-0.3f, "Loading 0%")]
    [InlineData(0.9f, "Loading 100%")]
    [InlineData(0.95f, "Loading 100%")]
    [InlineData(0.3f, "Loading 33%")]
    public void LoadingTextFollowsProgressOverNineTenths(float progress, string text) =>
        Assert.Equal(text, SceneLoader.FormatPercent(progress));
}
