using System.Diagnostics;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Game.Replay;

/// <summary>
/// Re-runs of the watched run parked at points along it (every <see cref="SpacingSeconds"/> of the run
/// after START), so a seek back starts from the nearest one before the point instead of from the level's
/// opening. A re-run cannot be copied, so each is run from the opening on its own, a few milliseconds at a
/// time while the viewer is open; one taken for a seek is run again later. The first one built runs to
/// the end of the recording and checks the run: whether it ends in the recorded state (<see cref="Verified"/>).
/// </summary>
public sealed class ReplayCheckpoints
{
    public const float SpacingSeconds = 40f;
    public const int MostParked = 12;

    private readonly ReplayFile file;
    private readonly Log log;
    private readonly ReplayFile? ghost;
    private readonly List<ReplaySimulation> parked = new();
    private readonly int[] points;
    private ReplaySimulation? building;
    private int buildingTo = -1;

    /// <param name="spacingSeconds">Run seconds between parked re-runs.</param>
    public ReplayCheckpoints(ReplayFile file, Log log, ReplayFile? ghost, float spacingSeconds = SpacingSeconds)
    {
        this.file = file;
        this.log = log;
        this.ghost = ghost;
        points = PointsOf(file, spacingSeconds);
    }

    /// <summary>The frames re-runs are parked at.</summary>
    public IReadOnlyList<int> Points => points;

    public int ParkedCount => parked.Count;

    /// <summary>Null until the check run reached the end; then whether it ended in the recorded state.</summary>
    public bool? Verified { get; private set; }

    /// <summary>Builds until the check is done (tools, tests, a viewer that must know at once).</summary>
    public bool Check()
    {
        while (Verified == null) Build(50);
        return Verified.Value;
    }

    private static int[] PointsOf(ReplayFile file, float spacingSeconds)
    {
        // Frames per second of the recording, from its length and the run's game time.
        int runFrames = file.Run.FrameCount - file.StartFrame;
        float seconds = Math.Max(1f, file.RunTime);
        int spacing = Math.Max(1, (int)(runFrames * spacingSeconds / seconds));
        // The end first: the run that reaches it is the check.
        var list = new List<int> { file.Run.FrameCount };
        for (int f = file.StartFrame + spacing; f < file.Run.FrameCount && list.Count < MostParked; f += spacing) list.Add(f);
        return list.ToArray();
    }

    /// <summary>Keeps a re-run that stands at one of the points (the check run at its end is one).</summary>
    public void Park(ReplaySimulation sim)
    {
        if (Array.IndexOf(points, sim.Frame) < 0 || parked.Any(p => p.Frame == sim.Frame)) return;
        parked.Add(sim);
    }

    /// <summary>The parked re-run nearest before <paramref name="frame"/> and past <paramref name="after"/> (taken from the pool), or null.</summary>
    public ReplaySimulation? TakeBefore(int frame, int after = -1)
    {
        ReplaySimulation? best = null;
        foreach (var p in parked)
            if (p.Frame <= frame && p.Frame > after && (best == null || p.Frame > best.Frame)) best = p;
        if (best != null) parked.Remove(best);
        return best;
    }

    /// <summary>Runs the re-run being built for up to <paramref name="budgetMs"/> milliseconds.</summary>
    public void Build(double budgetMs)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < budgetMs)
        {
            if (building == null)
            {
                buildingTo = NextMissing();
                if (buildingTo < 0) return;
                building = ReplaySimulation.Start(file, log, ghost);
            }
            building.Step(Math.Min(120, buildingTo - building.Frame));
            if (building.Frame >= buildingTo || building.AtEnd)
            {
                if (Verified == null && buildingTo == file.Run.FrameCount) Verified = building.Matches;
                Park(building);
                building = null;
            }
        }
    }

    private int NextMissing()
    {
        foreach (int p in points)
            if (!parked.Any(s => s.Frame == p)) return p;
        return -1;
    }
}
