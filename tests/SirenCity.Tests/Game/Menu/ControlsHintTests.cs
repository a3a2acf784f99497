/*
 * Starts the whole game, rebinds three controls through the settings service and checks that the
 * hint label on the menu is rewritten by the next frame.
 */
using SirenCity.Engine.Input;
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Menu;

public sealed class ControlsHintTests
{
    [Fact]
    public void The_menus_hint_follows_the_players_keys()
    {
        var run = new GameRun();
        var hint = run.Engine.Find("Controls")!.GetComponent<TextWidget>()!;
        Assert.Equal("Drive: WASD / arrows   Handbrake: SPACE   Lights & siren: H   Look back: C   Pause: P", hint.Text);

        var settings = run.Engine.Services.Get<GameSettings>();
        Assert.True(settings.Rebind(ControlAction.Accelerate, 0, Key.I, out _));
        Assert.True(settings.Rebind(ControlAction.Handbrake, 0, Key.B, out _));
        Assert.True(settings.Rebind(ControlAction.SteerRight, 1, Key.RightShift, out _));
        run.Frames(1);
        // Slot 0 swaps the W of WASD for I. Slot 1 replaces only one arrow, so the word "arrows"
        // gives way to the four separate names.
        Assert.Equal("Drive: IASD / UP LEFT DOWN R SHIFT   Handbrake: B   Lights & siren: H   Look back: C   Pause: P", hint.Text);
    }
}
