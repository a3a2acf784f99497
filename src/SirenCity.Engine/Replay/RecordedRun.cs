namespace SirenCity.Engine.Replay;

/// <summary>
/// What the engine records of a run: the clock it started from, every frame's time and input, and every
/// drive command the cars read, in order. Enough to run the same frames again.
/// </summary>
public sealed record RecordedRun(ClockState Clock, int FrameCount, byte[] Frames, int CommandCount, byte[] Commands);
