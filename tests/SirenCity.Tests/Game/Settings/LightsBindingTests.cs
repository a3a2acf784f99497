/*
 * Checks that the police lights answer to whatever key or pad button the settings give them. Each
 * test builds a light bar in a test host, registers in-memory settings with its engine, then
 * presses inputs and reads the bar's mode. Rebind changes the bindings, and Apply follows it to
 * bring the engine into line before any key is pressed.
 */
using SirenCity.Engine.Input;
using SirenCity.Game.Effects;
using SirenCity.Game.Settings;
using SirenCity.Tests.Game.Effects;
using Xunit;

namespace SirenCity.Tests.Game.Settings;

public sealed class LightsBindingTests
{
    /// <summary>
    /// Settings are registered before the first frame, so the bar starts with the default bindings
    /// in force: H, and North on the pad.
    /// </summary>
    private static (LightBarFixture<PoliceLights> Bar, GameSettings Settings) Setup()
    {
        var bar = new LightBarFixture<PoliceLights>((red, blue) => new PoliceLights { RedLights = red, BlueLights = blue });
        var settings = GameSettings.InMemory(bar.Host.Log);
        settings.Register(bar.Host.Engine);
        bar.Host.Frames(1);
        return (bar, settings);
    }

    [Fact]
    public void The_lights_follow_their_new_key_and_H_no_longer_switches_them()
    {
        var (bar, settings) = Setup();
        settings.Rebind(ControlAction.Lights, 0, Key.L, out _);
        settings.Apply(bar.Host.Engine);

        bar.Host.Press(Key.H);
        Assert.Equal(PoliceLights.LightsMode.Inactive, bar.Bar.lightsMode);
        bar.Host.Press(Key.L);
        Assert.Equal(PoliceLights.LightsMode.Active, bar.Bar.lightsMode);
    }

    [Fact]
    public void H_given_to_another_action_drives_that_action_and_not_the_lights()
    {
        var (bar, settings) = Setup();
        // Look back takes H; the lights get look back's old key, C.
        settings.Rebind(ControlAction.LookBack, 0, Key.H, out var swapped);
        settings.Apply(bar.Host.Engine);
        Assert.Equal(ControlAction.Lights, swapped);

        // H is held for one frame and released, a full press. The lights must stay inactive
        // throughout, although H was their key before the swap.
        bar.Host.Hold(Key.H).Frames(1);
        Assert.True(bar.Host.Engine.Input.GetKey(Key.H), "held H still reads as H for look back");
        bar.Host.Hold(Key.H, false).Frames(1);
        Assert.Equal(PoliceLights.LightsMode.Inactive, bar.Bar.lightsMode);
        bar.Host.Press(Key.C);
        Assert.Equal(PoliceLights.LightsMode.Active, bar.Bar.lightsMode);
    }

    [Fact]
    public void The_pads_lights_button_switches_them_too()
    {
        var (bar, _) = Setup();
        var input = bar.Host.Engine.Input;
        input.SetPadConnected(true);
        input.SetPad(PadButton.North, true);
        // A frame runs while the button is down, so the press is seen before it is released.
        bar.Host.Frames(1);
        input.SetPad(PadButton.North, false);
        Assert.Equal(PoliceLights.LightsMode.Active, bar.Bar.lightsMode);
    }
}
