/*
 * Plays level 1 to its end on the autopilot and checks that the two coin texts of the completion
 * screen agree with the saved balance.
 */
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class CoinsReadoutTests
{
    [Fact]
    public void The_completion_screen_shows_what_this_level_paid_and_the_balance()
    {
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(1, coins: 1000));
        run.StartLevel(1, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        run.EngageAutopilot();
        Assert.True(run.RunUntil(() => run.Shown("LevelCompleteDialogue"), 200), "the autopilot catches level 1's target");

        // The test does not fix the reward but takes it as the balance less the 1000 coins given
        // at the start: a balance of 1300 must read "+300 COINS THIS LEVEL".
        int balance = run.Prefs.GetInt(PrefKeys.Coins);
        Assert.True(balance > 1000, "the catch paid");
        string Text(string name) => run.Engine.Find(name)!.GetComponent<TextWidget>()!.Text;
        Assert.Equal($"+{balance - 1000} COINS THIS LEVEL", Text("CompleteEarned"));
        Assert.Equal(balance.ToString(), Text("CompleteCoins"));
    }
}
