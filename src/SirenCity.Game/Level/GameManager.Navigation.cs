using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Game.Level;

// Leaving a level: next, restart, home, and the application quitting while a level is loaded.
public sealed partial class GameManager
{
    /// <summary>Back to the level selection, recording the played level as finished.</summary>
    public void NextButton()
    {
        // The completion screen froze the game; the menu's turntable and timed notices need normal time.
        if (ApplyUnlockRule()) Engine.Time.TimeScale = 1;
    }

    /// <summary>Plays the same level again from full time; asks for a rewarded video on the way.</summary>
    public void Restart()
    {
        Engine.Time.TimeScale = 1;
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
        AdsManager.adsManager?.showVantaRewardedAd();
    }

    /// <summary>Back to the menu, recording the played level as finished and lowering every level flag.</summary>
    public void Home()
    {
        AdsManager.adsManager?.showAd();
        Engine.Time.TimeScale = 1;
        ApplyUnlockRule();
        LowerAllFlags();
    }

    public override void OnApplicationQuit() => LowerAllFlags();

    // Leaving through next or home is what unlocks the following level; the outcome is not checked.
    // The requested menu load takes effect after the running handler, so callers finish their steps.
    // Returns whether the menu was asked for ("Level" held 1 to 10).
    private bool ApplyUnlockRule()
    {
        bool leaving = false;
        for (int level = 1; level <= GameConstants.LevelCount; level++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.Level) != level) continue;
            LowerFlag(level);
            Engine.Prefs.SetInt(PrefKeys.UnlockCounters[level - 1], PrefKeys.UnlockValues[level - 1]);
            Engine.Prefs.SetString(PrefKeys.Next, PrefKeys.True);
            Engine.Scenes.LoadScene(GameCatalogue.MenuScene);
            leaving = true;
        }
        return leaving;
    }

    private void LowerAllFlags()
    {
        for (int level = 1; level <= GameConstants.LevelCount; level++) LowerFlag(level);
    }
}
