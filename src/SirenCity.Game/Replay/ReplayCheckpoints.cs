using System.Diagnostics;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Game.Replay;

/// <summary>
/// Re-runs of the watched run parked at points along it (every <see cref="SpacingSeconds"/> of the run
/// after START), so a seek starts from the nearest one before the point instead of from the level's
/// opening. A re-run cannot be copied, so each is run from the opening on its own: by worker threads
/// from before the viewer opens (<see cref="StartWorkers"/>), or a few milliseconds at a time on the
/// caller's (<see cref="Build"/>). One worker runs to the end first, which checks the run
/// (<see cref="Verified"/>: whether it ends in the recorded state), and then comes back from the far end;
/// the other builds the points nearest START first (they pay off soonest). A far seek can take over any
/// re-run in flight where it stands. A re-run on a worker sees its own level state (<see cref="ReplayStatics"/>), never the
/// game's.
/// </summary>
public sealed class ReplayCheckpoints : IDisposable
{
    public const float SpacingSeconds = 40f;
    public const int MostParked = 12;

    // Frames a worker runs between two looks at whether its re-run was taken: about a millisecond.
    private const int WorkerPiece = 8;

    // A re-run on its way to a point. Stepped only holding its own lock; taken for a seek under the pool's too.
    private sealed class InFlight(ReplaySimulation sim, int to)
    {
        public readonly ReplaySimulation Sim = sim;
        public readonly int To = to;
        public readonly Lock Gate = new();
        public bool Taken;
    }

    private readonly ReplayFile file;
    private readonly ReplayFile? ghost;
    private readonly List<ReplaySimulation> parked = new();
    private readonly List<InFlight> inFlight = new();
    private readonly int[] points;
    private readonly Lock sync = new();
    // What the re-runs have to say goes to a log of their own: they may run on a worker.
    private readonly Log sims = new(200);
    private InFlight? callers;
    private readonly List<Thread> workers = new();
    private volatile bool stopping;
    private volatile bool holding;
    // Callers looking at or taking the re-runs in flight. A builder lets go of its re-run's lock after each
    // piece and takes it again at once, so a caller waiting for it could be kept out for half a second (the
    // window froze on a far seek soon after opening): builders start no piece while a caller waits.
    private int callersWaiting;
    private bool? verified;

    /// <param name="spacingSeconds">Run seconds between parked re-runs.</param>
    public ReplayCheckpoints(ReplayFile file, ReplayFile? ghost, float spacingSeconds = SpacingSeconds)
    {
        this.file = file;
        this.ghost = ghost;
        points = PointsOf(file, spacingSeconds);
    }

    /// <summary>The frames re-runs are parked at, nearest START first; the last is the end of the recording.</summary>
    public IReadOnlyList<int> Points => points;

    public int ParkedCount
    {
        get { lock (sync) return parked.Count; }
    }

    /// <summary>Where the re-runs in flight stand, furthest first (empty between two).</summary>
    public int[] InFlightFrames
    {
        get
        {
            Interlocked.Increment(ref callersWaiting);
            try
            {
                lock (sync)
                {
                    var frames = new int[inFlight.Count];
                    for (int i = 0; i < frames.Length; i++)
                        lock (inFlight[i].Gate) frames[i] = inFlight[i].Sim.Frame;
                    Array.Sort(frames);
                    Array.Reverse(frames);
                    return frames;
                }
            }
            finally { Interlocked.Decrement(ref callersWaiting); }
        }
    }

    /// <summary>Every point has its parked re-run.</summary>
    public bool Complete => ParkedCount >= points.Length;

    /// <summary>Null until the check run reached the end; then whether it ended in the recorded state.</summary>
    public bool? Verified
    {
        get { lock (sync) return verified; }
    }

    /// <summary>Why a worker stopped short, if one failed (the viewer logs it).</summary>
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

    /// <summary>Where the re-run <see cref="TakeBefore"/> would hand over stands now, or -1 if none.</summary>
    public int FrameBefore(int frame, int after = -1)
    {
        Interlocked.Increment(ref callersWaiting);
        try { return FrameBeforeHeld(frame, after); }
        finally { Interlocked.Decrement(ref callersWaiting); }
    }

    private int FrameBeforeHeld(int frame, int after)
    {
        lock (sync)
        {
            int best = -1;
            foreach (var p in parked)
                if (p.Frame <= frame && p.Frame > after && p.Frame > best) best = p.Frame;
            foreach (var b in inFlight)
            {
                lock (b.Gate)
                {
                    int at = b.Sim.Frame;
                    if (at <= frame && at > after && at > best) best = at;
                }
            }
            return best;
        }
    }

    /// <summary>
    /// The re-run nearest before <paramref name="frame"/> and past <paramref name="after"/>, parked or in
    /// flight (taken from the pool; its builder starts on another point), or null.
    /// </summary>
    public ReplaySimulation? TakeBefore(int frame, int after = -1)
    {
        Interlocked.Increment(ref callersWaiting);
        try { return TakeBeforeHeld(frame, after); }
        finally { Interlocked.Decrement(ref callersWaiting); }
    }

