/*
 * Checks how PadRumble fades a request, weighs it against one still running and counts it, with
 * each time passed in by hand.
 */
using Xunit;

namespace SirenCity.Tests.Engine.Input;

public class PadRumbleTests
{
    [Fact]
    public void A_rumble_fades_over_its_time_and_a_weaker_one_does_not_cut_it_short()
    {
        var rumble = new SirenCity.Engine.Input.PadRumble();
        Assert.Equal(0f, rumble.StrengthAt(0));
        rumble.Request(0.8f, 0.4f, now: 10);
        Assert.Equal(0.8f, rumble.StrengthAt(10), 4);
        // Halfway through the 0.4 s, half of 0.8 is left.
        Assert.Equal(0.4f, rumble.StrengthAt(10.2), 4);
        rumble.Request(0.2f, 1f, now: 10.1);
        Assert.Equal(0.4f, rumble.StrengthAt(10.2), 4);
        // The weaker request would have run until 11.1, so zero here shows it was dropped, not
        // queued behind the stronger one.
        Assert.Equal(0f, rumble.StrengthAt(10.45));
        rumble.Request(3f, 0.5f, now: 11);
        Assert.Equal(1f, rumble.StrengthAt(11), 4);
        rumble.Request(float.NaN, 1f, now: 11);
        rumble.Request(0.5f, -1f, now: 11);
        // The 0.8, 0.2 and 3 requests count; the NaN strength and the negative duration do not.
        Assert.Equal(3, rumble.Requests);
    }
}
