using System.Diagnostics.CodeAnalysis;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Ads switches and the interstitial limiter's defaults, part of the toolkit settings.</summary>
public sealed class AdsSettings
{
    /// <summary>Request an interstitial by itself on every level win and failure.</summary>
    public bool automaticInterOnComleteLevel { get; set; }

    /// <summary>Ads on: the mediation service is started and used; off: the stand-in ads pay every reward at once.</summary>
    public bool isEnabled { get; set; } = true;

    /// <summary>Gate the first interstitials by level (true) or by total play time (false).</summary>
    public bool useMinLevels { get; set; } = true;

    public int minLevelToShowAd { get; set; } = 2;

    /// <summary>Seconds of total play time after which interstitials may show.</summary>
    public int minPlaytimeToShowAd { get; set; } = 120;

    /// <summary>Seconds of cooldown after an interstitial.</summary>
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The member name of the toolkit's settings file, read and written as it stands.")]
    public int interstitialCD_aInter { get; set; } = 30;

    /// <summary>Seconds of cooldown after a rewarded ad.</summary>
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The member name of the toolkit's settings file, read and written as it stands.")]
    public int interstitialCD_aRewarded { get; set; } = 30;

    public bool AgeRestrictedUser { get; set; }

    public bool DoNotSell { get; set; } = true;

    /// <summary>Not read.</summary>
    public bool MediatorDebbuging { get; set; }
}
