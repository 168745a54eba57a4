namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>Why the ad service could not show an ad.</summary>
public sealed record AdErrorInfo(int Code, string Message);
