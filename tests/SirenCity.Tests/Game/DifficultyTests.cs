using SirenCity.Engine.Input;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Testing;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Game;

/// <summary>
/// How hard the levels are, measured with the human-like driver (keys only, a quarter-second
/// reaction, no knowledge of the routes): it wins every level, level 1 in half a minute to a minute
/// and a half, level 10 with a tenth to a half of its time left; and no level is won by holding the
/// throttle down and driving straight on.
/// </summary>
public class DifficultyTests(ITestOutputHelper output)
{
    private const float FrameSeconds = 1f / 30f;

    private static (GameRun Run, GamePlayScript Mission) Start(int level, int car)
    {
        var run = new GameRun(FrameSeconds, GameRun.PrefsWithLevelsOpen(level, coins: 100000));
        run.StartLevel(level, 2, car);
        run.Click("ObjectiveStartButton");
        return (run, run.Engine.FindObjectOfType<GamePlayScript>()!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 2)]
    [InlineData(10, 2)]
    public void HumanLikeDriverWinsInTheTimeTheLevelMeans(int level, int car)
    {
        var (run, mission) = Start(level, car);
        run.EngageHumanDriver();
        float limit = GameConstants.timeLevelVise[level - 1];
        bool won = run.RunUntil(() => mission.enemyCounter >= GameConstants.NumberOfEnemies[level - 1], limit);
        float left = mission.currentLevelTime;
        float took = limit - left;
        output.WriteLine($"level {level}: won={won} in {took:F0} s of {limit:F0} s, {100f * left / limit:F0} % left, deaths {mission.enemyCounter}");
        Assert.True(won, $"level {level} is won by the human-like driver (deaths {mission.enemyCounter} of {GameConstants.NumberOfEnemies[level - 1]})");
        if (level == 1) Assert.InRange(took, 30f, 90f);
        if (level == 10) Assert.InRange(left / limit, 0.10f, 0.50f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void HoldingTheThrottleDownIsNoWin(int level)
    {
        var (run, mission) = Start(level, 2);
        run.Host.Hold(Key.W);
        float limit = GameConstants.timeLevelVise[level - 1];
        bool failed = run.RunUntil(() => run.Shown("LevelFailDialogue") || run.Shown("LevelCompleteDialogue"), limit + 2);
        Assert.True(failed && run.Shown("LevelFailDialogue"), $"level {level} runs out of time (deaths {mission.enemyCounter})");
        Assert.True(mission.enemyCounter < GameConstants.NumberOfEnemies[level - 1]);
    }
}
