/*
 * Computes the raw samples that SoundBank wraps in audio clips. Each recipe takes the sample rate,
 * fills a new array and works out sample i from its time i / rate, so a sound keeps its length and
 * pitch at any rate. Siren and EngineHum are built to loop, while the others start at once and die
 * away under an exponential or a fade. Noise lives in a local of the call that uses it, so the
 * recipes share no state.
 */
namespace SirenCity.Game.Content.Sounds;

/// <summary>The sound recipes: oscillators, seeded noise and envelopes, written out sample by sample.</summary>
internal static class SoundSynth
{
    public static float[] Siren(int rate)
    {
        // One wail per second, up then down, with a little vibrato; a whole number of cycles so it loops.
        int n = rate * 2;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double sweep = 0.5 - 0.5 * Math.Cos(2 * Math.PI * t);
            double freq = 640 + 560 * sweep + 6 * Math.Sin(2 * Math.PI * 11 * t);
            // The phase is summed step by step because the pitch keeps changing; multiplying the
            // current frequency by t would bend the pitch wrongly. The sweep averages 920 Hz and
            // the vibrato averages out, so two seconds hold 1840 whole cycles and the end meets
            // the start.
            phase += 2 * Math.PI * freq / rate;
            double tone = Math.Sin(phase) * 0.7 + Math.Sin(phase * 2) * 0.2 + Math.Sin(phase * 3) * 0.08;
            // Tanh rounds off the peaks, which adds some grit, and holds the result within 0.6
            // either way.
            s[i] = (float)(Math.Tanh(tone * 1.6) * 0.6);
        }
        return s;
    }

    public static float[] EngineHum(int rate)
    {
        int n = rate;
        int fade = rate / 10;
        // Rumble noise one fade longer than the clip; its tail is cross-faded into its head so the loop has no seam.
        var rumble = new float[n + fade];
        var noise = new Noise(7);
        float low = 0;
        // A low-pass filter: each step moves 5% of the way to the new noise value, which leaves
        // only a slow rumble.
        for (int i = 0; i < rumble.Length; i++) { low += (noise.Next() - low) * 0.05f; rumble[i] = low; }
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // 55 Hz firing with harmonics; every partial is a whole number of cycles per second.
            double v = Math.Sin(2 * Math.PI * 55 * t) * 0.5 + Math.Sin(2 * Math.PI * 110 * t) * 0.25
                + Math.Sin(2 * Math.PI * 165 * t) * 0.12 + Math.Sin(2 * Math.PI * 28 * t) * 0.18;
            // At i = 0 this is rumble[n], the sample that follows the clip's last one, rumble[n -
            // 1]; by i = fade it has become plain rumble[i].
            float r = i < fade ? rumble[i] * i / fade + rumble[n + i] * (1f - (float)i / fade) : rumble[i];
            double pulse = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 27 * t);
            s[i] = (float)((v * pulse + r * 0.35) * 0.5);
        }
        return s;
    }

    public static float[] Crash(int rate)
    {
        int n = (int)(rate * 0.6);
        var s = new float[n];
        var noise = new Noise(11);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            float white = noise.Next();
            low += (white - low) * 0.2f;
            double env = Math.Exp(-t * 9);
            double clang = Math.Sin(2 * Math.PI * 310 * t) * 0.3 + Math.Sin(2 * Math.PI * 523 * t) * 0.2 + Math.Sin(2 * Math.PI * 97 * t) * 0.4;
            // The noise fades more slowly than the clang (rate 6 against 9), so the crunch
            // outlasts the ring.
            double crunch = (white * 0.5 + low * 0.9) * Math.Exp(-t * 6);
            s[i] = (float)Math.Tanh((crunch + clang * env) * 1.8) * 0.8f;
        }
        return s;
    }

    public static float[] Explosion(int rate)
    {
        int n = (int)(rate * 1.8);
        var s = new float[n];
        var noise = new Noise(23);
        float low = 0, lower = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            float white = noise.Next();
            low += (white - low) * 0.08f;
            // Filtering the filtered noise again leaves a still deeper layer for the tail.
            lower += (low - lower) * 0.05f;
            double attack = Math.Min(1.0, t / 0.01);
            // The phase 48t - 20t² gives a pitch of 48 - 40t Hz, falling from 48 to 0 at 1.2 s,
            // when the envelope is down to about 1.5%.
            double boom = Math.Sin(2 * Math.PI * (48 - 20 * t) * t) * Math.Exp(-t * 3.5);
            double body = (low * 2.2 + lower * 3.0) * Math.Exp(-t * 1.8);
            double crack = white * Math.Exp(-t * 30) * 0.8;
            s[i] = (float)Math.Tanh((boom * 0.9 + body + crack) * attack * 1.5) * 0.9f;
        }
        return s;
    }

    public static float[] Coin(int rate)
    {
        int n = (int)(rate * 0.35);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double freq = t < 0.08 ? 988 : 1319;
            // Time restarts at 0.08 s, so the second note gets its own 4 ms attack and decay.
            double local = t < 0.08 ? t : t - 0.08;
            double env = Math.Min(1.0, local / 0.004) * Math.Exp(-local * (t < 0.08 ? 10 : 9));
            double v = Math.Sin(2 * Math.PI * freq * t) * 0.7 + Math.Sin(2 * Math.PI * freq * 2 * t) * 0.15;
            s[i] = (float)(v * env * 0.7);
        }
        return s;
    }

    public static float[] Click(int rate)
    {
        int n = (int)(rate * 0.05);
        var s = new float[n];
        var noise = new Noise(3);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // Down to about 0.25% by the end of the 0.05 s, so the tick needs no fade-out.
            double env = Math.Exp(-t * 120);
            s[i] = (float)((Math.Sin(2 * Math.PI * 1800 * t) * 0.6 + noise.Next() * 0.3) * env * 0.7);
        }
        return s;
    }

    public static float[] Beep(int rate)
    {
        int n = (int)(rate * 0.15);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // Short fades at both ends keep the pip free of clicks.
            double env = Math.Min(1.0, t / 0.005) * Math.Min(1.0, (0.15 - t) / 0.02);
            double v = Math.Sin(2 * Math.PI * 880 * t) * 0.8 + Math.Sin(2 * Math.PI * 1760 * t) * 0.1;
            s[i] = (float)(v * Math.Max(0, env) * 0.6);
        }
        return s;
    }

    /// <summary>Seeded white noise in -1..1 (xorshift), so every start-up synthesises the same sounds.</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves a state of zero; the added constant keeps seed 0 from starting
        /// there. Next changes this field, so a copy of the struct would repeat the same numbers.
        /// </summary>
        private uint state = seed * 2654435761u + 12345u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 24 bits fit a float exactly: 0 gives -1 and 0xFFFFFF gives just under 1.
            return (state & 0xFFFFFF) / 8388608f - 1f;
        }
    }
}
