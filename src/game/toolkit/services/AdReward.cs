namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>The reward of a rewarded ad watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
