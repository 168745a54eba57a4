namespace Brask.BraskToolKit.Runtime;

/// <summary>Shows and hides the banner.</summary>
public interface IBannerAd
{
    void ShowBanner();

    void HideBanner();
}
