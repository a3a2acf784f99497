namespace SirenCity.Engine.Timing;

/// <summary>
/// The engine's clock. Frame time is the real time since the last frame, capped at <see cref="MaxDeltaTime"/>
/// so a stall never becomes a huge step, times the engine-wide <see cref="TimeScale"/> (0 freezes game time).
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest real frame the game accepts; a longer stall counts as this much.</summary>
    public const float MaxDeltaTime = 0.1f;

    private float timeScale = 1f;

    /// <summary>Engine-wide; survives scene loads. Negative or NaN values count as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds of this frame (scaled).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of this frame (capped, unscaled).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since start-up.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        float unscaled = (float)Math.Min(realSeconds, MaxDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
