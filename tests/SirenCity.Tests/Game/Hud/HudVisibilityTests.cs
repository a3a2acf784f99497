/*
 * Checks that the HUD widgets are hidden behind the objective, appear when driving starts and are
 * gone one frame after a pause.
 */
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class HudVisibilityTests
{
    [Fact]
    public void The_hud_shows_only_while_the_level_runs()
    {
        var level = new HudLevel();
        Assert.False(level.Hud.Widgets!.ActiveSelf, "hidden behind the objective");
        level.StartDriving();
        Assert.True(level.Hud.Widgets.ActiveSelf);
        level.Manager.PauseBtn();
        level.Host.Frames(1);
        Assert.False(level.Hud.Widgets.ActiveSelf);
    }
}
