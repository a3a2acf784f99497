/*
 * Opens the replay viewer over a finished level and checks its playback, seeking, cameras, drawing
 * and fallback. Two engines are in play: run.Engine is the game with the viewer's own bar and
 * texts, and viewer.Simulation.Engine is the world of the re-run, which the game shows as
 * ShownWorld. A seek may put another re-run in place of the current one, so the tests read
 * viewer.Simulation again after it. FinishSeek comes before the result is examined, because a far
 * seek may still be on its way when SeekTo returns.
 */
using System.Numerics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Replay;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Replay;

public class ReplayViewerTests
{
    /// <summary>
    /// Goes the player's way, through the button on the completion screen, which stays beneath the
    /// viewer.
    /// </summary>
    private static (GameRun Run, ReplayViewer Viewer) WatchAfterWin()
    {
        var (run, _) = RecordedRunFixture.Play();
        run.Click("CompleteReplayButton");
        var viewer = run.Engine.FindObjectOfType<ReplayViewer>();
        Assert.NotNull(viewer);
        return (run, viewer!);
    }

    [Fact]
    public void Watch_replay_on_the_completion_screen_shows_the_re_run_from_START_over_the_screen_and_close_returns_to_it()
    {
        var (run, viewer) = WatchAfterWin();
        // FromTrack would mean that recorded positions are shown in place of an exact re-run; the
        // notice is passed along to explain a failure.
        Assert.False(viewer.FromTrack, viewer.Notice);
        Assert.Equal("", viewer.Notice);
        Assert.False(run.Shown("ReplayTrackHud"), "a re-run draws the level's own HUD");
        Assert.Same(viewer.Simulation.Engine, run.Engine.ShownWorld);
        // Playback starts at START and not at the recording's first frame; two frames of room
        // cover those run while opening.
        Assert.InRange(viewer.Simulation.Frame, viewer.File.StartFrame, viewer.File.StartFrame + 2);
        Assert.False(run.IsClickable("CompleteNextButton"), "the completion screen beneath takes no clicks while the viewer is open");

        run.Host.Seconds(1);
        Assert.InRange(viewer.RunSeconds, 0.9f, 1.1f);
        run.Click("ReplaySpeed3");
        run.Host.Seconds(1);
        // One second at normal speed and one at 4x come to about 5 s of the run.
        Assert.InRange(viewer.RunSeconds, 4.7f, 5.3f);

        run.Click("ReplayPlay");
        Assert.True(viewer.Paused);
        int frame = viewer.Simulation.Frame;
        run.Host.Seconds(1);
        // The host ran a further second, so an unchanged frame number shows that pausing holds the
        // re-run and not the game.
        Assert.Equal(frame, viewer.Simulation.Frame);
        run.Click("ReplayStep");
        // A step moves a paused replay on by exactly one frame.
        Assert.Equal(frame + 1, viewer.Simulation.Frame);

        run.Host.Press(SirenCity.Engine.Input.Key.Escape);
        Assert.Null(run.Engine.FindObjectOfType<ReplayViewer>());
        // With no world shown any more, the game draws its own again.
        Assert.Null(run.Engine.ShownWorld);
        Assert.True(run.IsClickable("CompleteNextButton"), "closing goes back to the completion screen");
    }

