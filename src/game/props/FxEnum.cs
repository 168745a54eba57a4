namespace Helpers.FxManager;

/// <summary>Effect kinds; the value is also the index into the effect settings.</summary>
public enum FxEnum
{
    PSRed = 0,
    PSGreen = 1,
    PSBlue = 2,
    Hit = 3,
    Tnt = 4,
    Box = 5,
}
