using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Timing;

/// <summary>
/// Runs timed routines in game time: a routine waiting N seconds resumes in the routine stage of the
/// first later frame whose game time is at least N seconds past the moment it yielded. At time scale 0
/// no wait of more than 0 s advances, nor while a hold keeps game time still (unless the wait counts through holds). A routine ends with its owner's object (destroyed or deactivated).
/// </summary>
public sealed class RoutineRunner
{
    // Game time is summed from float frame times; a wait of N whole frames must not miss by rounding.
    private const double Epsilon = 1e-5;
    private readonly GameTime time;
    private readonly List<Routine> running = new();

    internal RoutineRunner(GameTime time) => this.time = time;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps);
        Advance(r);
        if (!r.IsDone) running.Add(r);
        return r;
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch { r.IsDone = true; throw; }
        if (!more) { r.IsDone = true; return; }
        var wait = r.Steps.Current;
        r.ThroughHolds = wait.ThroughHolds;
        r.ResumeAt = Clock(r) + Math.Max(0f, wait.Seconds);
        r.ResumeFrame = time.FrameCount + 1;
    }

    internal void Step()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!OwnerAlive(r.Owner)) { r.IsDone = true; continue; }
            if (time.FrameCount < r.ResumeFrame || Clock(r) + Epsilon < r.ResumeAt) continue;
            Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    private double Clock(Routine r) => r.ThroughHolds ? time.TimeThroughHolds : time.Time;

    private static bool OwnerAlive(Component owner) =>
        !owner.IsDestroyed && owner.GameObject is { ActiveInHierarchy: true };

    /// <summary>Ends every routine whose owner is gone (called after destroys and loads).</summary>
    internal void Prune() => running.RemoveAll(static r => r.IsDone || !OwnerAlive(r.Owner));
}
