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
}
