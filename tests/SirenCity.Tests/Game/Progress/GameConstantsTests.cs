/*
 * Pins down the per-level tables in GameConstants and the way a level number is turned into an
 * index. Levels count from 1 while the tables count from 0, so LevelIndex both shifts the number
 * and keeps it within the ten entries. The tests cover the starting values, sample rows, write
 * protection and out-of-range levels.
 */
using SirenCity.Game;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Progress;

public class GameConstantsTests
{
    [Fact]
    public void Fresh_run_plays_level_four_with_car_one()
    {
        Assert.Equal(4, GameConstants.currentLevelNumber);
        Assert.Equal(1, GameConstants.currentPlayerNumber);
        // Level 4 maps to index 3, and the assertions below read that row from each of the four
        // tables.
        int i = GameConstants.LevelIndex(GameConstants.currentLevelNumber);
        Assert.Equal(400f, GameConstants.timeLevelVise[i]);
        Assert.Equal(15f, GameConstants.MaxSpeed[i]);
        Assert.Equal(2, GameConstants.NumberOfEnemies[i]);
        Assert.Equal("Chase 2 enemy cars to save people. ", GameConstants.ObjectiveStrings[i]);
    }

    [Theory]
    [InlineData(1, 180f, 12f, 1, "Chase the gangster and hit him.")]
    [InlineData(3, 400f, 14f, 2, "Hit the mobs car to save the town.")]
    [InlineData(6, 400f, 17f, 2, "Two cars are moving toward P.M house stop them by hitting.")]
    [InlineData(8, 500f, 20f, 3, "You are running out of time. Kill the mobs in time. ")]
    [InlineData(10, 600f, 25f, 4, "Stop the terrorist going to shot in different areas of city. ")]
    public void Level_tables_hold_each_level_at_level_minus_one(int level, float time, float ceiling, int deaths, string objective)
    {
        // Indexes with level - 1 rather than LevelIndex, so the row order is checked independently
        // of the clamping.
        Assert.Equal(time, GameConstants.timeLevelVise[level - 1]);
        Assert.Equal(ceiling, GameConstants.MaxSpeed[level - 1]);
        Assert.Equal(deaths, GameConstants.NumberOfEnemies[level - 1]);
        Assert.Equal(objective, GameConstants.ObjectiveStrings[level - 1]);
    }

    [Fact]
    public void Tables_have_ten_entries_and_cannot_be_changed()
    {
        Assert.Equal(10, GameConstants.timeLevelVise.Count);
        Assert.Equal(10, GameConstants.MaxSpeed.Count);
        Assert.Equal(10, GameConstants.NumberOfEnemies.Count);
        Assert.Equal(10, GameConstants.ObjectiveStrings.Count);
        // A plain array or List would also convert to IList but would accept the assignment below,
        // so the exception shows that a cast gives callers no way to write.
        var asList = Assert.IsAssignableFrom<IList<float>>(GameConstants.MaxSpeed);
        Assert.Throws<NotSupportedException>(() => asList[0] = 99f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 9)]
    [InlineData(0, 0)]
    [InlineData(-7, 0)]
    [InlineData(11, 9)]
    [InlineData(int.MaxValue, 9)]
    [InlineData(int.MinValue, 0)]
    public void Level_index_never_leaves_the_ten_entries(int level, int index)
    {
        // The clamp has to come before the subtraction: int.MinValue - 1 would wrap round to
        // int.MaxValue and yield 9 instead of 0.
        Assert.Equal(index, GameConstants.LevelIndex(level));
        Assert.Equal(index + 1, GameConstants.ClampLevel(level));
    }
}
