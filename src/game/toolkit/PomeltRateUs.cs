namespace Brask.BraskToolKit.Runtime;

/// <summary>The rate-us prompt of the alternative publisher integration: nothing.</summary>
public sealed class PomeltRateUs : IRateUs
{
    public void ShowRateUS()
    {
    }
}
