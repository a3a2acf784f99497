using SirenCity.Game.Level;
using SirenCity.Game.Menu;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Testing;

/// <summary>
/// Process-wide game state (level tables, the ad manager instance, static event handler lists ...)
/// back at its launch values, so every test starts like a fresh run.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameConstants.ResetForTests();
        AdsManager.ResetForTests();
        GameManager.i = 0;
        MenuManager.ResetForTests();
        Enemies_Health.ResetForTests();
    }
}
