namespace SirenCity.Engine.Packages.Ads;

/// <summary>Recording interstitial: loads and shows are counted; the test says whether an ad is loaded.</summary>
public sealed class FakeInterstitialAd : IInterstitialAd
{
    private readonly FakeBannerInterstitialSdk sdk;

    internal FakeInterstitialAd(FakeBannerInterstitialSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Loaded { get; set; }

    public void LoadAd(AdRequest request)
    {
        Loads++;
        if (sdk.LoadsComplete) Loaded = true;
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        if (!Loaded) return;
        Loaded = false;
        Shows++;
    }
}
