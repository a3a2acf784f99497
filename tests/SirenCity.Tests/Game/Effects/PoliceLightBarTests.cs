/*
 * Checks the four police light bar types on the car from LightBarFixture, which reports the lamps
 * as one character a frame. H switches the bar and plays or stops the siren, while Police() goes
 * by its own count and switches the siren component, so the two can get out of step. PressH uses
 * up a frame, so the string from a Run after it begins with the second frame of the step.
 */
using SirenCity.Engine.Rendering;
using SirenCity.Game.Effects;
using Xunit;

namespace SirenCity.Tests.Game.Effects;

public class PoliceLightBarTests
{
    // One step lasts three frames at 60 frames per second and the initial speed 20.
    private const string Cycle = "RRR---RRR---BBB---BBB" + "---------------";

    public static TheoryData<Type> BarTypes =>
        [typeof(PoliceLights), typeof(PoliceLightstwo), typeof(PoliceLightsthird), typeof(PoliceLightsfourth)];

    /// <summary>
    /// Creates the bar from its type, so one test body serves all four. The lamps are set before
    /// the component joins the car, and a null time keeps the type's own speed.
    /// </summary>
    private static LightBarFixture<PoliceLightBar> Make(Type type, float frameSeconds = 1f / 60f, float? time = null) =>
        new((red, blue) =>
        {
            var bar = (PoliceLightBar)Activator.CreateInstance(type)!;
            bar.RedLights = red;
            bar.BlueLights = blue;
            if (time is { } t) bar.time = t;
            return bar;
        }, frameSeconds);

    /// <summary>
    /// Each type nests its own enum, so the field is read by name and compared as text; renaming
    /// lightsMode would only show when the tests run.
    /// </summary>
    private static string Mode(PoliceLightBar bar) => bar.GetType().GetField("lightsMode")!.GetValue(bar)!.ToString()!;

    [Theory]
    [MemberData(nameof(BarTypes))]
    public void Each_type_has_its_own_mode_enum_without_a_zero_member_and_starts_inactive(Type type)
    {
        var mode = type.GetNestedType("LightsMode")!;
        Assert.Equal(1, (int)Enum.Parse(mode, "Active"));
        Assert.Equal(2, (int)Enum.Parse(mode, "Inactive"));
        Assert.Equal(2, Enum.GetValues(mode).Length);
        Assert.Equal("Inactive", Mode(Make(type).Bar));
    }

    [Theory]
    [MemberData(nameof(BarTypes))]
    public void Without_input_every_lamp_stays_dark(Type type)
    {
        var f = Make(type);
        Assert.Equal(new string('-', 30), f.Run(30));
    }

    [Theory]
    [MemberData(nameof(BarTypes))]
    public void H_starts_the_siren_and_the_pattern_at_step_1_on_the_same_frame(Type type)
    {
        var f = Make(type);
        f.Host.Frames(2);
        Assert.Equal('R', f.PressH());
        Assert.Equal(1, f.Bar.lightNum);
        Assert.True(f.Siren.IsPlaying);
        // PressH has already shown the first R. Of these 38 frames, 35 finish the 36-frame cycle
        // and three open the next one.
        Assert.Equal(Cycle[1..] + "RRR", f.Run(Cycle.Length + 2));

        f.PressH();
        Assert.Equal("Inactive", Mode(f.Bar));
        Assert.False(f.Siren.IsPlaying);
        Assert.True(f.Siren.Enabled, "the H key never touches the siren's enabled flag");
        Assert.Equal("-----", f.Run(5));
    }

    [Fact]
    public void Switching_back_on_carries_on_where_the_pattern_stopped()
    {
        var f = Make(typeof(PoliceLights));
        f.PressH();
        f.Run(13); // the second of step 5's three frames
        Assert.Equal(5, f.Bar.lightNum);
        f.PressH();
        f.Run(10);
        Assert.Equal(5, f.Bar.lightNum);
        Assert.Equal('B', f.PressH());
        // The press showed the last frame of step 5, so no part of the pattern was lost: three
        // dark frames of step 6 follow, then step 7 lights blue.
        Assert.Equal("---B", f.Run(4));
    }

