/*
 * Checks that a controls card already on screen follows the key bindings: after a rebind the same
 * card shows the new key one frame later.
 */
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class ControlsCardTests
{
    [Fact]
    public void The_controls_card_lists_the_current_bindings()
    {
        var level = new HudLevel();
        var card = SirenCity.Game.Hud.ControlsCard.Build(level.Mission.ObjectiveDialogue, new UiRect(20, 20, 320, 250));
        level.Host.Frames(1);
        Assert.Equal("W / UP", card.KeysText(ControlAction.Accelerate));
        level.Settings.Rebind(ControlAction.Accelerate, 0, SirenCity.Engine.Input.Key.I, out _);
        level.Host.Frames(1);
        Assert.Equal("I / UP", card.KeysText(ControlAction.Accelerate));
        Assert.Equal("H", card.KeysText(ControlAction.Lights));
    }
}
