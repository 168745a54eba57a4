namespace Brask.BraskToolKit.Runtime;

/// <summary>Asks the player to rate the game.</summary>
public interface IRateUs
{
    void ShowRateUS();
}
