namespace SirenCity.Engine.Packages.Ads;

/// <summary>Recording banner and interstitial package for tests: every handle and call is kept.</summary>
public sealed class FakeBannerInterstitialSdk : IBannerInterstitialSdk
{
    public List<FakeInterstitialAd> Interstitials { get; } = new();
    public List<FakeBannerAd> Banners { get; } = new();
    public int RequestsBuilt { get; private set; }

    /// <summary>True: every load into an interstitial completes at once (tests turn it off to keep ads unloaded).</summary>
    public bool LoadsComplete { get; set; }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new FakeInterstitialAd(this, unitId);
        Interstitials.Add(ad);
        return ad;
    }

    public AdRequest BuildRequest()
    {
        RequestsBuilt++;
        return new AdRequest();
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBannerAd(unitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    /// <summary>Banners loaded and not destroyed.</summary>
    public int VisibleBanners => Banners.Count(b => b.Loads > 0 && !b.Destroyed);
}
