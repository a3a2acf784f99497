using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Testing;

/// <summary>The play harness leaves a level from every state a chase can stand in, as the bench's session needs.</summary>
public sealed class GameRunTests
{
    public enum Standing { Chasing, PausedByFocusLoss, PausedByPlayer }

    [Theory]
    [InlineData(Standing.Chasing)]
    [InlineData(Standing.PausedByFocusLoss)]
    [InlineData(Standing.PausedByPlayer)]
    public void Leaving_a_level_comes_home_from_a_running_or_paused_chase(Standing standing)
    {
        var run = new GameRun(prefs: GameRun.PrefsWithLevelsOpen(2));
        run.StartChase(2, chaseSeconds: 1);
        if (standing == Standing.PausedByFocusLoss)
        {
            // The window lost focus with nothing to bring it back: the level waits in its pause.
            run.Engine.Input.SetFocus(gained: false);
            run.Frames(30);
        }
        if (standing == Standing.PausedByPlayer) run.Click("PauseButton");
        Assert.Equal(standing != Standing.Chasing, run.Shown("PausePanel"));

        run.LeaveLevel();

        Assert.True(run.InMenu);
        Assert.True(run.Shown("LevelSelection"), "back from a level the menu opens on the level selection");
    }

    [Fact]
    public void Leaving_a_level_with_nothing_to_leave_through_says_what_the_level_shows()
    {
        var run = new GameRun(prefs: GameRun.PrefsWithLevelsOpen(2));
        run.StartChase(2, chaseSeconds: 1);
        run.Engine.Find("PauseButton")!.SetActive(false);

        var error = Assert.Throws<InvalidOperationException>(run.LeaveLevel);
        Assert.Contains("neither its pause button nor its pause panel", error.Message);
        Assert.Contains("Last log lines:", error.Message);
    }
}
