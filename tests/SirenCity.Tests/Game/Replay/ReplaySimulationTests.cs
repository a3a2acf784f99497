/*
 * Checks that a recording re-runs to its end hash, and that ReplayCheckpoints hands out re-runs
 * equal to fresh ones. The pool holds re-runs parked at points along the recording, built by calls
 * to Build or by its workers, and TakeBefore gives one up to a seek. The comparisons run the taken
 * re-run and a fresh ReplaySimulation to the same frame and hash both. The worker test also
 * watches the game's static level state while the re-runs are built.
 */
using SirenCity.Game.Replay;
using Xunit;

namespace SirenCity.Tests.Game.Replay;

public class ReplaySimulationTests
{
    [Fact]
    public void A_won_level_re_runs_to_the_recorded_end_state()
    {
        var (_, summary) = RecordedRunFixture.Play();
        Assert.Equal(RunOutcome.Won, summary.Run.Outcome);

        // Goes through the bytes and back, so the re-run depends on what the file format keeps and
        // not on the object in memory.
        var file = ReplayFile.TryRead(summary.Run.ToBytes(), out var problem);
        Assert.True(file != null, problem);
        var sim = ReplaySimulation.Start(file!);
        sim.RunToEnd();
        // Checked before the hash, so a re-run that stops short is told apart from one that ends
        // in another state.
        Assert.True(sim.Ended, $"the re-run ends (frame {sim.Frame} of {sim.FrameCount})");
        Assert.Equal(file!.EndHash, sim.EndHash);
        Assert.True(sim.Matches);
    }

    [Fact]
    public void Parked_re_runs_stand_where_a_fresh_re_run_stands_and_the_last_checks_the_end()
    {
        var (_, summary) = RecordedRunFixture.Play();
        var file = summary.Run;
        var pool = new ReplayCheckpoints(file, null, spacingSeconds: 3f);
        Assert.True(pool.Points.Count >= 4, "a short run still gets a few points");
        // The last point is the end of the run, which is why building it can also check the end
        // state.
        Assert.Equal(file.Run.FrameCount, pool.Points[^1]);
        // Pairs each point with the next one; the strict comparison rules out duplicates as well
        // as a wrong order.
        Assert.True(pool.Points.Zip(pool.Points.Skip(1)).All(p => p.First < p.Second), "nearest START first");
        Assert.True(pool.Check(), "the check run ends in the recorded state");
        while (pool.ParkedCount < pool.Points.Count) pool.Build(50);

        // A little past the third point, so the re-run parked there is the closest one that has
        // not gone beyond the target.
        int target = pool.Points[2] + 17;
        var fromPool = pool.TakeBefore(target)!;
        // What is taken stands at its own point, not at the target; the caller runs the remaining
        // 17 frames.
        Assert.Equal(pool.Points[2], fromPool.Frame);
        fromPool.RunTo(target);
        var fresh = ReplaySimulation.Start(file);
        fresh.RunTo(target);
        var a = new SirenCity.Engine.Replay.StateHash();
        var b = new SirenCity.Engine.Replay.StateHash();
        fromPool.Engine.Physics.AddPoses(ref a);
        fresh.Engine.Physics.AddPoses(ref b);
        Assert.Equal(b.Value, a.Value);
        // The search is bounded on both sides: with after one frame beyond the target no parked
        // re-run can qualify, so the answer is null.
        Assert.Null(pool.TakeBefore(pool.Points[3] - 1, after: pool.Points[3]));
    }

    [Fact]
    public void A_seek_past_the_re_run_being_built_takes_it_over_where_it_stands()
    {
        var (_, summary) = RecordedRunFixture.Play();
        var file = summary.Run;
        // Points far enough apart that the first is still ahead when the seek comes.
        var pool = new ReplayCheckpoints(file, null, spacingSeconds: 10f);
        while (pool.InFlightFrames is not [var at, ..] || at < file.StartFrame + 100) pool.Build(1);
        // The loop above went on until the first re-run was at least 100 frames past START but not
        // yet at its point, so the one being built is all the pool can offer.
        Assert.Equal(0, pool.ParkedCount);
        // Read before the take, because the pool gives that re-run up and its in-flight list is
        // empty afterwards.
        int stands = pool.InFlightFrames[0];
        var taken = pool.TakeBefore(file.Run.FrameCount - 5);
        Assert.NotNull(taken);
        Assert.Equal(stands, taken!.Frame);
        Assert.Empty(pool.InFlightFrames);
        // Both run on to five frames before the end, which leaves a long stretch for any
        // difference to grow.
        Assert.Equal(StateAt(ReplaySimulation.Start(file), file.Run.FrameCount - 5), StateAt(taken, file.Run.FrameCount - 5));
        Assert.True(pool.Check(), "the builder starts that point again and checks the end");
    }

