using SirenCity.Engine.Diagnostics;
using SirenCity.Game.Results;

namespace SirenCity.Game.Replay;

/// <summary>What the game made of the run that just ended: its result, stars, and whether it beat the best.</summary>
public sealed record RunSummary(ReplayFile Run, int Stars, bool NewBest);

/// <summary>
/// Where finished runs go: the last run of this session (watched from the completion or failure
/// screen), the best result of each level (results.json) and the best run's replay (replays/).
/// Kept beside the game's own progress, which it never touches.
/// </summary>
public sealed class RunArchive
{
    public RunArchive(ResultsStore results, ReplayLibrary? replays)
    {
        Results = results;
        Replays = replays;
    }

    public ResultsStore Results { get; }

    /// <summary>The replays folder, or null when nothing is saved (no data folder).</summary>
    public ReplayLibrary? Replays { get; }

    /// <summary>The last run that ended, with what it earned.</summary>
    public RunSummary? Last { get; private set; }

    /// <summary>An archive in memory only (tests, a game without a data folder).</summary>
    public static RunArchive InMemory(Log log) => new(new ResultsStore(null, log), null);

    /// <summary>
    /// The archive of a data folder: results.json in it, replays in its replays folder. Read-only (another
    /// copy of the game owns the folder) reads the results and saves nothing.
    /// </summary>
    public static RunArchive InFolder(string dataDirectory, Log log, bool readOnly)
    {
        var results = new ResultsStore(dataDirectory, log, readOnly: readOnly);
        return new RunArchive(results, new ReplayLibrary(dataDirectory, log, readOnly));
    }

    public RunSummary Add(ReplayFile run)
    {
        bool newBest = false;
        int stars = 0;
        if (run.Outcome == RunOutcome.Won)
        {
            stars = StarRating.For(run.Level, run.TimeLeft);
            newBest = Results.Offer(run.Level, new LevelResult(run.RunTime, run.TimeLeft, run.Catches, run.CoinsPaid, run.Date, stars));
            if (newBest)
            {
                bestRuns[run.Level] = run;
                Replays?.SaveBest(run);
            }
        }
        Last = new RunSummary(run, stars, newBest);
        return Last;
    }

    /// <summary>The best won run of a level (this session's, else the saved one), or null.</summary>
    public ReplayFile? BestRun(int level)
    {
        if (bestRuns.TryGetValue(level, out var run)) return run;
        run = Replays?.LoadBest(level);
        if (run != null) bestRuns[level] = run;
        return run;
    }

    private readonly Dictionary<int, ReplayFile> bestRuns = new();

    /// <summary>Holds a run as its level's best for this session (the ghost of a replay being watched).</summary>
    public void KeepBest(ReplayFile run) => bestRuns[run.Level] = run;

    public void WaitForSaves()
    {
        Results.WaitForSaves();
        Replays?.WaitForSaves();
    }
}
