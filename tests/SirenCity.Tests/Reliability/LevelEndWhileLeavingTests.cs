using SirenCity.Engine.Storage;
using SirenCity.Engine.Timing;
using SirenCity.Game.Mission;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The level's end (time up, or the completion 3 s after the last catch) falls due in the very frame
/// the player leaves the level: the menu must not open with game time frozen by a level that is gone.
/// </summary>
public class LevelEndWhileLeavingTests
{
    public enum Leave { Home, Next, PauseHome }

    public enum End { TimeUp, Completion }

    [Theory]
    [InlineData(Leave.Home, End.TimeUp)]
    [InlineData(Leave.Home, End.Completion)]
    [InlineData(Leave.Next, End.Completion)]
    [InlineData(Leave.PauseHome, End.TimeUp)]
    [InlineData(Leave.PauseHome, End.Completion)]
    public void The_menu_opens_in_normal_time(Leave leave, End end)
    {
        var game = new PlayedGame(new MemoryPreferences(), houseAds: false);
        game.Host.Frames(1);
        game.AnswerDialogs();
        game.StartLevel(2);
        var mission = game.Mission!;
        if (leave == Leave.PauseHome) game.Manager!.PauseBtn();

        // Due in the next frame's routine stage, after that frame's button press has run: the countdown's
        // last tick fails the level from a routine, and the completion comes from one.
        mission.StartRoutine(end == End.Completion ? mission.GameComplete(0f) : LastTick(mission));
        if (leave == Leave.Next) game.Manager!.NextButton();
        else game.Manager!.Home();
        game.Host.Frames(2);
        game.Refresh();

        Assert.True(game.InMenu, "the player is back in the menu");
        Assert.True(game.Engine.Time.TimeScale > 0f, $"the menu runs in normal time (time scale {game.Engine.Time.TimeScale})");
    }

    [Fact]
    public void Home_from_the_pause_panel_as_it_freezes_the_game_opens_the_menu_in_normal_time()
    {
        var game = new PlayedGame(new MemoryPreferences(), houseAds: false);
        game.Host.Frames(1);
        game.AnswerDialogs();
        // The pause panel stops the game a moment after it opens; leave at every frame around that moment.
        for (int frames = 18; frames <= 30; frames++)
        {
            game.StartLevel(2);
            game.Manager!.PauseBtn();
            game.Host.Frames(frames);
            game.Manager.Home();
            game.Host.Frames(2);
            game.Refresh();
            Assert.True(game.InMenu, "home goes back to the menu");
            Assert.True(game.Engine.Time.TimeScale > 0f, $"home {frames} frames after pausing: the menu runs in normal time");
        }
    }

    private static IEnumerator<Wait> LastTick(GamePlayScript mission)
    {
        yield return Wait.For(0f);
        mission.GameFail();
    }
}
