/*
 * Checks that the minimap setting and the level controller's pause and resume get along, since
 * both switch the map's frame on and off. The setting has the last word, but it takes effect in a
 * frame of the running level.
 */
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class MinimapVisibilityTests
{
    [Fact]
    public void A_hidden_minimap_stays_hidden_through_resume_and_comes_back_with_the_setting()
    {
        var level = new HudLevel().StartDriving();
        level.Settings.Minimap = false;
        level.Host.Frames(1);
        Assert.False(level.Map.ActiveSelf);
        Assert.False(level.MapFrame.ActiveSelf);

        level.Manager.PauseBtn();
        level.Manager.ResumeBtn();
        // The frame is one of the controller's Overitems, which ResumeBtn shows at once. The
        // setting hides it again only in the next frame, so this is checked before one has run.
        Assert.True(level.MapFrame.ActiveSelf, "the level controller shows its screen items on resume");
        level.Host.Frames(1);
        Assert.False(level.MapFrame.ActiveSelf, "and the hidden minimap's frame goes again before it is drawn");

        level.Manager.PauseBtn();
        level.Settings.Minimap = true;
        level.Host.Frames(1);
        Assert.False(level.Map.ActiveSelf, "not brought back during a pause");
        level.Manager.ResumeBtn();
        level.Host.Frames(1);
        Assert.True(level.Map.ActiveSelf);
        Assert.True(level.MapFrame.ActiveSelf);
        Assert.True(level.MiniMaps[0].ActiveSelf, "the level controller's own entries are left to it");
    }
}
