using SDK;

namespace Fletch.Tests.Game.Toolkit;

public sealed class BraskTests
{
    [Fact]
    public void WithAdsOffARewardPaysAtOnceAndNothingElseRuns()
    {
        var completed = 0;
        var closed = 0;

        Brask.AdvertisingReward("skip_level_4", () => completed++, () => closed++);
        Brask.AdvertisingReward("reward_shop_gems", null, () => closed++);
        Brask.AdvertisingInterstitial("between_levels");
        Brask.SendLevelStart(4, 1, 4);
        Brask.SendLevelCompleted();
        Brask.SendLevelFailed();

        Assert.False(Brask.ShowAd);
        Assert.Equal(1, completed);
        Assert.Equal(0, closed);
    }
}
