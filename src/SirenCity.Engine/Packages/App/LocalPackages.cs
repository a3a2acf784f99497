using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.Reachability;

namespace SirenCity.Engine.Packages.App;

/// <summary>Registers the real local bindings of the ad, dialog, analytics, reachability and app packages.</summary>
public static class LocalPackages
{
    /// <param name="engine">The engine whose services get the bindings.</param>
    /// <param name="dataDir">The game's data dir (analytics.jsonl goes there).</param>
    /// <param name="offline">Play as if there were no network (the --offline option); the settings may switch it later.</param>
    /// <param name="analytics">Write analytics events; the settings may switch it later.</param>
    /// <param name="screenAwake">The system's ways of keeping the screen awake (the desktop backend's), or none.</param>
    public static void Register(GameEngine engine, string dataDir, bool offline, bool analytics, ScreenAwake? screenAwake = null)
    {
        var status = new SystemNetworkStatus(forceOffline: offline);
        engine.Services.Set<INetworkStatus>(status);
        engine.Services.Set<IAppServices>(new LocalAppServices(engine, status, screenAwake: screenAwake));
        engine.Services.Set<IUserRegion>(new SystemUserRegion());
        engine.Services.Set<IBannerInterstitialSdk>(new HouseAdsSdk(engine));
        engine.Services.Set<IRewardedVideoSdk>(new HouseVideoSdk(engine));
        engine.Services.Set<IAnalytics>(new FileAnalytics(dataDir, analytics, engine.Log));
        engine.Services.Set<IDialogService>(new ModalDialogService(engine));
    }
}
