namespace SirenCity.Engine.Packages.Ads;

/// <summary>The banner and interstitial ad package: creates ad handles and empty requests.</summary>
public interface IBannerInterstitialSdk
{
    /// <summary>A handle that loads and shows full-screen ads for this unit id (empty = test ads).</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>An empty request (no keywords, no targeting).</summary>
    AdRequest BuildRequest();

    /// <summary>A banner handle; the banner shows by itself once a load into it completes.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
}
