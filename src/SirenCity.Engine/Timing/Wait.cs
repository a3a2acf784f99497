namespace SirenCity.Engine.Timing;

/// <summary>What a timed routine yields: wait this many seconds of game time (0 = until the next frame).</summary>
public readonly record struct Wait(float Seconds)
{
    public static Wait For(float seconds) => new(seconds);
    public static readonly Wait NextFrame = new(0f);
}
