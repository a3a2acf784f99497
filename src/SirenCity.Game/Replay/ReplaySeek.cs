using System.Diagnostics;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Game.Replay;

/// <summary>
/// A far seek run on a thread of its own, so the viewer's window stays live meanwhile: a re-run (one
/// taken from the parked ones or from a builder, else a fresh one from the level's opening) is run on
/// to the frame sought and then handed to the viewer. A further seek ahead of where it stands moves its
/// goal instead of starting again. While the viewer shows the point from the recorded positions and
/// plays on from there, the seek follows it by game time (<see cref="Follow"/>), so the re-run it hands
/// over stands where the picture has got to.
/// </summary>
public sealed class ReplaySeek
{
    private readonly Lock sync = new();
    private readonly Thread thread;
    private readonly int from;
    private readonly double fromSeconds;
    private readonly long startedAt = Stopwatch.GetTimestamp();
    private long arrivedAt;
    private ReplaySimulation? sim;
    private int target;
    // NaN: the goal is the frame; else the first frame at or after these game seconds since the level opened.
    private double goalSeconds = double.NaN;
    private volatile int at;
    private double atSeconds;
    private volatile bool cancelled;
    private bool done;

    /// <param name="source">The re-run to run on; null starts a fresh one (on the seek's thread).</param>
    public ReplaySeek(ReplayFile file, ReplaySimulation? source, int frame)
    {
        sim = source;
        from = source?.Frame ?? 0;
        fromSeconds = atSeconds = source?.Seconds ?? 0;
        at = from;
        target = frame;
        // What the re-run has to say goes to a log of its own: it runs on another thread.
        var log = new Log(50);
        thread = new Thread(() =>
        {
            try { Run(file, log); }
            catch (Exception e) { Failure = e.Message; }
            finally
            {
                lock (sync)
                {
                    done = true;
                    if (arrivedAt == 0) arrivedAt = Stopwatch.GetTimestamp();
                }
            }
        })
        { IsBackground = true, Name = "Replay seek" };
        thread.Start();
    }

    /// <summary>The frame sought (while it follows a time, the frame it was sent to first or last).</summary>
    public int Target
    {
        get { lock (sync) return target; }
    }

    /// <summary>How far it is, 0 where it set out to 1 at the frame (or the time) sought.</summary>
    public float Progress
    {
        get
        {
            lock (sync)
            {
                if (!double.IsNaN(goalSeconds))
                    return goalSeconds <= fromSeconds ? 1f : (float)Math.Clamp((atSeconds - fromSeconds) / (goalSeconds - fromSeconds), 0, 1);
                return target <= from ? 1f : Math.Clamp((at - from) / (float)(target - from), 0f, 1f);
            }
        }
    }

    /// <summary>The re-run stands at the frame sought (or the seek failed: see <see cref="Failure"/>).</summary>
    public bool Done
    {
        get { lock (sync) return done; }
    }

    /// <summary>From the seek to its arrival (so far, while it is on its way).</summary>
    public TimeSpan Took
    {
        get
        {
            lock (sync) return done ? Stopwatch.GetElapsedTime(startedAt, arrivedAt) : Stopwatch.GetElapsedTime(startedAt);
        }
    }

    /// <summary>Where the re-run it set out from stood (0: a fresh one from the opening).</summary>
    public int From => from;

    /// <summary>Why the seek stopped short, if it failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>The re-run at the frame sought, once <see cref="Done"/> (null if it failed).</summary>
    public ReplaySimulation? Result => Done && Failure == null && !cancelled ? sim : null;

    /// <summary>Moves the goal to <paramref name="frame"/> if the re-run has not passed it and is still on its way.</summary>
    public bool Retarget(int frame)
    {
        lock (sync)
        {
            if (done || frame < at) return false;
            target = frame;
            goalSeconds = double.NaN;
            return true;
        }
    }

    /// <summary>
    /// Moves the goal to the first frame at or after <paramref name="seconds"/> of game time since the level
    /// opened, if the re-run has not passed it and is still on its way.
    /// </summary>
    public bool Follow(double seconds)
    {
        lock (sync)
        {
            if (done || seconds < atSeconds) return false;
            goalSeconds = seconds;
            return true;
        }
    }

    /// <summary>Gives the seek up; its thread stops after the piece it is on.</summary>
    public void Cancel() => cancelled = true;

    /// <summary>Waits for the seek to arrive (tests, tools, a viewer closing down).</summary>
    public ReplaySimulation? Wait()
    {
        thread.Join();
        return Result;
    }

    private void Run(ReplayFile file, Log log)
    {
        sim ??= ReplaySimulation.Start(file, log);
        while (!cancelled)
        {
            lock (sync)
            {
                at = sim.Frame;
                atSeconds = sim.Seconds;
                bool there = double.IsNaN(goalSeconds) ? at >= target : atSeconds >= goalSeconds - RunTimeline.Slack;
                // Arrived: done is set under the same lock as a retarget reads it, so no goal is missed. The
                // goal is looked at every frame (a frame costs a tenth of a millisecond, the lock nothing
                // beside it), so the re-run never runs past a goal moved back towards it.
                if (there || sim.AtEnd)
                {
                    done = true;
                    arrivedAt = Stopwatch.GetTimestamp();
                    return;
                }
            }
            sim.Step();
        }
    }
}
