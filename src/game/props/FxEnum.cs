using System.Diagnostics.CodeAnalysis;

namespace Helpers.FxManager;

/// <summary>Effect kinds; the value is also the index into the effect settings.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "FxEnum is the name the effect kinds go by throughout the game (FXManager.SpawnFX takes it).")]
public enum FxEnum
{
    PSRed = 0,
    PSGreen = 1,
    PSBlue = 2,
    Hit = 3,
    Tnt = 4,
    Box = 5,
}
