using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Game.Level;

// Leaving a level: next, restart, home, and the application quitting while a level is loaded.
public sealed partial class GameManager
{
    /// <summary>Back to the level selection, recording the played level as finished.</summary>
    public void NextButton() => ApplyUnlockRule();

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
    private void ApplyUnlockRule()
    {
        for (int level = 1; level <= GameConstants.LevelCount; level++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.Level) != level) continue;
            LowerFlag(level);
            Engine.Prefs.SetInt(PrefKeys.UnlockCounters[level - 1], PrefKeys.UnlockValues[level - 1]);
            Engine.Prefs.SetString(PrefKeys.Next, PrefKeys.True);
            Engine.Scenes.LoadScene(GameSetup.MenuScene);
        }
    }

    private void LowerAllFlags()
    {
        for (int level = 1; level <= GameConstants.LevelCount; level++) LowerFlag(level);
    }
}
