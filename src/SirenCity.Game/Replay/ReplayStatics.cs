using SirenCity.Game.Mission;
using SirenCity.Game.Services;

namespace SirenCity.Game.Replay;

/// <summary>
/// The process-wide game state a level reads and writes (level and car numbers, the weather index, the
/// ad manager instance, the enemy-death and rewarded-video handlers) as a re-run has it. A thread enters
/// one while it runs a re-run's frames: on that thread those members read and write the re-run's own
/// values (the ad manager is none, so its end asks for no ad; its deaths do not count for the real level,
/// and a video the player watches rewards no re-run's level), while every other
/// thread, the game's own among them, goes on seeing the game's. Nothing process-wide is swapped, so
/// re-runs may run on a worker while the game plays.
/// </summary>
public sealed class ReplayStatics
{
    [ThreadStatic] private static ReplayStatics? current;

    private ReplayStatics? outer;
    private bool entered;

    public ReplayStatics(int level, int car, int weatherIndex)
    {
        Level = level;
        Car = car;
        WeatherIndex = weatherIndex;
    }

    /// <summary>The re-run whose frames this thread is running, or null (the game's own state).</summary>
    public static ReplayStatics? Current => current;

    public int Level;
    public int Car;
    public int WeatherIndex;
    public AdsManager? Ads;
    public Enemies_Health.Death? Deaths;
    public AdsManager.onRewardedVideoViewedSuccessfull? Rewarded;

    public void Enter()
    {
        if (entered) return;
        entered = true;
        outer = current;
        current = this;
    }

    public void Exit()
    {
        if (!entered) return;
        entered = false;
        current = outer;
        outer = null;
    }
}
