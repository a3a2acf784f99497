using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Ui;
using SirenCity.Game.Services;

namespace SirenCity.Game.Content.Scenes;

/// <summary>The screen hooks as the level scene sets them up.</summary>
public static class ServicesSetup
{
    /// <summary>Screen hooks for a screen, with its two small counter texts in a corner.</summary>
    public static CustomDemoScriptHandler CreateScreenHooks(GameObject screen)
    {
        var rewards = UiKit.Text(screen, "RewardsCounter", new UiRect(20, 690, 300, 22), "", 16, TextAlign.Left, Palette.SubText);
        var logs = UiKit.Text(screen, "LogsCounter", new UiRect(320, 690, 300, 22), "", 16, TextAlign.Left, Palette.SubText);
        return new CustomDemoScriptHandler { rewardAds = rewards, logsRecorded = logs };
    }
}
