/*
 * Wins a level with the autopilot, restarts it and checks the ghost that then drives the earlier
 * recording. WinThenRetry leaves the restarted level at its objective dialogue, and
 * WinBesideTheGhost goes on from there to a second win. Expected ghost positions come from the
 * best run's track, read at the same time since START. The second recording is also re-run,
 * without a ghost and with one, to show that its end hash does not depend on it.
 */
using SirenCity.Engine.Physics;
using SirenCity.Game.Replay;
using SirenCity.Game.Settings;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Replay;

public class GhostDriverTests
{
    /// <summary>
    /// Returns with START still unclicked, so the caller decides when the second run, and with it
    /// the ghost, sets off.
    /// </summary>
    private static (GameRun Run, ReplayFile Best) WinThenRetry()
    {
        var (run, summary) = RecordedRunFixture.Play();
        // Play also returns when the level is failed, so a run that did not become the best one
        // stops the test here.
        Assert.True(summary.NewBest);
        run.Click("CompleteRestartButton");
        Assert.True(run.Host.RunUntil(() => run.Shown("ObjectiveDialogue"), 3));
        run.Host.Frames(2);
        return (run, summary.Run);
    }

    // Won, then won again by the autopilot with the first run's ghost beside it: the best and the second run.
    private static (GameRun Run, ReplayFile Best, ReplayFile Second) WinBesideTheGhost()
    {
        var (run, best) = WinThenRetry();
        run.Click("ObjectiveStartButton");
        run.EngageAutopilot();
        // Waits for the win dialogue alone: a failed second attempt runs into the limit and fails
        // this assertion.
        Assert.True(run.Host.RunUntil(() => run.Shown("LevelCompleteDialogue"), 200));
        run.Host.Frames(1);
        // The archive's last run is by now the second one, so the best run has to be carried over
        // from WinThenRetry.
        return (run, best, run.Engine.Services.Get<RunArchive>().Last!.Run);
    }

    [Fact]
    public void A_level_won_before_has_a_ghost_that_waits_for_START_then_drives_the_best_run_without_a_body()
    {
        var (run, best) = WinThenRetry();
        var driver = run.Engine.FindObjectOfType<GhostDriver>()!;
        var ghost = driver.Ghost;
        Assert.NotNull(ghost);
        Assert.Same(best, driver.Run);
        // Inactive children are searched too, so a body or collider that is merely switched off
        // would still fail the test.
        Assert.Null(ghost!.GetComponentInChildren<Rigidbody>(includeInactive: true));
        Assert.Null(ghost.GetComponentInChildren<BoxCollider>(includeInactive: true));
        // Track times do not count from START: StartTime is where START lies in the recording, and
        // index 0 is the car.
        Assert.True(best.Track.PoseAt(0, best.StartTime, out var atStart, out _));
        Assert.Equal(atStart, ghost.Transform.Position);

        run.Host.Seconds(3);
        Assert.Equal(atStart, ghost.Transform.Position);
        run.Click("ObjectiveStartButton");
        // Ties the two clocks together: 4 s after this moment the ghost belongs where the best run
        // was at StartTime + 4.
        double started = run.Engine.Time.Time;
        run.Host.Seconds(4);
        float since = (float)(run.Engine.Time.Time - started);
        Assert.True(best.Track.PoseAt(0, best.StartTime + since, out var expected, out _));
        Assert.True(System.Numerics.Vector3.Distance(expected, ghost.Transform.Position) < 0.5f, "the ghost is where the best run was at that time");
        // Without this a ghost that stayed put could pass the check above if the best run had
        // hardly moved by then.
        Assert.True(System.Numerics.Vector3.Distance(atStart, ghost.Transform.Position) > 5f, "and it has driven off");

        run.Engine.Services.Get<GameSettings>().Ghost = false;
        run.Host.Frames(1);
        Assert.False(ghost.ActiveSelf, "the setting hides the ghost at once");
    }

    [Fact]
    public void A_run_driven_beside_the_ghost_re_runs_to_its_hash_without_one()
    {
        var (_, _, second) = WinBesideTheGhost();
        var sim = ReplaySimulation.Start(second);
        sim.RunToEnd();
        // Confirms that this re-run really has no ghost; otherwise the matching hash would not
        // show that the ghost is irrelevant.
        Assert.Null(sim.Engine.FindObjectOfType<GhostDriver>()!.Ghost);
        Assert.True(sim.Matches, "the ghost changes nothing of the run");
    }

    // A replay's re-runs are built without a ghost; the one the viewer shows gets it then, driving in step
    // with the run as it would have from the start, and the run still re-runs to its hash.
    [Fact]
    public void A_replay_re_run_given_its_ghost_when_shown_drives_it_in_step_and_still_re_runs_exactly()
    {
        var (run, best, second) = WinBesideTheGhost();
        var viewer = ReplayViewer.Open(run.Engine, second, best);
        // Goes on and then back, so the ghost has to follow a seek in both directions.
        foreach (float at in new[] { 0.1f, 0.7f, 0.4f })
        {
            viewer.SeekTo(at);
            viewer.FinishSeek();
            run.Host.Frames(1);
            var ghost = viewer.Simulation.Engine.FindObjectOfType<GhostDriver>()!.Ghost;
            Assert.NotNull(ghost);
            Assert.True(best.Track.PoseAt(0, best.StartTime + viewer.RunSeconds, out var expected, out _));
            Assert.True(System.Numerics.Vector3.Distance(expected, ghost!.Transform.Position) < 0.5f, $"at {at} the ghost is where the best run was");
        }
        // Runs on from the last seek with the ghost present, so anything it disturbed would show
        // in the end hash.
        viewer.Simulation.RunToEnd();
        Assert.True(viewer.Simulation.Matches, "the ghost changes nothing of the run");
        viewer.Close();
    }

    [Fact]
    public void No_ghost_drives_in_a_level_not_won_before_or_with_the_setting_off()
    {
        // Starts the same level, weather and car that Play uses by default, but with no win before
        // it.
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(1));
        run.StartLevel(1, 2, 1);
        Assert.Null(run.Engine.FindObjectOfType<GhostDriver>()!.Ghost);

        var (again, _) = RecordedRunFixture.Play();
        again.Engine.Services.Get<GameSettings>().Ghost = false;
        again.Click("CompleteRestartButton");
        Assert.True(again.Host.RunUntil(() => again.Shown("ObjectiveDialogue"), 3));
        again.Host.Frames(2);
        var ghost = again.Engine.FindObjectOfType<GhostDriver>()!.Ghost;
        // Either form will do: no ghost built at all, or one that is inactive.
        Assert.True(ghost == null || !ghost.ActiveSelf);
    }
}
