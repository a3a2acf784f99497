/*
 * Gives tests typed access to the fakes by looking up each service on the host's engine and
 * casting it. The lookup runs on each call, so the result is whatever is bound at that moment, and
 * the cast throws once a test has bound another implementation in its place.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Dialogs;

namespace SirenCity.Tests.Engine.Packages.App;

/// <summary>The recording fakes that the test host registers.</summary>
internal static class TestHostFakes
{
    public static FakeBannerInterstitialSdk AdsSdk(this TestHost host) => (FakeBannerInterstitialSdk)host.Engine.Services.Get<IBannerInterstitialSdk>();
    public static FakeRewardedVideoSdk VideoSdk(this TestHost host) => (FakeRewardedVideoSdk)host.Engine.Services.Get<IRewardedVideoSdk>();
    public static FakeAnalytics Analytics(this TestHost host) => (FakeAnalytics)host.Engine.Services.Get<IAnalytics>();
    public static FakeDialogService Dialogs(this TestHost host) => (FakeDialogService)host.Engine.Services.Get<IDialogService>();
    public static FakeUserRegion Region(this TestHost host) => (FakeUserRegion)host.Engine.Services.Get<IUserRegion>();
}
