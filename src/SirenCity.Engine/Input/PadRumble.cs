namespace SirenCity.Engine.Input;

/// <summary>
/// What the game asks of the gamepad's rumble motors: a strength (0..1) fading out over a time. The
/// backend plays it where its device layer can; <see cref="Supported"/> says whether it can. Asking
/// changes nothing in play and is never recorded in a replay.
/// </summary>
public sealed class PadRumble
{
    private float strength;
    private double startedAt;
    private float seconds;

    /// <summary>Set by the backend: true when requests reach a motor.</summary>
    public bool Supported { get; set; }

    /// <summary>Times a rumble was asked for.</summary>
    public int Requests { get; private set; }

    /// <summary>
    /// Rumbles at <paramref name="strength"/> fading to nothing over <paramref name="duration"/> seconds
    /// from <paramref name="now"/>; a weaker request does not cut a stronger one short.
    /// </summary>
    public void Request(float strength, float duration, double now)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(duration) || strength <= 0f || duration <= 0f) return;
        strength = Math.Min(strength, 1f);
        Requests++;
        if (StrengthAt(now) >= strength) return;
        this.strength = strength;
        startedAt = now;
        seconds = duration;
    }

    /// <summary>The motors' strength at <paramref name="now"/>, 0..1.</summary>
    public float StrengthAt(double now)
    {
        double t = now - startedAt;
        if (seconds <= 0f || t < 0 || t >= seconds) return 0f;
        return strength * (float)(1 - t / seconds);
    }
}
