using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Services;

/// <summary>The game's one service component for ads, rewarded videos and analytics (kept alive across scenes).</summary>
public sealed class AdsManager : Component
{
    public delegate void onRewardedVideoViewedSuccessfull();

    /// <summary>The process-wide instance; empty until the first ad manager is created.</summary>
    public static AdsManager? adsManager;

    private static onRewardedVideoViewedSuccessfull? rewardedHandlers;

    /// <summary>Raised once for every rewarded video watched to the end.</summary>
    public static event onRewardedVideoViewedSuccessfull rewardedCompleted
    {
        add => SirenCity.Engine.Timing.StaticEvent.Add(ref rewardedHandlers, value);
        remove => SirenCity.Engine.Timing.StaticEvent.Remove(ref rewardedHandlers, value);
    }

    internal static int RewardedHandlerCount => SirenCity.Engine.Timing.StaticEvent.Count(rewardedHandlers);

    public void showAd() { }
    public void showVantaRewardedAd() { }
    public void showExitMenu() { }
    public void showRateUsDialoug() { }
    public void recordVantaLogs(string temp) { }

    internal static void ResetForTests()
    {
        adsManager = null;
        rewardedHandlers = null;
    }
}