    // The recorded level's HUD under the viewer's bar: the pause button, the WHEEL / BUTTONS switch and the
    // touch controls do nothing there and are left out of the drawing; the clock, coins, targets left and
    // minimap tell the story and stay. The re-run still lays them all out, so it plays the same.
    [Fact]
    public void The_viewer_draws_the_levels_story_but_not_its_controls()
    {
        var (run, viewer) = WatchAfterWin();
        run.Host.Seconds(1);
        var items = viewer.Simulation.Engine.Ui.Items;
        // Being laid out and being drawn are separate: a widget marked InHiddenWhenWatched stays
        // in Items and is skipped in the drawing, so both are asked for.
        bool Drawn(string name) => items.Any(i => i.Widget.GameObject.Name == name && !i.Widget.InHiddenWhenWatched);
        bool LaidOut(string name) => items.Any(i => i.Widget.GameObject.Name == name);

        foreach (var story in new[] { "TimeText", "CoinsText", "TargetsLeft", "MiniMapFrame" })
            Assert.True(Drawn(story), story + " is drawn in the viewer");
        foreach (var control in new[] { "PauseButton", "SteerModeButton", "ButtonsModeButton", "SirenButton1" })
        {
            Assert.True(LaidOut(control), control + " is still laid out in the re-run");
            Assert.False(Drawn(control), control + " is not drawn in the viewer");
        }
        // Climbs from the object itself through its parents, so a control counts however deep it
        // is nested.
        static bool UnderDrivingControls(GameObject o)
        {
            for (var p = o; p != null; p = p.Parent) if (p.Name == "GamePlayControls") return true;
            return false;
        }
        // Covers controls that the short list of names above leaves out.
        Assert.All(items.Where(i => UnderDrivingControls(i.Widget.GameObject)), i => Assert.True(i.Widget.InHiddenWhenWatched, i.Widget.GameObject.Name));
    }

    [Fact]
    public void Seeking_anywhere_reaches_the_same_state_as_playing_there()
    {
        var (run, viewer) = WatchAfterWin();
        // Starts with the end, so the seek to the middle after it has to go back, which a re-run
        // cannot do by stepping on.
        viewer.SeekTo(1f);
        viewer.FinishSeek();
        Assert.True(viewer.Simulation.Matches, "seeking to the end reaches the recorded end state");
        viewer.SeekTo(0.5f);
        viewer.FinishSeek();
        var car = viewer.Simulation.Engine.Find(viewer.File.Track.Names[0])!.Transform.Position;
        // Taken from the viewer and not worked out from 0.5, so the fresh re-run is compared at
        // the frame where the seek really landed.
        int frame = viewer.Simulation.Frame;

        var fresh = ReplaySimulation.Start(viewer.File);
        fresh.RunTo(frame);
        // Exact equality without a tolerance: a re-run has to repeat the physics to the last bit.
        Assert.Equal(fresh.Engine.Find(viewer.File.Track.Names[0])!.Transform.Position, car);

        // Once the parked re-runs are built, seeks start from the nearest one and land in the same state.
        viewer.CheckNow();
        // CheckNow carries the check through to the end; a mismatch would have switched the viewer
        // to recorded positions, and the comparisons below would mean little.
        Assert.False(viewer.FromTrack, "the run re-ran to its recorded end");
        viewer.BuildCheckpoints();
        foreach (float at in new[] { 0.9f, 0.2f, 0.7f })
        {
            viewer.SeekTo(at);
            viewer.FinishSeek();
            var check = ReplaySimulation.Start(viewer.File);
            check.RunTo(viewer.Simulation.Frame);
            Assert.Equal(check.Engine.Find(viewer.File.Track.Names[0])!.Transform.Position,
                viewer.Simulation.Engine.Find(viewer.File.Track.Names[0])!.Transform.Position);
            // The seek may have swapped in a parked re-run, and the picture has to move over to
            // its world.
            Assert.Same(viewer.Simulation.Engine, run.Engine.ShownWorld);
        }

        // A click on the bar seeks to where it lands.
        run.Host.ClickAt(new Vector2(ReplayViewerUi.SeekRect.X + ReplayViewerUi.SeekRect.Width * 0.25f, ReplayViewerUi.SeekRect.Y + 20));
        viewer.FinishSeek();
        // The click asks for 0.25; the room is wider above than below, as the replay is not paused
        // and may play on a little.
        Assert.InRange(viewer.Progress, 0.24f, 0.27f);
    }

