namespace SirenCity.Engine.Timing;

/// <summary>
/// What a timed routine yields: wait this many seconds of game time (0 = until the next frame).
/// <see cref="ThroughHolds"/> waits count on while a hold keeps game time still (the time scale still counts).
/// </summary>
public readonly record struct Wait(float Seconds, bool ThroughHolds = false)
{
    public static Wait For(float seconds) => new(seconds);
    /// <summary>A wait that a held level does not stop (an ad asked for by the pause screen).</summary>
    public static Wait ForThroughHolds(float seconds) => new(seconds, true);
    public static readonly Wait NextFrame = new(0f);
}
