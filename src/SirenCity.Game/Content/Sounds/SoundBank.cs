using SirenCity.Engine.Audio;

namespace SirenCity.Game.Content.Sounds;

/// <summary>
/// The game's sounds, synthesised in code at start-up: the police siren, the engine hum loop (its pitch
/// follows the car's speed when played), crash, explosion, coin, button click and the countdown beep.
/// The same sample rate always gives the same samples.
/// </summary>
public sealed class SoundBank
{
    public const int DefaultSampleRate = 22050;

    private SoundBank(int rate)
    {
        SampleRate = rate;
        Siren = new AudioClip("Siren", SoundSynth.Siren(rate), rate);
        EngineHum = new AudioClip("EngineHum", SoundSynth.EngineHum(rate), rate);
        Crash = new AudioClip("Crash", SoundSynth.Crash(rate), rate);
        Explosion = new AudioClip("Explosion", SoundSynth.Explosion(rate), rate);
        Coin = new AudioClip("Coin", SoundSynth.Coin(rate), rate);
        Click = new AudioClip("Click", SoundSynth.Click(rate), rate);
        CountdownBeep = new AudioClip("CountdownBeep", SoundSynth.Beep(rate), rate);
    }

    public static SoundBank Create(int sampleRate = DefaultSampleRate) =>
        sampleRate is >= 8000 and <= 96000 ? new SoundBank(sampleRate) : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    public int SampleRate { get; }

    /// <summary>Two-tone wail rising and falling; loops seamlessly (2 s).</summary>
    public AudioClip Siren { get; }
    /// <summary>Low engine drone; loops seamlessly (1 s). Raise the source's pitch with speed.</summary>
    public AudioClip EngineHum { get; }
    /// <summary>Metal crunch of a ram (0.6 s).</summary>
    public AudioClip Crash { get; }
    /// <summary>Boom with a rumbling tail (1.8 s).</summary>
    public AudioClip Explosion { get; }
    /// <summary>Bright two-note chime for a reward (0.35 s).</summary>
    public AudioClip Coin { get; }
    /// <summary>Short tick for buttons (0.05 s).</summary>
    public AudioClip Click { get; }
    /// <summary>Countdown pip (0.15 s).</summary>
    public AudioClip CountdownBeep { get; }

    public IEnumerable<AudioClip> All => [Siren, EngineHum, Crash, Explosion, Coin, Click, CountdownBeep];
}
