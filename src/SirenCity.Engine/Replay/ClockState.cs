namespace SirenCity.Engine.Replay;

/// <summary>
/// The engine's clock and physics step state at the moment a recording starts. A re-run starts from the
/// same values, so every wait, tick and fixed step falls on the same frame (game time is a double that
/// keeps counting across scenes, and a level starts with part of a physics step already accumulated).
/// </summary>
public readonly record struct ClockState(double Time, double TimeThroughHolds, double UnscaledTime, long FrameCount, float TimeScale, float Accumulator, long Steps);
