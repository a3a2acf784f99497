using SirenCity.Engine.Physics;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Menu;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using Xunit;
using SirenCity.Testing;

namespace SirenCity.Tests.Game;

/// <summary>
/// Every level can be won: from the menu, by clicks, with the autopilot driving the police car through
/// the city with real physics, the level ends in the completion dialogue before its countdown runs
/// out, the catches pay the reward table's coins, and Next opens the level selection with the
/// following level unlocked. Across the levels every weather and every car is played.
/// </summary>
public class WinnableLevelsTests
{
    // Coins a catch pays, by level − 1 (level 10 has no car that pays for "AI").
    private static readonly int[] RewardPerCatch = [500, 300, 300, 100, 100, 100, 100, 100, 100, 100];

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 1, 2)]
    [InlineData(6, 2, 3)]
    [InlineData(7, 3, 4)]
    [InlineData(8, 4, 1)]
    [InlineData(9, 1, 3)]
    [InlineData(10, 3, 2)]
    public void LevelIsWonByTheAutopilot(int level, int weather, int car)
    {
        int price = MenuManager.PriceOf(car);
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(level, coins: price));
        run.StartLevel(level, weather, car);

        Assert.Equal(car, run.Prefs.GetInt(PrefKeys.SelectCar));
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal($"PoliceCar{car}", run.PoliceCar.Name);
        Assert.Equal(new[] { "Rain", "Day", "Night", "Suny" }[weather - 1], run.Prefs.GetString(PrefKeys.Weather));
        Assert.True(run.Shown("ObjectiveDialogue"), "the objective is shown first");

        run.Click("ObjectiveStartButton");
        run.EngageAutopilot();
        var targets = run.LiveTargets();
        var mission = run.Engine.FindObjectOfType<GamePlayScript>()!;

        bool won = run.Host.RunUntil(() => run.Shown("LevelCompleteDialogue"), GameConstants.timeLevelVise[level - 1] + 5);
        Assert.True(won, $"level {level} is completed before its {GameConstants.timeLevelVise[level - 1]} s run out (deaths {mission.enemyCounter})");
        Assert.False(run.Shown("LevelFailDialogue"), "the level did not fail");
        Assert.True(mission.currentLevelTime > 0, "time was left on the clock");
        Assert.True(mission.enemyCounter >= GameConstants.NumberOfEnemies[level - 1], "enough enemy deaths were counted");
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        int caught = targets.Count(t => !t.IsAlive || !t.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(mission.enemyCounter, caught);
        Assert.Equal(caught * RewardPerCatch[level - 1], run.Prefs.GetInt(PrefKeys.Coins));

        run.Click("CompleteNextButton");
        Assert.True(run.InMenu, "Next returns to the menu");
        Assert.True(run.Shown("LevelSelection"), "the menu opens on the level selection");
        Assert.Equal(PrefKeys.UnlockValues[level - 1], run.Prefs.GetInt(PrefKeys.UnlockCounters[level - 1]));
        if (level < 10)
        {
            Assert.False(run.Shown($"LevelLock{level + 1}"), $"level {level + 1} is unlocked");
            Assert.True(run.IsClickable($"LevelButton{level + 1}"), $"the button of level {level + 1} takes clicks");
        }
        if (level < 9) Assert.False(run.IsClickable($"LevelButton{level + 2}"), "the level after it stays locked");
    }
}
