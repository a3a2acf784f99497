/*
 * Gives the ad tests one place to set up a run and to reach the fakes that record what the manager
 * did. The constructor prepares the host, registers both scenes, loads the menu and steps a frame.
 * After that the properties read through to the host, and Online can be switched to lose or regain
 * the connection.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Services;
using SirenCity.Tests.Engine.Packages.App;
using Xunit;

namespace SirenCity.Tests.Game.Services;

/// <summary>
/// A headless run with the menu scene carrying an ad manager (default settings, no country), started and
/// one frame in. Scene 1 carries a second ad manager, as a reloaded scene would.
/// </summary>
internal sealed class AdsWorld
{
    public AdsWorld(bool online = true, Action<AdsManager>? configure = null, Action<TestHost>? beforeLoad = null,
        Action<Scene>? menuExtras = null)
    {
        Host = new TestHost();
        // Done before beforeLoad, so a reachability set by the caller wins.
        if (!online) Host.App.Reachability = NetworkReachability.NotReachable;
        beforeLoad?.Invoke(Host);
        Host.Engine.Scenes.Register(0, "Menu", s =>
        {
            s.Create("AdsManager").AddComponent(Create(configure));
            menuExtras?.Invoke(s);
        });
        Host.Engine.Scenes.Register(1, "GamePlay", s => s.Create("AdsManager").AddComponent(Create(configure)));
        Host.Engine.Scenes.LoadNow(0);
        // First stays fixed, while Ads reads the static again on each access, so a test can
        // compare them after a scene load.
        First = AdsManager.adsManager!;
        Host.Frames(1);
    }

    public TestHost Host { get; }
    public AdsManager First { get; }
    public AdsManager Ads => AdsManager.adsManager!;
    public FakeAppServices App => Host.App;
    public FakeBannerInterstitialSdk AdsSdk => Host.AdsSdk();
    public FakeRewardedVideoSdk Video => Host.VideoSdk();
    public FakeAnalytics Analytics => Host.Analytics();
    public FakeDialogService Dialogs => Host.Dialogs();
    /// <summary>
    /// Fails the test unless exactly one interstitial exists, so it cannot be used after an offline
    /// start.
    /// </summary>
    public FakeInterstitialAd Interstitial => Assert.Single(AdsSdk.Interstitials);

    public bool Online
    {
        set => App.Reachability = value ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    private static AdsManager Create(Action<AdsManager>? configure)
    {
        var ads = new AdsManager();
        new AdsSettings { CountryOverride = "" }.ApplyTo(ads);
        // Runs after the settings, so the caller's values win, and before AddComponent, so the
        // manager starts with them.
        configure?.Invoke(ads);
        return ads;
    }
}