    // The worker's re-runs have their own level state (car number, level, ad manager, handlers ...) while their
    // frames run; neither the game's frames nor anything else on the game's thread may ever see it, and
    // what the worker parks must stand where a fresh re-run stands.
    [Fact]
    public void The_worker_builds_every_point_while_the_game_plays_and_its_level_state_stays_its_own()
    {
        var (run, summary) = RecordedRunFixture.Play();
        var file = summary.Run;
        // The recorded run was played with car 1, so a worker's value leaking into the game would
        // show as something other than 3.
        SirenCity.Game.Progress.GameConstants.currentPlayerNumber = 3;
        var probe = run.Scene.Create("CarNumberProbe").AddComponent(new CarNumberProbe());
        // The handlers the game's level listens with; a re-run's level must never join them.
        int rewarded = SirenCity.Game.Services.AdsManager.RewardedHandlerCount;
        // Both counts are taken before the workers start, as the baseline for the comparison at
        // the end.
        int deaths = SirenCity.Game.Mission.Enemies_Health.DeathHandlerCount;
        var pool = new ReplayCheckpoints(file, null, spacingSeconds: 3f);
        pool.StartWorkers();
        try
        {
            // A wall-clock limit, so a worker that gets stuck fails the test instead of hanging
            // it.
            var deadline = DateTime.UtcNow.AddSeconds(120);
            var outside = new List<int>();
            while (!pool.Complete && DateTime.UtcNow < deadline)
            {
                run.Host.Frames(1);
                // Samples between frames, while the probe samples inside them, so a leak at either
                // moment is caught.
                outside.Add(SirenCity.Game.Progress.GameConstants.currentPlayerNumber);
            }
            Assert.True(pool.Complete, "the worker parked a re-run at every point");
            Assert.True(pool.Verified, "and its last one checked the end");
            // Assert.All passes on an empty list, so the probe must be known to have run.
            Assert.True(probe.Seen.Count > 10);
            Assert.All(probe.Seen, n => Assert.Equal(3, n));
            Assert.All(outside, n => Assert.Equal(3, n));
            Assert.Equal(3, SirenCity.Game.Progress.GameConstants.currentPlayerNumber);
            Assert.Equal(rewarded, SirenCity.Game.Services.AdsManager.RewardedHandlerCount);
            Assert.Equal(deaths, SirenCity.Game.Mission.Enemies_Health.DeathHandlerCount);

            int target = pool.Points[2] + 11;
            Assert.Equal(StateAt(ReplaySimulation.Start(file), target), StateAt(pool.TakeBefore(target)!, target));
        }
        finally { pool.Dispose(); }
    }

    /// <summary>
    /// Moves the given re-run on to the frame and leaves it there. The frame check fails when the
    /// re-run was already past the frame or could not reach it, which would make the hashes
    /// incomparable.
    /// </summary>
    private static ulong StateAt(ReplaySimulation sim, int frame)
    {
        sim.RunTo(frame);
        Assert.Equal(frame, sim.Frame);
        var hash = new SirenCity.Engine.Replay.StateHash();
        sim.Engine.Physics.AddPoses(ref hash);
        hash.Add(sim.Engine.Time.Time);
        return hash.Value;
    }

    /// <summary>
    /// Sits in the game's own scene and notes the static car number as its Update sees it.
    /// </summary>
    private sealed class CarNumberProbe : SirenCity.Engine.Scenes.Component
    {
        public readonly List<int> Seen = new();
        public override void Update() => Seen.Add(SirenCity.Game.Progress.GameConstants.currentPlayerNumber);
    }
}
