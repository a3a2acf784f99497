/*
 * Pins the flash pattern of RedBlueLights frame by frame, and what the H key does to it. The
 * LightBarFixture returns one character per frame, R, B or a dash for dark, so a whole pattern
 * reads as one string.
 */
using SirenCity.Game.Effects;
using Xunit;

namespace SirenCity.Tests.Game.Effects;

public class RedBlueLightsTests
{
    private static LightBarFixture<RedBlueLights> Make() =>
        new((red, blue) => new RedBlueLights { RedLights = red, BlueLights = blue });

    [Fact]
    public void Flashes_from_the_first_frame_without_any_input()
    {
        var f = Make();
        // One cycle is 36 frames: two red and two blue flashes of 3 frames, 3 dark frames after
        // each but 15 after the last. Frames 37 to 39 are red starting over.
        Assert.Equal("RRR---RRR---BBB---BBB---------------RRR", f.Run(39));
        Assert.Equal(RedBlueLights.LightsMode.Active, f.Bar.lightsMode);
    }

    [Fact]
    public void H_darkens_only_its_own_frame_and_silences_the_siren()
    {
        var f = Make();
        f.Siren.Play();
        f.Run(2);
        Assert.Equal('-', f.PressH());
        Assert.Equal(RedBlueLights.LightsMode.Inactive, f.Bar.lightsMode);
        Assert.False(f.Siren.Enabled);
        Assert.Equal(1, f.Bar.lightNum);

        // The H frame does not advance the pattern: two red frames ran before it, so the third
        // comes now, then the gap.
        Assert.Equal("R---RRR", f.Run(7));
        Assert.Equal(RedBlueLights.LightsMode.Active, f.Bar.lightsMode);
        Assert.False(f.Siren.Enabled, "the siren stays off until something enables it");
    }

    [Fact]
    public void Mode_enum_has_Active_1_and_Inactive_2()
    {
        Assert.Equal(1, (int)RedBlueLights.LightsMode.Active);
        Assert.Equal(2, (int)RedBlueLights.LightsMode.Inactive);
    }
}