    [Fact]
    public void Steps_9_to_12_leave_a_lamp_lit_by_someone_else_alone()
    {
        var f = Make(typeof(PoliceLights));
        f.PressH();
        // Eight steps take 24 frames, so with the press this is frame 25, the first of step 9.
        // Eleven more end on frame 36, the last of step 12, and the next frame is step 1, which
        // puts the blue lamp out.
        f.Run(24);
        Assert.Equal(9, f.Bar.lightNum);
        f.Blue[1].Enabled = true;
        f.Run(11);
        Assert.Equal(12, f.Bar.lightNum);
        Assert.True(f.Blue[1].Enabled);
        Assert.Equal("R", f.Run(1));
        Assert.False(f.Blue[1].Enabled);
    }

    [Fact]
    public void A_speed_of_40_halves_every_step()
    {
        // 1/64 s frames keep the timer exact: four frames a step at speed 20, two at 40.
        var slow = Make(typeof(PoliceLights), 1f / 64f);
        var fast = Make(typeof(PoliceLights), 1f / 64f, time: 40);
        slow.PressH();
        fast.PressH();
        Assert.Equal("RRR----RRRR----BBBB", slow.Run(19));
        // At double speed the same 19 frames get past both blue flashes and into the dark steps.
        Assert.Equal("R--RR--BB--BB------", fast.Run(19));
    }

    [Theory]
    [MemberData(nameof(BarTypes))]
    public void Police_calls_alternate_on_off_on_and_switch_the_sirens_component(Type type)
    {
        var f = Make(type);
        f.Bar.Police();
        Assert.Equal(("Active", 1, true), (Mode(f.Bar), f.Bar.count, f.Siren.Enabled));
        f.Bar.Police();
        Assert.Equal(("Inactive", 0, false), (Mode(f.Bar), f.Bar.count, f.Siren.Enabled));
        f.Bar.Police();
        Assert.Equal(("Active", 1, true), (Mode(f.Bar), f.Bar.count, f.Siren.Enabled));
        Assert.Equal(["light on", "light off", "light on"], f.Host.DebugLines);
        Assert.False(f.Siren.IsPlaying, "Police enables the siren but does not play it");
        // Unlike PressH, Police() runs no frame, so step 1 shows all three of its frames.
        Assert.Equal("RRR-", f.Run(4));
    }

    [Fact]
    public void Police_then_H_leaves_the_bar_off_and_the_next_Police_call_switches_off_again()
    {
        var f = Make(typeof(PoliceLightstwo));
        f.Bar.Police();
        f.Host.Frames(3);
        Assert.Equal('-', f.PressH());
        Assert.Equal("Inactive", Mode(f.Bar));
        Assert.False(f.Siren.IsPlaying);

        // H left count at 1, so this call takes the switching-off branch although the bar is
        // already off.
        f.Bar.Police();
        Assert.Equal("light off", f.Host.DebugLines[^1]);
        Assert.Equal(("Inactive", 0, false), (Mode(f.Bar), f.Bar.count, f.Siren.Enabled));
        Assert.Equal("---", f.Run(3));
    }

    [Fact]
    public void A_disabled_bar_leaves_the_lamps_as_they_are()
    {
        var f = Make(typeof(PoliceLightsfourth));
        f.PressH();
        f.Bar.Enabled = false;
        // A bar still enabled would give RR--- here, as step 1 has two frames left after the
        // press.
        Assert.Equal("RRRRR", f.Run(5));
    }

    [Fact]
    public void Missing_lamps_in_the_lists_are_skipped()
    {
        var f = Make(typeof(PoliceLights));
        // The null comes first, so the lamps after it light only if the bar goes on past it.
        f.Bar.RedLights = [null!, .. f.Red];
        f.PressH();
        Assert.Equal("RR", f.Run(2));
    }
}
