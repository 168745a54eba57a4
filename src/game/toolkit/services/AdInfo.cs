namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>What the ad service tells about an ad it shows.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdTypes Format, string Placement, string NetworkName, string Promotion);
