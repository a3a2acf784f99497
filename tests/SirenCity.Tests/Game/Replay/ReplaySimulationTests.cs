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

        var file = ReplayFile.TryRead(summary.Run.ToBytes(), out var problem);
        Assert.True(file != null, problem);
        var sim = ReplaySimulation.Start(file!);
        sim.RunToEnd();
        Assert.True(sim.Ended, $"the re-run ends (frame {sim.Frame} of {sim.FrameCount})");
        Assert.Equal(file!.EndHash, sim.EndHash);
        Assert.True(sim.Matches);
    }

    [Fact]
    public void Parked_re_runs_stand_where_a_fresh_re_run_stands_and_the_first_checks_the_end()
    {
        var (_, summary) = RecordedRunFixture.Play();
        var file = summary.Run;
        var pool = new ReplayCheckpoints(file, new SirenCity.Engine.Diagnostics.Log(), null, spacingSeconds: 3f);
        Assert.True(pool.Points.Count >= 4, "a short run still gets a few points");
        Assert.Equal(file.Run.FrameCount, pool.Points[0]);
        Assert.True(pool.Check(), "the check run ends in the recorded state");
        while (pool.ParkedCount < pool.Points.Count) pool.Build(50);

        int target = pool.Points[2] + 17;
        var fromPool = pool.TakeBefore(target)!;
        Assert.Equal(pool.Points[2], fromPool.Frame);
        fromPool.RunTo(target);
        var fresh = ReplaySimulation.Start(file);
        fresh.RunTo(target);
        var a = new SirenCity.Engine.Replay.StateHash();
        var b = new SirenCity.Engine.Replay.StateHash();
        fromPool.Engine.Physics.AddPoses(ref a);
        fresh.Engine.Physics.AddPoses(ref b);
        Assert.Equal(b.Value, a.Value);
        Assert.Null(pool.TakeBefore(pool.Points[1] - 1, after: pool.Points[1]));
    }
}
