using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Timing;

namespace SirenCity.Engine.Replay;

public enum ReplayMode { Off, Recording, Playing }

/// <summary>
/// Records a run and plays it back by standing between the engine and its two outside sources: the
/// input of each frame with the real time it took, and the command each car's driver gives at each
/// fixed step (a person at the keys, a gamepad or an autopilot, whichever drives). Played back, the
/// engine gets the same frames and the cars the same commands, and every component runs unchanged.
/// Recording writes into buffers made when the first recording starts; a frame allocates nothing.
/// </summary>
public sealed class ReplayService
{
    // Room for the longest level run to its time limit (level 10: 600 s, about 300 B of frames and
    // 700 B of its cars' drive commands a second), so no tape doubles mid-chase.
    private const int FrameBytes = 256 * 1024;
    private const int CommandBytes = 512 * 1024;

    private readonly GameEngine engine;
    private readonly InputTape inputTape = new();
    private ByteTape? frames;
    private ByteTape? commands;
    private DriveCommand lastCommand;
    private ClockState clock;
    private int frameCount;
    private int commandCount;
    private int framesTotal;

    internal ReplayService(GameEngine engine) => this.engine = engine;

    public ReplayMode Mode { get; private set; }

    /// <summary>Frames recorded so far, or played so far.</summary>
    public int Frame => frameCount;

    /// <summary>While playing: frames in the recording.</summary>
    public int FramesTotal => framesTotal;

    /// <summary>While playing: every recorded frame has run.</summary>
    public bool PlaybackEnded => Mode == ReplayMode.Playing && frameCount >= framesTotal;

    /// <summary>The clock the running recording or playback started from.</summary>
    public ClockState StartClock => clock;

    /// <summary>Starts recording from the next frame on (a recording already running starts over).</summary>
    public void StartRecording()
    {
        frames ??= new ByteTape(FrameBytes);
        commands ??= new ByteTape(CommandBytes);
        frames.Clear();
        commands.Clear();
        inputTape.Reset();
        lastCommand = DriveCommand.None;
        frameCount = commandCount = 0;
        clock = Capture();
        Mode = ReplayMode.Recording;
    }

    /// <summary>Ends the recording and hands over what it holds.</summary>
    public RecordedRun StopRecording()
    {
        if (Mode != ReplayMode.Recording || frames == null || commands == null)
            throw new InvalidOperationException("No recording is running.");
        Mode = ReplayMode.Off;
        return new RecordedRun(clock, frameCount, frames.ToArray(), commandCount, commands.ToArray());
    }

    /// <summary>Drops a running recording (the player left the level before it ended).</summary>
    public void CancelRecording()
    {
        if (Mode == ReplayMode.Recording) Mode = ReplayMode.Off;
    }

    /// <summary>
    /// Sets the clock to where the recording started; call before the recorded scene is loaded, then
    /// run frames: each takes its input and time from the recording instead of the host.
    /// </summary>
    public void StartPlayback(RecordedRun run)
    {
        frames = new ByteTape(run.Frames);
        commands = new ByteTape(run.Commands);
        inputTape.Reset();
        lastCommand = DriveCommand.None;
        frameCount = commandCount = 0;
        framesTotal = run.FrameCount;
        clock = run.Clock;
        Restore(run.Clock);
        Mode = ReplayMode.Playing;
    }

    /// <summary>The frame's real time to use: the host's while recording (noted with the input), the recorded one while playing.</summary>
    internal double BeginFrame(InputState input, double realSeconds)
    {
        switch (Mode)
        {
            case ReplayMode.Recording:
            {
                // Stored as the clock will use it, so the re-run adds exactly the same number.
                float seconds = double.IsFinite(realSeconds) && realSeconds > 0 ? (float)Math.Min(realSeconds, GameTime.MaxDeltaTime) : 0f;
                inputTape.Write(frames!, input, seconds);
                frameCount++;
                return seconds;
            }
            case ReplayMode.Playing when frameCount < framesTotal:
                frameCount++;
                return inputTape.Read(frames!, input);
            case ReplayMode.Playing:
                return 0;
            default:
                return realSeconds;
        }
    }

    /// <summary>The command a car drives with this step: the driver's own, noted while recording, the recorded one while playing.</summary>
    public DriveCommand Drive(DriveCommand live)
    {
        switch (Mode)
        {
            case ReplayMode.Recording:
                var tape = commands!;
                if (live == lastCommand) tape.WriteByte(0);
                else
                {
                    tape.WriteByte(1);
                    tape.WriteFloat(live.Throttle);
                    tape.WriteFloat(live.Steer);
                    tape.WriteFloat(live.Brake);
                    tape.WriteByte(live.Handbrake ? (byte)1 : (byte)0);
                    lastCommand = live;
                }
                commandCount++;
                return live;
            case ReplayMode.Playing when !commands!.AtEnd:
                if (commands.ReadByte() != 0)
                    lastCommand = new DriveCommand(commands.ReadFloat(), commands.ReadFloat(), commands.ReadFloat(), commands.ReadByte() != 0);
                commandCount++;
                return lastCommand;
            default:
                return live;
        }
    }

    private ClockState Capture() =>
        new(engine.Time.Time, engine.Time.TimeThroughHolds, engine.Time.UnscaledTime, engine.Time.FrameCount, engine.Time.TimeScale, engine.Physics.Accumulator, engine.Physics.Steps);

    private void Restore(ClockState c)
    {
        engine.Time.Restore(c.Time, c.TimeThroughHolds, c.UnscaledTime, c.FrameCount);
        engine.Time.TimeScale = c.TimeScale;
        engine.Physics.Restore(c.Accumulator, c.Steps);
    }
}
