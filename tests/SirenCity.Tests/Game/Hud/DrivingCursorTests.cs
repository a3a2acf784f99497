/*
 * Follows the mouse cursor through one level: shown over panels, hidden after a spell of driving
 * with a still mouse, and shown again once the level is left. The steps share one level and build
 * on each other, so their order matters.
 */
using System.Numerics;
using SirenCity.Game.Hud;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class DrivingCursorTests
{
    [Fact]
    public void The_cursor_hides_while_driving_and_shows_on_movement_and_panels()
    {
        var level = new HudLevel();
        var display = level.Host.Engine.Display;
        var input = level.Host.Engine.Input;
        level.Host.Seconds(3);
        Assert.True(display.CursorVisible, "shown over the objective dialogue");

        level.StartDriving();
        // The extra 0.2 s takes the wait clearly past ShowSeconds, so rounding of the frame times
        // cannot decide the result.
        level.Host.Seconds(DrivingCursor.ShowSeconds + 0.2);
        Assert.False(display.CursorVisible, "hidden while driving with a still mouse");

        input.SetPointer(new Vector2(300, 300), false);
        level.Host.Frames(1);
        Assert.True(display.CursorVisible, "moving the mouse shows it");
        level.Host.Seconds(DrivingCursor.ShowSeconds + 0.2);
        Assert.False(display.CursorVisible);

        level.Manager.PauseBtn();
        level.Host.Frames(2);
        Assert.True(display.CursorVisible, "shown on the pause panel");

        // A bare scene is enough here: the test only needs somewhere to go when it leaves the
        // level.
        level.Host.Engine.Scenes.Register(0, "Menu", s => s.Create("Menu"));
        level.Manager.ResumeBtn();
        level.Host.Seconds(DrivingCursor.ShowSeconds + 0.2);
        Assert.False(display.CursorVisible);
        // The level is left while the cursor is hidden, so the last check fails if nothing gives
        // the cursor back.
        level.Host.Engine.Scenes.LoadNow(0);
        level.Host.Frames(1);
        Assert.True(display.CursorVisible, "leaving the level leaves the cursor shown");
    }
}
