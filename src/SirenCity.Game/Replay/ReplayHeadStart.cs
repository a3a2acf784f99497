using System.Diagnostics;

namespace SirenCity.Game.Replay;

/// <summary>
/// The parked re-runs of the replay the player is about to watch, set going before its viewer opens:
/// when a run ends (its completion or failure screen offers WATCH REPLAY) and when the game starts with
/// --replay FILE (while the window and the menu are still being made). A far seek right after the viewer
/// opens then finds re-runs already well on their way. One replay at a time; a new one stops the last.
/// They are built without a ghost (the viewer gives the one it shows its ghost), so they can start
/// before the saved best runs are read.
/// </summary>
public sealed class ReplayHeadStart
{
    private readonly int? workers;
    private readonly Lock sync = new();
    private ReplayCheckpoints? pool;
    private ReplayFile? file;
    private long startedAt;

    /// <param name="workers">How many threads build (the default: <see cref="ReplayCheckpoints.WorkerCount"/>).</param>
    public ReplayHeadStart(int? workers = null) => this.workers = workers;

    /// <summary>Starts building the re-runs of <paramref name="run"/> on the workers.</summary>
    public void Begin(ReplayFile run)
    {
        if (!ReplaySimulation.CanRerun(run)) return;
        var fresh = new ReplayCheckpoints(run, null);
        lock (sync)
        {
            pool?.Dispose();
            pool = fresh;
            file = run;
            startedAt = Stopwatch.GetTimestamp();
        }
        fresh.StartWorkers(workers);
    }

    /// <summary>The run whose re-runs are being built, if any.</summary>
    public ReplayFile? Waiting
    {
        get { lock (sync) return file; }
    }

    /// <summary>
    /// Hands over the re-runs of exactly this run (null for any other), and how long they have been building.
    /// </summary>
    public ReplayCheckpoints? Take(ReplayFile run, out TimeSpan building)
    {
        lock (sync)
        {
            building = TimeSpan.Zero;
            if (pool == null || !ReferenceEquals(file, run)) return null;
            var taken = pool;
            building = Stopwatch.GetElapsedTime(startedAt);
            pool = null;
            file = null;
            return taken;
        }
    }

    /// <summary>Stops building for <paramref name="run"/> if it is still waiting (its screen was left unwatched).</summary>
    public void Drop(ReplayFile run)
    {
        lock (sync)
        {
            if (pool == null || !ReferenceEquals(file, run)) return;
            pool.Dispose();
            pool = null;
            file = null;
        }
    }
}
