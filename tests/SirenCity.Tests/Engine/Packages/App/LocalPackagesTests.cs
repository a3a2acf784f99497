/*
 * Registers the local packages on a bare engine and checks which implementation each service
 * interface resolves to. It also checks that the offline and analytics switches reach the services
 * behind those interfaces, and that registering leaves no directory behind.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.App;

public class LocalPackagesTests
{
    /// <summary>
    /// The first row goes offline through the argument to Register, the second by changing the
    /// bound network status afterwards. The second works only if the app services read that same
    /// status object when asked, not a value taken at registration.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Register_binds_every_local_package_and_offline_forces_not_reachable(bool option, bool setting)
    {
        var engine = new GameEngine(new MemoryPreferences());
        string dir = Path.Combine(Path.GetTempPath(), "siren-packages-" + Guid.NewGuid().ToString("N"));
        LocalPackages.Register(engine, dir, offline: option, analytics: false);
        // The settings switch it through the bound status, as the offline setting does.
        if (setting) engine.Services.Get<INetworkStatus>().ForceOffline = true;

        Assert.IsType<LocalAppServices>(engine.Services.Get<IAppServices>());
        Assert.IsType<HouseAdsSdk>(engine.Services.Get<IBannerInterstitialSdk>());
        Assert.IsType<HouseVideoSdk>(engine.Services.Get<IRewardedVideoSdk>());
        Assert.IsType<ModalDialogService>(engine.Services.Get<IDialogService>());
        Assert.IsType<SystemUserRegion>(engine.Services.Get<IUserRegion>());
        Assert.Equal(NetworkReachability.NotReachable, engine.Services.Get<IAppServices>().Reachability);
        // With analytics off, even sending an event must not create the data directory, which the
        // last assert checks.
        Assert.Equal(AnalyticsResult.Disabled, engine.Services.Get<IAnalytics>().CustomEvent("x"));
        Assert.False(Directory.Exists(dir));
    }
}
