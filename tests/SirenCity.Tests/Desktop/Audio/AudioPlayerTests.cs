/*
 * Pins the falloff curve at both ends, 1 at distance zero and 0 at FarDistance, with 20 louder
 * than 40.
 */
using SirenCity.Desktop.Audio;
using Xunit;

namespace SirenCity.Tests.Desktop.Audio;

public sealed class AudioPlayerTests
{
    [Fact]
    public void Sound_fades_with_distance_from_full_to_silent()
    {
        Assert.Equal(1f, AudioPlayer.Falloff(0));
        Assert.Equal(0f, AudioPlayer.Falloff(AudioPlayer.FarDistance));
        Assert.True(AudioPlayer.Falloff(20) > AudioPlayer.Falloff(40));
    }
}
