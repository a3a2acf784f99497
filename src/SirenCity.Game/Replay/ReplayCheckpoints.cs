using System.Diagnostics;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Game.Replay;

/// <summary>
/// Re-runs of the watched run parked at points along it (every <see cref="SpacingSeconds"/> of the run
/// after START), so a seek starts from the nearest one before the point instead of from the level's
/// opening. A re-run cannot be copied, so each is run from the opening on its own: on a worker thread from
/// the moment the viewer opens (<see cref="StartWorker"/>), or a few milliseconds at a time on the caller's
/// (<see cref="Build"/>). The re-run being built counts too: a seek past where it stands takes it over.
/// They are built nearest START first; the last one runs to the end of the recording and checks the run:
/// whether it ends in the recorded state (<see cref="Verified"/>). A re-run on the worker sees its own level
/// state (<see cref="ReplayStatics"/>), never the game's; the pool is changed under one lock, held by the
/// worker for a piece of about a millisecond at a time.
/// </summary>
public sealed class ReplayCheckpoints : IDisposable
{
    public const float SpacingSeconds = 40f;
    public const int MostParked = 12;

    // Frames the worker runs per hold of the gate: about a millisecond, so a frame never waits longer.
    private const int WorkerPiece = 8;

    private readonly ReplayFile file;
    // What the re-runs have to say goes to a log of their own: they may run on the worker.
    private readonly Log sims = new(200);
    private readonly ReplayFile? ghost;
    private readonly List<ReplaySimulation> parked = new();
    private readonly int[] points;
    private ReplaySimulation? building;
    private int buildingTo = -1;
    private readonly Lock sync = new();
    private Thread? worker;
    private volatile bool stopping;

    /// <param name="spacingSeconds">Run seconds between parked re-runs.</param>
    public ReplayCheckpoints(ReplayFile file, ReplayFile? ghost, float spacingSeconds = SpacingSeconds)
    {
        this.file = file;
        this.ghost = ghost;
        points = PointsOf(file, spacingSeconds);
    }

    /// <summary>The frames re-runs are parked at.</summary>
    public IReadOnlyList<int> Points => points;

    public int ParkedCount
    {
        get
        {
            lock (sync) return parked.Count;
        }
    }

    /// <summary>Where the re-run being built stands, or -1 between two.</summary>
    public int BuildingFrame
    {
        get
        {
            lock (sync) return building?.Frame ?? -1;
        }
    }

    /// <summary>Every point has its parked re-run.</summary>
    public bool Complete => ParkedCount >= points.Length;

    /// <summary>Null until the check run reached the end; then whether it ended in the recorded state.</summary>
    public bool? Verified
    {
        get { lock (sync) return verified; }
    }

    private bool? verified;

    /// <summary>Why the worker stopped short, if it failed (the viewer logs it).</summary>
    public string? Failure { get; private set; }

    /// <summary>Builds until the check is done (tools, tests, a viewer that must know at once).</summary>
    public bool Check()
    {
        while (Verified == null) Build(50);
        return Verified.Value;
    }

    /// <summary>Builds every parked re-run now.</summary>
    public void BuildAll()
    {
        while (!Complete) Build(50);
    }

    private static int[] PointsOf(ReplayFile file, float spacingSeconds)
    {
        // Frames per second of the recording, from its length and the run's game time.
        int runFrames = file.Run.FrameCount - file.StartFrame;
        float seconds = Math.Max(1f, file.RunTime);
        int spacing = Math.Max(1, (int)(runFrames * spacingSeconds / seconds));
        // Nearest START first: each is the start of every seek up to the next, so the early ones pay off
        // soonest and a far seek can take over the one being built. The end last: the run that reaches
        // it is the check.
        var list = new List<int>();
        for (int f = file.StartFrame + spacing; f < file.Run.FrameCount && list.Count < MostParked - 1; f += spacing) list.Add(f);
        list.Add(file.Run.FrameCount);
        return list.ToArray();
    }

    /// <summary>Keeps a re-run that stands at one of the points (the check run at the end is one).</summary>
    public void Park(ReplaySimulation sim)
    {
        lock (sync) ParkHeld(sim);
    }

    private void ParkHeld(ReplaySimulation sim)
    {
        if (Array.IndexOf(points, sim.Frame) < 0 || parked.Any(p => p.Frame == sim.Frame)) return;
        parked.Add(sim);
    }

    /// <summary>
    /// The re-run nearest before <paramref name="frame"/> and past <paramref name="after"/>, parked or being
    /// built (taken from the pool; the builder starts on the next point), or null.
    /// </summary>
    public ReplaySimulation? TakeBefore(int frame, int after = -1)
    {
        lock (sync) return TakeHeld(frame, after);
    }

    private ReplaySimulation? TakeHeld(int frame, int after)
    {
        ReplaySimulation? best = null;
        foreach (var p in parked)
            if (p.Frame <= frame && p.Frame > after && (best == null || p.Frame > best.Frame)) best = p;
        if (building is { } b && b.Frame <= frame && b.Frame > after && (best == null || b.Frame > best.Frame))
        {
            building = null;
            return b;
        }
        if (best != null) parked.Remove(best);
        return best;
    }

    /// <summary>Runs the re-run being built for up to <paramref name="budgetMs"/> milliseconds on this thread.</summary>
    public void Build(double budgetMs)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < budgetMs && BuildPiece(120)) { }
    }

    /// <summary>Builds the parked re-runs on a worker thread, between the window's frames, until all are there or <see cref="Dispose"/>.</summary>
    public void StartWorker()
    {
        if (worker != null) return;
        worker = new Thread(() =>
        {
            try
            {
                while (!stopping && BuildPiece(WorkerPiece)) { }
            }
            catch (Exception e) { Failure = e.Message; }
        })
        { IsBackground = true, Name = "Replay seek points", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    public bool WorkerRunning => worker is { IsAlive: true };

    /// <summary>Stops the worker after the piece it is on (the parked re-runs stay). Never waits for it: the caller may hold the gate.</summary>
    public void Dispose() => stopping = true;

    // One piece of building: starts the next missing re-run (outside the lock: a level takes a while to
    // open) or runs the one being built by up to `frames` frames, and parks it once at its point. False
    // when every point has its re-run. The caller's thread and the worker may both be building.
    private bool BuildPiece(int frames)
    {
        ReplaySimulation? sim;
        int to;
        lock (sync)
        {
            sim = building;
            to = sim != null ? buildingTo : NextMissing();
            if (to < 0) return false;
        }
        if (sim == null)
        {
            var fresh = ReplaySimulation.Start(file, sims, ghost);
            lock (sync)
            {
                if (building == null && NextMissing() == to)
                {
                    building = fresh;
                    buildingTo = to;
                }
            }
            return true;
        }
        lock (sync)
        {
            if (building != sim) return true;
            sim.Step(Math.Min(frames, to - sim.Frame));
            if (sim.Frame >= to || sim.AtEnd)
            {
                if (verified == null && to == file.Run.FrameCount) verified = sim.Matches;
                ParkHeld(sim);
                building = null;
            }
        }
        return true;
    }

    private int NextMissing()
    {
        foreach (int p in points)
            if (!parked.Any(s => s.Frame == p)) return p;
        return -1;
    }

}