    [Theory]
    [InlineData(ReplayCameraMode.Orbit)]
    [InlineData(ReplayCameraMode.Drone)]
    [InlineData(ReplayCameraMode.Tv)]
    public void Each_view_looks_at_the_car(ReplayCameraMode mode)
    {
        var (run, viewer) = WatchAfterWin();
        // Button names come from ViewNames indexed by the enum's value, so the order of that array
        // has to match ReplayCameraMode.
        run.Click("ReplayView" + ReplayViewerUi.ViewNames[(int)mode]);
        Assert.Equal(mode, viewer.Camera);
        // The TV view needs a longer drive, as the last check wants at least two cuts.
        run.Host.Seconds(mode == ReplayCameraMode.Tv ? 12 : 2);
        var world = viewer.Simulation.Engine;
        var camera = world.Find("MainCamera")!.Transform;
        // The views aim at a point 1.2 above the car's origin, so the direction is measured to
        // there.
        var car = world.Find(viewer.File.Track.Names[0])!.Transform.Position + new Vector3(0, 1.2f, 0);
        var toCar = Vector3.Normalize(car - camera.Position);
        // A dot product of unit vectors above 0.99 means less than about 8 degrees off.
        Assert.True(Vector3.Dot(camera.Forward, toCar) > 0.99f, $"{mode} looks at the car");
        float height = camera.Position.Y - car.Y;
        if (mode == ReplayCameraMode.Drone) Assert.True(height > 35f, "the drone is high above");
        // The chosen view's button is lit, also when it is chosen after the run has played to its end.
        viewer.SeekTo(1f);
        viewer.FinishSeek();
        run.Host.Frames(2);
        // Leaves the view first, so choosing it again is a real change made after the end of the
        // run.
        run.Click("ReplayViewCHASE");
        run.Click("ReplayView" + ReplayViewerUi.ViewNames[(int)mode]);
        run.Host.Frames(1);
        // Compares all the buttons, so a second one left lit fails as well as the chosen one left
        // dark.
        foreach (var name in ReplayViewerUi.ViewNames)
            Assert.Equal(name == ReplayViewerUi.ViewNames[(int)mode], run.Engine.Find("ReplayView" + name)!.GetComponent<SirenCity.Engine.Ui.ButtonWidget>()!.Color == SirenCity.Game.Content.Ui.Palette.Primary);
        if (mode == ReplayCameraMode.Tv) Assert.True(viewer.Cameras.Cuts >= 2, "the TV camera cut to another spot as the car drove on");
    }

    // The lights of a replay are only drawn: they follow the watcher's REDUCE FLASHING, not the one the run
    // was recorded with, whichever re-run is shown, and the run still re-runs to its recorded end.
    [Fact]
    public void A_replay_follows_the_watchers_reduce_flashing_and_still_re_runs_exactly()
    {
        var (run, summary) = RecordedRunFixture.Play();
        // Set after the recording and before the viewer opens, so the watcher's setting differs
        // from the recorded one's time of play.
        run.Engine.Services.Get<SirenCity.Game.Settings.GameSettings>().ReduceFlashing = true;
        var viewer = ReplayViewer.Open(run.Engine, summary.Run);
        // Looks the settings up through the current Simulation at each call, since the seeks below
        // may replace it.
        bool Reduced() => viewer.Simulation.Engine.Services.Get<SirenCity.Game.Settings.GameSettings>().ReduceFlashing;
        Assert.True(Reduced());
        // Parks the re-runs beforehand, so the seek to 0.8 has one to take over.
        viewer.BuildCheckpoints();
        viewer.SeekTo(0.8f);
        viewer.FinishSeek();
        Assert.True(Reduced(), "a parked re-run taken for a seek follows it too");
        viewer.SeekTo(0.1f);
        viewer.FinishSeek();
        Assert.True(Reduced());
        viewer.CheckNow();
        Assert.False(viewer.FromTrack, viewer.Notice);
        viewer.SeekTo(0.1f);
        viewer.FinishSeek();
        // Runs the shown re-run from a tenth of the way to its end with the watcher's setting in
        // force, so an effect on the physics would break the match.
        viewer.Simulation.RunToEnd();
        Assert.True(viewer.Simulation.Matches, "the re-run shown reaches the recorded end state");
    }

