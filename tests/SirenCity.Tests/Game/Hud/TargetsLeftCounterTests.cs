/*
 * Checks the remaining-targets text on the driving HUD against the mission's death count, and
 * checks which target cars the HUD tracks. Small HudLevel scenes cover the counting and the
 * filtering, while a full GameRun compares levels 2, 4 and 10 with the NumberOfEnemies table.
 */
using SirenCity.Game.Progress;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class TargetsLeftCounterTests
{
    // Level 2 has two fleeing cars and needs one death.
    [Theory]
    [InlineData(0, "1 TARGET LEFT")]
    [InlineData(1, "0 TARGETS LEFT")]
    [InlineData(2, "0 TARGETS LEFT")]
    public void Counts_the_deaths_the_level_still_needs_never_below_zero(int deaths, string shown)
    {
        var level = new HudLevel().StartDriving();
        // Deaths are reported straight to the mission, so both cars stay live. With one death
        // needed, two would give 1 - 2 = -1, which must show as 0.
        for (int k = 0; k < deaths; k++) level.Mission.deathHandler();
        level.Host.Frames(1);
        Assert.Equal(2, level.Hud.Targets.Live.Count);
        Assert.Equal(shown, level.Text("TargetsLeft"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(10)]
    public void Every_level_shows_what_its_objective_asks_for(int number)
    {
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(number));
        run.StartLevel(number, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        run.Seconds(0.5);
        // The table starts at zero, so level 10 reads element 9.
        int needed = GameConstants.NumberOfEnemies[number - 1];
        Assert.Equal(needed == 1 ? "1 TARGET LEFT" : $"{needed} TARGETS LEFT",
            run.Engine.Find("TargetsLeft")!.GetComponent<SirenCity.Engine.Ui.TextWidget>()!.Text);
    }

    [Fact]
    public void The_count_takes_only_the_played_levels_targets()
    {
        var level = new HudLevel().StartDriving();
        level.Host.Seconds(0.3);
        Assert.Equal(2, level.Hud.Targets.Live.Count);
        Assert.DoesNotContain(level.OtherLevel, level.Hud.Targets.Live);
    }
}
