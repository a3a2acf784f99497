using SirenCity.Engine.Hosting;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Game.Replay;

/// <summary>
/// The process-wide game state a level reads and writes (level and car numbers, the weather index, the
/// ad manager instance, the enemy-death handlers), swapped for a re-run's own while its frames run and
/// put back after, so a replay watched in the game neither sees nor disturbs the level or menu beneath it
/// (its deaths do not count for the real level, and its end asks for no ad).
/// </summary>
public sealed class ReplayStatics
{
    /// <summary>
    /// Held by every game engine for the whole of each frame, and by a re-run's steps on another thread:
    /// the state swapped here is process-wide, so only one of them may touch it at a time.
    /// </summary>
    public static readonly FrameGate Gate = new();

    private int level;
    private int car;
    private int weatherIndex;
    private Enemies_Health.Death? deaths;

    private int savedLevel;
    private int savedCar;
    private int savedWeatherIndex;
    private AdsManager? savedAds;
    private Enemies_Health.Death? savedDeaths;
    private bool entered;

    public ReplayStatics(int level, int car)
    {
        this.level = level;
        this.car = car;
        weatherIndex = GameManager.i;
    }

    public void Enter()
    {
        if (entered) return;
        entered = true;
        savedLevel = GameConstants.currentLevelNumber;
        savedCar = GameConstants.currentPlayerNumber;
        savedWeatherIndex = GameManager.i;
        savedAds = AdsManager.adsManager;
        GameConstants.currentLevelNumber = level;
        GameConstants.currentPlayerNumber = car;
        GameManager.i = weatherIndex;
        AdsManager.adsManager = null;
        savedDeaths = Enemies_Health.ExchangeHandlers(deaths);
    }

    public void Exit()
    {
        if (!entered) return;
        entered = false;
        level = GameConstants.currentLevelNumber;
        car = GameConstants.currentPlayerNumber;
        weatherIndex = GameManager.i;
        deaths = Enemies_Health.ExchangeHandlers(savedDeaths);
        GameConstants.currentLevelNumber = savedLevel;
        GameConstants.currentPlayerNumber = savedCar;
        GameManager.i = savedWeatherIndex;
        AdsManager.adsManager = savedAds;
    }
}
