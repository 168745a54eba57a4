namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
