/*
 * Checks the generated sound clips for length, loudness, sample range, repeatability and clean
 * looping. The tests read one shared bank, and only the repeatability test creates a second to
 * compare with it.
 */
using SirenCity.Engine.Audio;
using SirenCity.Game.Content.Sounds;
using Xunit;

namespace SirenCity.Tests.Game.Content.Sounds;

public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Create();

    [Theory]
    [InlineData("Siren", 2.0)]
    [InlineData("EngineHum", 1.0)]
    [InlineData("Crash", 0.6)]
    [InlineData("Explosion", 1.8)]
    [InlineData("Coin", 0.35)]
    [InlineData("Click", 0.05)]
    [InlineData("CountdownBeep", 0.15)]
    public void Every_sound_has_its_length_is_audible_and_never_clips(string name, double seconds)
    {
        var clip = Bank.All.Single(c => c.Name == name);
        Assert.Equal(SoundBank.DefaultSampleRate, clip.SampleRate);
        // The cast drops any fraction of a sample, so the length must be rounded down in the same
        // way.
        Assert.Equal((int)(SoundBank.DefaultSampleRate * seconds), clip.Samples.Length);
        // Root mean square measures loudness over the whole clip, so one lone spike in near
        // silence would not pass as audible.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is audible (rms {rms:0.000})");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var again = SoundBank.Create();
        // Clips are paired by position, so their order must repeat as well as their samples.
        foreach (var (a, b) in Bank.All.Zip(again.All)) Assert.Equal(a.Samples, b.Samples);
    }

    [Theory]
    [InlineData("Siren")]
    [InlineData("EngineHum")]
    public void Loops_join_without_a_click(string name)
    {
        AudioClip clip = Bank.All.Single(c => c.Name == name);
        var s = clip.Samples;
        // The jump from the last sample back to the first is no bigger than an ordinary step of the wave.
        float wrap = MathF.Abs(s[0] - s[^1]);
        // Holds the largest step between neighbouring samples. If that is 0.10, a wrap of 0.08
        // passes and 0.30 fails.
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(wrap <= typical, $"{name} loops smoothly (wrap {wrap:0.000}, largest step {typical:0.000})");
    }
}