    [Theory]
    [InlineData("version")]
    [InlineData("hash")]
    public void A_run_that_cannot_be_re_run_exactly_is_shown_from_its_recorded_positions_and_says_so(string why)
    {
        var (run, summary) = RecordedRunFixture.Play();
        // Each case spoils one thing: another version with the hash intact, or the hash with its
        // low eight bits inverted and the version intact.
        var file = why == "version" ? summary.Run with { GameVersion = "0.0.1-other" } : summary.Run with { EndHash = summary.Run.EndHash ^ 0xff };
        var viewer = ReplayViewer.Open(run.Engine, file);
        // Another version is known at once; a hash only once the check has run to the end.
        Assert.Equal(why == "version", viewer.FromTrack);
        // Needed for the hash case, which is found out by running to the end; in the version case
        // FromTrack has to stay set.
        viewer.CheckNow();
        Assert.True(viewer.FromTrack);
        Assert.Contains(why == "version" ? "version 0.0.1-other" : "does not re-run exactly", viewer.Notice);
        Assert.Contains("recorded positions", viewer.Notice);

        viewer.SeekTo(0.5f);
        viewer.FinishSeek();
        run.Host.Frames(1);
        var car = viewer.Simulation.Engine.Find(file.Track.Names[0])!.Transform.Position;
        // Shown from the track, a fraction covers the time from StartTime to the track's end: with
        // a start at 2 s and a duration of 62 s, 0.5 is 32 s.
        Assert.True(file.Track.PoseAt(0, file.StartTime + 0.5f * (file.Track.Duration - file.StartTime), out var recorded, out _));
        Assert.True(Vector3.Distance(recorded, car) < 1f, "the car is where it was recorded");

        // No level runs beneath to draw its HUD: the viewer shows the countdown, the targets left and
        // what is shown, and hangs the map's camera over the car.
        Assert.True(run.Shown("ReplayTrackHud"));
        Assert.Contains(why == "version" ? "0.0.1-other" : "RE-RUN", Text(run, "ReplayTrackTagWhy"));
        // Time run plus time left gives the level's whole countdown. With 50 s run and 40 s left
        // it is 90 s, so 25.3 s into the run the clock shows 64 whole seconds, passed on as 1 and
        // 4.
        float limit = file.RunTime + file.TimeLeft;
        int left = (int)MathF.Floor(limit - viewer.RunSeconds);
        Assert.Equal(SirenCity.Game.Mission.ClockText.Of(left / 60, left % 60), Text(run, "ReplayTrackTime"));
        // Half way through the run the target is still free; one is written in the singular, zero
        // below in the plural.
        Assert.Equal("1 TARGET LEFT", Text(run, "ReplayTrackTargets"));
        var map = viewer.Simulation.Engine.FindObjectOfType<SirenCity.Engine.Packages.Minimap.Minimap>()!.Transform.Position;
        // Compares X and Z alone, as the map's camera hangs at a height of its own.
        Assert.True(Vector2.Distance(new Vector2(map.X, map.Z), new Vector2(car.X, car.Z)) < 0.01f, "the map is over the car");

        // At the end of a won run its target is caught.
        viewer.SeekTo(1f);
        viewer.FinishSeek();
        // The texts are read after one more frame, which lets the viewer bring them up to the new
        // point.
        run.Host.Frames(1);
        Assert.Equal("0 TARGETS LEFT", Text(run, "ReplayTrackTargets"));
    }

    /// <summary>
    /// Looks in the game's engine, where the viewer's own texts live, not in the re-run's world. A
    /// missing object or widget throws and so fails the test.
    /// </summary>
    private static string Text(GameRun run, string name) => run.Engine.Find(name)!.GetComponent<SirenCity.Engine.Ui.TextWidget>()!.Text;

    [Fact]
    public void A_damaged_replay_opened_from_the_command_line_gets_a_message_and_the_menu_goes_on()
    {
        var run = new GameRun();
        // GetTempFileName creates the file as well, so it is deleted in the finally block whatever
        // happens in between.
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a replay at all");
            // OpenOnStart is set before the component joins the scene, so the path is there when
            // the launcher starts.
            var launcher = run.Scene.Create("ReplayLauncher").AddComponent(new ReplayLauncher { OpenOnStart = path });
            run.Host.Frames(2);
            Assert.Contains("not a Siren City replay", launcher.Problem);
            Assert.True(run.Shown("ReplayMessagePanel"));
            run.Click("ReplayMessageOk");
            Assert.False(run.Shown("ReplayMessagePanel"));
            // The button can be clicked again once the message is gone, so the panel leaves
            // nothing behind that blocks the menu.
            Assert.True(run.IsClickable("PlayButton"), "the menu goes on");
        }
        finally { File.Delete(path); }
    }
}
