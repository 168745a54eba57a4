namespace Brask.BraskToolKit.Runtime;

/// <summary>The default rate-us prompt: only a log line.</summary>
public sealed class DummyRateUs : IRateUs
{
    public void ShowRateUS() => BraskGamesLoger.DebugLog("Tried to show Rate us via dummy");
}
