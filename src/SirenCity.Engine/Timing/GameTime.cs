namespace SirenCity.Engine.Timing;

/// <summary>
/// The engine's clock. Frame time is the real time since the last frame, capped at <see cref="MaxDeltaTime"/>
/// so a stall never becomes a huge step, times the engine-wide <see cref="TimeScale"/> (0 freezes game time).
/// Apart from the time scale, game time stands still while any registered <see cref="ITimeHold"/> holds it
/// (a paused level, an ad or a dialog over it): the time scale stays what the game set, and time goes on
/// from where it stood when the last hold lets go.
/// </summary>
public sealed class GameTime
{
    private readonly List<ITimeHold> holds = new();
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

    /// <summary>True when a hold kept this frame's game time at 0.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Game seconds since start-up counted through holds (the time scale still counts).</summary>
    public double TimeThroughHolds { get; private set; }

    /// <summary>Adds something asked at the start of every frame whether it holds game time still.</summary>
    public void AddHold(ITimeHold hold)
    {
        if (!holds.Contains(hold)) holds.Add(hold);
    }

    public void RemoveHold(ITimeHold hold) => holds.Remove(hold);

    private bool AnyHold()
    {
        for (int i = 0; i < holds.Count; i++)
            if (holds[i].HoldsTime) return true;
        return false;
    }

    /// <summary>Puts the clock where a recording started (a re-run of it).</summary>
    internal void Restore(double time, double timeThroughHolds, double unscaledTime, long frameCount)
    {
        Time = time;
        TimeThroughHolds = timeThroughHolds;
        UnscaledTime = unscaledTime;
        FrameCount = frameCount;
    }

    internal void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        float unscaled = (float)Math.Min(realSeconds, MaxDeltaTime);
        UnscaledDeltaTime = unscaled;
        float scaled = unscaled * timeScale;
        IsHeld = AnyHold();
        DeltaTime = IsHeld ? 0f : scaled;
        Time += DeltaTime;
        TimeThroughHolds += scaled;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
