namespace SirenCity.Game.Services;

/// <summary>
/// The ad manager's scene values and the store page prefix, with the game's compiled-in defaults.
/// The settings file may override any of them; the menu scene copies them onto its <see cref="AdsManager"/>.
/// None of them is a secret.
/// </summary>
public sealed class AdsSettings
{
    private const string Site = "https://www.sirencity.example";

    public string ProductName { get; set; } = "Siren City";
    public string PackageName { get; set; } = "example.sirencity.pursuit";
    public string BannerAdId { get; set; } = "house-banner-top";
    public string InterstitialAdId { get; set; } = "house-interstitial-main";
    public string RewardedGameId { get; set; } = "house-video-siren-city";

    /// <summary>The store's address of an app page, up to the package id.</summary>
    public string StorePagePrefix { get; set; } = Site + "/store/app?id=";

    /// <summary>The game's own store page until the ad manager builds it from the prefix and the package name.</summary>
    public string RateAppsLink { get; set; } = Site + "/store/app?id=example.sirencity.pursuit";

    /// <summary>Publisher store pages, eight entries, picked by the publisher account.</summary>
    public string[] MoreAppsLinks { get; set; } =
    [
        Site + "/store/publisher/blue-light-games",
        Site + "/store/publisher/night-patrol-apps",
        Site + "/store/publisher/siren-city-studio",
        Site + "/store/publisher/metro-pursuit",
        Site + "/store/publisher/precinct-play",
        Site + "/store/publisher/highway-unit",
        Site + "/store/publisher/crossing-lights",
        Site + "/store/publisher/dispatch-works",
    ];

    /// <summary>Privacy-policy pages, eight entries, picked by the publisher account.</summary>
    public string[] PrivacyLinks { get; set; } =
    [
        Site + "/privacy/precinct-play",
        Site + "/privacy/blue-light-games",
        Site + "/privacy/night-patrol-apps",
        Site + "/privacy/siren-city-studio",
        Site + "/privacy/highway-unit",
        Site + "/privacy/crossing-lights",
        Site + "/privacy/metro-pursuit",
        Site + "/privacy/dispatch-works",
    ];

    /// <summary>The privacy page used until the consent check picks the account's entry.</summary>
    public string PrivacyLink { get; set; } = Site + "/privacy";

    public string GPlusLink { get; set; } = Site + "/community";
    public string FbLink { get; set; } = Site + "/news";

    /// <summary>Test build: test ads, and the interstitial and rewarded ids stay empty.</summary>
    public bool TestingMode { get; set; }

    public launchingAccountName LaunchAccountName { get; set; } = launchingAccountName.SirenCityStudio;

    /// <summary>
    /// The country the consent check uses instead of the system's region (a name or an ISO code, as in
    /// the EU list; empty = no country). Null: the system's region.
    /// </summary>
    public string? CountryOverride { get; set; }

    /// <summary>Copies the values onto an ad manager, as the scene sets them on the component.</summary>
    public void ApplyTo(AdsManager ads)
    {
        ads.productName = ProductName;
        ads.packageName = PackageName;
        ads.adMobBannerAdIdAnd = BannerAdId;
        ads.adMobInterstitialAdIdAnd = InterstitialAdId;
        ads.vantaAdIDAnd = RewardedGameId;
        ads.moreAppsLinks = (string[])MoreAppsLinks.Clone();
        ads.launch_AccountName = LaunchAccountName;
        ads.rateAppsLink = RateAppsLink;
        ads.gPlusLink = GPlusLink;
        ads.fbLink = FbLink;
        ads.privacyLinks = (string[])PrivacyLinks.Clone();
        ads.privacyLink = PrivacyLink;
        ads.testingMode = TestingMode;
        ads.storePagePrefix = StorePagePrefix;
        ads.CountryOverride = CountryOverride;
    }
}
