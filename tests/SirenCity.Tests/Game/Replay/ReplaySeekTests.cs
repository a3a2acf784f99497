using System.Numerics;
using SirenCity.Engine.Replay;
using SirenCity.Game.Replay;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Replay;

public class ReplaySeekTests
{
    private static ulong StateOf(ReplaySimulation sim)
    {
        var hash = new StateHash();
        sim.Engine.Physics.AddPoses(ref hash);
        hash.Add(sim.Engine.Time.Time);
        hash.Add((long)sim.Frame);
        return hash.Value;
    }

    private static ulong FreshStateAt(ReplayFile file, int frame)
    {
        var fresh = ReplaySimulation.Start(file);
        fresh.RunTo(frame);
        return StateOf(fresh);
    }

    private static int FrameAt(ReplayFile file, float fraction) =>
        file.StartFrame + (int)MathF.Round(fraction * (file.Run.FrameCount - file.StartFrame));

    // The re-runs set going when the run ended would, on a machine that stalls this thread a while, be near
    // any point by the time the viewer seeks; the viewer then builds its own from its opening instead.
    private static void StopHeadStart(GameRun run, ReplayFile file) =>
        run.Engine.Services.Get<ReplayHeadStart>().Drop(file);

    // Waits frame by frame, as the window would, until the viewer shows where the seek went.
    private static void FramesUntilArrived(GameRun run, ReplayViewer viewer)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (viewer.Seeking && DateTime.UtcNow < deadline)
        {
            run.Host.Frames(1);
            Thread.Sleep(1);
        }
        Assert.False(viewer.Seeking, "the seek arrived");
    }

    // A far seek does not hold the window: frames go on, the re-run shown is not run on, and the bar says how
    // far the exact re-run has got; once there the viewer shows a re-run standing where a fresh one stands,
    // at the point the picture had played on to.
    [Fact]
    public void A_far_seek_runs_beside_the_window_and_lands_where_a_fresh_re_run_lands()
    {
        var (run, summary) = RecordedRunFixture.Play();
        Assert.True(summary.Run.RunTime > ReplayViewer.AtOnceSeconds * 3, "the run is long enough for a far seek");
        StopHeadStart(run, summary.Run);
        var viewer = ReplayViewer.Open(run.Engine, summary.Run);
        run.Host.Frames(1);
        var before = viewer.Simulation;
        int shownFrame = before.Frame;

        viewer.SeekTo(0.9f);
        Assert.True(viewer.Seeking);
        run.Host.Frames(1);
        if (viewer.Seeking)
        {
            Assert.True(run.Shown("ReplaySeeking"), "the bar says a seek is on its way");
            Assert.StartsWith(ReplayViewerUi.SeekingLabel, run.Engine.Find("ReplaySeeking")!.GetComponent<SirenCity.Engine.Ui.TextWidget>()!.Text);
            Assert.Same(before, viewer.Simulation);
            Assert.Equal(shownFrame, before.Frame);
            Assert.Same(before.Engine, run.Engine.ShownWorld);
        }
        FramesUntilArrived(run, viewer);
        int target = FrameAt(summary.Run, 0.9f);
        int landed = viewer.Simulation.Frame;
        Assert.True(landed >= target, $"at {landed} for {target}, shown before {shownFrame}");
        AssertHandedOverWhereThePictureWas(summary.Run, viewer);
        run.Host.Frames(1);
        Assert.False(run.Shown("ReplaySeeking"));
        Assert.Same(viewer.Simulation.Engine, run.Engine.ShownWorld);
        viewer.Simulation.RunTo(landed + 3);
        Assert.Equal(FreshStateAt(summary.Run, landed + 3), StateOf(viewer.Simulation));
        viewer.Close();
    }

    // The re-run handed over stands at the first frame at the picture's point of the run (the one before
    // it is short of it), in the state a fresh re-run has there.
    private static void AssertHandedOverWhereThePictureWas(ReplayFile file, ReplayViewer viewer)
    {
        var shown = viewer.Simulation;
        double picture = viewer.TrackTime;
        Assert.True(shown.Seconds >= picture - RunTimeline.Slack, $"the re-run at {shown.Seconds:0.000} s has reached the picture at {picture:0.000} s");
        var fresh = ReplaySimulation.Start(file);
        fresh.RunTo(shown.Frame - 1);
        Assert.True(fresh.Seconds < picture - RunTimeline.Slack, $"a frame earlier ({fresh.Seconds:0.000} s) would have been short of {picture:0.000} s");
        fresh.Step();
        Assert.Equal(StateOf(fresh), StateOf(shown));
    }

    private static Vector3 CarIn(ReplayFile file, SirenCity.Engine.Hosting.GameEngine world) => world.Find(file.Track.Names[0])!.Transform.Position;

    // While a far seek is on its way the point is shown at once from the recorded positions: the car where
    // the run had it, in every view, playing on at the chosen speed, held by a pause, a frame on by a step;
    // the exact re-run follows and takes over where the picture has got to, with no jump.
    [Fact]
    public void A_far_seek_shows_the_point_from_the_recorded_positions_at_once_and_hands_over_where_the_picture_got_to()
    {
        var (run, summary) = RecordedRunFixture.Play();
        var file = summary.Run;
        StopHeadStart(run, file);
        var viewer = ReplayViewer.Open(run.Engine, file);
        // Set without a frame between: the viewer's builders must not reach the point first.
        viewer.SetSpeed(3);
        viewer.SetCamera(ReplayCameraMode.Drone);
        var shownBefore = viewer.Simulation;
        int frameBefore = shownBefore.Frame;

        run.Host.ClickAt(new Vector2(ReplayViewerUi.SeekRect.X + ReplayViewerUi.SeekRect.Width * 0.7f, ReplayViewerUi.SeekRect.Y + 20));
        Assert.True(viewer.Seeking, "a seek that far runs beside the window");
        Assert.InRange(viewer.Progress, 0.69f, 0.71f);
        var timeline = new RunTimeline(file);
        var there = ReplaySimulation.Start(file);
        there.RunTo(timeline.FrameAt(viewer.TrackTime));
        Assert.True(Vector3.Distance(CarIn(file, there.Engine), CarIn(file, run.Engine.ShownWorld!)) < 1.5f, "the car is shown where the run had it, a frame after the click");
        Assert.True(run.Shown("ReplayTrackHud") && run.Shown("ReplaySeeking"), "the clock, targets left and the label say what is shown");
        Assert.Equal(ReplayViewerUi.SeekingTag, run.Engine.Find("ReplayTrackTagWhy")!.GetComponent<SirenCity.Engine.Ui.TextWidget>()!.Text);
        Assert.Equal(frameBefore, shownBefore.Frame);

        // It plays on at 4x (up to the run's end), and the drone looks at the car placed there, until the
        // exact re-run takes over.
        float at = viewer.TrackTime;
        float end = Math.Min(timeline.TimeAt(file.Run.FrameCount), file.Track.Duration);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (viewer.Seeking && DateTime.UtcNow < deadline)
        {
            float before = viewer.TrackTime;
            run.Host.Frames(1);
            if (!viewer.Seeking) break;
            Assert.Equal(Math.Min(end, before + 4 * run.Host.FrameSeconds), viewer.TrackTime, 3);
            var camera = shownBefore.Engine.Find("MainCamera")!.Transform;
            var car = CarIn(file, shownBefore.Engine) + new Vector3(0, 1.2f, 0);
            Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(car - camera.Position)) > 0.99f, "the drone looks at the car");
            Thread.Sleep(1);
        }
        Assert.False(viewer.Seeking, "the seek arrived");
        Assert.True(viewer.TrackTime > at, "the picture played on while the re-run came");
        AssertHandedOverWhereThePictureWas(file, viewer);
        Assert.True(Vector3.Distance(CarIn(file, shownBefore.Engine), CarIn(file, viewer.Simulation.Engine)) < 1.5f, "the re-run takes over where the picture had the car");
        Assert.Same(viewer.Simulation.Engine, run.Engine.ShownWorld);

        // Paused, the picture holds; a step moves it one frame on, and the seek lands there exactly. (The
        // builders may have a re-run near the point by now, and then the seek runs at once.)
        viewer.TogglePause();
        viewer.SeekTo(0.4f);
        int asked = FrameAt(file, 0.4f);
        if (viewer.Seeking)
        {
            float held = viewer.TrackTime;
            run.Host.Frames(2);
            if (viewer.Seeking)
            {
                Assert.Equal(held, viewer.TrackTime);
                viewer.Step();
                asked++;
            }
        }
        viewer.FinishSeek();
        Assert.Equal(asked, viewer.Simulation.Frame);
        Assert.Equal(FreshStateAt(file, asked), StateOf(viewer.Simulation));
        viewer.Close();
    }

    // Seeks one after another while one is on its way: on past it, back before it, and a near one after it,
    // which runs at once; each lands exactly where a fresh re-run does.
    [Fact]
    public void Seeks_in_quick_succession_land_on_the_last_point_asked_for()
    {
        var (run, summary) = RecordedRunFixture.Play();
        var file = summary.Run;
        var viewer = ReplayViewer.Open(run.Engine, file);
        run.Host.Frames(1);

        viewer.SeekTo(0.5f);
        viewer.SeekTo(0.95f);
        viewer.FinishSeek();
        Assert.Equal(FrameAt(file, 0.95f), viewer.Simulation.Frame);
        Assert.Equal(FreshStateAt(file, FrameAt(file, 0.95f)), StateOf(viewer.Simulation));

        // The builders may by now have parked a point near 0.8, which makes that seek a near one, run at once;
        // either way they wait exactly while a far seek is on its way.
        viewer.SeekTo(0.8f);
        Assert.Equal(viewer.Seeking, viewer.SeekPoints!.Holding);
        viewer.SeekTo(0.3f);
        viewer.FinishSeek();
        Assert.False(viewer.SeekPoints.Holding, "and go on once it has landed");
        Assert.Equal(FrameAt(file, 0.3f), viewer.Simulation.Frame);
        Assert.Equal(FreshStateAt(file, FrameAt(file, 0.3f)), StateOf(viewer.Simulation));

        float near = 0.3f + ReplayViewer.AtOnceSeconds / 2 / file.RunTime;
        viewer.SeekTo(near);
        Assert.False(viewer.Seeking, "a seek a few seconds on runs at once");
        Assert.Equal(FrameAt(file, near), viewer.Simulation.Frame);
        Assert.Equal(FreshStateAt(file, FrameAt(file, near)), StateOf(viewer.Simulation));

        // A far seek given up for another leaves the builders free too, and they park again every point
        // the seeks took.
        viewer.SeekTo(0.9f);
        viewer.SeekTo(near);
        viewer.FinishSeek();
        Assert.Equal(FrameAt(file, near), viewer.Simulation.Frame);
        Assert.False(viewer.SeekPoints.Holding);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!viewer.SeekPoints.Complete && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(viewer.SeekPoints.Complete, "the builders parked every point");
        viewer.Close();
    }

    // The re-runs a seek starts from are set going when the run ends, while its screen shows; the viewer
    // opened from there takes them over. Leaving the screen unwatched stops them.
    [Fact]
    public void The_re_runs_of_a_run_that_just_ended_start_on_its_screen_and_the_viewer_takes_them_over()
    {
        var (run, summary) = RecordedRunFixture.Play();
        var headStart = run.Engine.Services.Get<ReplayHeadStart>();
        Assert.Same(summary.Run, headStart.Waiting);
        Thread.Sleep(300);
        run.Click("CompleteReplayButton");
        var viewer = run.Engine.FindObjectOfType<ReplayViewer>()!;
        Assert.True(viewer.HeadStart >= TimeSpan.FromMilliseconds(300), $"building for {viewer.HeadStart}");
        Assert.Null(headStart.Waiting);

        // The far seek starts from a re-run already on its way, not from the opening.
        viewer.SeekTo(1f);
        viewer.FinishSeek();
        Assert.True(viewer.Simulation.Matches, "the seek to the end reaches the recorded end state");
        viewer.Close();

        // Another run's re-runs are never handed over.
        var other = summary.Run with { EndHash = summary.Run.EndHash ^ 1 };
        headStart.Begin(other);
        Assert.Null(headStart.Take(summary.Run, out _));
        var taken = headStart.Take(other, out _);
        Assert.NotNull(taken);
        taken!.Dispose();

        // A run that ends and is left unwatched: its re-runs stop when its screen goes.
        headStart.Begin(summary.Run);
        run.Click("CompleteNextButton");
        run.Host.Frames(30);
        Assert.Null(headStart.Waiting);
    }

    [Fact]
    public void A_replay_opened_from_the_command_line_starts_its_re_runs_when_it_is_read()
    {
        var (_, summary) = RecordedRunFixture.Play();
        var menu = new GameRun();
        string path = Path.Combine(Path.GetTempPath(), $"seek-{Guid.NewGuid():N}{ReplayFile.Extension}");
        try
        {
            File.WriteAllBytes(path, summary.Run.ToBytes());
            var launcher = ReplayLauncher.ReadAhead(path, menu.Engine.Services.Get<ReplayHeadStart>());
            var waiting = menu.Engine.Services.Get<ReplayHeadStart>().Waiting;
            Assert.NotNull(waiting);
            Assert.Equal(summary.Run.EndHash, waiting!.EndHash);
            Thread.Sleep(200);
            menu.Scene.Create("ReplayLauncher").AddComponent(launcher);
            menu.Host.Frames(1);
            var viewer = menu.Engine.FindObjectOfType<ReplayViewer>();
            Assert.NotNull(viewer);
            Assert.Same(waiting, viewer!.File);
            Assert.True(viewer.HeadStart >= TimeSpan.FromMilliseconds(200), $"building for {viewer.HeadStart}");
            viewer.Close();
        }
        finally { File.Delete(path); }
    }
}
