using SirenCity.Engine.Input;

namespace SirenCity.Engine.Replay;

/// <summary>
/// What the engine records of a run: the clock it started from, every frame's time and input, and every
/// drive command the cars read, in order. Enough to run the same frames again.
/// </summary>
public sealed record RecordedRun(ClockState Clock, int FrameCount, byte[] Frames, int CommandCount, byte[] Commands)
{
    /// <summary>The real seconds each recorded frame took, in order (read from the frames, nothing run).</summary>
    public float[] FrameSeconds()
    {
        var tape = new ByteTape(Frames);
        var reader = new InputTape();
        var input = new InputState();
        var seconds = new float[FrameCount];
        for (int i = 0; i < FrameCount && !tape.AtEnd; i++) seconds[i] = reader.Read(tape, input);
        return seconds;
    }
}
