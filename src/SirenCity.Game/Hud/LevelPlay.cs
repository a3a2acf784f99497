/*
 * Combines the manager's state, the time scale and the panels on screen into one answer, where any
 * single failed check means false.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;

namespace SirenCity.Game.Hud;

/// <summary>Whether a level is being played right now (not paused, not over, the objective dismissed).</summary>
internal static class LevelPlay
{
    public static bool IsRunning(GameEngine engine, GameManager? manager, GamePlayScript? mission)
    {
        if (manager == null || !manager.IsActiveAndEnabled) return false;
        // The count stays above 0 after an ending, even once ResumeBtn clears isPaused.
        if (manager.isPaused || manager.count > 0 || engine.Time.TimeScale <= 0f) return false;
        if (Shown(manager.PausePanel) || Shown(manager.Complete) || Shown(manager.GameFail)) return false;
        // Without a mission, the manager's checks alone decide.
        if (mission == null) return true;
        return !Shown(mission.ObjectiveDialogue) && !Shown(mission.LevelFailDialogue) && !Shown(mission.LevelCompleteDialogue);
    }

    private static bool Shown(Engine.Scenes.GameObject? panel) => panel != null && panel.IsAlive && panel.ActiveInHierarchy;
}
