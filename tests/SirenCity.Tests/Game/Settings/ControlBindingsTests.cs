/*
 * Pins down how key and pad button bindings change. Each test takes a fresh ControlBindings with
 * its defaults, rebinds a slot and checks the action that gained the input and, where there is
 * one, the action that lost it. Rebind returns whether the input was accepted, and swapped names
 * the other action that changed, or is null.
 */
using Xunit;
using SirenCity.Engine.Input;
using SirenCity.Game.Settings;

namespace SirenCity.Tests.Game.Settings;

public sealed class ControlBindingsTests
{
    [Fact]
    public void A_key_bound_to_another_action_swaps_with_the_old_key()
    {
        var b = new ControlBindings();
        // S goes into slot 0 of Accelerate, and the displaced W takes the slot that S had in
        // BrakeReverse.
        Assert.True(b.Rebind(ControlAction.Accelerate, 0, Key.S, out var swapped));
        Assert.Equal(ControlAction.BrakeReverse, swapped);
        Assert.Equal([Key.S, Key.Up], b.KeysOf(ControlAction.Accelerate));
        Assert.Equal([Key.W, Key.Down], b.KeysOf(ControlAction.BrakeReverse));
    }

    [Fact]
    public void A_free_key_replaces_only_its_slot()
    {
        var b = new ControlBindings();
        Assert.True(b.Rebind(ControlAction.Handbrake, 1, Key.B, out var swapped));
        Assert.Null(swapped);
        Assert.Equal([Key.Space, Key.B], b.KeysOf(ControlAction.Handbrake));
        // Z must belong to no action once B has taken slot 1.
        Assert.Null(b.Find(Key.Z));
    }

    [Fact]
    public void Moving_a_key_into_an_empty_slot_takes_it_from_its_old_action()
    {
        var b = new ControlBindings();
        // Slot 1 of Lights is empty, so there is no key to hand back and LookBack is left with
        // none.
        b.Rebind(ControlAction.Lights, 1, Key.C, out var swapped);
        Assert.Equal(ControlAction.LookBack, swapped);
        Assert.Equal([Key.H, Key.C], b.KeysOf(ControlAction.Lights));
        Assert.Empty(b.KeysOf(ControlAction.LookBack));
    }

    [Fact]
    public void Swapping_within_one_action_exchanges_its_slots()
    {
        var b = new ControlBindings();
        b.Rebind(ControlAction.SteerLeft, 0, Key.Left, out var swapped);
        // Null although two slots changed, because swapped reports only a different action.
        Assert.Null(swapped);
        Assert.Equal([Key.Left, Key.A], b.KeysOf(ControlAction.SteerLeft));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F12)]
    [InlineData(Key.None)]
    public void Reserved_keys_are_refused(Key key)
    {
        var b = new ControlBindings();
        Assert.False(b.Rebind(ControlAction.Accelerate, 0, key, out _));
        Assert.Equal([Key.W, Key.Up], b.KeysOf(ControlAction.Accelerate));
    }

    [Fact]
    public void Pad_buttons_swap_and_the_dpad_is_refused()
    {
        var b = new ControlBindings();
        Assert.True(b.Rebind(PadAction.Lights, PadButton.South, out var swapped));
        Assert.Equal(PadAction.Handbrake, swapped);
        Assert.Equal(PadButton.North, b.ButtonOf(PadAction.Handbrake));
        Assert.False(b.Rebind(PadAction.Pause, PadButton.DpadUp, out _));
        Assert.Equal(PadButton.Start, b.ButtonOf(PadAction.Pause));
    }
}
