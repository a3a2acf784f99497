namespace SirenCity.Engine.Packages.Ads;

/// <summary>A banner handle.</summary>
public interface IBannerAd
{
    string UnitId { get; }

    /// <summary>Loads into the banner; the banner appears by itself once loaded.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Takes the banner off the screen for good.</summary>
    void Destroy();
}
