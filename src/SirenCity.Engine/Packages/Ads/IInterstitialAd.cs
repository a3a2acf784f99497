namespace SirenCity.Engine.Packages.Ads;

/// <summary>One interstitial object; every load goes into it again.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }

    /// <summary>Starts loading in the background; nothing is called back.</summary>
    void LoadAd(AdRequest request);

    /// <summary>True once an ad is ready to show.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded ad over the game (nothing when none is loaded). The ad is used up.</summary>
    void Show();
}