    private ReplaySimulation? TakeBeforeHeld(int frame, int after)
    {
        lock (sync)
        {
            ReplaySimulation? best = null;
            foreach (var p in parked)
                if (p.Frame <= frame && p.Frame > after && (best == null || p.Frame > best.Frame)) best = p;
            InFlight? flying = null;
            int flyingFrame = -1;
            foreach (var b in inFlight)
            {
                lock (b.Gate)
                {
                    int at = b.Sim.Frame;
                    if (at <= frame && at > after && at > (best?.Frame ?? -1) && at > flyingFrame)
                    {
                        flying = b;
                        flyingFrame = at;
                    }
                }
            }
            if (flying != null)
            {
                bool stands;
                lock (flying.Gate)
                {
                    // Its builder may have run it on since it was looked at (the pool's lock does not stop
                    // a builder's step): taken only if it still stands where it was seen, else look again.
                    stands = flying.Sim.Frame == flyingFrame;
                    if (stands) flying.Taken = true;
                }
                if (!stands) return TakeBeforeHeld(frame, after);
                inFlight.Remove(flying);
                return flying.Sim;
            }
            if (best != null) parked.Remove(best);
            return best;
        }
    }

    /// <summary>Runs a re-run towards the next missing point for up to <paramref name="budgetMs"/> milliseconds on this thread.</summary>
    public void Build(double budgetMs)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < budgetMs && BuildPiece(ref callers, fromEnd: false, 120)) { }
    }

    /// <summary>
    /// How many workers build at once. Two: more park the points sooner, but each re-run then runs slower
    /// (three or seven on this 15-processor machine made a far seek soon after opening 20-50 % slower), and
    /// a seek soon after opening is the one that matters.
    /// </summary>
    public int WorkerCount => 2;

    /// <summary>
    /// Builds the parked re-runs on <paramref name="count"/> worker threads (<see cref="WorkerCount"/> if not
    /// given) until all are there or <see cref="Dispose"/>.
    /// </summary>
    public void StartWorkers(int? count = null)
    {
        if (workers.Count > 0) return;
        for (int w = 0; w < Math.Max(1, count ?? WorkerCount); w++)
        {
            bool fromEnd = w == 0;
            var thread = new Thread(() =>
            {
                InFlight? mine = null;
                try
                {
                    while (!stopping)
                    {
                        // A seek under way has the processors first: it is what the player waits for.
                        if (holding)
                        {
                            Thread.Sleep(2);
                            continue;
                        }
                        // Every point parked: a seek may yet take one, and then it is built again.
                        if (!BuildPiece(ref mine, fromEnd, WorkerPiece)) Thread.Sleep(20);
                    }
                }
                catch (Exception e) { Failure = e.Message; }
            })
            { IsBackground = true, Name = fromEnd ? "Replay seek points (end first)" : "Replay seek points", Priority = ThreadPriority.BelowNormal };
            workers.Add(thread);
            thread.Start();
        }
    }

    public bool WorkersRunning => workers.Any(w => w.IsAlive);

    /// <summary>While true the workers wait (after the piece they are on): a far seek is being run.</summary>
    public bool Holding
    {
        get => holding;
        set => holding = value;
    }

    /// <summary>Stops the workers after the piece they are on (the parked re-runs stay); never waits for them.
    /// Until then they keep every point parked, building again any a seek has taken.</summary>
    public void Dispose() => stopping = true;

    // One piece of building for one builder: starts a re-run towards the next point no one has (outside the
    // lock: a level takes a while to open), or runs its re-run by up to `frames` frames and parks it at its
    // point. False once every point is parked.
    private bool BuildPiece(ref InFlight? mine, bool fromEnd, int frames)
    {
        if (mine == null || mine.Taken)
        {
            mine = null;
            int to;
            lock (sync)
            {
                if (parked.Count >= points.Length) return false;
                to = NextMissing(fromEnd);
            }
            if (to < 0)
            {
                // Every missing point is on its way; one may yet be taken for a seek and need building again.
                Thread.Sleep(2);
                return true;
            }
            var fresh = new InFlight(ReplaySimulation.Start(file, sims, ghost), to);
            lock (sync)
            {
                // Another builder may have set out for the same point meanwhile.
                if (NextMissing(fromEnd) != to) return true;
                inFlight.Add(fresh);
            }
            mine = fresh;
            return true;
        }
        if (Volatile.Read(ref callersWaiting) > 0)
        {
            Thread.Sleep(1);
            return true;
        }
        bool arrived;
        lock (mine.Gate)
        {
            if (mine.Taken) return true;
            mine.Sim.Step(Math.Min(frames, mine.To - mine.Sim.Frame));
            arrived = mine.Sim.Frame >= mine.To || mine.Sim.AtEnd;
        }
        if (!arrived) return true;
        lock (sync)
        {
            if (!mine.Taken)
            {
                if (verified == null && mine.To == file.Run.FrameCount) verified = mine.Sim.Matches;
                ParkHeld(mine.Sim);
                inFlight.Remove(mine);
            }
        }
        mine = null;
        return true;
    }

    // The nearest START (or the far end) of the points neither parked nor on their way; -1 if none.
    private int NextMissing(bool fromEnd)
    {
        for (int k = 0; k < points.Length; k++)
        {
            int p = points[fromEnd ? points.Length - 1 - k : k];
            if (!parked.Any(s => s.Frame == p) && !inFlight.Any(b => b.To == p)) return p;
        }
        return -1;
    }
}
